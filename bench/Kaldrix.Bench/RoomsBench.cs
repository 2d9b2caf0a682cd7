using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using LiteNetLib;
using Kaldrix.Online.Rooms;
using Kaldrix.Server.Rooms;

namespace Kaldrix.Bench;

/// <summary>
/// <c>rooms [--rooms N] [--seconds S]</c>: the room server in this process, and a load process of N
/// four-player rooms on loopback whose members each stream a 100-byte car update 60 times a second and
/// send a reliable call every second. Prints the server's CPU, the relay latency (sender to every other
/// member) and the reliable calls that did not arrive; the last line is one JSON object.
/// </summary>
public static class RoomsBench
{
    public const int PlayersPerRoom = 4;
    public const int UpdateBytes = 100;
    public const double UpdatesPerSecond = 60;

    public static int Run(string[] args)
    {
        int rooms = IntOption(args, "--rooms", 1000);
        int seconds = IntOption(args, "--seconds", 10);
        // By default half the cores serve and half carry the players, one thread each: the load threads
        // sleep between their slots, and more threads than cores only queue behind each other.
        int shards = IntOption(args, "--shards", Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
        // free: every member streams on its own clock, as the game's cars do; room: the members of a room send
        // on one shared 60 Hz tick (rooms spread over its phase), so the server relays a room's updates
        // together and each member gets one datagram a tick instead of three.
        bool roomPhase = Array.IndexOf(args, "--phase") is var at && at >= 0 && at + 1 < args.Length && args[at + 1] == "room";
        int loads = Math.Min(rooms, IntOption(args, "--load-processes", Math.Clamp(Environment.ProcessorCount / 2, 1, 8)));
        int loadThreads = IntOption(args, "--load-threads", 1);
        int clients = rooms * PlayersPerRoom;
        // The baseline: the server leaves reading and sending to the transport, one datagram a call.
        bool plainIo = Array.IndexOf(args, "--plain-io") >= 0;
        using var server = RoomShards.Start(new RoomServerOptions
        {
            BatchDatagrams = !plainIo,
            Port = 0,
            ConnectionKey = "bench",
            // Rooms may all land on one shard while the others catch up: each can hold them all.
            MaxRooms = rooms + 16,
            MaxConnections = clients + 64,
            // Every load client comes from 127.0.0.1.
            MaxConnectionsPerAddress = clients + 64,
            ChallengesPerAddressPerSecond = clients * 4 + 64,
            Log = line => Console.Error.WriteLine(line),
        }, shards);
        Console.WriteLine($"rooms bench: {rooms} rooms of {PlayersPerRoom}, {UpdateBytes}-byte updates at {UpdatesPerSecond} Hz, {seconds} s measured{(plainIo ? ", server on the transport's own reads and sends" : "")};"
                          + $" {shards} shard(s) on udp {string.Join(", ", server.Servers.Select(s => s.Port))}; {loads} load process(es) of {loadThreads} thread(s)");

        // Every load process takes a share of the rooms, all of whose members it runs (so a room's latency
        // is read on one clock), and connects them to the first shard, which sends them on.
        var processes = new List<Process>();
        var lines = new System.Collections.Concurrent.BlockingCollection<(int From, string Line)>();
        for (int i = 0; i < loads; i++)
        {
            int first = rooms * i / loads, count = rooms * (i + 1) / loads - first;
            var start = new ProcessStartInfo(Environment.ProcessPath!)
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardInput = true,
            };
            // Under the dotnet host the bench's assembly comes first; its own executable needs none.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(RoomsBench).Assembly.Location);
            foreach (var arg in (string[])["rooms-load", server.First.Port.ToString(CultureInfo.InvariantCulture),
                         first.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture), roomPhase ? "room" : "free",
                         loadThreads.ToString(CultureInfo.InvariantCulture)])
                start.ArgumentList.Add(arg);
            var load = Process.Start(start) ?? throw new InvalidOperationException("A load process did not start.");
            processes.Add(load);
            int from = i;
            new Thread(() =>
            {
                while (load.StandardOutput.ReadLine() is { } line) lines.Add((from, line));
                lines.Add((from, ""));
            }) { IsBackground = true }.Start();
        }

