using System.Globalization;
using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Multiplayer;
using Kaldrix.Game.Platform;
using Kaldrix.Game.PlayerData;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.Gameplay.Network;

/// <summary>
/// Takes a game straight into an online race without the lobby screens (for play-testing a room from
/// the command line): joins the named room or makes it, publishes the player, and once the room is
/// full enough the master loads the level on every member as the lobby's start does.
/// </summary>
public sealed class QuickRoom : Behaviour
{
    public string roomName = "Quick Race";
    public int players = 2;
    public int level;
    public string kind = RoomKeys.RaceRoom;
    public string playerName = "Driver";
    public int car;

    private static readonly Color[] BodyColors =
        [new(0.89f, 0.15f, 0.18f), new(0f, 0.62f, 1f), new(1f, 0.77f, 0f), new(0.18f, 0.8f, 0.44f)];

    private IRoomService? _rooms;
    private bool _joining, _published, _loadSent, _loading;

    /// <summary>Starts a quick room on the game's current room service.</summary>
    public static QuickRoom Create(string room, int players, int level, string kind, string name, int car)
    {
        var obj = new GameObject("Quick Room");
        GameObject.DontDestroyOnLoad(obj);
        var quick = obj.AddComponent<QuickRoom>();
        quick.roomName = room;
        quick.players = Math.Clamp(players, 1, 4);
        quick.level = level;
        quick.kind = kind;
        quick.playerName = name;
        quick.car = car;
        return quick;
    }

    protected override void Start()
    {
        _rooms = RoomServices.Current;
        if (_rooms is null)
        {
            Log.Error("No room service for the quick room.");
            return;
        }
        _rooms.LocalName = playerName;
        _rooms.JoinedLobby += Join;
        _rooms.JoinRoomFailed += OnJoinFailed;
        _rooms.CreateRoomFailed += OnCreateFailed;
        _rooms.CallReceived += OnCall;
        if (!_rooms.IsConnected) _rooms.ConnectUsingSettings(RoomKeys.AppVersion);
        _rooms.ConnectedToMaster += _rooms.JoinLobby;
    }

    /// <summary>Tries at joining or making the room before giving up (two games started together race for it).</summary>
    public const int MaxAttempts = 8;

    private int _attempts;

    private void Join()
    {
        if (_joining || _rooms is null) return;
        _joining = true;
        _attempts++;
        _rooms.JoinRoom(roomName);
    }

    private void OnJoinFailed(RoomErrorCode code)
    {
        if (_rooms is null || _rooms.InRoom) return;
        if (code == RoomErrorCode.RoomDoesNotExist && _attempts < MaxAttempts) Create();
        else Log.Error($"The quick room \"{roomName}\" cannot be joined: {code}.");
    }

    // Another game made the room between this one's join and its create: join it after all.
    private void OnCreateFailed(RoomErrorCode code)
    {
        if (_rooms is null || _rooms.InRoom) return;
        if (code == RoomErrorCode.RoomNameTaken && _attempts < MaxAttempts)
        {
            _attempts++;
            _rooms.JoinRoom(roomName);
        }
        else Log.Error($"The quick room \"{roomName}\" cannot be made: {code}.");
    }

    private void Create()
    {
        if (_rooms is null || _rooms.InRoom) return;
        _attempts++;
        var properties = new Dictionary<string, RoomValue>
        {
            [RoomKeys.Level] = level.ToString(CultureInfo.InvariantCulture), [RoomKeys.Mode] = kind,
        };
        // The room holds exactly the members the run waits for, so a third game cannot wander in.
        _rooms.CreateRoom(roomName, players, properties, RoomKeys.LobbyKeys);
    }

    protected override void Update()
    {
        if (_rooms is not { InRoom: true, Room: { } room, LocalPlayer: { } me } rooms) return;
        if (!_published)
        {
            _published = true;
            var properties = new Dictionary<string, RoomValue>
            {
                [RoomKeys.PlayerName] = playerName, [RoomKeys.PlayerCar] = car, [RoomKeys.PlayerPos] = room.Players.IndexOf(me),
            };
            // Without the garage the car goes in one of the racers' colours, so members tell each other apart.
            var body = BodyColors[room.PlayerCount % BodyColors.Length];
            foreach (var (key, value) in Vehicles.Network.NetworkCarDescription.Build(body.R, body.G, body.B, 0.6f, 0,
                         0.8f, 0.8f, 0.8f, 0.4f, 0, 0, 0f, 0f, 0f, 0.3f, 0.5f, 1f, 1f, 1f, 1f, false, playerName.ToUpperInvariant(),
                         2f, 2f, 0f, 0f, 0f, 0f, 0, 0, 0, 0, 0))
                properties[key] = value;
            rooms.SetPlayerProperties(me, properties);
        }
        if (!_loadSent && rooms.IsMasterClient && room.PlayerCount >= players
            && room.Players.TrueForAll(p => p.CustomProperties.ContainsKey(RoomKeys.PlayerPos)))
        {
            _loadSent = true;
            rooms.SetRoomOpen(false);
            rooms.Call(CallTarget.All, RoomKeys.SceneObject, RoomKeys.LoadLevelCall);
        }
    }

    private void OnCall(RoomCall call)
    {
        if (_loading || call.ObjectId != RoomKeys.SceneObject || call.Name != RoomKeys.LoadLevelCall) return;
        if (_rooms?.Room?.Player(call.SenderActor) is not { IsMasterClient: true }) return;
        _loading = true;
        // The menu loads the room's level itself when it is up.
        if (FrontEnd.MainMenu.manage is not null) return;
        var store = Preferences.Game;
        store.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.Networking));
        store.SetInt(PrefKeys.CurrentVehicle, car);
        GameObject.Host!.SceneManager.LoadSceneAsync(FrontEnd.SceneNames.LevelScene(level));
    }
}
