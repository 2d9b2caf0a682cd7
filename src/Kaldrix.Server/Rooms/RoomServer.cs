using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using LiteNetLib;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Rooms;

/// <summary>
/// The room server: a UDP relay for lobbies, rooms, properties, remote calls, networked objects, their
/// streams and a shared clock. One thread owns all state and the socket: it reads every datagram that
/// waited, relays, sends what the pass produced (one datagram per receiving connection) and sleeps a
/// millisecond; nothing is handed between threads and no arriving datagram has to wake anyone. Every
/// packet is checked before it touches the state.
/// The server keeps what clients may not decide: room passwords, the race's start and end, and who
/// owns what. Dispose to stop.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    /// <summary>Datagrams one pass reads before it sends; a pass that read this many goes again at once.</summary>
    private const int MaxReceivesPerPass = 2048;

    /// <summary>Seconds a challenge token stays good (it is also good for the window before).</summary>
    private const double ChallengeWindowSeconds = 10;

    private readonly RoomServerOptions _options;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly DatagramBatches _batches = new();
    private readonly Dictionary<int, RoomSession> _sessions = [];
    private readonly Dictionary<IPAddress, int> _liveByAddress = [];
    private readonly Dictionary<IPAddress, int> _challengesThisSecond = [];
    private long _challengeSecond = -1;
    private readonly Dictionary<string, Dictionary<string, ServerRoom>> _lobbies = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirtyLobbies = new(StringComparer.Ordinal);
    private readonly List<RoomSession> _streamsPending = [];
    private readonly PacketWriter _writer = new(1024);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly byte[] _key;
    private readonly byte[] _challengeSecret = RandomNumberGenerator.GetBytes(32);
    private readonly LogSummary _log;
    private readonly Thread _thread;
    private volatile bool _stopping;
    private int _received;
    private int _roomCount;

    private RoomServer(RoomServerOptions options)
    {
        _options = options;
        _key = Encoding.UTF8.GetBytes(options.ConnectionKey);
        _log = new LogSummary(line => options.Log?.Invoke(line));
        TransportLog.Add(_log);
        _net = new NetManager(_listener, _batches.Layer)
        {
            ChannelsCount = RoomChannels.Count,
            AutoRecycle = true,
            DisconnectTimeout = options.DisconnectTimeoutMs,
            IPv6Enabled = false,
            // A pass reads at most this many datagrams before it sends what they made.
            MaxPacketPerManualReceive = MaxReceivesPerPass,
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

    /// <summary>Connections at the moment (read from another thread it is a snapshot).</summary>
    public int ConnectionCount => Volatile.Read(ref _connectionCount);

    private int _connectionCount;

    /// <summary>Starts listening; throws when the address is taken or a public bind has no key.</summary>
    public static RoomServer Start(RoomServerOptions options)
    {
        if (!IPAddress.IsLoopback(options.BindAddress) && string.IsNullOrEmpty(options.ConnectionKey))
            throw new InvalidOperationException("A room server that others can reach needs a connection key (--key or KALDRIX_ROOMS_KEY).");
        var server = new RoomServer(options);
        if (!server._net.Start(options.BindAddress, IPAddress.IPv6Any, options.Port, manualMode: true))
        {
            TransportLog.Remove(server._log);
            throw new InvalidOperationException($"The room server could not listen on {options.BindAddress}:{options.Port}.");
        }
        if (options.BatchDatagrams && server._batches.TryStart(server._net)) server._batches.ClaimFromPeer = server.ClaimStream;
        server._thread.Start();
        return server;
    }

    /// <summary>The transport's own tick when nothing asks for it sooner: five milliseconds.</summary>
    private static readonly long TransportTickTicks = Stopwatch.Frequency / 200;

    /// <summary>Set when this pass gave the transport something to send (a message, an acknowledgement owed).</summary>
    private bool _transportHasWork;

    private void Run()
    {
        long last = Stopwatch.GetTimestamp();
        while (!_stopping)
        {
            _received = 0;
            int read = 0;
            if (_batches.Active) read = _batches.Receive(MaxReceivesPerPass);
            else _net.PollEvents();
            FlushStreams();
            if (_options.Registry is { } registry) ShareWithRegistry(registry);
            FlushRoomLists();
            // Everything this pass relayed leaves now, merged per connection; the transport's timers
            // (pings, resends, timeouts) run here too. With the car streams past the transport, a pass
            // that gave it nothing to send leaves it to its own few-millisecond tick.
            long now = Stopwatch.GetTimestamp();
            if (!_batches.Active || _transportHasWork || now - last >= TransportTickTicks)
            {
                _transportHasWork = false;
                _net.ManualUpdate((float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
            }
            if (_batches.Active) _batches.Flush();
            if (read < MaxReceivesPerPass && _received < MaxReceivesPerPass) Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        if (_thread.IsAlive) _thread.Join(TimeSpan.FromSeconds(5));
        _batches.Stop();
        _net.Stop(true);
        _batches.Dispose();
        TransportLog.Remove(_log);
        _options.Registry?.Dispose();
        _log.Flush();
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var from = request.RemoteEndPoint;
        // Attempts beyond an address's share are not answered at all: a flood earns no replies.
        if (!TakeChallenge(from.Address))
        {
            request.RejectForce();
            return;
        }
        var data = request.Data;
        var hello = ConnectRequest.Decode(data.RawData.AsSpan(data.UserDataOffset, data.UserDataSize));
        if (hello is null
            || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(hello.Key), _key)
            || !_options.Regions.Contains(hello.Region, StringComparer.Ordinal)
            || string.IsNullOrWhiteSpace(hello.AppVersion))
        {
            request.RejectForce([(byte)ConnectRefusal.Refused]);
            return;
        }
        // No connection until the client has shown it receives at its address: it must send back a
        // token made for that address. Nothing is kept for it meanwhile.
        long window = (long)(Now / ChallengeWindowSeconds);
        if (hello.Token is not { } token
            || !(token.AsSpan().SequenceEqual(Challenge(from, window)) || token.AsSpan().SequenceEqual(Challenge(from, window - 1))))
        {
            var challenge = new byte[1 + ConnectRequest.TokenBytes];
            challenge[0] = (byte)ConnectRefusal.Challenge;
            Challenge(from, window).CopyTo(challenge, 1);
            request.RejectForce(challenge);
            return;
        }
        if (_sessions.Count >= _options.MaxConnections)
        {
            _log.Note("full", $"rooms: refused a connection: the server holds its {_options.MaxConnections} connections");
            request.RejectForce([(byte)ConnectRefusal.ServerFull]);
            return;
        }
        if (_liveByAddress.GetValueOrDefault(from.Address) >= _options.MaxConnectionsPerAddress)
        {
            _log.Note("address", $"rooms: refused a connection: its address holds {_options.MaxConnectionsPerAddress} already");
            request.RejectForce([(byte)ConnectRefusal.AddressLimit]);
            return;
        }
        _liveByAddress[from.Address] = _liveByAddress.GetValueOrDefault(from.Address) + 1;
        // The transport says the peer is connected from inside Accept, before it returns the peer.
        _accepting = new RoomSessionTag(hello.Region + "|" + hello.AppVersion, from.Address);
        var peer = request.Accept();
        peer.Tag ??= _accepting;
        _accepting = null;
    }

    /// <summary>Who is being let in while the transport accepts it.</summary>
    private RoomSessionTag? _accepting;

    private sealed record RoomSessionTag(string Lobby, IPAddress Address);

    private bool TakeChallenge(IPAddress address)
    {
        long second = (long)Now;
        if (second != _challengeSecond)
        {
            _challengeSecond = second;
            _challengesThisSecond.Clear();
        }
        int count = _challengesThisSecond.GetValueOrDefault(address);
        if (count >= _options.ChallengesPerAddressPerSecond)
        {
            _log.Note("attempts", "rooms: ignored connection attempts over one address's share a second");
            return false;
        }
        _challengesThisSecond[address] = count + 1;
        return true;
    }

    private byte[] Challenge(IPEndPoint from, long window)
    {
        Span<byte> input = stackalloc byte[16 + 2 + 8];
        from.Address.TryWriteBytes(input, out int written);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(input[written..], (ushort)from.Port);
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(input[(written + 2)..], window);
        Span<byte> hash = stackalloc byte[32];
        HMACSHA256.HashData(_challengeSecret, input[..(written + 10)], hash);
        return hash[..ConnectRequest.TokenBytes].ToArray();
    }

    private void OnPeerConnected(NetPeer peer)
    {
        peer.Tag ??= _accepting;
        if (peer.Tag is not RoomSessionTag tag) return;
        _sessions[peer.Id] = new RoomSession(peer, tag.Lobby, tag.Address, new TokenBucket(_options.MessagesPerSecond, _options.MessageBurst));
        Volatile.Write(ref _connectionCount, _sessions.Count);
        Send(peer, _writer.Begin(MessageType.Welcome).Double(Now));
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is RoomSessionTag tag && _liveByAddress.TryGetValue(tag.Address, out int live))
        {
            if (live <= 1) _liveByAddress.Remove(tag.Address);
            else _liveByAddress[tag.Address] = live - 1;
            peer.Tag = null;
        }
        if (!_sessions.Remove(peer.Id, out var session)) return;
        Volatile.Write(ref _connectionCount, _sessions.Count);
        LeaveCurrentRoom(session);
    }

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        _received++;
        // A reliable message owes its sender an acknowledgement.
        if (method != DeliveryMethod.Sequenced && method != DeliveryMethod.Unreliable) _transportHasWork = true;
        if (_sessions.TryGetValue(peer.Id, out var session))
            Receive(session, packet.RawData.AsSpan(packet.Position, packet.AvailableBytes), method);
    }

    private void Receive(RoomSession session, ReadOnlySpan<byte> bytes, DeliveryMethod method)
    {
        var peer = session.Peer;
        if (session.Dropping) return;
        // Whatever must arrive is never cut short: a client that sends more of it than any game would
        // is flooding, and goes. Streams and clock samples have their own limits further on.
        if (method is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered or DeliveryMethod.ReliableSequenced
            && !session.Bucket.TryTake(Now))
        {
            _log.Note("flood", $"rooms: disconnected connection {peer.Id}: it sent reliable messages faster than {_options.MessagesPerSecond} a second");
            Drop(session);
            return;
        }
        try
        {
            if (bytes.Length > RoomLimits.MaxPacketBytes) throw new ProtocolException("packet too large");
            var reader = new PacketReader(bytes);
            Dispatch(session, ref reader, method);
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
        _log.Note("strike", $"rooms: dropped a packet from connection {session.Peer.Id}: {why}");
        if (session.Strikes >= _options.MaxStrikes) Drop(session);
    }

    private void Drop(RoomSession session)
    {
        if (session.Dropping) return;
        session.Dropping = true;
        session.Peer.Disconnect();
    }

    private void Send(NetPeer peer, PacketWriter packet, DeliveryMethod method = DeliveryMethod.ReliableOrdered,
        byte channel = RoomChannels.Reliable)
    {
        peer.Send(packet.Buffer, 0, packet.Length, channel, method);
        _transportHasWork = true;
    }

    private void SendToRoom(ServerRoom room, PacketWriter packet, RoomSession? except = null)
    {
        foreach (var member in room.Members)
            if (!ReferenceEquals(member, except)) Send(member.Peer, packet);
    }
}
