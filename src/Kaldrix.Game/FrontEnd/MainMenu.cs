using System.Collections;
using System.Globalization;
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;
using UiText = Kaldrix.Engine.UI.Text;

namespace Kaldrix.Game.FrontEnd;

/// <summary>
/// The menu scene's controller: panel switching, the mode choice, the garage car, the level cards, the
/// settings, the coin and star display and the loading of the chosen level.
/// </summary>
public sealed partial class MainMenu : Behaviour
{
    /// <summary>Seconds between the fade starting and the loading screen showing (the fade's own length).</summary>
    public const float StartFadeSeconds = Scenes.Fade.Seconds;

    /// <summary>Seconds between the loading screen showing and an online level load starting.</summary>
    public const float LoadDelaySeconds = 0f;

    /// <summary>Slide-to-start threshold of the horizontal handle direction.</summary>
    public const float SlideToStartThreshold = 0.9f;

    /// <summary>Name of the persistent account controller's object.</summary>
    public const string AccountObjectName = AccountControl.ObjectName;

    /// <summary>Animator parameter of the full-screen fade.</summary>
    public const string FadeOutParameter = "FadeOut";

    /// <summary>The live menu controller.</summary>
    public static MainMenu? manage { get; private set; }

    /// <summary>The panel objects.</summary>
    public sealed class MenuPanels
    {
        public GameObject? MainMenu, GameSettings, SelectMode, SelectVehicle, CustomizePanel, SelectLevel, EnoughMoney, Settings;
    }

    /// <summary>Texts, sliders, toggles and other widgets the controller writes.</summary>
    public sealed class MenuGUI
    {
        public UiText? profileName, profileRank, GameScore, GameStar, VehicleNumber, VehiclePrice;

        /// <summary>The garage's figures of the car on display and its speed, braking and nitro rating bars.</summary>
        public UiText? FigurePower, FigureTopSpeed, FigureGrip;
        public Slider? VehicleSpeed, VehicleBraking, VehicleNitro;
        public Slider? audioSlider, engineSlider, musicSlider, sensitivity;
        public Toggle? ButtonMode, WheelMode, AccelMode, lowQ, MedQ, HighQ, UltraQ, vibrateToggle;
        public AudioMixer? MasterMixer;
        public RectTransform? groupRect;
        public Image? loadingBar;
        public GameObject? loading;
        public Button? customizeVehicle, buyNewVehicle;
        public Image? lockedCar;
        public GameObject? offlineRaceLevelUI, onlineRaceLevelUI;
    }

    public Animator? FadeBackGround { get; set; }
    public MenuPanels menuPanels { get; } = new();
    public MenuGUI menuGUI { get; } = new();
    public GameObject? levelBG { get; set; }
    public GameObject? projectTilt { get; set; }
    public UiText? selectLevelTitle { get; set; }
    public GameObject? RaceTracks { get; set; }
    public GameObject? FreeStyleTracks { get; set; }
    public GameObject? networkMode { get; set; }
    public SlideControl? variableJoystickLvl { get; set; }
    public SlideControl? variableJoystickFS { get; set; }

    /// <summary>The panel last asked for; any number, not only the five main panels.</summary>
    public int activePanel { get; private set; }

    /// <summary>The panel the menu opened on: the title panel on the first visit of a run, the game hub after a game.</summary>
    public int openedOn { get; private set; }

    public Panels lastPanel { get; private set; }
    public int currentVehicleNumber { get; private set; }
    public int currentLevelNumber { get; private set; }
    public GameMode gameMode { get; private set; } = GameMode.Drift;
    public string currentFreestyleLevel { get; private set; } = SceneNames.DefaultFreeStyle;
    public bool startingGame { get; private set; }
    public AsyncOperation? sceneLoadingOperation { get; private set; }
    public AccountControl? account { get; private set; }
    public GameObject? accountObject { get; private set; }

    /// <summary>The menu canvas the account screen is shown on.</summary>
    public Canvas? menuCanvas { get; set; }

    private int _shownCoins = int.MinValue;
    private int _shownStars = int.MinValue;
    private int _shownRank = -1;
    private string? _shownName;

    protected override void Awake() => manage = this;

    protected override void OnDestroy()
    {
        StopNetwork();
        if (ReferenceEquals(manage, this)) manage = null;
    }

