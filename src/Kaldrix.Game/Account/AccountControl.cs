using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Account;

/// <summary>
/// The one object that lives for the whole run: the player's progress in memory, mirrored to the
/// preference store, the menu music and (later) the online account. Every change of coins or stars goes
/// through it.
/// </summary>
public sealed partial class AccountControl : Behaviour
{
    /// <summary>Name of the persistent object; level scenes look it up by this name.</summary>
    public const string ObjectName = "AccountControl";

    /// <summary>Build index of the start-up scene.</summary>
    public const int StartupScene = 0;

    /// <summary>Build index of the menu scene.</summary>
    public const int MenuScene = 1;

    /// <summary>Garage cars when the scene does not say otherwise.</summary>
    public const int DefaultCarCount = 35;

    /// <summary>Levels of the level list when the scene does not say otherwise.</summary>
    public const int DefaultLevelCount = 8;

    private const int NotRanked = -1;

    /// <summary>The single live controller, or null before the first scene that holds one.</summary>
    public static AccountControl? instance { get; private set; }

    /// <summary>Owned cars, one per garage car in garage order.</summary>
    public bool[] allCars = new bool[DefaultCarCount];

    /// <summary>Bought levels, one per level in level order.</summary>
    public bool[] allLevels = new bool[DefaultLevelCount];

    /// <summary>Backend account identifier of the logged-in player; "" before a login.</summary>
    public string accountId => Session?.accountId ?? "";

    /// <summary>Display name.</summary>
    public string userDisplayName = "Unknown";

    /// <summary>Leaderboard rank; −1 until one arrives.</summary>
    public int userDisplayRank => Session?.userDisplayRank ?? NotRanked;

    /// <summary>A login or registration succeeded in this run (false while no backend is connected).</summary>
    public bool logged => Session?.logged ?? false;

    /// <summary>Coin balance.</summary>
    public int PlayerCoins { get; set; }

    /// <summary>Star total.</summary>
    public int PlayerScore { get; set; }

    /// <summary>Current car number.</summary>
    public int PlayerCar { get; set; }

    /// <summary>No-advertising flag.</summary>
    public int NoAds { get; set; }

    /// <summary>1 once the menu scene has been shown in this run.</summary>
    public int MainMenuLoaded;

    private readonly Random _random = new();
    private SceneManager? _scenes;

    /// <summary>Random source of the guest name and the music choice; tests replace it.</summary>
    public Random RandomSource { get; set; }

    /// <summary>Creates the controller with a random source of its own.</summary>
    public AccountControl() => RandomSource = _random;

    /// <summary>The persistent controller, creating its object when no scene has made one yet.</summary>
    public static AccountControl Ensure()
    {
        if (instance is { IsDestroyed: false } live) return live;
        var obj = new GameObject(ObjectName);
        return obj.AddComponent<AccountControl>();
    }

    protected override void Awake() => GetPlayerData();

    protected override void OnEnable()
    {
        if (instance is null || instance.IsDestroyed)
        {
            instance = this;
            GameObject.DontDestroyOnLoad(GameObject);
            _scenes = GameObject.Host?.SceneManager;
            if (_scenes is not null) _scenes.SceneActivated += OnSceneActivated;
        }
        else if (!ReferenceEquals(instance, this))
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        if (_scenes is not null) _scenes.SceneActivated -= OnSceneActivated;
        instance = null;
    }

    protected override void Start()
    {
        // Made in another scene than the start-up scene (a run started in the menu or a level), the music plays at once.
        if (menuMusic is null) EnsureMenuMusic(enabled: true);
        StartMenuMusic();
        _started = true;
        StartSession();
        EnsureGuestName();
    }

    protected override void Update()
    {
        bool inMenu = GameObject.Host?.SceneManager.ActiveScene.BuildIndex == MenuScene;
        if (inMenu) MainMenuLoaded = 1;
        if (Time.TimeScale == 1f) KeepMusicPlaying();
        if (Session is { } session) userDisplayName = session.userDisplayName;
    }

    private void OnSceneActivated(Scene scene) => EnsureGuestName();

    /// <summary>Stores a guest name when none is stored, then takes the stored name as the display name.</summary>
    public void EnsureGuestName()
    {
        var store = Preferences.Game;
        if (!store.HasKey(PrefKeys.PlayerName))
        {
            int number = RandomSource.Next(PrefKeys.GuestNumberMin, PrefKeys.GuestNumberMaxExclusive);
            store.SetString(PrefKeys.PlayerName, PrefKeys.GuestNamePrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        userDisplayName = store.GetString(PrefKeys.PlayerName);
        if (Session is { } session) session.userDisplayName = userDisplayName;
    }

    /// <summary>
    /// Adds coins to the balance in memory; <see cref="SetPlayerData"/> stores them. The balance (and the
    /// star total) stops at int.MaxValue, and at 0 below, instead of wrapping around.
    /// </summary>
    public void saveCoin(int value) => PlayerCoins = Saturated((long)PlayerCoins + value);

    /// <summary>Adds stars to the star total in memory; <see cref="SetPlayerData"/> stores them.</summary>
    public void saveStar(int value) => PlayerScore = Saturated((long)PlayerScore + value);

    private static int Saturated(long value) => (int)Math.Clamp(value, 0, int.MaxValue);

    /// <summary>Erases the local progress and the preference store.</summary>
    public void RestVariables()
    {
        NoAds = 0;
        PlayerScore = 0;
        PlayerCoins = 0;
        PlayerCar = 0;
        Array.Fill(allCars, false);
        Array.Fill(allLevels, false);
        Preferences.Game.DeleteAll();
    }

    /// <summary>Erases the saved game and goes back to the start-up scene; the progress in memory stays.</summary>
    public void DeleteSave()
    {
        Preferences.Game.DeleteAll();
        GameObject.Transform.SetParent(null);
        var scenes = GameObject.Host?.SceneManager;
        if (scenes is not null && scenes.IsRegistered(StartupScene)) scenes.LoadSceneAsync(StartupScene);
    }
}
