using System.Collections;
using System.Globalization;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Multiplayer;
using Kaldrix.Game.Platform;
using Kaldrix.Game.PlayerData;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.FrontEnd;

// The online lobby: connecting to a region, the room list, creating and joining rooms, the log panel and
// the master's start that loads the room's level on every member.
public sealed partial class MainMenu
{
    /// <summary>Horizontal value past which the master's slide control starts the race.</summary>
    public const float NetworkStartThreshold = 0.95f;

    /// <summary>Panel value of <see cref="ClickNetworkMode"/>'s mode 4: no panel changes.</summary>
    public const int NoNetworkPanel = 9;

    public NetworkUI networkUI { get; } = new();

    /// <summary>The region choice shown before a connection exists.</summary>
    public GameObject? networkRegions { get; set; }

    /// <summary>The buttons that take a chosen track on to the room settings, or back to the mode choice.</summary>
    public GameObject? networkTrackNext { get; set; }

    /// <summary>Shown instead of the room list while the lobby has no rooms.</summary>
    public GameObject? networkEmptyList { get; set; }

    /// <summary>The level panel's own back button: hidden while online, where each panel has its own way back.</summary>
    public GameObject? levelBackButton { get; set; }

    /// <summary>Height of one room-list row and the gap to the next.</summary>
    public float roomRowPitch { get; set; } = 76f;

    public NetworkPanels NetworkPanel { get; private set; } = NetworkPanels.Menu;
    public int currentMode { get; private set; }
    public NetworkPanels logMode { get; private set; }
    public float menuLoadTime { get; private set; }

    private IRoomService? _rooms;

    /// <summary>The multiplayer service the lobby uses; null when the game has none.</summary>
    public IRoomService? rooms => _rooms;

    private void StartNetwork()
    {
        RoomServices.Changed += OnRoomServiceChanged;
        AttachRooms(RoomServices.Current);
    }

    private void StopNetwork()
    {
        RoomServices.Changed -= OnRoomServiceChanged;
        AttachRooms(null);
    }

    private void OnRoomServiceChanged() => AttachRooms(RoomServices.Current);

    private void AttachRooms(IRoomService? service)
    {
        if (ReferenceEquals(service, _rooms)) return;
        if (_rooms is { } old)
        {
            old.ConnectedToMaster -= OnConnectedToMaster;
            old.JoinedLobby -= OnJoinedLobby;
            old.RoomListUpdated -= OnRoomListUpdate;
            old.CreatedRoom -= OnCreatedRoom;
            old.JoinedRoom -= OnJoinedRoom;
            old.JoinRoomFailed -= OnJoinRoomFailed;
            old.CreateRoomFailed -= OnCreateRoomFailed;
            old.FailedToConnect -= OnFailedToConnectToNetwork;
            old.ConnectionLost -= OnConnectionFail;
            old.PlayerPropertiesChanged -= OnPlayerPropertiesChanged;
            old.PlayerEntered -= OnPlayerEntered;
            old.PlayerLeft -= OnNetworkPlayerDisconnected;
            old.MasterClientSwitched -= OnMasterClientSwitched;
            old.CallReceived -= OnCallReceived;
            if (account?.rooms is RoomPresence) account.rooms = null;
        }
        _rooms = service;
        if (service is null) return;
        service.ConnectedToMaster += OnConnectedToMaster;
        service.JoinedLobby += OnJoinedLobby;
        service.RoomListUpdated += OnRoomListUpdate;
        service.CreatedRoom += OnCreatedRoom;
        service.JoinedRoom += OnJoinedRoom;
        service.JoinRoomFailed += OnJoinRoomFailed;
        service.CreateRoomFailed += OnCreateRoomFailed;
        service.FailedToConnect += OnFailedToConnectToNetwork;
        service.ConnectionLost += OnConnectionFail;
        service.PlayerPropertiesChanged += OnPlayerPropertiesChanged;
        service.PlayerEntered += OnPlayerEntered;
        service.PlayerLeft += OnNetworkPlayerDisconnected;
        service.MasterClientSwitched += OnMasterClientSwitched;
        service.CallReceived += OnCallReceived;
        if (account is not null) account.rooms = new RoomPresence(service);
    }

