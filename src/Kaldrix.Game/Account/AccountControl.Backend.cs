using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Platform;

namespace Kaldrix.Game.Account;

// The online account: the session over the backend client, and what it asks of the local controller.
public sealed partial class AccountControl : IAccountHost
{
    /// <summary>Shown when an account button is pressed while the game has no backend.</summary>
    public const string NoBackendText = "The game server is not available.";

    private static IBackendService? _backend;
    private static ICredentialStore? _credentials;
    private readonly AccountPanelState _offlineView = new();
    private bool _started;

    /// <summary>The online flows; null while no backend is connected.</summary>
    public AccountSession? Session { get; private set; }

    /// <summary>What the account window shows.</summary>
    public AccountPanelState View => Session?.View ?? _offlineView;

    /// <summary>The multiplayer room, when the lobby has connected one.</summary>
    public IRoomPresence? rooms { get; set; }

    /// <summary>The menu's coin operation (adds, saves and animates); set by the menu while its scene runs.</summary>
    public Action<int>? menuSaveCoin { get; set; }

    /// <summary>
    /// Connects the account to a backend for this run. A controller that has already started logs in
    /// at once when a login is remembered; one created later does so when it starts.
    /// </summary>
    public static void UseBackend(IBackendService backend, ICredentialStore credentials)
    {
        _backend = backend;
        _credentials = credentials;
        if (instance is { IsDestroyed: false } live && live._started)
        {
            live.Session = null;
            live.StartSession();
        }
    }

    /// <summary>Disconnects the backend (the app stops it at exit); the controller keeps its local progress.</summary>
    public static void ClearBackend()
    {
        _backend = null;
        _credentials = null;
        if (instance is { } live) live.Session = null;
    }

    private void StartSession()
    {
        if (Session is not null || _backend is null || _credentials is null || !Preferences.IsOpen) return;
        Session = new AccountSession(this, _backend, _credentials, Preferences.Game) { userDisplayName = userDisplayName };
        Session.Start();
        // A message shown before the backend was there (a damaged save, found at start) stays on screen.
        if (_offlineView.LogPanelShown && !Session.View.LogPanelShown)
        {
            Session.View.ShowMessage(_offlineView.LogText, _offlineView.LogColor);
            _offlineView.LogPanelShown = false;
        }
    }

    // Input handlers and buttons of the account window.
    public void GetUserEmail(string text) => Session?.GetUserEmail(text);
    public void GetUserPassword(string text) => Session?.GetUserPassword(text);
    public void GetUserConfirmPassword(string text) => Session?.GetUserConfirmPassword(text);
    public void GetUserName(string text) => Session?.GetUserName(text);
    public void GetDisplayName(string text) => Session?.GetDisplayName(text);
    public void GetInstaId(string text) => Session?.GetInstaId(text);
    public void GetCouponCode(string text) => Session?.GetCouponCode(text);

    public void OnClickLogin() => Online(s => s.OnClickLogin());
    public void OnClickRegister() => Online(s => s.OnClickRegister());
    public void OnClickRecoveryEmail() => Online(s => s.OnClickRecoveryEmail());

    /// <summary>Deletes the player's account (there is no other way to log out).</summary>
    public void OnClickLogout() => Online(s => s.OnClickLogout());

    public void GetLeaderboarder() => Online(s => s.GetLeaderboarder());
    public void CloseLeaderboardPanel() => Online(s => s.CloseLeaderboardPanel());
    public void UpdateDisplayName() => Online(s => s.UpdateDisplayName());
    public void UpdateInstagramID() => Online(s => s.UpdateInstagramID());
    public void GetFreeCoinsCode() => Online(s => s.GetFreeCoinsCode());
    public void GetPlayerProfile() => Session?.GetPlayerProfile();
    public void GetPlayerName() => GetPlayerProfile();

    private void Online(Action<AccountSession> action)
    {
        if (Session is { } session) action(session);
        else _offlineView.ShowError(NoBackendText);
    }

    public void ReloadCurrentScene()
    {
        Detach();
        var scenes = GameObject.Host?.SceneManager;
        if (scenes is null) return;
        int current = scenes.ActiveScene.BuildIndex;
        if (scenes.IsRegistered(current)) scenes.LoadSceneAsync(current);
    }

    public void CloseAfterAccountDeletion()
    {
        rooms = null;
        // The record goes with the account: until the object is gone at the end of the frame, nothing
        // (the menu's garage) may find a car owned or a balance in it and write it into the emptied store.
        NoAds = PlayerScore = PlayerCoins = PlayerCar = 0;
        Array.Fill(allCars, false);
        Array.Fill(allLevels, false);
        Detach();
        var scenes = GameObject.Host?.SceneManager;
        GameObject.Destroy(GameObject);
        if (scenes is not null && scenes.IsRegistered(StartupScene)) scenes.LoadSceneAsync(StartupScene);
    }

    public bool TrySaveCoin(int amount)
    {
        if (menuSaveCoin is { } menu)
        {
            menu(amount);
            return true;
        }
        if (GameObject.Host?.SceneManager.ActiveScene.BuildIndex != MenuScene) return false;
        saveCoin(amount);
        SetPlayerData();
        return true;
    }

    public bool IsConnectedToRooms => rooms?.IsConnected ?? false;

    public bool IsNameUsedInRoom(string name) => rooms?.IsNameUsed(name) ?? false;

    public void OnNetworkPlayerNameChanged() => rooms?.PublishName();

    /// <summary>Leaves the menu canvas (if on it) so the object survives the next scene load.</summary>
    private void Detach()
    {
        GameObject.Transform.SetParent(null, false);
        GameObject.DontDestroyOnLoad(GameObject);
    }
}
