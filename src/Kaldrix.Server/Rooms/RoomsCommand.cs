/*
 * Turns the command line and two environment variables into running room servers and keeps them up
 * until the process is told to stop. RunAsync drives it: Parse fills a RoomServerOptions plus the
 * sharing and shard settings, StartShardsAsync starts the servers, and RunAsync then waits for
 * Ctrl+C or process exit before disposing them. Without Redis the shards come from
 * RoomShards.Start; with it each shard goes through StartAsync, which binds the socket before it
 * joins the registry. Parse reports bad input as an error string and the start methods throw, and
 * RunAsync turns both into exit codes.
 */
using System.Globalization;
using System.Net;

namespace Kaldrix.Server.Rooms;

/// <summary><c>kaldrix-server rooms [--bind ADDRESS:PORT] [--key KEY] ...</c>: runs the room server until stopped.</summary>
public static class RoomsCommand
{
    /// <summary>
    /// Built anew on each read, with only the shard count filled in from code. The other defaults
    /// are typed into the text, so a changed default in RoomServerOptions must be changed here as
    /// well.
    /// </summary>
    public static string Usage => $"""
        Usage:
          kaldrix-server rooms [--bind ADDRESS:PORT] [--max-rooms N] [--max-connections N] [--max-per-address N]
                               [--max-players N] [--rate N] [--regions a,b,c]
                               [--shards N] [--advertise ADDRESS:PORT] [--redis HOST:PORT]

        Options:
          --bind ADDRESS:PORT    UDP address to listen on (default 127.0.0.1:5056); with shards, the
                                 first shard's, the others take the ports after it
          --shards N             room servers in this process, each on its own thread and port, sharing
                                 their rooms: a player may connect to any and is sent on to the shard
                                 that holds (or gets) the room (default: one per four cores, at most 8,
                                 now {DefaultShards}; 1 with --redis). The caps below are per shard.
          --max-rooms N          most rooms at once (default 1200)
          --max-connections N    most connections at once (default 4800)
          --max-per-address N    most connections from one address, and connection attempts one
                                 address may start a second (default 32)
          --max-players N        largest room (default 4)
          --rate N               reliable messages a connection may send per second; a connection that
                                 goes over twice that in a burst is disconnected (default 120)
          --regions LIST         region codes offered (default asia,eu,ru,us)
          --redis HOST:PORT      share rooms with the other room servers on this Redis: every lobby lists
                                 all of their rooms and a player asking for a room held elsewhere is sent
                                 there (a password is read from KALDRIX_REDIS_PASSWORD)
          --advertise ADDR:PORT  the address players reach this server (its first shard) at (default: the
                                 --bind address)
          --redis-prefix TEXT    start of the Redis keys (default kaldrix:)

        The connection key clients must give is read from the environment variable KALDRIX_ROOMS_KEY;
        a server bound to an address other than loopback refuses to start without one.
        """;

    private static int DefaultShards => RoomShards.DefaultCount;

    /// <summary>Where the room registry lives when rooms are shared (--redis), else null.</summary>
    public sealed record Sharing(string Redis, string? Password, string Prefix, IPEndPoint? Advertise);

    /// <summary>Reads the arguments; null error when they make sense.</summary>
    public static (RoomServerOptions Options, bool Help, string? Error) Parse(IReadOnlyList<string> args,
        Func<string, string?> environment) => Parse(args, environment, out _);

    /// <summary>Reads the arguments, with the sharing settings; null error when they make sense.</summary>
    public static (RoomServerOptions Options, bool Help, string? Error) Parse(IReadOnlyList<string> args,
        Func<string, string?> environment, out Sharing? sharing) => Parse(args, environment, out sharing, out _, out _);

