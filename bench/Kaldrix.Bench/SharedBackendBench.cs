using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend;
using Npgsql;
using StackExchange.Redis;

namespace Kaldrix.Bench;

/// <summary>
/// Several <c>kaldrix-server serve --redis</c> processes on one PostgreSQL database with a million accounts
/// and one Redis: statistics updates per second, and the top-25 and rank-around-player latencies measured
/// while the updates run, for one, two and four processes. The players run in a process of their own and
/// spread over the servers round-robin (each player keeps to one server and moves to the next when its
/// server stops answering). Then, with two processes: one is killed mid-run (every acknowledged update
/// must be in the table, the other must keep serving), and Redis is flushed mid-run (the time until the
/// board is back, and the ranks checked against the table afterwards).
/// Run: dotnet run -c Release --project bench/Kaldrix.Bench -- backend-shared --postgres CONN --redis HOST:PORT
///      [--accounts N] [--seconds S] [--warm-up S] [--servers 1,2,4] [--clients N] [--server-cpus LIST [--cpus-per-server K]] [--players-cpus LIST] [--tiered] [--no-faults]
/// With --server-cpus (a taskset list such as 8-9) each serve process is pinned to K (default 1) of those CPUs
/// of its own, the first process to the first K; once the list runs out, the next processes share its CPUs in turn.
/// --players-cpus pins the players' process. Serve and players' processes run without tiered compilation (so a
/// run of seconds measures the code a long-running server settles on) unless --tiered is given. PostgreSQL and Redis are started by the caller (pinned as wanted).
/// </summary>
public static class SharedBackendBench
{
    private const string Score = "PlayerScore";
    private static int Clients = 64;
    // Long enough for the processes to run compiled code at its best, as a server does after its first minutes.
    private static int WarmUpSeconds = 10;
    private const int FirstPort = 5190;

    // With a list, the serve processes run on those CPUs only (taskset), each on CPUs of its own while there
    // are enough, as on machines of their own: unpinned, every process would draw on the same cores as the
    // database and the players, and a second one could add nothing.
    private static int[] _serverCpus = [];
    private static int _cpusPerServer = 1;
    private static string? _playersCpus;
    private static bool _tiered;

    public static async Task<int> RunAsync(string[] args)
    {
        var (accounts, seconds) = (1_000_000, 10);
        string? postgres = Environment.GetEnvironmentVariable("KALDRIX_TEST_PG");
        string? redis = Environment.GetEnvironmentVariable("KALDRIX_TEST_REDIS");
        int[] sizes = [1, 2, 4];
        for (var i = 0; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--accounts": accounts = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warm-up": WarmUpSeconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--postgres": postgres = args[++i]; break;
                case "--redis": redis = args[++i]; break;
                case "--clients": Clients = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--server-cpus": _serverCpus = CpuList(args[++i]); break;
                case "--cpus-per-server": _cpusPerServer = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--players-cpus": _playersCpus = args[++i]; break;
                case "--servers": sizes = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
            }
        }
        _tiered = args.Contains("--tiered");
        if (string.IsNullOrWhiteSpace(postgres) || string.IsNullOrWhiteSpace(redis))
        {
            Console.Error.WriteLine("backend-shared needs --postgres CONN and --redis HOST:PORT.");
            return 2;
        }