    /// <summary>The lobby's share of the menu's frame.</summary>
    private void NetworkUpdate()
    {
        var ui = networkUI;
        bool isPrivate = ui.privateT?.IsOn ?? false;
        if (ui.passowrdUI is { } password && password.ActiveSelf != isPrivate) password.SetActive(isPrivate);
        if (ui.levelTextUISettings is { } label) label.Value = LobbyText.TrackLabel(currentLevelNumber, ui.driftModeT);

        if (ui.StartGameButton is { IsActiveAndEnabled: true } slide && slide.Horizontal > NetworkStartThreshold && !startingGame)
        {
            CallLoadRace();
            slide.GameObject.SetActive(false);
        }

        bool online = gameMode == GameMode.Networking;
        // Online tracks are picked on the cards and taken on with the next button, not slid to start.
        if (variableJoystickLvl is { } offlineSlide && !startingGame && offlineSlide.GameObject.ActiveSelf == online)
            offlineSlide.GameObject.SetActive(!online);
        bool pickingTrack = NetworkPanel is NetworkPanels.LevelsDrift or NetworkPanels.LevelsRace;
        networkTrackNext?.SetActive(online && pickingTrack && _rooms is { IsConnected: true });
        bool busy = ui.Panels.Loading is { ActiveSelf: true } || ui.Panels.Log is { ActiveSelf: true };
        bool connected = _rooms is { IsConnected: true };
        networkRegions?.SetActive(online && !busy && !connected && _rooms is not { IsConnecting: true });
        if (online && connected && activePanel == (int)Panels.SelectLevel && !pickingTrack && !AnyNetworkPanelShown())
            NetworkCurrentPanel(_rooms!.InRoom ? NetworkPanels.Ready : NetworkPanels.Menu);
        if (levelBackButton is { } back && back.ActiveSelf == (online && connected)) back.SetActive(!(online && connected));
    }

    private bool AnyNetworkPanelShown()
    {
        var p = networkUI.Panels;
        foreach (var panel in (ReadOnlySpan<GameObject?>)[p.Menu, p.Mode, p.Settings, p.Ready, p.Join, p.EnterPassword, p.Loading, p.Log])
            if (panel is { ActiveSelf: true }) return true;
        return false;
    }

    /// <summary>The mode chosen on the online menu: 0 drift room, 1 room list, 2 mode choice, 3 race room, 4 nothing.</summary>
    public void SelectNetworkMode(int current) => currentMode = current;

    public void ClickNetworkMode()
    {
        switch (currentMode)
        {
            case 0: NetworkCurrentPanel(NetworkPanels.LevelsDrift); break;
            case 1: NetworkCurrentPanel(NetworkPanels.Join); break;
            case 2: NetworkCurrentPanel(NetworkPanels.GameMode); break;
            case 3: NetworkCurrentPanel(NetworkPanels.LevelsRace); break;
            case 4: NetworkCurrentPanel((NetworkPanels)NoNetworkPanel); break;
        }
    }