    /// <summary>Reads the arguments, with the sharing settings and the shards; null error when they make sense.</summary>
    public static (RoomServerOptions Options, bool Help, string? Error) Parse(IReadOnlyList<string> args,
        Func<string, string?> environment, out Sharing? sharing, out int shards, out IPEndPoint? advertise)
    {
        // The out values are set before the loop because help and errors return from inside it.
        sharing = null;
        // Null means --shards was not given, which differs from asking for 1: the default depends
        // on --redis, and that may come later in the arguments.
        int? askedShards = null;
        shards = 1;
        string? redis = null, prefix = null;
        advertise = null;
        // An unset key becomes the empty string, which RoomServer.Start accepts only for a
        // loopback address.
        var options = new RoomServerOptions { ConnectionKey = environment("KALDRIX_ROOMS_KEY") ?? "" };
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            // Help takes no value, so it is tested before one is demanded. It counts only where an
            // option is expected: in "--bind --help" it is read as the value of --bind.
            if (option is "--help" or "-h") return (options, true, null);
            if (i + 1 >= args.Count) return (options, false, $"{option} needs a value.");
            // Steps over the value, so the loop's own increment lands on the next option.
            string value = args[++i];
            switch (option)
            {
                case "--bind":
                    if (!IPEndPoint.TryParse(value, out var endPoint) || value.LastIndexOf(':') < 0)
                        return (options, false, $"--bind needs ADDRESS:PORT, not \"{value}\".");
                    options.BindAddress = endPoint.Address;
                    options.Port = endPoint.Port;
                    break;
                // A value that fails a guard here or below matches no case and ends in default, so
                // "--max-rooms 0" is reported as a bad value.
                case "--max-rooms" when PositiveInt(value) is { } n: options.MaxRooms = n; break;
                case "--max-connections" when PositiveInt(value) is { } n: options.MaxConnections = n; break;
                // One number sets two limits: live connections from an address and the attempts it
                // may start in a second.
                case "--max-per-address" when PositiveInt(value) is { } n:
                    options.MaxConnectionsPerAddress = n;
                    options.ChallengesPerAddressPerSecond = n;
                    break;
                case "--max-players" when PositiveInt(value) is { } n && n <= Online.Rooms.RoomLimits.MaxPlayers:
                    options.MaxPlayersPerRoom = n;
                    break;
                case "--rate" when PositiveInt(value) is { } n:
                    options.MessagesPerSecond = n;
                    // Keeps the burst at twice the rate, the same proportion as the defaults: 120
                    // a second allows 240 at once.
                    options.MessageBurst = 2 * n;
                    break;
                case "--regions":
                    // Replaces the default list instead of adding to it. Blank entries are
                    // dropped, so "eu, ,us" gives two regions and "," gives none, which is
                    // refused.
                    var regions = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (regions.Length == 0) return (options, false, "--regions needs at least one code.");
                    options.Regions = regions;
                    break;
                case "--shards" when PositiveInt(value) is { } n && n <= 64: askedShards = n; break;
                // A value that starts with dashes is refused, so "--redis --shards 2" fails
                // instead of taking "--shards" as the host.
                case "--redis" when !value.StartsWith("--", StringComparison.Ordinal): redis = value; break;
                case "--redis-prefix": prefix = value; break;
                case "--advertise":
                    // Port 0 is refused here though --bind allows it, because players are sent to
                    // this port as it stands.
                    if (!IPEndPoint.TryParse(value, out var advertised) || value.LastIndexOf(':') < 0 || advertised.Port == 0)
                        return (options, false, $"--advertise needs ADDRESS:PORT, not \"{value}\".");
                    advertise = advertised;
                    break;
                default:
                    return (options, false, $"Unknown option or bad value: {option} {value}");
            }
        }
        // Servers sharing a Redis spread rooms among themselves already, and each takes its own port.
        shards = askedShards ?? (redis is null ? RoomShards.DefaultCount : 1);
        // Checked after the loop, so the two options may come in either order.
        if (redis is null && prefix is not null)
            return (options, false, "--redis-prefix goes with --redis.");
        if (redis is not null)
            sharing = new Sharing(redis, environment("KALDRIX_REDIS_PASSWORD"), prefix ?? "kaldrix:", advertise);
        return (options, false, null);
    }

    /// <summary>
    /// Starts the server and, when rooms are shared, its place in the room registry (announced at the
    /// --advertise address, else the address it listens on).
    /// </summary>
    public static async Task<RoomServer> StartAsync(RoomServerOptions options, Sharing? sharing)
    {
        // Started before the registry because a server on port 0 knows its real port only once it
        // is bound. The server holds this same options object and reads Registry on each pass, so
        // it answers alone until the assignment below and shares its rooms from then on.
        var server = RoomServer.Start(options);
        if (sharing is null) return server;
        try
        {
            var advertised = sharing.Advertise ?? server.EndPoint;
            if (advertised.Address.Equals(IPAddress.Any))
                throw new InvalidOperationException("A room server bound to every address needs --advertise with the address players reach it at.");
            options.Registry = await RoomRegistry.StartAsync(sharing.Redis, sharing.Password, sharing.Prefix, advertised, options.Log);
            return server;
        }
        catch
        {
            // The server's thread and socket are already running, and the caller never receives
            // the server to dispose it.
            server.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Starts <paramref name="shards"/> servers. Without Redis they share their rooms in this process; with
    /// it every shard is a server of the registry, announced at the advertised port plus its number.
    /// </summary>
    public static async Task<RoomShards> StartShardsAsync(RoomServerOptions options, Sharing? sharing, int shards,
        IPEndPoint? advertise = null)
    {
        // Only the address is passed on here; the port given with --advertise is not used on this
        // path.
        if (sharing is null) return RoomShards.Start(options, shards, advertise?.Address);
        var servers = new List<RoomServer>(shards);
        try
        {
            for (int i = 0; i < shards; i++)
            {
                // With port 5056, three shards listen on 5056, 5057 and 5058. Port 0 stays 0 for
                // each, so each gets a free port of its own.
                var port = options.Port == 0 ? 0 : options.Port + i;
                var shardAdvertise = sharing.Advertise ?? advertise;
                // Each shard needs its own copy of the options, since StartAsync stores that
                // shard's registry in it. With no advertised address, StartAsync announces the
                // endpoint the shard really bound.
                servers.Add(await StartAsync(options.Copy(port), sharing with
                {
                    Advertise = shardAdvertise is null ? null : new IPEndPoint(shardAdvertise.Address, shardAdvertise.Port + i),
                }));
            }
        }
        catch
        {
            // Stops the shards that did start; the one that failed is not in the list and has been
            // cleaned up by its own start.
            foreach (var server in servers) server.Dispose();
            throw;
        }
        return new RoomShards(servers);
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", " 5" and "1,000" give null, as do 0 and
    /// numbers too large for an int.
    /// </summary>
    private static int? PositiveInt(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;

    /// <summary>
    /// Returns 0 after help or a normal stop, 1 when the servers could not start and 2 for bad
    /// arguments.
    /// </summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        var (options, help, error) = Parse(args, Environment.GetEnvironmentVariable, out var sharing, out int shards, out var advertise);
        if (help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (error is not null)
        {
            await Console.Error.WriteLineAsync(error);
            await Console.Error.WriteLineAsync(Usage);
            return 2;
        }
        // Set before the start because each shard's copy of the options takes the delegate along.
        // Notes go to standard error, apart from the listening lines on standard output.
        options.Log = Console.Error.WriteLine;
        RoomShards server;
        try
        {
            server = await StartShardsAsync(options, sharing, shards, advertise);
        }
        catch (Exception e) when (e is InvalidOperationException or StackExchange.Redis.RedisException)
        {
            await Console.Error.WriteLineAsync(e.Message);
            return 1;
        }
        using (server)
        {
            var stop = new TaskCompletionSource();
            Console.CancelKeyPress += (_, e) =>
            {
                // Keeps the runtime from ending the process at once, so the wait below can finish
                // and the servers are disposed.
                e.Cancel = true;
                stop.TrySetResult();
            };
            // Both handlers may fire in one shutdown; TrySetResult ignores the second call where
            // SetResult would throw.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
            // Read from the bound server, so a port picked by the system shows its real number.
            Console.WriteLine($"kaldrix-server rooms listening on udp {server.First.EndPoint}");
            if (server.Servers.Count > 1)
                Console.WriteLine($"kaldrix-server rooms: {server.Servers.Count} shards on udp ports {string.Join(", ", server.Servers.Select(s => s.Port))}");
            await stop.Task;
        }
        return 0;
    }
}
