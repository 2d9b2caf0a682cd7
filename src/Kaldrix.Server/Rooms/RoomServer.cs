using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using LiteNetLib;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Rooms;

/// <summary>
/// The room server: a UDP relay for lobbies, rooms, properties, remote calls, networked objects, their
/// streams and a shared clock. One thread owns all state; every packet is checked before it touches it.
/// Dispose to stop.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private readonly RoomServerOptions _options;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly Dictionary<int, RoomSession> _sessions = [];
    private readonly Dictionary<string, Dictionary<string, ServerRoom>> _lobbies = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirtyLobbies = new(StringComparer.Ordinal);
    private readonly PacketWriter _writer = new(1024);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly byte[] _key;
    private readonly Thread _thread;
    private volatile bool _stopping;
    private int _roomCount;

    private RoomServer(RoomServerOptions options)
    {
        _options = options;
        _key = Encoding.UTF8.GetBytes(options.ConnectionKey);
        _net = new NetManager(_listener)
        {
            ChannelsCount = RoomChannels.Count,
            AutoRecycle = true,
            DisconnectTimeout = options.DisconnectTimeoutMs,
            IPv6Enabled = false,
        };
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _thread = new Thread(Run) { IsBackground = true, Name = "room server" };
    }

    /// <summary>The UDP port the server listens on.</summary>
    public int Port => _net.LocalPort;

    public IPEndPoint EndPoint => new(_options.BindAddress, Port);

    /// <summary>Seconds since the server started: the room clock every client follows.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Starts listening; throws when the address is taken or a public bind has no key.</summary>
    public static RoomServer Start(RoomServerOptions options)
    {
        if (!IPAddress.IsLoopback(options.BindAddress) && string.IsNullOrEmpty(options.ConnectionKey))
            throw new InvalidOperationException("A room server that others can reach needs a connection key (--key or KALDRIX_ROOMS_KEY).");
        var server = new RoomServer(options);
        if (!server._net.Start(options.BindAddress, IPAddress.IPv6Any, options.Port))
            throw new InvalidOperationException($"The room server could not listen on {options.BindAddress}:{options.Port}.");
        server._thread.Start();
        return server;
    }

    private void Run()
    {
        while (!_stopping)
        {
            _net.PollEvents();
            if (_options.Directory is { } directory) ShareWithDirectory(directory);
            FlushRoomLists();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        if (_thread.IsAlive) _thread.Join(TimeSpan.FromSeconds(5));
        _net.Stop(true);
        _options.Directory?.Dispose();
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var data = request.Data;
        var hello = ConnectRequest.Decode(data.RawData.AsSpan(data.UserDataOffset, data.UserDataSize));
        if (hello is null || _sessions.Count >= _options.MaxConnections
            || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(hello.Key), _key)
            || !_options.Regions.Contains(hello.Region, StringComparer.Ordinal)
            || string.IsNullOrWhiteSpace(hello.AppVersion))
        {
            request.Reject();
            return;
        }
        var peer = request.Accept();
        peer.Tag = hello.Region + "|" + hello.AppVersion;
    }

    private void OnPeerConnected(NetPeer peer)
    {
        string lobby = peer.Tag as string ?? "";
        _sessions[peer.Id] = new RoomSession(peer, lobby, new TokenBucket(_options.MessagesPerSecond, _options.MessageBurst));
        Send(peer, _writer.Begin(MessageType.Welcome).Double(Now));
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!_sessions.Remove(peer.Id, out var session)) return;
        LeaveCurrentRoom(session);
    }

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        if (!_sessions.TryGetValue(peer.Id, out var session)) return;
        var bytes = packet.RawData.AsSpan(packet.Position, packet.AvailableBytes);
        if (!session.Bucket.TryTake(Now))
            return;
        try
        {
            if (bytes.Length > RoomLimits.MaxPacketBytes) throw new ProtocolException("packet too large");
            var reader = new PacketReader(bytes);
            Dispatch(session, ref reader);
        }
        catch (ProtocolException e)
        {
            Strike(session, e.Message);
        }
    }

    /// <summary>Counts a bad packet; a connection that keeps sending them is dropped.</summary>
    private void Strike(RoomSession session, string why)
    {
        session.Strikes++;
        if (session.Strikes == 1) _options.Log?.Invoke($"rooms: dropped a packet from connection {session.Peer.Id}: {why}");
        if (session.Strikes >= _options.MaxStrikes) session.Peer.Disconnect();
    }

    private void Send(NetPeer peer, PacketWriter packet, DeliveryMethod method = DeliveryMethod.ReliableOrdered,
        byte channel = RoomChannels.Reliable) =>
        peer.Send(packet.Buffer, 0, packet.Length, channel, method);

    private void SendToRoom(ServerRoom room, PacketWriter packet, RoomSession? except = null)
    {
        foreach (var member in room.Members)
            if (!ReferenceEquals(member, except)) Send(member.Peer, packet);
    }

    private Dictionary<string, ServerRoom> LobbyRooms(string lobby)
    {
        if (!_lobbies.TryGetValue(lobby, out var rooms))
            _lobbies[lobby] = rooms = new Dictionary<string, ServerRoom>(StringComparer.Ordinal);
        return rooms;
    }

    private void FlushRoomLists()
    {
        if (_dirtyLobbies.Count == 0) return;
        foreach (string lobby in _dirtyLobbies)
        {
            WriteRoomList(lobby);
            foreach (var session in _sessions.Values)
                if (session.InLobby && session.Room is null && session.Lobby == lobby) Send(session.Peer, _writer);
        }
        _dirtyLobbies.Clear();
    }

    private PacketWriter WriteRoomList(string lobby)
    {
        var rooms = LobbyRooms(lobby);
        var others = OtherServersRooms(lobby);
        int count = Math.Min(rooms.Count, RoomLimits.MaxListedRooms);
        int otherCount = Math.Min(others.Count, RoomLimits.MaxListedRooms - count);
        _writer.Begin(MessageType.RoomList).UShort(count + otherCount);
        foreach (var room in rooms.Values.Take(count))
        {
            _writer.String(room.Name).Byte((byte)room.Members.Count).Byte((byte)room.MaxPlayers).Bool(room.IsOpen)
                .Properties(room.LobbyProperties());
        }
        foreach (var room in others.Take(otherCount))
            _writer.String(room.Name).Byte((byte)room.Members).Byte((byte)room.MaxPlayers).Bool(room.IsOpen).Properties(room.Properties);
        return _writer;
    }
}