        var database = "kaldrix_bench_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
        await BackendBench.AdminAsync(postgres, $"CREATE DATABASE {database}");
        var connection = new NpgsqlConnectionStringBuilder(postgres) { Database = database }.ToString();
        await using var redisConnection = await ConnectionMultiplexer.ConnectAsync(redis + ",allowAdmin=true");
        var results = new List<object>();
        try
        {
            var options = new BackendOptions
            {
                DataDirectory = Directory.CreateTempSubdirectory("kaldrix-shared-bench-").FullName,
                PostgresConnectionString = connection,
                Urls = "http://127.0.0.1:0",
                ConfigureLogging = _ => { },
            };
            await (await BackendServer.StartAsync(options)).DisposeAsync();
            var seed = Stopwatch.StartNew();
            await BackendBench.SeedPostgresAsync(connection, accounts);
            Console.WriteLine($"seeded {accounts:N0} accounts with {Score} in {seed.Elapsed.TotalSeconds:F1} s");
            await SeedSessionsAsync(connection);

            var run = 0;
            foreach (var size in sizes)
            {
                // Each run starts on an empty Redis: the first server fills the board from the table.
                await redisConnection.GetServers().Single().FlushDatabaseAsync();
                var started = Stopwatch.StartNew();
                await using var servers = await ServerSet.StartAsync(size, connection, redis, run++);
                Console.WriteLine($"{size} serve process(es) up in {started.Elapsed.TotalSeconds:F1} s (board filled from the table); " +
                                  $"CPUs: {string.Join(" | ", servers.Pinning)}");
                var figures = await RunPlayersProcessAsync(servers.Urls, accounts, seconds, $"n{size}");
                var load = LoadAverage();
                Console.WriteLine($"{size} process(es): updates {figures.UpdatesPerSecond:N0}/s; while updating: top-25 p50 {figures.TopP50:F2} ms " +
                                  $"p99 {figures.TopP99:F2} ms ({figures.TopSamples} samples), around p50 {figures.AroundP50:F2} ms " +
                                  $"p99 {figures.AroundP99:F2} ms ({figures.AroundSamples} samples), {figures.Failed} failed; " +
                                  $"machine load average {load}");
                results.Add(new { servers = size, serverCpus = string.Join(" | ", servers.Pinning), updatesPerSecond = Math.Round(figures.UpdatesPerSecond), topP99Ms = Math.Round(figures.TopP99, 2),
                    aroundP99Ms = Math.Round(figures.AroundP99, 2), topP50Ms = Math.Round(figures.TopP50, 2), aroundP50Ms = Math.Round(figures.AroundP50, 2), loadAverage = load });
            }

            object? kill = null, flush = null;
            if (!args.Contains("--no-faults"))
            {
                kill = await KillOneOfTwoAsync(redisConnection, connection, redis, accounts, seconds, run++);
                flush = await FlushRedisAsync(redisConnection, connection, redis, accounts, seconds, run++);
            }
            Console.WriteLine(JsonSerializer.Serialize(new { accounts, clients = Clients, playersCpus = _playersCpus ?? "any", runs = results, kill, flush }));
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            await BackendBench.AdminAsync(postgres, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
        }
        return 0;
    }

    private static async Task<object> KillOneOfTwoAsync(ConnectionMultiplexer redis, string connection, string redisAddress,
        int accounts, int seconds, int run)
    {
        await redis.GetServers().Single().FlushDatabaseAsync();
        await using var servers = await ServerSet.StartAsync(2, connection, redisAddress, run);
        var acked = Path.Combine(Path.GetTempPath(), $"kaldrix-bench-acked-{Environment.ProcessId}.txt");
        var players = RunPlayersProcessAsync(servers.Urls, accounts, seconds, "kill", acked);
        await Task.Delay(TimeSpan.FromSeconds(WarmUpSeconds + seconds / 2.0));
        servers.Kill(1);
        Console.WriteLine("killed the second serve process mid-run");
        var figures = await players;

        // Every update a player saw acknowledged is in the table: its coins only grow, so the table holds
        // at least the last acknowledged value.
        var last = File.ReadAllLines(acked).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        File.Delete(acked);
        await using var db = new NpgsqlConnection(connection);
        await db.OpenAsync();
        await using var query = new NpgsqlCommand(
            "SELECT account_id, value FROM player_statistics WHERE name = 'PlayerCoins' AND account_id = ANY(@ids)", db);
        query.Parameters.AddWithValue("ids", last.Keys.ToArray());
        var stored = new Dictionary<string, int>();
        await using (var reader = await query.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
                stored[reader.GetString(0)] = reader.GetInt32(1);
        }
        var lost = last.Count(p => stored.GetValueOrDefault(p.Key, -1) < p.Value);
        Console.WriteLine($"kill one of two: {figures.UpdatesPerSecond:N0} updates/s over the run, {figures.Failed} refused or cut off " +
                          $"while the server went, {lost} acknowledged updates missing of {last.Count} players' last; " +
                          $"survivor answered {figures.AfterKill} updates after the kill");
        return new { updatesPerSecond = Math.Round(figures.UpdatesPerSecond), failedDuringKill = figures.Failed, acknowledgedLost = lost,
            updatesAfterKill = figures.AfterKill };
    }

