using System.Collections;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Gameplay;

/// <summary>
/// The in-race controller of a level scene: the start countdown, the per-frame step by game mode, pause
/// and resume, restart and back to the menu with the loading bar, and the hand-over to the results.
/// </summary>
public sealed partial class GameUI : Behaviour
{
    /// <summary>Build index of the menu scene.</summary>
    public const int MenuSceneIndex = 1;

    private const float CountdownFontSize = 150f;
    private const float RestartFadeSeconds = Hud.FadeImage.FadeSeconds;
    private const float ReadyProgress = FrontEnd.LoadingBar.BuiltProgress;
    private const string FadeOutParameter = "FadeOut";

    /// <summary>The scene's controller.</summary>
    public static GameUI? manage { get; private set; }

    /// <summary>The countdown has reached "GO" (always true in FreeStyle).</summary>
    public bool gameStarted;

    /// <summary>The pause panel is up.</summary>
    public bool gamePaused;

    /// <summary>A scene change has been ordered; never cleared, the scene is replaced.</summary>
    public bool gameRest;

    /// <summary>Results have been computed.</summary>
    public bool gameFinished;

    /// <summary>Online only: the connection dropped.</summary>
    public bool connectionLost;

    /// <summary>Seconds until the next countdown tick.</summary>
    public float startTimer = 2f;

    /// <summary>Number shown at the next tick; 0 is "GO".</summary>
    public int startCont = 3;

    /// <summary>Seconds left of the online finish countdown.</summary>
    public float finishTimer = 5f;

    /// <summary>FreeStyle elapsed time.</summary>
    public float playtime;

    /// <summary>Build index of the scene to load next.</summary>
    public int currentLevelNumber;

    /// <summary>The scene load in progress, if any.</summary>
    public AsyncOperation? sceneLoadingOperation;

    /// <summary>The player's position, 1 to 4.</summary>
    public int playerRank = 4;

    /// <summary>The account controller, when one exists.</summary>
    public AccountControl? account;

    /// <summary>The account controller's persistent object.</summary>
    public GameObject? accountObject;

    /// <summary>The chase camera.</summary>
    public CarCamera? myCarCamera;

    public Panels panels = new();
    public Sounds sounds = new();
    public MinimapPoints minimapPoints = new();

    /// <summary>
    /// These widgets may be absent from a scene. Start skips a missing Restart, SlowMotion or
    /// takeScreenshot instead of failing, so new uses need the same null check.
    /// </summary>
    public Text? Stars;
    public Text? PosText;
    public Text? driftRace;
    public GameObject? Restart;
    public GameObject? FinishRestart;
    public GameObject? carDriftingUI;
    public GameObject? driftStar;
    public GameObject? controllerButtons;
    public GameObject? minimap;
    public GameObject? dancePanel;
    public GameObject? rpmPanel;
    public Toggle? SlowMotion;
    public Button? penumaticButton;
    public Button? takeScreenshot;

    /// <summary>Every car of a Race scene, re-ordered every frame by progress.</summary>
    public List<CarController> carControllers = new();

    /// <summary>Random source of the gift, the sounds and the music; tests replace it.</summary>
    public Random RandomSource { get; set; } = new();

    /// <summary>The scene's mixer.</summary>
    public AudioMixer? Mixer => sounds.MasterMixer ?? GameObject.Host?.Audio.Mixer;

    /// <summary>
    /// Without a controller the mode falls back to MainMenu, which matches no case in the switches
    /// of Start and Update, so no game step runs.
    /// </summary>
    private GameMode Mode => AIControl.manage?.gameMode ?? GameMode.MainMenu;

    /// <summary>Build index of the level scene this controller runs.</summary>
    public int SceneIndex => GameObject.Scene?.BuildIndex ?? 0;