        var results = new List<string>();
        string? WaitFor(Func<string, bool> wanted)
        {
            var seen = new HashSet<int>();
            string? last = null;
            while (seen.Count < processes.Count && lines.TryTake(out var item, TimeSpan.FromMinutes(5)))
            {
                // A process that ended before saying it: nothing more will come from it.
                if (item.Line == "" && !seen.Contains(item.From)) return null;
                if (item.Line == "") continue;
                if (wanted(item.Line))
                {
                    seen.Add(item.From);
                    last = item.Line;
                    if (!item.Line.StartsWith('{')) Console.WriteLine($"  load {item.From}: {item.Line}");
                    else results.Add(item.Line);
                }
                else Console.WriteLine($"  load {item.From}: {item.Line}");
            }
            return seen.Count == processes.Count ? last : null;
        }
        void Tell(string command)
        {
            foreach (var p in processes)
            {
                p.StandardInput.WriteLine(command);
                p.StandardInput.Flush();
            }
        }

        var self = Process.GetCurrentProcess();
        double cores = 0;
        int serverCollections = 0;
        bool ok = WaitFor(l => l.StartsWith("seated", StringComparison.Ordinal)) is not null;
        if (ok)
        {
            Tell("stream");
            Thread.Sleep(3000);
            self.Refresh();
            var cpuAtStart = self.TotalProcessorTime;
            int gcAtStart = GC.CollectionCount(0);
            var wall = Stopwatch.StartNew();
            Tell("measure");
            Thread.Sleep(seconds * 1000);
            Tell("measured");
            serverCollections = GC.CollectionCount(0) - gcAtStart;
            self.Refresh();
            cores = (self.TotalProcessorTime - cpuAtStart).TotalSeconds / wall.Elapsed.TotalSeconds;
            // Reliable calls in flight get time to land before they are counted.
            Thread.Sleep(2000);
            Tell("stop");
            ok = WaitFor(l => l.StartsWith('{')) is not null;
        }
        foreach (var p in processes)
        {
            if (!ok && !p.HasExited) p.Kill();
            p.WaitForExit();
        }
        if (!ok || processes.Any(p => p.ExitCode != 0))
        {
            Console.Error.WriteLine("A load process failed.");
            return 1;
        }

