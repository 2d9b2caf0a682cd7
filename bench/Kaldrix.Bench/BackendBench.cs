using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kaldrix.Bench;

/// <summary>
/// The account backend with a million accounts: statistics updates per second and the latency of the
/// top-25 and rank-around-player queries, over HTTP on loopback as the game sees them. The accounts are
/// seeded with bulk SQL (no password hashing); the players register real accounts for their sessions and
/// run from a second process, as the game's clients would.
/// Run: dotnet run -c Release --project bench/Kaldrix.Bench -- backend [--accounts N] [--postgres CONN] [--seconds S] [--samples N] [--sqlite-only | --postgres-only]
/// </summary>
public static class BackendBench
{
    private const string Score = "PlayerScore";
    private const int Clients = 64;
    private const int WarmUpSeconds = 3;
    private static int _querySamples = 1000;

    public static async Task<int> RunAsync(string[] args)
    {
        var accounts = 1_000_000;
        var seconds = 10;
        string? postgres = Environment.GetEnvironmentVariable("KALDRIX_TEST_PG");
        var sqliteOnly = false;
        for (var i = 0; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--accounts": accounts = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--postgres": postgres = args[++i]; break;
                case "--samples": _querySamples = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
            }
        }
        if (args.Contains("--sqlite-only"))
            sqliteOnly = true;

        if (!args.Contains("--postgres-only"))
            await RunOneAsync("SQLite", null, accounts, seconds);
        if (!sqliteOnly && !string.IsNullOrWhiteSpace(postgres))
        {
            var database = "kaldrix_bench_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
            await AdminAsync(postgres, $"CREATE DATABASE {database}");
            try
            {
                var connection = new NpgsqlConnectionStringBuilder(postgres) { Database = database, MaxPoolSize = 200 }.ToString();
                await RunOneAsync("PostgreSQL", connection, accounts, seconds);
            }
            finally
            {
                NpgsqlConnection.ClearAllPools();
                await AdminAsync(postgres, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            }
        }
        else if (!sqliteOnly)
            Console.WriteLine("PostgreSQL skipped: give --postgres CONN or set KALDRIX_TEST_PG.");
        return 0;
    }

    private static async Task RunOneAsync(string name, string? postgres, int accounts, int seconds)
    {
        var directory = Directory.CreateTempSubdirectory("kaldrix-backend-bench-").FullName;
        try
        {
            var options = new BackendOptions
            {
                DataDirectory = directory,
                PostgresConnectionString = postgres,
                Urls = "http://127.0.0.1:0",
                RateLimits = RateLimitOptions.None(),
                // The bench's players update far faster than anyone plays; the check's cost is one comparison.
                Economy = EconomyOptions.Off(),
                ConfigureLogging = logging => { },
            };
            // The schema comes from the server's own migrations; the seed goes straight into its tables.
            await (await BackendServer.StartAsync(options)).DisposeAsync();
            var seed = Stopwatch.StartNew();
            await (postgres is null
                ? SeedSqliteAsync(Path.Combine(directory, "kaldrix-backend.db"), accounts)
                : SeedPostgresAsync(postgres, accounts));
            Console.WriteLine($"{name}: seeded {accounts:N0} accounts with {Score} in {seed.Elapsed.TotalSeconds:F1} s");

            await using var backend = await BackendServer.StartAsync(options);
            // The players run in a process of their own, as the game's clients would: in this one their
            // HTTP work would compete with the server's for the same threads.
            await RunPlayersProcessAsync(backend.BaseAddress, name, accounts, seconds);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
        }
    }

