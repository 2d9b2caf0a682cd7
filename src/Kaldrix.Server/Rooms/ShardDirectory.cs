using System.Net;

namespace Kaldrix.Server.Rooms;

/// <summary>
/// The rooms of the shards of one room server process: each shard is a room server of its own on its own
/// thread and port, and this is what they share. Names are claimed here at once, so a join that reaches
/// the wrong shard is sent on to the right one without waiting for anything; new rooms go to the shard
/// with the fewest. Every shard talks to it through its own <see cref="Shard"/>.
/// </summary>
internal sealed class ShardDirectory
{
    private readonly object _lock = new();
    private readonly List<Shard> _shards = [];
    private readonly Dictionary<(string Lobby, string Key), Shard> _claims = [];
    private int _version;

    /// <summary>A place in the directory for the shard players reach at <paramref name="address"/>, holding up to <paramref name="maxRooms"/>.</summary>
    public IRoomDirectory Join(IPEndPoint address, int maxRooms)
    {
        var shard = new Shard(this, address, maxRooms);
        lock (_lock) _shards.Add(shard);
        return shard;
    }

    private sealed class Shard(ShardDirectory directory, IPEndPoint address, int maxRooms) : IRoomDirectory
    {
        private IReadOnlyList<ListedRoom> _published = [];
        private Dictionary<string, IReadOnlyList<ListedRoom>>? _others;
        private int _othersVersion = -1;

        public IPEndPoint Address { get; } = address;

        /// <summary>Rooms claimed here, and new rooms sent here whose makers have not arrived yet.</summary>
        public int Claimed, Pending;

        private int Spare => maxRooms - Claimed;

        public bool Gone;

        private int Load => Claimed + Pending;

        public int Version
        {
            get
            {
                lock (directory._lock) return directory._version;
            }
        }

        public IReadOnlyList<ListedRoom> Rooms(string lobby)
        {
            lock (directory._lock)
            {
                if (_others is null || _othersVersion != directory._version)
                {
                    _othersVersion = directory._version;
                    _others = directory._shards.Where(s => s != this && !s.Gone)
                        .SelectMany(s => s._published.Select(r => r with { Holder = s.Address }))
                        .GroupBy(r => r.Lobby, StringComparer.Ordinal)
                        .ToDictionary(g => g.Key, g => (IReadOnlyList<ListedRoom>)g.ToList(), StringComparer.Ordinal);
                }
                return _others.GetValueOrDefault(lobby) ?? [];
            }
        }

        public IPEndPoint? Holder(string lobby, string name)
        {
            lock (directory._lock)
                return directory._claims.TryGetValue((lobby, Online.NameRules.Key(name)), out var holder) && holder != this ? holder.Address : null;
        }

        public IPEndPoint? PlaceNewRoom(int spare)
        {
            lock (directory._lock)
            {
                // The maker of a room sent here is one of those pending: it does not count against itself.
                int mine = Load - (Pending > 0 ? 1 : 0);
                Shard? best = null;
                foreach (var s in directory._shards)
                    if (s != this && !s.Gone && s.Spare > 0 && (best is null || s.Load < best.Load)) best = s;
                // A room more or less is no reason to send a player on: only a clear imbalance (or a full shard) is.
                if (best is null || (spare > 0 && mine <= best.Load + 1)) return null;
                best.Pending++;
                return best.Address;
            }
        }

        public void Publish(IReadOnlyList<ListedRoom> rooms, int spare)
        {
            lock (directory._lock)
            {
                // Makers sent here that never came (they went away) stop counting.
                Pending = 0;
                if (!SameRooms(_published, rooms)) directory._version++;
                _published = rooms;
            }
        }

        public bool TryClaim(string lobby, string name)
        {
            lock (directory._lock)
            {
                var key = (lobby, Online.NameRules.Key(name));
                if (directory._claims.TryGetValue(key, out var holder) && holder != this) return false;
                if (holder is null)
                {
                    directory._claims[key] = this;
                    Claimed++;
                    if (Pending > 0) Pending--;
                }
                return true;
            }
        }

        public void Release(string lobby, string name)
        {
            lock (directory._lock)
            {
                var key = (lobby, Online.NameRules.Key(name));
                if (directory._claims.TryGetValue(key, out var holder) && holder == this)
                {
                    directory._claims.Remove(key);
                    Claimed--;
                }
            }
        }

        public void Dispose()
        {
            lock (directory._lock)
            {
                Gone = true;
                foreach (var key in directory._claims.Where(c => c.Value == this).Select(c => c.Key).ToList())
                    directory._claims.Remove(key);
                directory._version++;
            }
        }

        private static bool SameRooms(IReadOnlyList<ListedRoom> a, IReadOnlyList<ListedRoom> b)
        {
            if (a.Count != b.Count) return false;
            for (int i = 0; i < a.Count; i++)
            {
                var (x, y) = (a[i], b[i]);
                if (x.Lobby != y.Lobby || x.Name != y.Name || x.Members != y.Members || x.MaxPlayers != y.MaxPlayers
                    || x.IsOpen != y.IsOpen || x.IsPrivate != y.IsPrivate || !x.Properties.SequenceEqual(y.Properties))
                    return false;
            }
            return true;
        }
    }
}

/// <summary>
/// The room servers of one process: one per shard, on consecutive ports from the first (each on a free
/// port when the first is 0), sharing one <see cref="ShardDirectory"/>. Players may connect to any of
/// them; the first is the one to announce.
/// </summary>
public sealed class RoomShards : IDisposable
{
    private readonly List<RoomServer> _servers;

    internal RoomShards(List<RoomServer> servers) => _servers = servers;

    public IReadOnlyList<RoomServer> Servers => _servers;

    /// <summary>The shard players are pointed at.</summary>
    public RoomServer First => _servers[0];

    /// <summary>Shards when none is asked for: one per four cores (each has its own thread and the transport's), at most eight.</summary>
    public static int DefaultCount => Math.Clamp(Environment.ProcessorCount / 4, 1, 8);

    /// <summary>
    /// Starts <paramref name="count"/> servers with these settings (each with its own caps). Players are
    /// sent to a shard at <paramref name="advertised"/>'s address, else the bind address.
    /// </summary>
    public static RoomShards Start(RoomServerOptions options, int count, IPAddress? advertised = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        if (count == 1) return new RoomShards([RoomServer.Start(options)]);
        var host = advertised ?? options.BindAddress;
        if (host.Equals(IPAddress.Any))
            throw new InvalidOperationException("Shards bound to every address need --advertise with the address players reach them at.");
        var directory = new ShardDirectory();
        var servers = new List<RoomServer>(count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var shardOptions = options.Copy(options.Port == 0 ? 0 : options.Port + i);
                var server = RoomServer.Start(shardOptions);
                servers.Add(server);
                shardOptions.Registry = directory.Join(new IPEndPoint(host, server.Port), options.MaxRooms);
            }
        }
        catch
        {
            foreach (var server in servers) server.Dispose();
            throw;
        }
        return new RoomShards(servers);
    }

    public void Dispose()
    {
        foreach (var server in _servers) server.Dispose();
    }
}