    protected override void Awake()
    {
        manage = this;
        // Audio pause and time scale are global and outlive a scene: LeaveTo leaves the audio
        // paused, and this is where the next level turns it back on.
        if (GameHost.Current is not null)
        {
            AudioListener.Paused = false;
            Time.TimeScale = 1f;
        }

        // The object is looked up by name first, then the static instance is tried. Both can come
        // up empty, which is why payments and music go through null-conditional calls and simply
        // do nothing without an account.
        accountObject = GameObject.Find(AccountControl.ObjectName);
        account = accountObject?.GetComponent<AccountControl>() ?? AccountControl.instance;

        LoadPauseSettings();
        LoadControlMode();
    }

    protected override void OnDestroy()
    {
        // The reference is cleared only while it still points here. If the next level's controller
        // has already registered itself, destroying this one must not erase it.
        if (ReferenceEquals(manage, this)) manage = null;
    }

    protected override void Start()
    {
        ApplyQualityToggles(QualitySettings.Level);
        StartEffects();

        var mode = Mode;
        switch (mode)
        {
            case GameMode.Drift:
            case GameMode.FreeStyle:
                PosText?.GameObject.SetActive(false);
                panels.gamePlay.driftText.GameObject.SetActive(true);
                panels.gamePlay.driftWheel.GameObject.SetActive(true);
                panels.gamePlay.driftCoins.GameObject.SetActive(true);
                if (driftRace is not null) driftRace.Value = "SCORE";
                if (mode == GameMode.Drift) panels.gamePlay.bestTime.Value = TimeText.BestOrNone(Preferences.Game, PrefKeys.BestTime(GameMode.Drift, SceneIndex));
                break;
            case GameMode.Race:
                PosText?.GameObject.SetActive(true);
                panels.gamePlay.driftText.GameObject.SetActive(false);
                panels.gamePlay.driftWheel.GameObject.SetActive(false);
                panels.gamePlay.driftCoins.GameObject.SetActive(false);
                if (driftRace is not null) driftRace.Value = "POS";
                panels.gamePlay.bestTime.Value = TimeText.BestOrNone(Preferences.Game, PrefKeys.BestTime(GameMode.Race, SceneIndex));
                carControllers.Clear();
                if (GameObject.Scene is { } scene) CollectInScene(scene, carControllers);
                break;
        }

        bool online = mode == GameMode.Networking;
        // Every offline mode, FreeStyle included, shows the offline groups only: the online rank rows,
        // finish board and second MENU button belong to a room race.
        panels.gamePlay.onlineUI.SetActive(online);
        panels.gamePlay.offlineUI.SetActive(!online);
        panels.gameFinish.onlineUI.SetActive(online);
        panels.gameFinish.offlineUI.SetActive(!online);

        if (mode == GameMode.FreeStyle)
        {
            PointFreeStyleMarkers();
            SizeNearbyBuffer();
            return;
        }

        panels.gamePlay.BestStarsFill.FillAmount = Preferences.Game.GetInt(PrefKeys.LevelStar(mode, SceneIndex)) / (float)PrefKeys.MaxLevelStars;
        if (online)
        {
            Restart?.SetActive(false);
            FinishRestart?.SetActive(false);
            if (penumaticButton is not null) penumaticButton.Interactable = false;
            if (takeScreenshot is not null) takeScreenshot.Interactable = false;
            if (SlowMotion is not null) SlowMotion.Interactable = false;
            StartNetworking();
        }
    }