    private static async Task RunPlayersProcessAsync(Uri server, string name, int accounts, int seconds)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = false,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])[typeof(BackendBench).Assembly.Location, "backend-players", server.AbsoluteUri, name,
                     accounts.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture),
                     _querySamples.ToString(CultureInfo.InvariantCulture)])
            start.ArgumentList.Add(arg);
        using var players = Process.Start(start) ?? throw new InvalidOperationException("The players' process did not start.");
        await players.WaitForExitAsync();
        if (players.ExitCode != 0)
            throw new InvalidOperationException($"The players' process failed ({players.ExitCode}).");
    }

    /// <summary>
    /// The players' side, in its own process: registers the players on the server at <c>args[0]</c>, then
    /// measures updates per second and the two queries. Args: url name accounts seconds samples.
    /// </summary>
    public static async Task<int> RunPlayersAsync(string[] args)
    {
        var (server, name) = (new Uri(args[0]), args[1]);
        var accounts = int.Parse(args[2], CultureInfo.InvariantCulture);
        var seconds = int.Parse(args[3], CultureInfo.InvariantCulture);
        _querySamples = int.Parse(args[4], CultureInfo.InvariantCulture);
        using var http = new HttpClient { BaseAddress = server };
        var players = new List<BackendClient>();
        for (var i = 0; i < Clients; i++)
        {
            var client = new BackendClient(http);
            var reply = await client.RegisterAsync($"bench{i}@bench.example.com", "bench password 1", $"bench_{i}");
            if (!reply.IsSuccess)
                throw new InvalidOperationException(reply.ToString());
            players.Add(client);
        }

        // A few seconds unmeasured first: the server's hot paths are still being compiled to their final
        // form, and the database's caches are cold.
        await UpdatesPerSecondAsync(players, TimeSpan.FromSeconds(WarmUpSeconds));
        var updates = await UpdatesPerSecondAsync(players, TimeSpan.FromSeconds(seconds));
        Console.WriteLine($"{name}: statistics updates {updates:N0}/s ({Clients} clients, 4 statistics each; target >= 5,000/s)");
        var reader = players[0];
        var top = await LatencyAsync(_ => reader.GetLeaderboardAsync(Score, 0, 25));
        Console.WriteLine($"{name}: top-25           p50 {top.P50:F2} ms  p99 {top.P99:F2} ms  (target p99 <= 10 ms)");
        var random = new Random(7);
        var around = await LatencyAsync(_ => reader.GetLeaderboardAroundPlayerAsync(Score, 1, SeedId(random.Next(accounts))));
        Console.WriteLine($"{name}: rank of a player p50 {around.P50:F2} ms  p99 {around.P99:F2} ms  (target p99 <= 10 ms)");
        foreach (var player in players)
            player.Dispose();
        return 0;
    }

    private static async Task<double> UpdatesPerSecondAsync(List<BackendClient> players, TimeSpan duration)
    {
        var done = 0L;
        var failed = 0L;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(players.Select((player, n) => Task.Run(async () =>
        {
            // Each player's own walk, as after each race: some coins, a few stars, now and then another car.
            // Players start apart and do not move in step, so their updates meet on the same count rows
            // only as often as real ones would.
            var random = new Random(n);
            var (coins, stars, car) = (random.Next(100_000), random.Next(4000), random.Next(35));
            while (clock.Elapsed < duration)
            {
                coins += random.Next(1, 500);
                stars = Math.Min(5000, stars + random.Next(0, 4));
                if (random.Next(10) == 0)
                    car = random.Next(35);
                var reply = await player.UpdateStatisticsAsync([new("PlayerCoins", coins), new(Score, stars),
                    new("PlayerCar", car), new("NoAds", 0)]);
                Interlocked.Increment(ref reply.IsSuccess ? ref done : ref failed);
            }
        })));
        if (failed > 0)
            Console.WriteLine($"  ({failed} updates failed)");
        return done / clock.Elapsed.TotalSeconds;
    }

    private static async Task<(double P50, double P99)> LatencyAsync(Func<int, Task<BackendResult<LeaderboardResult>>> query)
    {
        // Unmeasured first, until every pooled database connection has prepared the query's statements.
        for (var i = 0; i < 300; i++)
            await query(i);
        var samples = new double[_querySamples];
        for (var i = 0; i < samples.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var reply = await query(i);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!reply.IsSuccess || reply.Value!.Entries.Count == 0)
                throw new InvalidOperationException("query failed: " + reply);
        }
        Array.Sort(samples);
        return (samples[samples.Length / 2], samples[(int)(samples.Length * 0.99)]);
    }

    // A real board fills over months: the seeded players reached their scores spread over the past year.
    private static long SeedTime(int i, int accounts) => SeedEpochMillis + (long)i * YearMillis / accounts;

    private const long SeedEpochMillis = 1_735_689_600_000; // 2025-01-01
    private const long YearMillis = 365L * 24 * 3600 * 1000;

    // Real ids are 16 upper-case hex digits; seeded ones start with 5EED.
    internal static string SeedId(int i) => "5EED" + i.ToString("X12", CultureInfo.InvariantCulture);

    // Star totals spread like a real board: most players low, few high.
    private static int SeedScore(Random random) => (int)(Math.Pow(random.NextDouble(), 3) * 5000);

    private static async Task SeedSqliteAsync(string file, int accounts)
    {
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file }.ToString());
        await connection.OpenAsync();
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync();
        var account = Prepare(connection, transaction, """
            INSERT INTO accounts (id, email, email_key, username, username_key, password_hash, created_at)
            VALUES ($id, $email, $email, $user, $user, 'seeded', 0)
            """, "$id", "$email", "$user");
        var statistic = Prepare(connection, transaction,
            "INSERT INTO player_statistics (account_id, name, value, updated_at) VALUES ($id, 'PlayerScore', $value, $at)",
            "$id", "$value", "$at");
        var random = new Random(1);
        for (var i = 0; i < accounts; i++)
        {
            var id = SeedId(i);
            account.Parameters[0].Value = id;
            account.Parameters[1].Value = $"seed{i}@bench.invalid";
            account.Parameters[2].Value = $"seed{i}";
            await account.ExecuteNonQueryAsync();
            statistic.Parameters[0].Value = id;
            statistic.Parameters[1].Value = SeedScore(random);
            statistic.Parameters[2].Value = SeedTime(i, accounts);
            await statistic.ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
        await using var analyze = connection.CreateCommand();
        // The bulk load goes to disk before anything is measured, as on a server that has been running:
        // left to the kernel's write-back, it throttled the writes being measured.
        analyze.CommandText = "ANALYZE; PRAGMA wal_checkpoint(TRUNCATE);";
        await analyze.ExecuteNonQueryAsync();
        using (var database = new FileStream(file, FileMode.Open, FileAccess.ReadWrite))
            database.Flush(flushToDisk: true);
    }

    private static DbCommand Prepare(SqliteConnection connection, SqliteTransaction transaction, string sql, params string[] names)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var n in names)
            command.Parameters.Add(new SqliteParameter(n, null));
        command.Prepare();
        return command;
    }

    internal static async Task SeedPostgresAsync(string connectionString, int accounts)
    {
        var random = new Random(1);
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using (var import = await connection.BeginBinaryImportAsync(
                         "COPY accounts (id, email, email_key, username, username_key, password_hash, created_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < accounts; i++)
            {
                var email = $"seed{i}@bench.invalid";
                var user = $"seed{i}";
                await import.WriteRowAsync(default, SeedId(i), email, email, user, user, "seeded", 0L);
            }
            await import.CompleteAsync();
        }
        await using (var import = await connection.BeginBinaryImportAsync(
                         "COPY player_statistics (account_id, name, value, updated_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < accounts; i++)
                await import.WriteRowAsync(default, SeedId(i), Score, SeedScore(random), SeedTime(i, accounts));
            await import.CompleteAsync();
        }
        await using (var analyze = new NpgsqlCommand("VACUUM ANALYZE", connection))
            await analyze.ExecuteNonQueryAsync();
        // As for SQLite: the bulk load is on disk before anything is measured.
        await using (var checkpoint = new NpgsqlCommand("CHECKPOINT", connection))
            await checkpoint.ExecuteNonQueryAsync();
    }

    internal static async Task AdminAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