    /// <summary>Shows an online panel; always first takes the account's display name as the network name.</summary>
    public void NetworkCurrentPanel(NetworkPanels panel)
    {
        NetworkPanel = panel;
        if (_rooms is not null) _rooms.LocalName = account?.userDisplayName ?? "";
        var p = networkUI.Panels;
        switch (panel)
        {
            case NetworkPanels.OutSide:
                _rooms?.Disconnect();
                CurrentPanel((int)Panels.GameSettings);
                ShowOnly(null);
                p.Log?.SetActive(false);
                break;
            case NetworkPanels.Menu:
                ShowTrackLists(race: false);
                ShowOnly(p.Menu);
                SetNetworkTitle(LobbyText.OnlineTitle);
                break;
            case NetworkPanels.GameMode:
                ShowTrackLists(race: false);
                ShowOnly(p.Mode);
                SetNetworkTitle(LobbyText.OnlineTitle);
                break;
            case NetworkPanels.LevelsDrift:
            case NetworkPanels.LevelsRace:
                networkUI.driftModeT = panel == NetworkPanels.LevelsDrift;
                ShowOnly(null);
                ShowTrackLists(race: true);
                SetNetworkTitle(LobbyText.ChooseTrackTitle);
                break;
            case NetworkPanels.Settings:
                ShowTrackLists(race: false);
                ShowOnly(p.Settings);
                SetNetworkTitle(LobbyText.RoomSettingsTitle);
                ShowLevelPicture(networkUI.levelUISettings, currentLevelNumber);
                if (networkUI.levelTextUISettings is { } label) label.Value = LobbyText.TrackLabel(currentLevelNumber, networkUI.driftModeT);
                break;
            case NetworkPanels.Ready:
                ShowTrackLists(race: false);
                ShowOnly(p.Ready);
                SetNetworkTitle(LobbyText.ReadyTitle);
                break;
            case NetworkPanels.Join:
                ShowTrackLists(race: false);
                RoomListUpdate();
                p.Join?.SetActive(true);
                p.Menu?.SetActive(false);
                p.Mode?.SetActive(false);
                p.Settings?.SetActive(false);
                p.Ready?.SetActive(false);
                p.Loading?.SetActive(false);
                SetNetworkTitle(LobbyText.JoinTitle);
                break;
        }
    }

    private void ShowOnly(GameObject? shown)
    {
        var p = networkUI.Panels;
        foreach (var panel in (ReadOnlySpan<GameObject?>)[p.Menu, p.Mode, p.Settings, p.Ready, p.Join, p.EnterPassword, p.Loading])
            panel?.SetActive(ReferenceEquals(panel, shown));
    }

    private void ShowTrackLists(bool race)
    {
        RaceTracks?.SetActive(race);
        FreeStyleTracks?.SetActive(false);
    }

    private void SetNetworkTitle(string title)
    {
        if (selectLevelTitle is not null) selectLevelTitle.Value = title;
    }

    private void ShowLevelPicture(Image? image, int level)
    {
        if (image is null) return;
        var sprites = networkUI.LevelSprites;
        if ((uint)level < (uint)sprites.Count) image.Sprite = sprites[level];
    }

    private void ShowLoading(string text)
    {
        networkUI.Panels.Loading?.SetActive(true);
        if (networkUI.loadingText is { } label) label.Value = text;
    }

    private void ShowLog(string message, NetworkPanels then)
    {
        networkUI.Panels.Loading?.SetActive(false);
        networkUI.Panels.Log?.SetActive(true);
        if (networkUI.logText is { } text) text.Value = message;
        logMode = then;
    }

    /// <summary>Connects to region 0 Asia, 1 Europe, 2 Russia or 3 USA; any other value uses the configured region.</summary>
    public void ConnectNetwork(int region)
    {
        if (_rooms is null)
        {
            ShowLog(LobbyText.ConnectionError(RoomDisconnectCause.NetworkError), NetworkPanels.OutSide);
            return;
        }
        if ((uint)region < (uint)RoomServiceSettings.RegionCodes.Count)
            _rooms.ConnectToRegion(RoomServiceSettings.RegionCodes[region], RoomKeys.AppVersion);
        if (gameMode == GameMode.Networking)
        {
            // Refused while the region connection above is under way, so it only counts for other values.
            _rooms.ConnectUsingSettings(RoomKeys.AppVersion);
            ShowLoading(LobbyText.Connecting);
            SetNetworkTitle(LobbyText.OnlineTitle);
        }
    }