    protected override void Update()
    {
        // These two steps stand before the early returns on purpose: volume changes and a scene
        // load in progress must go on after the results are shown or the connection is lost.
        PushVolumes();
        AdvanceLoadingBar();

        var mode = Mode;
        // Tested before gameFinished, so a lost connection wins over the results and hides every
        // other panel on each frame.
        if (mode == GameMode.Networking && connectionLost)
        {
            panels.gamePlay.connectionLostPanel.SetActive(true);
            panels.gamePlay.gameFinishedCD.GameObject.SetActive(false);
            panels.gamePlay.gameFinishedBar.SetActive(false);
            panels.gamePlay.root.SetActive(false);
            panels.gamePuased.root.SetActive(false);
            panels.gameFinish.root.SetActive(false);
            return;
        }
        // Once the results are in, no mode step may run, or the timers and scores would keep
        // moving behind the panel.
        if (gameFinished) return;

        switch (mode)
        {
            case GameMode.Drift:
                StartingGameTimer();
                Drifting();
                ShowTime();
                SetText(panels.gamePlay.driftCoins, ref _shownDriftCoins, totalDriftCoins);
                break;
            case GameMode.Race:
                StartingGameTimer();
                // The ranking must come first, since the player's number read on the next line is
                // assigned by it. A rank without a label leaves the previous text in place.
                Racing();
                if (myCarCamera?.playerCar is { } car) playerRank = car.playerNumber;
                if (PosText is not null && RaceRanking.PositionLabel(playerRank) is { } label) PosText.Value = label;
                ShowTime();
                break;
            case GameMode.FreeStyle:
                FreeStyleStep();
                break;
            case GameMode.Networking:
                NetworkingStep();
                break;
        }
    }

    /// <summary>
    /// The start values force the first write: int.MinValue stands for a score that has not been
    /// shown, and NaN is unequal to every number, so the first comparison in ShowTime cannot match.
    /// </summary>
    private int _shownDriftCoins = int.MinValue;
    private int _shownStars = int.MinValue;
    private float _shownTime = float.NaN;

    private void ShowTime()
    {
        // Without a tracker the clock shows zero. Times of 12.341 and 12.349 s both floor to 1234,
        // so the second one returns without building a string.
        var tracker = PlayerTracker;
        float time = tracker?.playerCurrentTime ?? 0f;
        // Only a change of the hundredths needs a new string.
        float shown = MathF.Floor(time * 100f);
        if (shown == _shownTime) return;
        _shownTime = shown;
        panels.gamePlay.currentTime.Value = FormatSeconds(time);
    }