    private static async Task<object> FlushRedisAsync(ConnectionMultiplexer redis, string connection, string redisAddress,
        int accounts, int seconds, int run)
    {
        await redis.GetServers().Single().FlushDatabaseAsync();
        await using var servers = await ServerSet.StartAsync(2, connection, redisAddress, run);
        var players = RunPlayersProcessAsync(servers.Urls, accounts, seconds, "flush");
        await Task.Delay(TimeSpan.FromSeconds(WarmUpSeconds + seconds / 3.0));
        var db = redis.GetDatabase();
        var ready = (RedisKey)$"kaldrix:board:{Score}:ready";
        await redis.GetServers().Single().FlushDatabaseAsync();
        var clock = Stopwatch.StartNew();
        // The next query finds the board gone and one process fills it again from the table.
        while (!await db.KeyExistsAsync(ready))
            await Task.Delay(20);
        var back = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"flush Redis mid-run: board back from the table in {back:F1} s while updates ran");
        var figures = await players;

        // Once the updates stop, ranks of players and seeded accounts alike agree with the table.
        var random = new Random(11);
        using var http = new HttpClient { BaseAddress = new Uri(servers.Urls[0]) };
        var client = new BackendClient(http) { SessionToken = PlayerToken(0) };
        await using var table = new NpgsqlConnection(connection);
        await table.OpenAsync();
        var (checkedRanks, wrong) = (0, 0);
        var ids = Enumerable.Range(0, 150).Select(_ => BackendBench.SeedId(random.Next(Clients, accounts)))
            .Concat(Enumerable.Range(0, Clients).Select(BackendBench.SeedId)).ToList();
        foreach (var id in ids)
        {
            var reply = await client.GetLeaderboardAroundPlayerAsync(Score, 1, id);
            await using var rank = new NpgsqlCommand("""
                SELECT COUNT(*) FROM player_statistics s, player_statistics m
                WHERE m.name = 'PlayerScore' AND m.account_id = @id AND s.name = 'PlayerScore'
                  AND (s.value > m.value OR (s.value = m.value AND (s.updated_at, s.account_id) < (m.updated_at, m.account_id)))
                """, table);
            rank.Parameters.AddWithValue("id", id);
            var expected = (long)(await rank.ExecuteScalarAsync())!;
            checkedRanks++;
            if (reply.Value?.Entries.SingleOrDefault()?.Position != expected)
                wrong++;
        }
        Console.WriteLine($"after the flush: {wrong} of {checkedRanks} ranks differ from the table; {figures.UpdatesPerSecond:N0} updates/s over the run");
        return new { boardBackSeconds = Math.Round(back, 2), ranksChecked = checkedRanks, ranksWrong = wrong,
            updatesPerSecond = Math.Round(figures.UpdatesPerSecond) };
    }

    private sealed record Figures(double UpdatesPerSecond, double TopP50, double TopP99, int TopSamples, double AroundP50,
        double AroundP99, int AroundSamples, long Failed, long AfterKill);

    private static async Task<Figures> RunPlayersProcessAsync(IReadOnlyList<string> urls, int accounts, int seconds, string tag,
        string? ackedFile = null)
    {
        var start = new ProcessStartInfo(_playersCpus is null ? Environment.ProcessPath! : "taskset")
            { RedirectStandardOutput = true, UseShellExecute = false };
        if (!_tiered)
            start.Environment["DOTNET_TieredCompilation"] = "0";
        if (_playersCpus is not null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(_playersCpus);
            start.ArgumentList.Add(Environment.ProcessPath!);
        }
        foreach (var arg in (string[])[typeof(SharedBackendBench).Assembly.Location, "backend-shared-players", string.Join(',', urls),
                     accounts.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture), tag, ackedFile ?? "-",
                     Clients.ToString(CultureInfo.InvariantCulture), WarmUpSeconds.ToString(CultureInfo.InvariantCulture)])
            start.ArgumentList.Add(arg);
        using var players = Process.Start(start) ?? throw new InvalidOperationException("The players' process did not start.");
        var output = await players.StandardOutput.ReadToEndAsync();
        await players.WaitForExitAsync();
        if (players.ExitCode != 0)
            throw new InvalidOperationException($"The players' process failed ({players.ExitCode}): {output}");
        return JsonSerializer.Deserialize<Figures>(output.Trim().Split('\n')[^1])!;
    }

    /// <summary>
    /// The players' side: registers them on the first server, spreads them over the servers, then runs the
    /// updates and, beside them, two readers asking top-25 and around-a-player on the servers in turn.
    /// Args: urls accounts seconds tag acked-file clients warm-up-seconds. Prints the figures as JSON.
    /// </summary>
    public static async Task<int> RunPlayersAsync(string[] args)
    {
        var urls = args[0].Split(',').Select(u => new Uri(u)).ToArray();
        var accounts = int.Parse(args[1], CultureInfo.InvariantCulture);
        var seconds = int.Parse(args[2], CultureInfo.InvariantCulture);
        var tag = args[3];
        var ackedFile = args[4] == "-" ? null : args[4];
        Clients = int.Parse(args[5], CultureInfo.InvariantCulture);
        WarmUpSeconds = int.Parse(args[6], CultureInfo.InvariantCulture);
        var https = urls.Select(u => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 })
            { BaseAddress = u, Timeout = TimeSpan.FromSeconds(5) }).ToArray();
        var players = Enumerable.Range(0, Clients).Select(i => new Player(BackendBench.SeedId(i), PlayerToken(i), i % urls.Length)).ToList();
        _ = tag;
        // Each player goes on from what the server holds, as the game does after a sync: the server refuses
        // stars that go down or coins that jump further than play could pay.
        foreach (var player in players)
        {
            var held = (await new BackendClient(https[0]) { SessionToken = player.Token }.GetStatisticsAsync()).Value!.Statistics;
            player.Coins = held.FirstOrDefault(h => h.Name == "PlayerCoins")?.Value ?? 0;
            player.Stars = held.FirstOrDefault(h => h.Name == Score)?.Value ?? 0;
        }

        await RunAsync(players, https, TimeSpan.FromSeconds(WarmUpSeconds), null);
        var readers = new Readers(https, players[0].Token, accounts);
        var killAt = Stopwatch.StartNew();
        var (updates, failed, afterKill) = await RunAsync(players, https, TimeSpan.FromSeconds(seconds), readers);
        if (ackedFile is not null)
            await File.WriteAllLinesAsync(ackedFile, players.Select(p => $"{p.Id} {p.AckedCoins}"));
        var (top, around) = (readers.Top.ToArray(), readers.Around.ToArray());
        Array.Sort(top);
        Array.Sort(around);
        Console.WriteLine(JsonSerializer.Serialize(new Figures(updates / seconds, Percentile(top, 0.5), Percentile(top, 0.99), top.Length,
            Percentile(around, 0.5), Percentile(around, 0.99), around.Length, failed, afterKill)));
        return 0;
    }

    // The players are the first seeded accounts, with sessions put straight into the table (no log-ins, which
    // the servers' limits would refuse from one address at this rate). The bench's own tokens: 43 characters of
    // base64url, derived from the player's number.
    private static string PlayerToken(int i) =>
        Convert.ToBase64String(SHA256.HashData(BitConverter.GetBytes(i))).TrimEnd('=').Replace('+', '-').Replace('/', '_')[..43];

    private static async Task SeedSessionsAsync(string connection)
    {
        await using var db = new NpgsqlConnection(connection);
        await db.OpenAsync();
        for (var i = 0; i < Clients; i++)
        {
            await using var insert = new NpgsqlCommand(
                "INSERT INTO sessions (token_hash, account_id, created_at, expires_at) VALUES (@hash, @id, 0, @expires)", db);
            insert.Parameters.AddWithValue("hash", Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(PlayerToken(i)))));
            insert.Parameters.AddWithValue("id", BackendBench.SeedId(i));
            insert.Parameters.AddWithValue("expires", DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds());
            await insert.ExecuteNonQueryAsync();
        }
    }

    /// <summary>The machine's 1-minute load average at the end of a run ("" where the system does not tell).</summary>
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "";

    /// <summary>A taskset CPU list ("6-9", "8,9", "6,8-9") as its CPUs.</summary>
    private static int[] CpuList(string list) => list.Split(',').SelectMany(part =>
    {
        var ends = part.Split('-').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return Enumerable.Range(ends[0], ends[^1] - ends[0] + 1);
    }).ToArray();

    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? double.NaN : sorted[(int)(sorted.Length * p)];

    private sealed class Player(string id, string token, int server)
    {
        public string Id { get; } = id;
        public string Token { get; } = token;
        public int Server { get; set; } = server;
        public int AckedCoins { get; set; } = -1;
        public int Coins { get; set; }
        public int Stars { get; set; }
    }

    /// <summary>Two readers beside the updates, each on the servers in turn: top-25 and around a random seeded account.</summary>
    private sealed class Readers(HttpClient[] https, string token, int accounts)
    {
        public List<double> Top { get; } = [];
        public List<double> Around { get; } = [];

        public Task RunAsync(Func<bool> going) => Task.WhenAll(
            Task.Run(() => LoopAsync(going, Top, (c, _) => c.GetLeaderboardAsync(Score, 0, 25))),
            Task.Run(() => LoopAsync(going, Around, (c, r) => c.GetLeaderboardAroundPlayerAsync(Score, 1, BackendBench.SeedId(r.Next(accounts))))));

        private async Task LoopAsync(Func<bool> going, List<double> samples,
            Func<BackendClient, Random, Task<BackendResult<LeaderboardResult>>> query)
        {
            var clients = https.Select(h => new BackendClient(h) { SessionToken = token }).ToArray();
            var random = new Random(samples.GetHashCode());
            for (var n = 0; going(); n++)
            {
                var start = Stopwatch.GetTimestamp();
                var reply = await query(clients[n % clients.Length], random);
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // A server that has just been killed answers nothing; those are not query latencies.
                if (reply.IsSuccess)
                    samples.Add(ms);
                await Task.Delay(2);
            }
        }
    }

    private static async Task<(long Done, long Failed, long AfterFirstFailure)> RunAsync(List<Player> players, HttpClient[] https,
        TimeSpan duration, Readers? readers)
    {
        var (done, failed, after) = (0L, 0L, 0L);
        var firstFailure = 0;
        var clock = Stopwatch.StartNew();
        var reading = readers?.RunAsync(() => clock.Elapsed < duration) ?? Task.CompletedTask;
        await Task.WhenAll(players.Select((player, n) => Task.Run(async () =>
        {
            var random = new Random(n + (int)clock.ElapsedTicks);
            var car = random.Next(35);
            // The game's own client costs the load process several times what the server spends on a request;
            // the updates go out on plain kept-alive connections instead, one per player and server.
            var connections = https.Select(h => new PlainHttpConnection(h.BaseAddress!, h.Timeout)).ToArray();
            while (clock.Elapsed < duration)
            {
                // As after each race: some coins, a few stars, now and then another car.
                player.Coins += random.Next(1, 500);
                var stars = player.Stars = Math.Max(player.Stars, Math.Min(5000, player.Stars + random.Next(0, 4)));
                if (random.Next(10) == 0)
                    car = random.Next(35);
                var status = await connections[player.Server].SendAsync("PUT", BackendRoutes.Statistics, player.Token,
                    $$"""{"statistics":[{"name":"PlayerCoins","value":{{player.Coins}}},{"name":"{{Score}}","value":{{stars}}},""" +
                    $$"""{"name":"PlayerCar","value":{{car}}},{"name":"NoAds","value":0}]}""");
                if (status == 200)
                {
                    player.AckedCoins = player.Coins;
                    Interlocked.Increment(ref done);
                    if (Volatile.Read(ref firstFailure) == 1)
                        Interlocked.Increment(ref after);
                }
                else
                {
                    Interlocked.Increment(ref failed);
                    // The server went (no answer, or it could not finish): this player carries on with the next one.
                    if (status is 0 or >= 500)
                    {
                        Volatile.Write(ref firstFailure, 1);
                        player.Server = (player.Server + 1) % https.Length;
                    }
                }
            }
            foreach (var connection in connections)
                connection.Dispose();
        })));
        await reading;
        return (done, failed, after);
    }

    /// <summary>kaldrix-server serve --redis processes on loopback ports, started from the bench's own build.</summary>
    private sealed class ServerSet : IAsyncDisposable
    {
        private readonly List<Process> _processes = [];

        public List<string> Urls { get; } = [];

        /// <summary>The CPUs of each process, as given to taskset ("any" when not pinned).</summary>
        public List<string> Pinning { get; } = [];

        /// <summary>The CPUs of process <paramref name="i"/>: its K of the list, taken round the list; null when not pinned.</summary>
        private static string? CpusOf(int i)
        {
            if (_serverCpus.Length == 0)
                return null;
            var share = Math.Min(_cpusPerServer, _serverCpus.Length);
            return string.Join(',', Enumerable.Range(i * share, share).Select(n => _serverCpus[n % _serverCpus.Length]));
        }

        public static async Task<ServerSet> StartAsync(int count, string connection, string redis, int run)
        {
            var set = new ServerSet();
            var server = Path.Combine(AppContext.BaseDirectory, "kaldrix-server.dll");
            for (var i = 0; i < count; i++)
            {
                var url = $"http://127.0.0.1:{FirstPort + (run * 4 + i) % 10}";
                var cpus = CpusOf(i);
                var start = new ProcessStartInfo(cpus is null ? "dotnet" : "taskset") { UseShellExecute = false, RedirectStandardOutput = true };
                if (cpus is not null)
                {
                    start.ArgumentList.Add("-c");
                    start.ArgumentList.Add(cpus);
                    start.ArgumentList.Add("dotnet");
                }
                set.Pinning.Add(cpus ?? "any");
                foreach (var arg in (string[])[server, "serve", "--urls", url, "--postgres", connection, "--redis", redis,
                             "--data-dir", Path.Combine(Path.GetTempPath(), "kaldrix-shared-bench-data")])
                    start.ArgumentList.Add(arg);
                start.Environment["DOTNET_gcServer"] = "1";
                // Compiled in full at the first call: the code a long-running server reaches after its first minutes.
                // With tiering, a process held to one busy CPU finds little time to recompile its hot methods and
                // still runs much of its first quick code when a run of seconds ends.
                if (!_tiered)
                    start.Environment["DOTNET_TieredCompilation"] = "0";
                var process = Process.Start(start)!;
                process.OutputDataReceived += (_, _) => { };
                process.BeginOutputReadLine();
                set._processes.Add(process);
                set.Urls.Add(url + "/");
            }
            foreach (var url in set.Urls)
            {
                using var http = new HttpClient { BaseAddress = new Uri(url) };
                var client = new BackendClient(http);
                for (var tries = 0; !(await client.GetServerInfoAsync()).IsSuccess; tries++)
                {
                    if (tries > 1200)
                        throw new InvalidOperationException($"The server at {url} did not start.");
                    await Task.Delay(100);
                }
            }
            return set;
        }

        public void Kill(int index) => _processes[index].Kill();

        public async ValueTask DisposeAsync()
        {
            foreach (var process in _processes)
            {
                if (!process.HasExited)
                    process.Kill();
                await process.WaitForExitAsync();
                process.Dispose();
            }
        }
    }
}
