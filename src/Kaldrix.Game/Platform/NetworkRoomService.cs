/*
 * Adapts the room client to the game's room interface. Commands and state reads go straight to one
 * client, while replies come back as client events that the constructor re-raises under this
 * service's own event names. A request therefore has two halves: the method call, and a later
 * event raised while the client is polled. Connecting comes first, through ConnectToRegion or
 * ConnectUsingSettings, and the service keeps almost no state beside the client's.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.Platform;

/// <summary>
/// <see cref="IRoomService"/> over the room server's UDP client. The client is polled once a frame on the
/// main loop (at the end of the frame), so every reply and callback runs there and the game needs no locks.
/// </summary>
public sealed class NetworkRoomService : IRoomService, IDisposable
{
    /// <summary>
    /// Created here and never handed out, so this service alone owns it and disposes it.
    /// </summary>
    private readonly RoomClient _client = new();
    private readonly RoomServiceSettings _settings;

    /// <summary>
    /// With a host, polling is hooked to the end of its frame; with null, the caller has to call
    /// Poll itself for replies to be delivered.
    /// </summary>
    public NetworkRoomService(RoomServiceSettings settings, GameHost? host = null)
    {
        _settings = settings;
        host?.AddEndOfFrameHook(Poll);
        // Each lambda looks up the service's event at the moment the client raises its own, so
        // handlers added after construction are still reached. With no handler the notification is
        // dropped, not kept for later.
        _client.Connected += () => ConnectedToMaster?.Invoke();
        _client.ConnectFailed += cause => FailedToConnect?.Invoke(cause);
        _client.Disconnected += cause => ConnectionLost?.Invoke(cause);
        _client.LobbyJoined += () => JoinedLobby?.Invoke();
        _client.RoomListUpdated += () => RoomListUpdated?.Invoke();
        _client.RoomCreated += () => CreatedRoom?.Invoke();
        _client.RoomJoined += () => JoinedRoom?.Invoke();
        _client.CreateRoomFailed += code => CreateRoomFailed?.Invoke(code);
        _client.JoinRoomFailed += code => JoinRoomFailed?.Invoke(code);
        // Back on the lobby server after a room, as after a fresh connection.
        _client.LeftRoom += () =>
        {
            // LeftRoom goes first, so its handlers finish before those of ConnectedToMaster start
            // the lobby steps again. ConnectedToMaster can thus come more than once per
            // connection: connecting, joining and leaving one room raises it twice.
            LeftRoom?.Invoke();
            ConnectedToMaster?.Invoke();
        };
        _client.PlayerEntered += p => PlayerEntered?.Invoke(p);
        _client.PlayerLeft += p => PlayerLeft?.Invoke(p);
        _client.MasterClientSwitched += p => MasterClientSwitched?.Invoke(p);
        _client.PlayerPropertiesChanged += (p, c) => PlayerPropertiesChanged?.Invoke(p, c);
        _client.RoomPropertiesChanged += c => RoomPropertiesChanged?.Invoke(c);
        _client.CallReceived += c => CallReceived?.Invoke(c);
        _client.ObjectCreated += o => ObjectCreated?.Invoke(o);
        _client.ObjectDestroyed += o => ObjectDestroyed?.Invoke(o);
        _client.StreamReceived += (id, t, p) => StreamReceived?.Invoke(id, t, p);
    }

    /// <summary>Delivers what arrived; the host calls it every frame, tests may call it directly.</summary>
    public void Poll() => _client.Poll();

    public bool IsConnected => _client.IsConnected;
    public bool IsConnecting => _client.IsConnecting;
    public bool InLobby => _client.InLobby;
    /// <summary>
    /// Derived from the client's room, so a true result means Room is not null.
    /// </summary>
    public bool InRoom => _client.Room is not null;
    public string LocalName { get; set; } = "";
    public int Ping => _client.Ping;
    public double ServerTime => _client.ServerTime;
    public IReadOnlyList<RoomInfo> RoomList => _client.RoomList;
    public CurrentRoom? Room => _client.Room;
    public RoomPlayer? LocalPlayer => _client.LocalPlayer;
    public bool IsMasterClient => _client.IsMasterClient;

    public bool ConnectToRegion(string region, string appVersion)
    {
        // A running connection or attempt is left untouched: asking for "us" while "eu" is still
        // connecting returns false and the region stays "eu". Call Disconnect before changing
        // region.
        if (_client.IsConnected || _client.IsConnecting) return false;
        return _client.Connect(_settings.Host, _settings.Port, _settings.ConnectionKey, appVersion, region);
    }

    /// <summary>
    /// Shares the check in ConnectToRegion, so it also returns false while connected or connecting.
    /// </summary>
    public bool ConnectUsingSettings(string appVersion) => ConnectToRegion(_settings.DefaultRegion, appVersion);

    public void Disconnect() => _client.Disconnect();
    public void JoinLobby() => _client.JoinLobby();

    /// <summary>
    /// Returns no result; success or failure is learned from CreatedRoom or CreateRoomFailed.
    /// </summary>
    public void CreateRoom(string name, int maxPlayers, IReadOnlyDictionary<string, RoomValue> properties,
        IReadOnlyCollection<string> lobbyKeys, string password = "") =>
        _client.CreateRoom(name, maxPlayers, properties, lobbyKeys, password);

    public void JoinRoom(string name, string password = "") => _client.JoinRoom(name, password);
    public void LeaveRoom(bool becomeInactive) => _client.LeaveRoom();

    /// <summary>
    /// Only the actor number identifies the player to the client; the passed object is not modified
    /// here.
    /// </summary>
    public void SetPlayerProperties(RoomPlayer player, IReadOnlyDictionary<string, RoomValue> properties) =>
        _client.SetPlayerProperties(player.ActorNumber, properties);

    public void SetRoomProperties(IReadOnlyDictionary<string, RoomValue> properties) => _client.SetRoomProperties(properties);
    public void SetRoomOpen(bool open) => _client.SetRoomOpen(open);

    public void Call(CallTarget target, int objectId, string name, params ReadOnlySpan<RoomValue> arguments) =>
        _client.Call(target, objectId, name, arguments);

    /// <summary>
    /// Gives back no object id; a created object is announced through ObjectCreated.
    /// </summary>
    public void Instantiate(string template, Vector3 position, Quaternion rotation,
        IReadOnlyDictionary<string, RoomValue>? data = null) => _client.Instantiate(template, position, rotation, data);

    public void DestroyObject(int objectId) => _client.DestroyObject(objectId);
    public void SendStream(int objectId, ReadOnlySpan<byte> payload) => _client.SendStream(objectId, payload);

    public event Action? ConnectedToMaster;
    public event Action<RoomDisconnectCause>? FailedToConnect;
    public event Action<RoomDisconnectCause>? ConnectionLost;
    public event Action? JoinedLobby;
    public event Action? RoomListUpdated;
    public event Action? CreatedRoom;
    public event Action? JoinedRoom;
    public event Action<RoomErrorCode>? CreateRoomFailed;
    public event Action<RoomErrorCode>? JoinRoomFailed;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerEntered;
    public event Action<RoomPlayer>? PlayerLeft;
    public event Action<RoomPlayer>? MasterClientSwitched;
    public event Action<RoomPlayer, IReadOnlyDictionary<string, RoomValue>>? PlayerPropertiesChanged;
    public event Action<IReadOnlyDictionary<string, RoomValue>>? RoomPropertiesChanged;
    public event Action<RoomCall>? CallReceived;
    public event Action<NetworkObjectInfo>? ObjectCreated;
    public event Action<NetworkObjectInfo>? ObjectDestroyed;
    public event StreamHandler? StreamReceived;

    /// <summary>
    /// Releases the client only; the host belongs to the caller.
    /// </summary>
    public void Dispose() => _client.Dispose();
}