    protected override void Start()
    {
        manage = this;
        var store = Preferences.Game;
        menuGUI.audioSlider?.SetValueWithoutNotify(store.GetFloat(PrefKeys.AudioValue));
        menuGUI.engineSlider?.SetValueWithoutNotify(store.GetFloat(PrefKeys.EngineValue));
        menuGUI.musicSlider?.SetValueWithoutNotify(store.GetFloat(PrefKeys.MusicValue));

        accountObject = GameObject.Find(AccountObjectName);
        account = accountObject?.GetComponent<AccountControl>() ?? AccountControl.instance;
        accountObject ??= account?.GameObject;

        currentLevelNumber = store.GetInt(PrefKeys.CurrentLevelNumber);
        currentVehicleNumber = store.GetInt(PrefKeys.CurrentVehicle);

        AudioListener.Paused = false;
        if (GameObject.Host is { } host) host.Time.TimeScale = 1f;

        openedOn = account?.MainMenuLoaded ?? 0;
        CurrentPanel(openedOn);
        RestoreMode(store.GetString(PrefKeys.GameMode));
        StartSettings();
        CurrentVehicle(currentVehicleNumber);
        StartNetwork();

        if (WelcomeGift.IsDue(store))
        {
            saveCoin(WelcomeGift.Coins);
            WelcomeGift.MarkPaid(store);
        }
        TellSaveNotice();
    }

    private string? _saveNotice;
    private AccountPanelState? _saveNoticeView;

    /// <summary>
    /// A damaged or unwritable save is told in the account message box, not only in the log. The box the
    /// notice went to is replaced when the account server connects; the notice then shows in the new one.
    /// </summary>
    private void TellSaveNotice()
    {
        if (menuCanvas is null) return;
        _saveNotice ??= SaveNotice.Take(Preferences.Game);
        if (_saveNotice is null) return;
        if (AccountControl.instance is { } live && ReferenceEquals(live.View, _saveNoticeView)) return;
        var shown = Account.Panels.AccountPanels.Open(menuCanvas);
        shown.View.ShowMessage(_saveNotice, Account.MessageColors.Error);
        _saveNoticeView = shown.View;
    }

    protected override void Update()
    {
        var mixer = menuGUI.MasterMixer;
        if (mixer is not null)
        {
            if (menuGUI.audioSlider is { } sfx) mixer.SetFloat(VolumeDefaults.SfxParameter, sfx.Value);
            mixer.SetFloat(VolumeDefaults.CarParameter,
                activePanel == (int)Panels.SelectVehicle && menuGUI.engineSlider is { } engine ? engine.Value : VolumeDefaults.Silent);
            if (menuGUI.musicSlider is { } music) mixer.SetFloat(VolumeDefaults.MusicParameter, music.Value);
        }

        SlideToStart(variableJoystickLvl);
        SlideToStart(variableJoystickFS);

        if (menuPanels.GameSettings is { ActiveSelf: true })
        {
            var store = Preferences.Game;
            if (menuGUI.audioSlider is { } a) store.SetFloat(PrefKeys.AudioValue, a.Value);
            if (menuGUI.engineSlider is { } e) store.SetFloat(PrefKeys.EngineValue, e.Value);
            if (menuGUI.musicSlider is { } m) store.SetFloat(PrefKeys.MusicValue, m.Value);
        }

        if (Time.FrameCount % 30 == 0) TellSaveNotice();
        AdvanceLoadingBar(menuGUI.loadingBar, sceneLoadingOperation);
        NetworkUpdate();
        ShowProfile();
        SyncOwnership();
        ShowCarState();
        ShowBalance();
    }

    /// <summary>Switches panel; numbers outside the five main panels only become the active panel.</summary>
    public void CurrentPanel(int n)
    {
        activePanel = n;
        if (!PanelTable.TryGet(n, out var row)) return;
        if (n == (int)Panels.SelectLevel)
        {
            currentLevel(currentLevelNumber);
            ScrollLevelsTo(currentLevelNumber);
        }

        lastPanel = row.LastPanel;
        menuPanels.MainMenu?.SetActive(row.MainMenu);
        menuPanels.GameSettings?.SetActive(row.GameSettings);
        menuPanels.SelectVehicle?.SetActive(row.SelectVehicle);
        menuPanels.SelectMode?.SetActive(row.SelectMode);
        menuPanels.SelectLevel?.SetActive(row.SelectLevel);
        menuPanels.Settings?.SetActive(row.Settings);
        levelBG?.SetActive(row.LevelBG);
        projectTilt?.SetActive(row.ProjectTilt);
        if (row.ShowStoredCar) CurrentVehicle(Preferences.Game.GetInt(PrefKeys.CurrentVehicle));
    }

    /// <summary>Scrolls the level strip to show card <paramref name="level"/>, from the reading side's end.</summary>
    public void ScrollLevelsTo(int level)
    {
        if (menuGUI.groupRect is not { } strip) return;
        strip.AnchoredPosition = LevelStrip.PositionFor(level, GetComponent<ChangeLanguage>()?.RightToLeft == true);
    }

    /// <summary>Returns to the last main panel.</summary>
    public void LastPanelActive() => CurrentPanel((int)lastPanel);

    /// <summary>Chooses a mode (0 Drift, 1 Race, 2 FreeStyle, 3 Networking), stores it and opens the level panel.</summary>
    public void SelectGameMode(int i)
    {
        if (!ModeTable.TryGetSelection(i, out var row)) return;
        Preferences.Game.SetString(PrefKeys.GameMode, row.StoredName);
        ShowMode(row);
        if (selectLevelTitle is not null) selectLevelTitle.Value = row.Title;
        CurrentPanel((int)Panels.SelectLevel);
    }