    /// <summary>Rebuilds the room list from the service's latest list.</summary>
    public void RoomListUpdate()
    {
        var ui = networkUI;
        if (ui.infoList is not { } list) return;
        for (int i = list.ChildCount - 1; i >= 0; i--) GameObject.Destroy(list.GetChild(i).GameObject);
        if (_rooms is null || ui.roomInfo is not { } template) return;
        var rooms = _rooms.RoomList;
        networkEmptyList?.SetActive(rooms.Count == 0);
        for (int i = 0; i < rooms.Count; i++)
        {
            var row = GameObject.Instantiate(template, list);
            row.SetActive(true);
            if (row.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new System.Numerics.Vector2(0f, -i * roomRowPitch);
            row.GetComponent<RoomListEntry>()?.GetInfo(rooms[i], _rooms.Ping);
        }
    }

    /// <summary>Joins an open room by name and shows the loading panel with <paramref name="loading"/>.</summary>
    public void JoinNetworkRoom(string name, string loading, string password = "")
    {
        _rooms?.JoinRoom(name, password);
        ShowLoading(loading);
    }

    /// <summary>A private room's join button: remember the room and ask for its password.</summary>
    public void AskRoomPassword(RoomInfo room)
    {
        networkUI.myCacheInfo = room;
        networkUI.roomEnterPassword?.SetTextWithoutNotify("");
        networkUI.Panels.EnterPassword?.SetActive(true);
    }

    /// <summary>Joins the private room with the typed password; the server checks it (a wrong one comes back as a refusal).</summary>
    public void JoinPrivateRoom()
    {
        var ui = networkUI;
        ui.Panels.EnterPassword?.SetActive(false);
        string typed = ui.roomEnterPassword?.Text ?? "";
        if (ui.myCacheInfo is { } room && typed.Length > 0)
            JoinNetworkRoom(room.Name, LobbyText.JoiningRoom, typed);
        else
            ShowLog(LobbyText.WrongPassword, NetworkPanels.Join);
    }

    /// <summary>
    /// Creates a room from the settings panel: level and kind as lobby-visible properties; a private
    /// room's password goes to the server alone.
    /// </summary>
    public void CreateGame()
    {
        var ui = networkUI;
        bool isPrivate = ui.privateT?.IsOn ?? false;
        var properties = new Dictionary<string, RoomValue>
        {
            [RoomKeys.Level] = currentLevelNumber.ToString(CultureInfo.InvariantCulture),
            [RoomKeys.Mode] = ui.driftModeT ? RoomKeys.DriftRoom : RoomKeys.RaceRoom,
        };
        string password = isPrivate ? ui.roomPassword?.Text ?? "" : "";
        int maxPlayers = ui.maxPlayersDrop?.Value switch
        {
            0 => 2,
            1 => 3,
            2 => 4,
            _ => 0,
        };
        _rooms?.CreateRoom(RoomNameOrDefault(ui.roomNameInput?.Text), maxPlayers, properties, RoomKeys.LobbyKeys, password);
        ShowLoading(LobbyText.CreatingServer);
    }

    /// <summary>A room needs a name to be found by; a blank one gets a made-up name, as the service's own default does.</summary>
    private static string RoomNameOrDefault(string? typed) =>
        string.IsNullOrWhiteSpace(typed) ? "ROOM " + Random.Shared.Next(1000, 10000).ToString(CultureInfo.InvariantCulture) : typed;

    public void LeaveRoom()
    {
        _rooms?.LeaveRoom(becomeInactive: true);
        ShowLoading(LobbyText.LeavingRoom);
    }

    public void GetOutServer() => NetworkCurrentPanel(NetworkPanels.OutSide);

    public void OnLogClick() => NetworkCurrentPanel(logMode);

    /// <summary>The master's start: close the room and load the level on every member, this one too.</summary>
    public void CallLoadRace()
    {
        if (_rooms is not { InRoom: true } rooms || !rooms.IsMasterClient) return;
        rooms.SetRoomOpen(false);
        rooms.Call(CallTarget.All, RoomKeys.SceneObject, RoomKeys.LoadLevelCall);
    }

    private void OnCallReceived(RoomCall call)
    {
        // The load comes only from the room's master, whatever a foreign client sends.
        if (call.ObjectId == RoomKeys.SceneObject && call.Name == RoomKeys.LoadLevelCall
            && _rooms?.Room?.Player(call.SenderActor) is { IsMasterClient: true })
            NetworkLoadLevel();
    }

    /// <summary>Loads the room's level; a second request while one runs is ignored.</summary>
    public void NetworkLoadLevel()
    {
        if (startingGame) return;
        FadeBackGround?.SetBool(FadeOutParameter, true);
        StartCoroutine(NetworkLoadLevelGame(StartFadeSeconds));
        startingGame = true;
        var store = Preferences.Game;
        store.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.Networking));
        if (RoomLevel() is { } level) store.SetInt(PrefKeys.CurrentLevelNumber, level);
        store.SetInt(PrefKeys.CurrentVehicle, currentVehicleNumber);
        if (accountObject is not null)
        {
            accountObject.Transform.SetParent(null, true);
            GameObject.DontDestroyOnLoad(accountObject);
        }
    }

    private int? RoomLevel() =>
        _rooms?.Room is { } room && RoomListEntry.TryLevel(room[RoomKeys.Level], out int level) ? level : null;

    private IEnumerator NetworkLoadLevelGame(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        menuGUI.loading?.SetActive(true);
        yield return NetworkLoadLevelAsync();
    }

    private IEnumerator NetworkLoadLevelAsync()
    {
        yield return Wait.Seconds(LoadDelaySeconds);
        var op = GameObject.Host!.SceneManager.LoadSceneAsync(SceneNames.LevelScene(RoomLevel() ?? currentLevelNumber));
        op.AllowSceneActivation = false;
        sceneLoadingOperation = op;
        while (!(op.IsDone && op.Progress >= 0.9f))
        {
            menuLoadTime += Time.DeltaTime;
            yield return Wait.Frame;
        }
    }

    private void OnConnectedToMaster()
    {
        _rooms?.JoinLobby();
        // Back from a room that turned the player away: the log stays on top until it is read.
        if (networkUI.Panels.Log is not { ActiveSelf: true }) ShowLoading(LobbyText.EnteringLobby);
    }

    private void OnJoinedLobby()
    {
        if (NetworkPanel != NetworkPanels.Join) NetworkCurrentPanel(NetworkPanels.Menu);
    }

    private void OnRoomListUpdate()
    {
        if (NetworkPanel == NetworkPanels.Join && networkUI.Panels.Join is { ActiveSelf: true }) RoomListUpdate();
    }

    private void OnJoinRoomFailed(RoomErrorCode code)
    {
        if (code == RoomErrorCode.WrongPassword)
        {
            ShowLog(LobbyText.WrongPassword, NetworkPanels.Join);
            return;
        }
        var (message, then) = LobbyText.JoinFailed(code);
        ShowLog(message, then);
    }

    private void OnCreateRoomFailed(RoomErrorCode code)
    {
        var (message, then) = LobbyText.CreateFailed(code);
        ShowLog(message, then);
    }

    private void OnFailedToConnectToNetwork(RoomDisconnectCause cause) =>
        ShowLog(LobbyText.ConnectionError(cause), NetworkPanels.OutSide);

    private void OnConnectionFail(RoomDisconnectCause cause)
    {
        // Leaving the lobby on purpose is no failure.
        if (cause == RoomDisconnectCause.ClientDisconnect) return;
        ShowLog(LobbyText.Disconnected(cause), NetworkPanels.OutSide);
    }
}
