using System.Net;
using System.Security.Cryptography;
using Kaldrix.Online.Rooms;
using StackExchange.Redis;

namespace Kaldrix.Server.Rooms;

/// <summary>A room as the lobby lists it, and the server that holds it (null: this one).</summary>
internal sealed record ListedRoom(string Lobby, string Name, int Members, int MaxPlayers, bool IsOpen, bool IsPrivate,
    IReadOnlyList<KeyValuePair<string, RoomValue>> Properties, IPEndPoint? Holder = null);

/// <summary>
/// The room servers that share one Redis, and their rooms: every server lists them all in its lobbies and
/// sends a player to the server that holds the room they ask for. Each server writes its own record
/// (address, spare room slots, rooms) every half second with a life of a few seconds, so a server that
/// dies leaves the list when its record runs out. Room names are claimed across servers, so two servers
/// never hold rooms of one name in one lobby. The server's thread only reads what the background loop
/// last fetched; only a claim asks Redis while the server waits.
/// </summary>
internal sealed class RoomRegistry : IRoomDirectory
{
    private static readonly TimeSpan Every = TimeSpan.FromMilliseconds(500);
    private const int RecordLifeMs = 2500;

    private readonly IDatabase _redis;
    private readonly ConnectionMultiplexer _connection;
    private readonly string _prefix;
    private readonly string _id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
    private readonly IPEndPoint _advertised;
    private readonly Action<string>? _log;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _loop;
    private volatile Snapshot _others = new([], new Dictionary<string, IReadOnlyList<ListedRoom>>(), 0);
    private volatile Published _mine = new([], 0);
    private bool _warned;

