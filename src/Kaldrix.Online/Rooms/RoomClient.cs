using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;

namespace Kaldrix.Online.Rooms;

/// <summary>Handler of a stream update: the object, the server time it was relayed at, and its payload.</summary>
public delegate void StreamHandler(int objectId, double serverTime, ReadOnlySpan<byte> payload);

/// <summary>
/// The room server's client. Not thread-safe by design: the owner calls every method and
/// <see cref="Poll"/> on one thread (the game's main loop), and every event is raised from inside
/// <see cref="Poll"/> on that thread.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    /// <summary>Seconds between clock samples once the clock has settled, and while it settles.</summary>
    private const double ClockInterval = 5, ClockSettleInterval = 0.5;

    private const int ClockSettleSamples = 5;

    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly PacketWriter _writer = new(512);
    private readonly Stopwatch _local = Stopwatch.StartNew();
    private NetPeer? _server;
    private bool _connected;
    private double _clockOffset;
    private double _bestRoundTrip = double.MaxValue;
    private double _nextClockSample;
    private int _clockSamples;
    private List<RoomInfo> _roomList = [];

    public RoomClient()
    {
        _net = new NetManager(_listener)
        {
            ChannelsCount = RoomChannels.Count,
            AutoRecycle = true,
            DisconnectTimeout = 5000,
            IPv6Enabled = false,
            UpdateTime = 5,
        };
        _listener.PeerConnectedEvent += _ => { };
        _listener.PeerDisconnectedEvent += OnDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    // Connection.
    public event Action? Connected;
    public event Action<RoomDisconnectCause>? ConnectFailed;
    public event Action<RoomDisconnectCause>? Disconnected;

    // Lobby.
    public event Action? LobbyJoined;
    public event Action? RoomListUpdated;

    // Rooms.
    public event Action? RoomCreated;
    public event Action? RoomJoined;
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

    /// <summary>True from the server's welcome until the connection ends.</summary>
    public bool IsConnected => _connected;

    /// <summary>True between <see cref="Connect"/> and the welcome or the failure.</summary>
    public bool IsConnecting => _server is not null && !_connected;

    public bool InLobby { get; private set; }
    public string? Region { get; private set; }

    /// <summary>The lobby's rooms as last sent by the server.</summary>
    public IReadOnlyList<RoomInfo> RoomList => _roomList;

    /// <summary>The room this client is in, or null.</summary>
    public CurrentRoom? Room { get; private set; }

    /// <summary>This client as a member of <see cref="Room"/>, or null.</summary>
    public RoomPlayer? LocalPlayer { get; private set; }

    public bool IsMasterClient => LocalPlayer?.IsMasterClient == true;

    /// <summary>Round trip to the server in milliseconds.</summary>
    public int Ping => _server?.RoundTripTime ?? 0;

    /// <summary>The room clock: seconds since the server started, the same on every member.</summary>
    public double ServerTime => _local.Elapsed.TotalSeconds + _clockOffset;

    /// <summary>Starts connecting; <see cref="Connected"/> or <see cref="ConnectFailed"/> follows from <see cref="Poll"/>.</summary>
    public bool Connect(string host, int port, string key, string appVersion, string region)
    {
        if (_server is not null) return false;
        IPAddress? address = Resolve(host);
        if (address is null)
        {
            Region = region;
            _pendingFailure = RoomDisconnectCause.NetworkError;
            return true;
        }
        if (!_net.IsRunning) _net.Start();
        Region = region;
        var endPoint = new IPEndPoint(address, port);
        var request = new ConnectRequest(key, appVersion, region);
        (_key, _appVersion) = (key, appVersion);
        _attempt = (endPoint, request);
        _server = _net.Connect(endPoint, request.Encode());
        return true;
    }

    private RoomDisconnectCause? _pendingFailure;

    private static IPAddress? Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var parsed)) return parsed;
        try
        {
            return Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (SocketException)
        {
            return null;
        }
    }

    /// <summary>Closes the connection; <see cref="Disconnected"/> follows with <see cref="RoomDisconnectCause.ClientDisconnect"/>.</summary>
    public void Disconnect()
    {
        _retry = null;
        if (_server is null) return;
        _net.DisconnectAll();
    }

    /// <summary>Delivers what arrived since the last call, as events on this thread; keeps the clock in step.</summary>
    public void Poll()
    {
        if (_pendingFailure is { } failure)
        {
            _pendingFailure = null;
            ConnectFailed?.Invoke(failure);
        }
        if (!_net.IsRunning) return;
        _net.PollEvents();
        if (_retry is { } retry)
        {
            _retry = null;
            _server = _net.Connect(retry.EndPoint, retry.Request.Encode());
        }
        if (_connected && _local.Elapsed.TotalSeconds >= _nextClockSample)
        {
            _nextClockSample = _local.Elapsed.TotalSeconds + (_clockSamples < ClockSettleSamples ? ClockSettleInterval : ClockInterval);
            Send(_writer.Begin(MessageType.TimeRequest).Double(_local.Elapsed.TotalSeconds), DeliveryMethod.Unreliable);
        }
        FlushStreams();
        // What this frame sent leaves now, together, rather than on the transport's next tick.
        if (_sentSincePoll)
        {
            _sentSincePoll = false;
            _net.TriggerUpdate();
        }
    }

    private bool _sentSincePoll;
    private (IPEndPoint EndPoint, ConnectRequest Request)? _retry;
    private (IPEndPoint EndPoint, ConnectRequest Request)? _attempt;

    public void JoinLobby() => Send(_writer.Begin(MessageType.JoinLobby));

    /// <summary>
    /// Asks for a room; 0 players means the server's largest room. A non-empty <paramref name="password"/>
    /// makes it private: the server keeps it and asks every joiner for it; the lobby sees only a lock.
    /// </summary>
    public void CreateRoom(string name, int maxPlayers, IReadOnlyDictionary<string, RoomValue> properties,
        IReadOnlyCollection<string> lobbyKeys, string password = "") =>
        SendRequest(_writer.Begin(MessageType.CreateRoom).String(name).Byte((byte)Math.Clamp(maxPlayers, 0, 255))
            .String(password).Properties(properties).Strings(lobbyKeys));

    /// <summary>Joins a room by name; a private room wants its password, any other ignores it.</summary>
    public void JoinRoom(string name, string password = "") =>
        SendRequest(_writer.Begin(MessageType.JoinRoom).String(name).String(password));

    /// <summary>Sends a create or join, kept until answered in case the server sends it on to another.</summary>
    private void SendRequest(PacketWriter packet)
    {
        _request = packet.ToArray();
        Send(packet);
    }

    public void LeaveRoom()
    {
        if (Room is null) return;
        Send(_writer.Begin(MessageType.LeaveRoom));
    }

    /// <summary>Changes room properties (master client only); a null value removes its key.</summary>
    public void SetRoomProperties(IEnumerable<KeyValuePair<string, RoomValue>> changes) =>
        Send(_writer.Begin(MessageType.SetRoomProperties).Properties(changes));

    /// <summary>Changes a member's properties: this client's own, or any member's when this client is the master.</summary>
    public void SetPlayerProperties(int actorNumber, IEnumerable<KeyValuePair<string, RoomValue>> changes) =>
        Send(_writer.Begin(MessageType.SetPlayerProperties).Int(actorNumber).Properties(changes));

    /// <summary>Opens or closes the room to new players (master client only).</summary>
    public void SetRoomOpen(bool open) => Send(_writer.Begin(MessageType.SetRoomOpen).Bool(open));

    /// <summary>Sends a remote call by name on an object (0: the scene's own) to <paramref name="target"/>.</summary>
    public void Call(CallTarget target, int objectId, string name, params ReadOnlySpan<RoomValue> arguments)
    {
        _writer.Begin(MessageType.Call).Byte((byte)target).Int(objectId).String(name).UShort(arguments.Length);
        foreach (var a in arguments) _writer.Value(a);
        Send(_writer);
    }

    /// <summary>Makes a networked object owned by this client; <see cref="ObjectCreated"/> brings its id back.</summary>
    public void Instantiate(string template, Vector3 position, Quaternion rotation,
        IReadOnlyDictionary<string, RoomValue>? data = null) =>
        Send(_writer.Begin(MessageType.Instantiate).String(template).Vector3(position).Quaternion(rotation)
            .Properties(data ?? EmptyTable));

    public void DestroyObject(int objectId) => Send(_writer.Begin(MessageType.DestroyObject).Int(objectId));

    /// <summary>
    /// Sends one stream update of an object this client owns to the other members (latest wins). At most
    /// <see cref="StreamsPerSecond"/> go out per object and real second, however fast the caller's own
    /// clock runs: an update that comes too soon is held, and replaced by a newer one, until its turn.
    /// </summary>
    public void SendStream(int objectId, ReadOnlySpan<byte> payload)
    {
        if (!_connected || payload.Length > RoomLimits.MaxStreamBytes) return;
        if (!_streams.TryGetValue(objectId, out var stream)) _streams[objectId] = stream = new PendingStream();
        stream.Payload = payload.ToArray();
        double now = _local.Elapsed.TotalSeconds;
        if (now >= stream.NextSend) SendPending(objectId, stream, now);
    }

    /// <summary>Stream updates a second, per object, that the client sends at most.</summary>
    public const double StreamsPerSecond = 60;

    private sealed class PendingStream
    {
        public byte[]? Payload;
        public double NextSend;
    }

    private readonly Dictionary<int, PendingStream> _streams = [];

    private void SendPending(int objectId, PendingStream stream, double now)
    {
        if (stream.Payload is not { } payload) return;
        stream.Payload = null;
        // A late tick does not earn a burst: the next slot counts from now when the last one is long past.
        stream.NextSend = Math.Max(stream.NextSend + 1 / StreamsPerSecond, now - 0.5 / StreamsPerSecond);
        Send(_writer.Begin(MessageType.Stream).Int(objectId).Bytes(payload), DeliveryMethod.Sequenced,
            RoomChannels.ForObject(objectId));
    }

    private void FlushStreams()
    {
        if (_streams.Count == 0) return;
        double now = _local.Elapsed.TotalSeconds;
        foreach (var (id, stream) in _streams)
            if (stream.Payload is not null && now >= stream.NextSend) SendPending(id, stream, now);
    }

    private static readonly Dictionary<string, RoomValue> EmptyTable = [];

    private void Send(PacketWriter packet, DeliveryMethod method = DeliveryMethod.ReliableOrdered,
        byte channel = RoomChannels.Reliable)
    {
        if (!_connected || _server is null) return;
        if (packet.Length > RoomLimits.MaxPacketBytes) throw new ArgumentException("The message is larger than the room protocol allows.");
        _server.Send(packet.Buffer, 0, packet.Length, channel, method);
        _sentSincePoll = true;
    }

    public void Dispose() => _net.Stop(true);
}