    /// <summary>Chooses the FreeStyle variant: 1 Night, 2 Rain, 3 Snow, anything else Day.</summary>
    public void ChangeFreeMode(int variant) => currentFreestyleLevel = SceneNames.FreeStyleScene(variant);

    /// <summary>Hides (0) or shows (nonzero) the settings object.</summary>
    public void SettingActive(int show) => menuPanels.Settings?.SetActive(show != 0);

    /// <summary>Closes the application.</summary>
    public void ClickExitButton() => GameObject.Host?.Quit();

    /// <summary>Shows the <c>EnoughMoney</c> panel's closing button target.</summary>
    public void CloseEnoughMoney() => menuPanels.EnoughMoney?.SetActive(false);

    /// <summary>Fades out and loads the chosen level; a second call while a start runs does nothing.</summary>
    public void StartGame()
    {
        if (startingGame) return;
        FadeBackGround?.SetBool(FadeOutParameter, true);
        // The level starts building under the fade; it comes in once built and the loading screen is up.
        var scenes = GameObject.Host!.SceneManager;
        var op = gameMode == GameMode.FreeStyle
            ? scenes.LoadSceneAsync(currentFreestyleLevel)
            : scenes.LoadSceneAsync(SceneNames.LevelScene(currentLevelNumber));
        op.AllowSceneActivation = false;
        sceneLoadingOperation = op;
        StartCoroutine(LoadLevel(op));
        startingGame = true;
        if (accountObject is not null)
        {
            accountObject.Transform.SetParent(null, true);
            GameObject.DontDestroyOnLoad(accountObject);
        }
    }

    private IEnumerator LoadLevel(AsyncOperation op)
    {
        yield return ShowLoadingAfterFade(menuGUI.loading, op);
        while (!op.IsDone) yield return Wait.Frame;
    }

    /// <summary>Waits out the fade, then shows the loading screen over the scene being left.</summary>
    internal static IEnumerator ShowLoadingAfterFade(GameObject? loading, AsyncOperation op)
    {
        yield return Wait.Realtime(StartFadeSeconds);
        loading?.SetActive(true);
        op.CoveredByLoadingScreen = loading is not null;
    }

    /// <summary>The shared loading-bar step of the start-up and menu scenes: the bar shows the build, the scene comes in once built and the loading screen is up.</summary>
    internal static void AdvanceLoadingBar(Image? bar, AsyncOperation? op)
    {
        if (op is null || bar is null) return;
        bar.FillAmount = LoadingBar.Advance(bar.FillAmount, op.Progress);
        if (bar.GameObject.ActiveInHierarchy && LoadingBar.AllowsActivation(op.Progress)) op.AllowSceneActivation = true;
    }

    private void SlideToStart(SlideControl? control)
    {
        if (control is null || !control.IsActiveAndEnabled || startingGame) return;
        if (control.Horizontal <= SlideToStartThreshold) return;
        StartGame();
        control.GameObject.SetActive(false);
        startingGame = true;
    }

    private void RestoreMode(string stored)
    {
        var row = ModeTable.ForStored(stored);
        ShowMode(row);
    }

    private void ShowMode(in ModeRow row)
    {
        gameMode = row.Mode;
        RaceTracks?.SetActive(row.RaceTracks);
        FreeStyleTracks?.SetActive(row.FreeStyleTracks);
        networkMode?.SetActive(row.NetworkMode);
        menuGUI.offlineRaceLevelUI?.SetActive(row.OfflineLevelUI);
        menuGUI.onlineRaceLevelUI?.SetActive(row.OnlineLevelUI);
    }

    private void ShowProfile()
    {
        if (account is null) return;
        if (menuGUI.profileName is { } name && !ReferenceEquals(_shownName, account.userDisplayName))
        {
            _shownName = account.userDisplayName;
            name.Value = _shownName;
        }
        int rank = account.userDisplayRank;
        if (rank != -1 && rank != _shownRank && menuGUI.profileRank is { } rankText)
        {
            _shownRank = rank;
            rankText.Value = rank.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowBalance()
    {
        if (account is null) return;
        if (menuGUI.GameScore is { } coins && account.PlayerCoins != _shownCoins)
        {
            _shownCoins = account.PlayerCoins;
            coins.Value = _shownCoins.ToString(CultureInfo.InvariantCulture);
        }
        if (menuGUI.GameStar is { } stars && account.PlayerScore != _shownStars)
        {
            _shownStars = account.PlayerScore;
            stars.Value = _shownStars.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Opens the account screens on the menu canvas (they are built the first time).</summary>
    public void ShowAccount()
    {
        if (menuCanvas is null) return;
        Account.Panels.AccountPanels.Open(menuCanvas);
    }
}