    private RoomRegistry(ConnectionMultiplexer connection, string prefix, IPEndPoint advertised, Action<string>? log)
    {
        _connection = connection;
        _redis = connection.GetDatabase();
        _prefix = prefix;
        _advertised = advertised;
        _log = log;
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>Connects to Redis and starts announcing this server at <paramref name="advertised"/>.</summary>
    public static async Task<RoomRegistry> StartAsync(string configuration, string? password, string prefix,
        IPEndPoint advertised, Action<string>? log)
    {
        var connection = await Backend.Shared.SharedState.ConnectMultiplexerAsync(configuration, password);
        var registry = new RoomRegistry(connection, prefix, advertised, log);
        await registry.RefreshAsync();
        return registry;
    }

    /// <summary>Grows whenever the other servers' rooms change.</summary>
    public int Version => _others.Version;

    /// <summary>The rooms the other live servers hold in a lobby.</summary>
    public IReadOnlyList<ListedRoom> Rooms(string lobby) => _others.ByLobby.GetValueOrDefault(lobby) ?? [];

    /// <summary>Where another live server holds the room, else null.</summary>
    public IPEndPoint? Holder(string lobby, string name)
    {
        foreach (var room in Rooms(lobby))
            if (room.Name == name) return room.Holder;
        return null;
    }

    /// <summary>A new room stays here while this server has a slot; then it goes to the live server with most spare.</summary>
    public IPEndPoint? PlaceNewRoom(int spare) => spare > 0 ? null : WithSpareRoom();

    /// <summary>Another live server with a spare room slot, the one with most; null when none has one.</summary>
    public IPEndPoint? WithSpareRoom() =>
        _others.Servers.Where(s => s.Spare > 0).OrderByDescending(s => s.Spare).Select(s => s.Address).FirstOrDefault();

    /// <summary>This server's rooms and spare slots, as the others should see them (called from the server's thread).</summary>
    public void Publish(IReadOnlyList<ListedRoom> rooms, int spare) => _mine = new Published(rooms, spare);

    /// <summary>
    /// Claims a room name in a lobby for this server; false when another live server holds it. With Redis
    /// away the claim is granted: rooms then go on locally.
    /// </summary>
    public bool TryClaim(string lobby, string name)
    {
        try
        {
            return (int)_redis.ScriptEvaluate(ClaimScript, [ClaimKey(lobby, name)], [_id, RecordLifeMs, _prefix + "rooms:server:"]) == 1;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Warn(e);
            return true;
        }
    }

    /// <summary>Gives a room name back once its room is gone.</summary>
    public void Release(string lobby, string name) =>
        _ = _redis.ScriptEvaluateAsync(ReleaseScript, [ClaimKey(lobby, name)], [_id], CommandFlags.FireAndForget);

    // Names that read alike (case, look-alike letters) share one claim, as they do within one server.
    private RedisKey ClaimKey(string lobby, string name) => $"{_prefix}rooms:name:{lobby}:{Online.NameRules.Key(name)}";
    private RedisKey ServerKey(string id) => $"{_prefix}rooms:server:{id}";
    private RedisKey ServersKey => $"{_prefix}rooms:servers";

    private async Task LoopAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(Every, _stopping.Token);
                await RefreshAsync();
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e) when (e is RedisException or TimeoutException)
            {
                Warn(e);
            }
        }
    }

    /// <summary>Writes this server's record, keeps its names claimed, and reads the others'.</summary>
    private async Task RefreshAsync()
    {
        var mine = _mine;
        var record = Encode(mine);
        var batch = _redis.CreateBatch();
        var writes = new List<Task>
        {
            batch.StringSetAsync(ServerKey(_id), record, TimeSpan.FromMilliseconds(RecordLifeMs)),
            batch.SetAddAsync(ServersKey, _id),
        };
        foreach (var room in mine.Rooms)
            writes.Add(batch.ScriptEvaluateAsync(ClaimScript, [ClaimKey(room.Lobby, room.Name)], [_id, RecordLifeMs, _prefix + "rooms:server:"]));
        var members = batch.SetMembersAsync(ServersKey);
        batch.Execute();
        await Task.WhenAll(writes);
        var ids = (await members).Select(m => (string)m!).Where(id => id != _id).Order(StringComparer.Ordinal).ToArray();
        var records = ids.Length == 0 ? [] : await _redis.StringGetAsync(ids.Select(ServerKey).ToArray());

        var servers = new List<(IPEndPoint Address, int Spare)>();
        var byLobby = new Dictionary<string, List<ListedRoom>>(StringComparer.Ordinal);
        for (var i = 0; i < ids.Length; i++)
        {
            if (records[i].IsNull)
            {
                // Its record ran out: the server is gone.
                _ = _redis.SetRemoveAsync(ServersKey, ids[i], CommandFlags.FireAndForget);
                continue;
            }
            if (Decode(records[i]!) is not var (address, spare, rooms))
                continue;
            servers.Add((address, spare));
            foreach (var room in rooms)
            {
                if (!byLobby.TryGetValue(room.Lobby, out var list))
                    byLobby[room.Lobby] = list = [];
                list.Add(room);
            }
        }
        var old = _others;
        var changed = !Same(old, servers, byLobby);
        _others = new Snapshot(servers, byLobby.ToDictionary(p => p.Key, p => (IReadOnlyList<ListedRoom>)p.Value, StringComparer.Ordinal),
            changed ? old.Version + 1 : old.Version);
        _warned = false;
    }

    private static bool Same(Snapshot old, List<(IPEndPoint Address, int Spare)> servers, Dictionary<string, List<ListedRoom>> byLobby)
    {
        if (old.Servers.Count != servers.Count || old.ByLobby.Count != byLobby.Count) return false;
        foreach (var (lobby, rooms) in byLobby)
        {
            if (!old.ByLobby.TryGetValue(lobby, out var before) || before.Count != rooms.Count) return false;
            for (var i = 0; i < rooms.Count; i++)
            {
                var (a, b) = (before[i], rooms[i]);
                if (a.Name != b.Name || a.Members != b.Members || a.MaxPlayers != b.MaxPlayers || a.IsOpen != b.IsOpen || a.IsPrivate != b.IsPrivate
                    || !a.Holder!.Equals(b.Holder) || !a.Properties.SequenceEqual(b.Properties))
                    return false;
            }
        }
        return true;
    }

    private byte[] Encode(Published mine)
    {
        var writer = new PacketWriter(1024);
        writer.String(_advertised.ToString()).UShort(Math.Min(mine.Spare, ushort.MaxValue)).UShort(mine.Rooms.Count);
        foreach (var room in mine.Rooms)
            writer.String(room.Lobby).String(room.Name).Byte((byte)room.Members).Byte((byte)room.MaxPlayers).Bool(room.IsOpen)
                .Bool(room.IsPrivate).Properties(room.Properties);
        return writer.ToArray();
    }

    private static (IPEndPoint, int, List<ListedRoom>)? Decode(byte[] record)
    {
        try
        {
            var reader = new PacketReader(record);
            if (!IPEndPoint.TryParse(reader.String(RoomLimits.MaxStringBytes), out var address))
                return null;
            var spare = reader.UShort();
            var count = reader.UShort();
            var rooms = new List<ListedRoom>(count);
            for (var i = 0; i < count; i++)
            {
                var lobby = reader.String(RoomLimits.MaxStringBytes);
                var name = reader.String(RoomLimits.MaxStringBytes);
                int members = reader.Byte(), max = reader.Byte();
                var open = reader.Bool();
                var isPrivate = reader.Bool();
                rooms.Add(new ListedRoom(lobby, name, members, max, open, isPrivate, reader.Properties().ToList(), address));
            }
            reader.End();
            return (address, spare, rooms);
        }
        catch (ProtocolException)
        {
            return null;
        }
    }

    private void Warn(Exception e)
    {
        if (_warned) return;
        _warned = true;
        _log?.Invoke($"rooms: the room registry in Redis does not answer ({e.GetType().Name}); rooms go on locally");
    }

    /// <summary>Stops announcing and takes this server's record out at once, so its rooms leave every list.</summary>
    public void Dispose()
    {
        _stopping.Cancel();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        try
        {
            _redis.KeyDelete(ServerKey(_id));
            _redis.SetRemove(ServersKey, _id);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Its record runs out on its own.
        }
        _connection.Dispose();
        _stopping.Dispose();
    }

    private sealed record Snapshot(IReadOnlyList<(IPEndPoint Address, int Spare)> Servers,
        IReadOnlyDictionary<string, IReadOnlyList<ListedRoom>> ByLobby, int Version);

    private sealed record Published(IReadOnlyList<ListedRoom> Rooms, int Spare);

    // KEYS: the name's claim. ARGV: this server's id, life in ms, prefix of server records. Taken over from a
    // server whose record ran out.
    private const string ClaimScript = """
        local holder = redis.call('GET', KEYS[1])
        if holder and holder ~= ARGV[1] and redis.call('EXISTS', ARGV[3] .. holder) == 1 then return 0 end
        redis.call('SET', KEYS[1], ARGV[1], 'PX', ARGV[2])
        return 1
        """;

    // KEYS: the name's claim. ARGV: this server's id.
    private const string ReleaseScript = """
        if redis.call('GET', KEYS[1]) == ARGV[1] then redis.call('DEL', KEYS[1]) end
        return 1
        """;
}