    /// <summary>
    /// The caller passes its own field as the memory of what the widget shows, so every text needs
    /// a separate field. Writing to the widget elsewhere would leave that memory stale.
    /// </summary>
    private static void SetText(Text text, ref int shown, int value)
    {
        if (shown == value) return;
        shown = value;
        text.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>True for the player's own car while the autopilot drives it.</summary>
    public static bool AutopilotFor(CarController car) =>
        CarGameHooks.Autopilot && ReferenceEquals(car, AIControl.CurrentVehicle) && !car.NetworkController;

    /// <summary>The player's lap tracker.</summary>
    public AIVehicle? PlayerTracker => AIControl.CurrentVehicle?.GetComponent<AIVehicle>();

    /// <summary>One step of the start countdown: 3, 2, 1 and "GO" one second apart from 2 s on.</summary>
    public void StartingGameTimer()
    {
        // Called once per frame. With the default values the 3 appears after 2 s, the 2 after 3 s,
        // the 1 after 4 s and "GO" after 5 s. "GO" sets gameStarted and a last one-second timer,
        // during which the text keeps shrinking. When that timer reaches exactly 0, the first test
        // hides the text on every later call.
        var text = panels.gameStart.startTimeUI;
        if (gameStarted && startTimer == 0f)
        {
            text.GameObject.SetActive(false);
            return;
        }
        startTimer = Mathf.MoveTowards(startTimer, 0f, Time.DeltaTime);
        // Once the game has started, this branch also catches the frame where the timer hits 0, so
        // no further tick follows "GO".
        if (startTimer > 0f || gameStarted)
        {
            float size = text.FontSize;
            // Moves the size towards 1 by a share of the remaining distance: from 150 with a frame
            // of 0.02 s, 4 percent of 149 is taken off, and 144.04 is cut to 144. The clamp stops
            // a very long frame from shooting past 1.
            text.FontSize = (int)(size + (1f - size) * Mathf.Clamp01(2f * Time.DeltaTime));
            return;
        }

        // Every tick restarts the second and puts the text back to full size, from where it
        // shrinks again until the next tick.
        startTimer = 1f;
        text.FontSize = CountdownFontSize;
        var voice = text.GetComponent<AudioSource>();
        if (startCont < 0)
        {
            text.Value = "";
        }
        else if (startCont > 0)
        {
            // There are clips for 3, 2 and 1 only. A longer countdown replays whatever clip the
            // source already holds.
            var clip = startCont switch
            {
                3 => sounds.countDown3,
                2 => sounds.countDown2,
                1 => sounds.countDown1,
                _ => voice?.Clip,
            };
            if (voice is not null)
            {
                voice.Clip = clip;
                voice.Play();
            }
            // The index is capped at the last entry, so a countdown started at 12 shows 9 until it
            // drops below that.
            text.Value = CountdownNumbers[Math.Min(startCont, CountdownNumbers.Length - 1)];
        }
        else
        {
            gameStarted = true;
            if (voice is not null)
            {
                voice.Clip = sounds.countStart;
                voice.Play();
            }
            text.Value = "GO";
        }
        startCont--;
    }

    private static readonly string[] CountdownNumbers = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>Online finish countdown; the results open when less than a second is left.</summary>
    public void FinishGameTimer()
    {
        // NetworkingStep calls this each frame while the finish countdown is on. Starting from 5,
        // the results open a little over 4 s later, when the timer falls below 1. GameFinished
        // then sets the flag that keeps Update from calling this again.
        panels.gamePlay.gameFinishedBar.SetActive(true);
        panels.gamePlay.gameFinishedCD.GameObject.SetActive(true);
        finishTimer = Mathf.MoveTowards(finishTimer, 0f, Time.DeltaTime);
        panels.gamePlay.gameFinishedCD.Value = "GAME FINISH  <color=red>" + finishTimer.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "</color>";
        if (finishTimer < 1f) GameFinished();
    }

    /// <summary>Pause button.</summary>
    public void PauseGame()
    {
        if (gameRest) return;
        gamePaused = true;
        // An online race goes on for the other members, so neither sound nor time is stopped and
        // only the panels change. Offline both are frozen.
        bool online = Mode == GameMode.Networking;
        if (!online) AudioListener.Paused = true;
        panels.gamePuased.root.SetActive(true);
        panels.gameStart.root.SetActive(false);
        panels.gamePlay.root.SetActive(false);
        if (Mode == GameMode.FreeStyle)
        {
            driftStar?.SetActive(false);
            panels.gamePlay.drift360.GameObject.SetActive(false);
        }
        if (!online) Time.TimeScale = 0f;
    }

    /// <summary>Resume button.</summary>
    public void ResumeGame()
    {
        if (gameRest) return;
        gamePaused = false;
        // The volume is read again because the mute preference may have changed while the pause
        // panel was up. Time and audio are restored without asking for the mode, which changes
        // nothing for an online race that was never frozen.
        AudioListener.Paused = false;
        AudioListener.Volume = ListenerVolumeSetting();
        panels.gamePuased.root.SetActive(false);
        panels.gameStart.root.SetActive(true);
        panels.gamePlay.root.SetActive(true);
        Time.TimeScale = 1f;
    }

    /// <summary>Restart button: fade out and load this level again.</summary>
    public void RestartGame()
    {
        // The guard also protects the payment: a second press during the fade would otherwise bank
        // the FreeStyle run twice.
        if (gameRest) return;
        BankFreeStyleRun();
        LeaveTo(SceneIndex);
    }

    /// <summary>Menu button: fade out and load the menu scene.</summary>
    public void MainMenu()
    {
        if (gameRest) return;
        if (Mode == GameMode.Networking) AIControl.manage?.LeaveNetworkGame();
        BankFreeStyleRun();
        LeaveTo(MenuSceneIndex);
    }

    /// <summary>Plays a random menu clip on the account's music source.</summary>
    public void ChangeMusic() => account?.PlayRandomMusic();

    /// <summary>Networking service callback.</summary>
    public void OnDisconnectedFromNetwork() => MarkConnectionLost();

    /// <summary>Networking service callback.</summary>
    public void OnFailedToConnectToNetwork() => MarkConnectionLost();

    private void MarkConnectionLost()
    {
        // A drop counts only during a running online race. Update tests connectionLost before
        // gameFinished, so without the last condition a disconnect after the finish would replace
        // the results with the connection panel.
        if (!gameRest && Mode == GameMode.Networking && !gameFinished) connectionLost = true;
    }

    /// <summary>Leaving a FreeStyle run pays what it earned, unless an arrest already paid it with the results.</summary>
    private void BankFreeStyleRun()
    {
        if (Mode != GameMode.FreeStyle || gameFinished) return;
        saveCoin(totalDriftCoins);
        saveStar(currentStarts);
        account?.SetPlayerData();
    }

    private void LeaveTo(int sceneIndex)
    {
        // The pause panel leaves the time scale at 0, and the loading bar moves by Time.DeltaTime,
        // so time has to run again before the load begins. The audio stays paused until the next
        // controller's Awake.
        AudioListener.Paused = true;
        Time.TimeScale = 1f;
        panels.gameStart.FadeBackGround.SetBool(FadeOutParameter, true);
        StartCoroutine(LoadLevelGame(RestartFadeSeconds));
        // Setting the target after starting the coroutine is fine because it is read only after
        // both waits, about 1.9 s later.
        currentLevelNumber = sceneIndex;
        gameRest = true;
    }

    /// <summary>
    /// Waits for the fade to cover the screen before the start panel and its loading view appear,
    /// then hands over to LoadLevelAsync.
    /// </summary>
    private IEnumerator LoadLevelGame(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        panels.gameStart.root.SetActive(true);
        panels.gameStart.loading.SetActive(true);
        StartCoroutine(LoadLevelAsync());
    }

    private IEnumerator LoadLevelAsync()
    {
        var scenes = GameObject.Host!.SceneManager;
        if (!scenes.IsRegistered(currentLevelNumber))
        {
            Engine.Diagnostics.Log.Error($"No scene {currentLevelNumber} to load.");
            yield break;
        }
        Preferences.Flush();
        var operation = scenes.LoadSceneAsync(currentLevelNumber);
        operation.AllowSceneActivation = false;
        operation.CoveredByLoadingScreen = true;
        sceneLoadingOperation = operation;
        while (!(operation.IsDone && operation.Progress >= ReadyProgress)) yield return null;
    }

    private void AdvanceLoadingBar()
    {
        var operation = sceneLoadingOperation;
        if (operation is null) return;
        var bar = panels.gameStart.loadingBar;
        bar.FillAmount = FrontEnd.LoadingBar.Advance(bar.FillAmount, operation.Progress);
        if (FrontEnd.LoadingBar.AllowsActivation(operation.Progress)) operation.AllowSceneActivation = true;
    }

    private static void CollectInScene<T>(Scene scene, List<T> results) where T : class
    {
        foreach (var root in scene.RootObjects) root.GetComponentsInChildren(results);
    }

    /// <summary>Lap and race times as minutes, seconds and hundredths.</summary>
    public static string FormatSeconds(float elapsed) => TimeText.FormatSeconds(elapsed);

    /// <summary>Plays a random clip of the negative sounds (respawns).</summary>
    public void PlayNegativeSound() => PlayRandom(sounds.negativeSounds, panels.gamePlay.driftWheel.GetComponent<AudioSource>());

    private void PlayRandom(AudioClip[] clips, AudioSource? source)
    {
        // An empty clip list or a missing source means silence; the check also keeps the index
        // below valid, as there is no clip to pick from an empty list.
        if (clips.Length == 0 || source is null) return;
        source.Clip = clips[RandomSource.Next(clips.Length)];
        source.Play();
    }
}