        var histogram = new long[LoadClient.Buckets];
        long lost = 0, relayed = 0;
        int joined = 0;
        double loadCores = 0;
        int loadCollections = 0;
        foreach (var result in results)
        {
            using var doc = JsonDocument.Parse(result);
            var r = doc.RootElement;
            lost += r.GetProperty("reliableLost").GetInt64();
            relayed += r.GetProperty("updatesReceived").GetInt64();
            joined += r.GetProperty("roomsRacing").GetInt32();
            loadCores += r.GetProperty("cores").GetDouble();
            loadCollections += r.GetProperty("collections").GetInt32();
            int i = 0;
            foreach (var bucket in r.GetProperty("histogram").EnumerateArray()) histogram[i++] += bucket.GetInt64();
        }
        double p50 = Percentile(histogram, 0.5), p99 = Percentile(histogram, 0.99), p999 = Percentile(histogram, 0.999);
        // Each member hears the other three members' cars.
        double expected = joined * PlayersPerRoom * (PlayersPerRoom - 1) * UpdatesPerSecond * seconds;
        double delivered = expected > 0 ? relayed / expected : 0;
        Console.WriteLine($"rooms racing: {joined} of {rooms}; updates received {relayed} ({relayed / (double)seconds:0} a second, {delivered:P0} of those sent for)");
        if (delivered < 0.95)
            Console.WriteLine("warning: the load (or the machine) did not keep up with the rate asked for; latency and rooms per core describe a lighter load than the one named");
        Console.WriteLine($"server CPU: {cores:0.00} cores over {shards} shard(s); rooms per core: {(cores > 0 ? joined / cores : 0):0}; load processes' CPU: {loadCores:0.00} cores");
        Console.WriteLine($"relay latency: p50 {p50:0.00} ms, p99 {p99:0.00} ms, p99.9 {p999:0.00} ms; reliable calls lost: {lost}");
        Console.WriteLine($"garbage collections while measured: server {serverCollections}, load processes {loadCollections}");
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            rooms = joined,
            shards,
            serverCores = Math.Round(cores, 2),
            roomsPerCore = cores > 0 ? Math.Round(joined / cores) : 0,
            p50Ms = p50,
            p99Ms = p99,
            p999Ms = p999,
            reliableLost = lost,
            updatesDelivered = Math.Round(delivered, 3),
            loadCores = Math.Round(loadCores, 2),
        }));
        return 0;
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;
    }

    /// <summary>
    /// A load process: args port first-room rooms free|room threads. Seats its rooms, says "seated", then follows the
    /// commands on its input (stream, measure, measured, stop) and ends with one JSON line.
    /// </summary>
    public static int RunLoad(string[] args)
    {
        int port = int.Parse(args[0], CultureInfo.InvariantCulture);
        int firstRoom = int.Parse(args[1], CultureInfo.InvariantCulture);
        int rooms = int.Parse(args[2], CultureInfo.InvariantCulture);
        bool roomPhase = args.Length > 3 && args[3] == "room";
        var server = new IPEndPoint(IPAddress.Loopback, port);
        int workers = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 1;
        var all = new List<LoadClient>();
        for (int room = firstRoom; room < firstRoom + rooms; room++)
            for (int seat = 0; seat < PlayersPerRoom; seat++)
                all.Add(new LoadClient(server, "bench " + room.ToString(CultureInfo.InvariantCulture), seat, all.Count,
                    roomPhase ? room * 0.618034 % 1 : null));
        // A room's members share a thread, so those sending on one tick go out together.
        var groups = Enumerable.Range(0, workers).Select(w => all.Where((_, i) => i / PlayersPerRoom % workers == w).ToList()).ToList();

        var phase = new LoadPhase();
        var threads = groups.Select(g => new Thread(() => Work(g, phase)) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();

        // Connect and seat everybody (hosts first, then their guests).
        var clock = Stopwatch.StartNew();
        var deadline = 60 + rooms / 20.0;
        while (clock.Elapsed.TotalSeconds < deadline && !all.All(c => c.Racing)) Thread.Sleep(100);
        int racing = all.Where(c => c.Racing).GroupBy(c => c.Room).Count(g => g.Count() == PlayersPerRoom);
        Console.WriteLine($"seated {all.Count(c => c.Racing)} of {all.Count} clients after {clock.Elapsed.TotalSeconds:0.0} s"
                          + $" ({all.Count(c => c.Welcomed)} connected, {all.Count(c => c.Actor != 0)} in rooms, {all.Sum(c => c.Redirects)} sent on to another shard)");
        var self = Process.GetCurrentProcess();
        TimeSpan cpuAtStart = default;
        var wall = new Stopwatch();
        double cores = 0;
        int collections = 0;
        while (Console.ReadLine() is { } command && command != "stop")
        {
            if (command == "stream") phase.Streaming = true;
            else if (command == "measure")
            {
                self.Refresh();
                cpuAtStart = self.TotalProcessorTime;
                collections = GC.CollectionCount(0);
                wall.Restart();
                phase.Measuring = true;
            }
            else if (command == "measured")
            {
                phase.Measuring = false;
                phase.Streaming = false;
                self.Refresh();
                cores = (self.TotalProcessorTime - cpuAtStart).TotalSeconds / wall.Elapsed.TotalSeconds;
                collections = GC.CollectionCount(0) - collections;
            }
        }
        phase.Stop = true;
        foreach (var t in threads) t.Join();

        var histogram = new long[LoadClient.Buckets];
        foreach (var c in all)
            for (int i = 0; i < histogram.Length; i++) histogram[i] += c.Latency[i];
        long lost = 0;
        foreach (var group in all.Where(c => c.Racing).GroupBy(c => c.Room))
        {
            var members = group.ToList();
            foreach (var receiver in members)
                foreach (var sender in members)
                    lost += Math.Max(0, sender.CallsSent - receiver.CallsFrom.GetValueOrDefault(sender.Actor));
        }
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            reliableLost = lost,
            updatesReceived = histogram.Sum(),
            roomsRacing = racing,
            cores = Math.Round(cores, 3),
            collections,
            histogram,
        }));
        return 0;
    }

    private static double Percentile(long[] histogram, double q)
    {
        long total = histogram.Sum();
        if (total == 0) return 0;
        long target = (long)Math.Ceiling(total * q), seen = 0;
        for (int i = 0; i < histogram.Length; i++)
        {
            seen += histogram[i];
            if (seen >= target) return Math.Round((i + 1) * LoadClient.BucketMs, 3);
        }
        return histogram.Length * LoadClient.BucketMs;
    }

    private sealed class LoadPhase
    {
        public volatile bool Streaming, Measuring, Stop;
    }

    /// <summary>
    /// One load thread, in slots of half a millisecond: sends each member's update that is due (a queue
    /// by send time), reads the transports that have datagrams waiting, and sleeps to the next slot. Every
    /// transport is updated every 50 ms besides, for its pings, resends and seating steps (a datagram that
    /// asks for an answer, an acknowledgement or the next seating step, is answered at once).
    /// </summary>
    private static void Work(List<LoadClient> clients, LoadPhase phase)
    {
        using var readiness = new SocketReadiness(clients.Select(c => c.Transport).ToList());
        var due = new PriorityQueue<LoadClient, long>();
        var ready = new List<int>();
        long housekeepingTicks = Stopwatch.Frequency / 20, slotTicks = Stopwatch.Frequency / 2000;
        long nextHousekeeping = 0;
        bool streaming = false;
        while (!phase.Stop)
        {
            long now = Stopwatch.GetTimestamp();
            if (phase.Streaming != streaming)
            {
                streaming = phase.Streaming;
                due.Clear();
                if (streaming)
                    foreach (var c in clients)
                        if (c.Racing) due.Enqueue(c, c.FirstUpdate(now));
            }
            bool measuring = phase.Measuring;
            // A socket with more than one datagram waiting is read again at once.
            for (int round = 0; round < 4; round++)
            {
                readiness.Ready(ready);
                if (ready.Count == 0) break;
                foreach (int i in ready) clients[i].Receive(Stopwatch.GetTimestamp(), measuring);
            }
            while (due.TryPeek(out var c, out long at) && at <= now)
            {
                due.Dequeue();
                due.Enqueue(c, c.SendUpdate(now, measuring));
            }
            if (now >= nextHousekeeping)
            {
                nextHousekeeping = now + housekeepingTicks;
                foreach (var c in clients) c.Step(now, measuring);
            }
            long rest = now + slotTicks - Stopwatch.GetTimestamp();
            if (rest > 0) SocketReadiness.Pause(TimeSpan.FromSeconds(rest / (double)Stopwatch.Frequency));
        }
        foreach (var c in clients) c.Close();
    }

    /// <summary>One member: a bare transport in manual mode, speaking just enough of the room protocol.</summary>
    private sealed class LoadClient
    {
        public const double BucketMs = 0.05;
        public const int Buckets = 4000;

        private readonly EventBasedNetListener _listener = new();
        private readonly NetManager _net;
        private readonly DatagramBatches _batches = new(4);
        private IPEndPoint _server;
        private readonly PacketWriter _writer = new(256);
        private readonly byte[] _payload = new byte[UpdateBytes];
        private NetPeer? _peer;
        private ConnectRequest _hello = new("bench", "v1.0", "eu");
        private bool _welcomed, _asked, _instantiated;
        private int _objectId;
        private double _nextCall;
        private long _lastUpdate = Stopwatch.GetTimestamp();
        private bool _measuring;

        /// <summary>Where in the shared tick this member sends (a fraction of it), or null for its own clock.</summary>
        private readonly double? _phase;

        public LoadClient(IPEndPoint server, string room, int seat, int index, double? phase)
        {
            _phase = phase;
            _server = server;
            Room = room;
            Seat = seat;
            // One datagram a read: the thread reads only sockets that have one, and comes back for the rest.
            // Where the system allows, reads and sends go straight to the socket, as the server's do.
            _net = new NetManager(_listener, _batches.Layer)
            {
                ChannelsCount = RoomChannels.Count, IPv6Enabled = false, AutoRecycle = true, DisconnectTimeout = 10000,
                MaxPacketPerManualReceive = 1,
            };
            _listener.NetworkReceiveEvent += OnReceive;
            _listener.PeerDisconnectedEvent += OnDisconnected;
            _net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0);
            _batches.TryStart(_net);
            _batches.Claim = ClaimStreams;
            _peer = _net.Connect(server, _hello.Encode());
            BitConverter.TryWriteBytes(_payload.AsSpan(8), index);
        }

        public NetManager Transport => _net;

        public string Room { get; }
        public int Seat { get; }
        public int Actor { get; private set; }
        public bool Racing => _objectId != 0;
        public bool Welcomed => _welcomed;
        public int Redirects { get; private set; }
        public long CallsSent { get; private set; }
        public Dictionary<int, long> CallsFrom { get; } = [];
        public long[] Latency { get; } = new long[Buckets];

        /// <summary>Hosts are seated by the time guests ask; a guest asks again while its host's room is missing.</summary>
        private double _retryJoin;

        private static double Seconds => Stopwatch.GetElapsedTime(0).TotalSeconds;

        /// <summary>Runs the transport's timers and sends what it holds (one datagram per peer).</summary>
        private void Flush(long now)
        {
            _net.ManualUpdate((float)((now - _lastUpdate) * 1000.0 / Stopwatch.Frequency));
            _lastUpdate = now;
            if (_batches.Active) _batches.Flush();
        }

        /// <summary>Reads a datagram, then answers it when it asks for that (acknowledgements, the next seating step).</summary>
        public void Receive(long now, bool measuring)
        {
            _measuring = measuring;
            if (_batches.Active) _batches.Receive(4);
            else _net.PollEvents();
            if (_answer) Step(now, measuring);
        }

        /// <summary>Set by what needs an answer soon: a reliable message (its acknowledgement) or a seating step.</summary>
        private bool _answer;

        /// <summary>Takes the next seating step or reliable call when one is due, and flushes.</summary>
        public void Step(long now, bool measuring)
        {
            _measuring = measuring;
            double seconds = now / (double)Stopwatch.Frequency;
            if (_welcomed && Actor == 0 && !_asked && seconds >= _retryJoin)
            {
                _asked = true;
                if (Seat == 0) Send(_writer.Begin(MessageType.CreateRoom).String(Room).Byte(PlayersPerRoom).String("").Properties([]).Strings([]));
                else Send(_writer.Begin(MessageType.JoinRoom).String(Room).String(""));
            }
            if (Actor != 0 && !_instantiated)
            {
                _instantiated = true;
                Send(_writer.Begin(MessageType.Instantiate).String("Car1").Vector3(default).Quaternion(System.Numerics.Quaternion.Identity).Properties([]));
            }
            if (measuring && _objectId != 0 && seconds >= _nextCall)
            {
                _nextCall = seconds + 1;
                CallsSent++;
                Send(_writer.Begin(MessageType.Call).Byte((byte)CallTarget.All).Int(0).String("tick").UShort(1).Value((int)CallsSent));
            }
            _answer = false;
            Flush(now);
        }

        private static readonly long Tick = (long)(Stopwatch.Frequency / UpdatesPerSecond);

        /// <summary>When the first update goes: on the room's place in the shared tick, or anywhere in it.</summary>
        public long FirstUpdate(long now)
        {
            _offset = _phase is { } phase ? (long)(phase * Tick) : Random.Shared.NextInt64(Tick);
            _nextUpdate = UpdateAfter(now);
            return _nextUpdate;
        }

        /// <summary>Streams one update stamped with its send time, sends it at once and says when the next is due.</summary>
        public long SendUpdate(long now, bool measuring)
        {
            _measuring = measuring;
            // The send time on the machine's monotonic clock, which every load process reads alike.
            long sent = Stopwatch.GetTimestamp();
            BitConverter.TryWriteBytes(_payload.AsSpan(0, 8), sent);
            _writer.Begin(MessageType.Stream).Int(_objectId).Bytes(_payload);
            byte channel = RoomChannels.ForObject(_objectId);
            if (_batches.Active && _peer is { ConnectionState: ConnectionState.Connected } peer)
            {
                // The transport's own sequenced packet, written here and sent at once.
                _sequence = DatagramBatches.NextSequence(_sequence);
                int length = DatagramBatches.WriteSequenced(_datagram, DatagramBatches.ConnectionNumber(peer), _sequence, channel, _writer.Span);
                _batches.Queue(peer, _datagram.AsSpan(0, length));
                _batches.Flush();
            }
            else
            {
                Send(_writer, DeliveryMethod.Sequenced, channel);
                Flush(sent);
            }
            // The next one keeps to the tick grid; a thread that fell behind skips what it missed.
            _nextUpdate += Tick;
            if (_nextUpdate <= now) _nextUpdate = UpdateAfter(now);
            return _nextUpdate;
        }

        private long _nextUpdate, _offset;

        private long UpdateAfter(long now) => (now - _offset) / Tick * Tick + Tick + _offset;

        private void Send(PacketWriter packet, DeliveryMethod method = DeliveryMethod.ReliableOrdered, byte channel = RoomChannels.Reliable) =>
            _peer?.Send(packet.Buffer, 0, packet.Length, channel, method);

        private void OnDisconnected(NetPeer peer, DisconnectInfo info)
        {
            // The shard it left for another.
            if (peer != _peer) return;
            _answer = true;
            if (info.Reason == DisconnectReason.ConnectionRejected && info.AdditionalData is { AvailableBytes: 1 + ConnectRequest.TokenBytes } data
                && data.PeekByte() == (byte)ConnectRefusal.Challenge)
            {
                var bytes = data.GetRemainingBytes();
                _hello = _hello with { Token = bytes[1..] };
                _peer = _net.Connect(_server, _hello.Encode());
                return;
            }
            _peer = null;
        }

        private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
        {
            if (method != DeliveryMethod.Sequenced) _answer = true;
            var reader = new PacketReader(packet.RawData.AsSpan(packet.Position, packet.AvailableBytes));
            switch (reader.Type())
            {
                case MessageType.Welcome:
                    _welcomed = true;
                    break;
                case MessageType.Redirect:
                    // Another shard holds (or gets) the room: move there and ask again.
                    var host = IPAddress.Parse(reader.String(RoomLimits.MaxStringBytes));
                    _server = new IPEndPoint(host, reader.UShort());
                    _hello = _hello with { Token = null };
                    var old = _peer;
                    _welcomed = false;
                    _asked = false;
                    Redirects++;
                    _peer = _net.Connect(_server, _hello.Encode());
                    old?.Disconnect();
                    break;
                case MessageType.RoomJoined:
                    reader.Bool();
                    reader.String(RoomLimits.MaxStringBytes);
                    reader.Byte();
                    reader.Bool();
                    Actor = reader.Int();
                    break;
                case MessageType.JoinFailed:
                    // The host's room is not there yet: ask again shortly.
                    _asked = false;
                    _retryJoin = Seconds + 0.25;
                    break;
                case MessageType.ObjectCreated:
                    int id = reader.Int();
                    if (reader.Int() == Actor) _objectId = id;
                    break;
                case MessageType.StreamReceived:
                    reader.Int();
                    reader.Double();
                    Measure(reader.Bytes(RoomLimits.MaxStreamBytes));
                    break;
                case MessageType.StreamsReceived:
                    while (reader.Remaining > 0)
                    {
                        reader.Int();
                        reader.Double();
                        Measure(reader.Bytes(RoomLimits.MaxStreamBytes));
                    }
                    break;
                case MessageType.CallReceived:
                    int sender = reader.Int();
                    reader.Int();
                    if (reader.String(RoomLimits.MaxKeyBytes) == "tick") CallsFrom[sender] = CallsFrom.GetValueOrDefault(sender) + 1;
                    break;
            }
        }

        // The car stream skips the transport's bookkeeping on both ends of the load client: its packets are
        // the transport's own sequenced packets (a one-byte kind with the connection number, a 16-bit
        // sequence, the channel), written and read here. Everything else goes through the transport.
        private const byte PacketChanneled = 1, PacketMerged = 13;
        private const int ChanneledHeader = DatagramBatches.SequencedHeader;
        private const byte StreamBatchChannel = RoomChannels.StreamBatches * 4 + (byte)DeliveryMethod.Sequenced;
        private readonly byte[] _datagram = new byte[1500];
        private ushort _sequence;

        private static bool IsStreamBatch(ReadOnlySpan<byte> packet) =>
            packet.Length > ChanneledHeader && (packet[0] & 0x9F) == PacketChanneled && packet[3] == StreamBatchChannel
            && packet[ChanneledHeader] == (byte)MessageType.StreamsReceived;

        /// <summary>Takes a datagram that holds nothing but relayed stream updates (alone or merged); others go to the transport.</summary>
        private bool ClaimStreams(ReadOnlySpan<byte> datagram)
        {
            if (IsStreamBatch(datagram))
            {
                ReadStreamBatch(datagram[ChanneledHeader..]);
                return true;
            }
            if ((datagram[0] & 0x1F) != PacketMerged) return false;
            for (int pass = 0; pass < 2; pass++)
            {
                int at = 1;
                while (at + 2 <= datagram.Length)
                {
                    int size = BinaryPrimitives.ReadUInt16LittleEndian(datagram[at..]);
                    at += 2;
                    if (size == 0 || at + size > datagram.Length) return false;
                    var part = datagram.Slice(at, size);
                    if (pass == 0 && !IsStreamBatch(part)) return false;
                    if (pass == 1) ReadStreamBatch(part[ChanneledHeader..]);
                    at += size;
                }
            }
            return true;
        }

        private void ReadStreamBatch(ReadOnlySpan<byte> message)
        {
            var reader = new PacketReader(message);
            reader.Type();
            while (reader.Remaining > 0)
            {
                reader.Int();
                reader.Double();
                Measure(reader.Bytes(RoomLimits.MaxStreamBytes));
            }
        }

        /// <summary>Counts one update's latency: from the send time it carries to now, its receipt.</summary>
        private void Measure(ReadOnlySpan<byte> payload)
        {
            if (!_measuring || payload.Length < 8) return;
            double ms = Stopwatch.GetElapsedTime(BitConverter.ToInt64(payload)).TotalMilliseconds;
            Latency[Math.Clamp((int)(ms / BucketMs), 0, Buckets - 1)]++;
        }

        public void Close()
        {
            _batches.Stop();
            _net.Stop();
            _batches.Dispose();
        }
    }
}
