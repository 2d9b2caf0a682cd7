/*
 * Runs backends against a real database and a real Redis to check that the database table stays
 * the truth and the Redis board a copy that can be rebuilt. The tests write through one process
 * and read through another, or damage the Redis side by deleting keys, planting a dead process's
 * mark or stopping the server. They then poll until BoardSnapshotAsync equals the rows TableAsync
 * reads, since the repair runs in its own time. The last test drives RedisRankBoards directly to
 * pin down the order in which reports and refill rows win.
 */
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend;
using Kaldrix.Server.Backend.Shared;
using Kaldrix.Server.Tests.Infrastructure;
using StackExchange.Redis;

namespace Kaldrix.Server.Tests;

/// <summary>Several serve processes on one PostgreSQL database, sharing boards, sessions and limits through Redis.</summary>
public sealed class SharedBackendTests
{
    /// <summary>
    /// Also placed straight into SQL text below, so it must stay free of quotes.
    /// </summary>
    private const string Score = "PlayerScore";

    [Theory, RedisStorage]
    public async Task Two_processes_share_ranks_sessions_and_limits(StorageKind storage)
    {
        await using var a = await TestBackend.StartAsync(storage, options =>
        {
            // The limits are this low so that five logins reach both: four tries a minute for one
            // address, and two wrong passwords before the lock-out steps in.
            options.RateLimits.LoginPerIp = new RateLimitRule(4, TimeSpan.FromMinutes(1));
            options.RateLimits.LoginLockout = new LoginLockoutOptions(2, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(5), TimeSpan.FromHours(1));
        });
        var b = await a.StartAnotherAsync();
        var (p1, login1, _) = await a.RegisterAsync();
        var (p2, login2, email2) = await a.RegisterAsync();
        // The token was issued by A, so this client works on B only if sessions are shared.
        var p2OnB = a.ClientOf(b, login2.SessionToken);

        Assert.True((await p1.UpdateStatisticsAsync([new(Score, 50)])).IsSuccess);
        Assert.True((await p2OnB.UpdateStatisticsAsync([new(Score, 70)])).IsSuccess);
        // Each process ranks the other's writes at once.
        Assert.Equal([login2.AccountId, login1.AccountId],
            (await p1.GetLeaderboardAsync(Score, 0, 10)).Value!.Entries.Select(e => e.AccountId));
        // Positions count from 0: 50 stands behind 70, so the player is at 1. A window of one
        // entry holds just the player.
        Assert.Equal(1, (await a.ClientOf(b, login1.SessionToken).GetLeaderboardAroundPlayerAsync(Score, 1)).Value!.Entries.Single().Position);

        // A session A has cached ends everywhere when B ends it.
        Assert.True((await p1.GetStatisticsAsync()).IsSuccess);
        Assert.True((await a.ClientOf(b, login1.SessionToken).DeleteAccountAsync()).IsSuccess);
        // A new client with the old token asks A, which had served that session a moment ago; a
        // cached copy still in use would answer with success instead of 401.
        Assert.Equal(401, (await a.ClientOf(a.Server, login1.SessionToken).GetStatisticsAsync()).StatusCode);
        // Deleting the account also takes its score off the shared board.
        Assert.Equal([login2.AccountId], (await p2OnB.GetLeaderboardAsync(Score, 0, 10)).Value!.Entries.Select(e => e.AccountId));

        // Tries spread over both processes count against one lock-out and one limit: two wrong passwords pass,
        // the third locks the pair wherever the next try goes; the limit per address then refuses even others.
        var tries = new[] { a.Server, b, a.Server, b };
        // The tries go A, B, A, B. The first three give 401, and the third sets the lock, so B
        // answers the fourth with 429 though it saw only one failure itself. The fifth uses
        // another email, which the lock does not cover, and gets 429 as the fifth try from one
        // address with a limit of 4.
        var statuses = new List<int>();
        foreach (var server in tries)
            statuses.Add((await a.ClientOf(server).LoginAsync(email2, "wrong password")).StatusCode);
        statuses.Add((await a.ClientOf(a.Server).LoginAsync("someone.else@example.com", "wrong password")).StatusCode);
        Assert.Equal([401, 401, 401, 429, 429], statuses);
    }

    [Theory, RedisStorage]
    public async Task Ranks_come_back_from_the_table_after_Redis_loses_them_and_writes_meanwhile_are_kept(StorageKind storage)
    {
        await using var a = await TestBackend.StartAsync(storage);
        var b = await a.StartAnotherAsync();
        var players = new List<(BackendClient Client, string Id)>();
        foreach (var score in (int[])[30, 10, 20, 20, 40])
        {
            var (client, login, _) = await a.RegisterAsync();
            Assert.True((await client.UpdateStatisticsAsync([new(Score, score)])).IsSuccess);
            // Gives each score its own time. The two scores of 20 then have a fixed order, the
            // earlier one first, which the positions at the end rely on.
            a.Clock.Advance(TimeSpan.FromSeconds(1));
            players.Add((client, login.AccountId));
        }

        await using var redis = await ConnectionMultiplexer.ConnectAsync(TestBackend.RedisConfiguration!);
        // All five scores are on the board by now, so what is lost here can only come back from
        // the table.
        await EmptyAsync(redis, a.Options.RedisKeyPrefix);
        // Answered from the table until the board is back, and a write in between lands in both.
        Assert.Equal(players[4].Id, (await players[0].Client.GetLeaderboardAsync(Score, 0, 1)).Value!.Entries.Single().AccountId);
        var second = a.ClientOf(b, players[1].Client.SessionToken);
        Assert.True((await second.UpdateStatisticsAsync([new(Score, 50)])).IsSuccess);

        // Read after the last write, so the rows stay fixed while the board catches up. The loop
        // allows 400 waits of 25 ms, about 10 seconds, and compares account, value and time in
        // order; if time runs out, the assert after it shows the difference.
        var table = await TableAsync(a);
        for (var i = 0; i < 400 && !(await a.Store.BoardSnapshotAsync(Score)).SequenceEqual(table); i++)
            await Task.Delay(25);
        Assert.Equal(table, await a.Store.BoardSnapshotAsync(Score));
        Assert.Equal(5, table.Count);
        // The write made while the board was gone raised this player from 10 to 50, past the 40
        // that led before.
        Assert.Equal(players[1].Id, table[0].Account);
        var around = (await a.ClientOf(b, players[2].Client.SessionToken).GetLeaderboardAroundPlayerAsync(Score, 3)).Value!.Entries;
        // The order is now 50, 40, 30, 20, 20. This player has the earlier 20 and stands at 3, so
        // a window of three covers 2 to 4.
        Assert.Equal([2, 3, 4], around.Select(e => e.Position));
    }

    [Theory, RedisStorage]
    public async Task A_report_a_stopped_process_never_sent_is_made_good_by_another(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (client, login, _) = await backend.RegisterAsync();
        Assert.True((await client.UpdateStatisticsAsync([new(Score, 30)])).IsSuccess);

        // What a process killed between its commit and its report leaves: a value in the table the board never
        // heard of, and that process's pending mark on the account, with no heartbeat.
        await using (var connection = backend.Store.Dialect.CreateConnection())
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // Plain SQL goes past the store, so nothing reports the new value to the board. The
            // later updated_at makes the row newer than the 30 the board holds.
            command.CommandText = $"UPDATE player_statistics SET value = 50, updated_at = updated_at + 1000 WHERE name = '{Score}'";
            Assert.Equal(1, await command.ExecuteNonQueryAsync());
        }
        await using var redis = await ConnectionMultiplexer.ConnectAsync(TestBackend.RedisConfiguration!);
        var db = redis.GetDatabase();
        var prefix = backend.Options.RedisKeyPrefix;
        // Incrementing a missing field creates it with 1, which marks one unreported write for the
        // account.
        await db.HashIncrementAsync($"{prefix}boards:pending:gone", login.AccountId);
        // Lists the dead process among the known ones, so that a running process can come across
        // its pending marks.
        await db.SetAddAsync($"{prefix}boards:processes", "gone");

        var table = await TableAsync(backend);
        for (var i = 0; i < 400 && !(await backend.Store.BoardSnapshotAsync(Score)).SequenceEqual(table); i++)
            await Task.Delay(25);
        Assert.Equal([(login.AccountId, 50, table[0].At)], await backend.Store.BoardSnapshotAsync(Score));
        // There is no further wait: the mark must be gone by the time the board matches the table,
        // or the same repair would stay pending.
        Assert.False(await db.KeyExistsAsync($"{prefix}boards:pending:gone"));
        Assert.Equal(50, (await client.GetLeaderboardAroundPlayerAsync(Score, 1)).Value!.Entries.Single().Value);
    }

    [Theory, RedisStorage]
    public async Task While_Redis_is_away_the_backend_serves_from_the_table_and_the_board_comes_back_with_it(StorageKind storage)
    {
        // Stopping the common Redis would break other tests, so this one has its own. It is
        // declared before the backend and so disposed after it.
        using var redis = OwnRedis.Start();
        await using var backend = await TestBackend.StartAsync(storage, options => options.RedisConfiguration = redis.Address);
        var players = new List<(BackendClient Client, string Id)>();
        foreach (var score in (int[])[10, 30, 20])
        {
            var (client, login, _) = await backend.RegisterAsync();
            Assert.True((await client.UpdateStatisticsAsync([new(Score, score)])).IsSuccess);
            players.Add((client, login.AccountId));
        }

        redis.Stop();
        // The write has to succeed with Redis down, and the ranks below must already count it: 40,
        // 30, 20.
        Assert.True((await players[0].Client.UpdateStatisticsAsync([new(Score, 40)])).IsSuccess);
        Assert.Equal([players[0].Id, players[1].Id, players[2].Id],
            (await players[2].Client.GetLeaderboardAsync(Score, 0, 10)).Value!.Entries.Select(e => e.AccountId));
        Assert.Equal(2, (await players[2].Client.GetLeaderboardAroundPlayerAsync(Score, 1)).Value!.Entries.Single().Position);

        // The server returns on the same port but empty, because it saves nothing to disk. The 40
        // written meanwhile can only reach the board from the table.
        redis.Restart();
        var table = await TableAsync(backend);
        // Up to 600 waits of 25 ms, at least 15 seconds, which leaves time for the backend to
        // reconnect as well as to refill.
        for (var i = 0; i < 600 && !(await backend.Store.BoardSnapshotAsync(Score)).SequenceEqual(table); i++)
        {
            // Reads notice the empty board and refill it.
            await players[1].Client.GetLeaderboardAsync(Score, 0, 1);
            await Task.Delay(25);
        }
        Assert.Equal(table, await backend.Store.BoardSnapshotAsync(Score));
        Assert.Equal(1, (await players[1].Client.GetLeaderboardAroundPlayerAsync(Score, 1)).Value!.Entries.Single().Position);
    }

    /// <summary>A redis-server of the test's own on a free port, to stop and start again.</summary>
    private sealed class OwnRedis : IDisposable
    {
        /// <summary>
        /// Stays the same across restarts, because the backend is given the address once, at its
        /// start.
        /// </summary>
        private readonly int _port;
        private System.Diagnostics.Process? _process;

        private OwnRedis(int port) => _port = port;

        public string Address => $"127.0.0.1:{_port}";

        public static OwnRedis Start()
        {
            // Listening on port 0 makes the system choose a free port; the listener is closed
            // again so that redis-server can bind it.
            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            listener.Start();
            var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();
            var redis = new OwnRedis(port);
            redis.Restart();
            return redis;
        }

        /// <summary>
        /// Starts a process and returns once it accepts connections. It does not end an earlier
        /// one, so Stop has to come first when one is running.
        /// </summary>
        public void Restart()
        {
            var start = new System.Diagnostics.ProcessStartInfo("redis-server")
            {
                UseShellExecute = false, RedirectStandardOutput = true,
            };
            // An empty --save and --appendonly no turn off both kinds of persistence, so a restart
            // begins with no keys.
            foreach (var arg in (string[])["--port", _port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                         "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"])
                start.ArgumentList.Add(arg);
            _process = System.Diagnostics.Process.Start(start)!;
            // Redirected output must be read, or a full pipe would block the server.
            _process.OutputDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
            // A refused connection means the server is not listening yet. The pauses add up to
            // about 5 seconds before the start counts as failed.
            for (var i = 0; i < 200; i++)
            {
                try
                {
                    using var probe = new System.Net.Sockets.TcpClient();
                    probe.Connect(System.Net.IPAddress.Loopback, _port);
                    return;
                }
                catch (System.Net.Sockets.SocketException)
                {
                    Thread.Sleep(25);
                }
            }
            throw new InvalidOperationException("redis-server did not start.");
        }

        /// <summary>
        /// Waiting for the exit frees the port before a Restart binds it again. Setting the field
        /// to null lets Dispose call this after an earlier Stop without effect.
        /// </summary>
        public void Stop()
        {
            _process?.Kill();
            _process?.WaitForExit();
            _process?.Dispose();
            _process = null;
        }

        public void Dispose() => Stop();
    }

    [Theory, RedisStorage]
    public async Task A_shared_process_is_refused_beside_one_serving_alone(StorageKind _)
    {
        await using var alone = await TestBackend.StartAsync(StorageKind.Postgres);
        // Set only after the first process has started alone, so it applies to the second one,
        // which must then be refused on the same database.
        alone.Options.RedisConfiguration = TestBackend.RedisConfiguration;
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(alone.StartAnotherAsync);
        alone.Options.RedisConfiguration = null;
        Assert.Contains("serving this database alone", refused.Message);
    }

    [Fact]
    public async Task An_older_report_or_a_refill_row_never_overwrites_a_newer_report()
    {
        if (string.IsNullOrWhiteSpace(TestBackend.RedisConfiguration))
            return;
        await using var redis = await ConnectionMultiplexer.ConnectAsync(TestBackend.RedisConfiguration);
        var prefix = $"test:{Guid.NewGuid():N}:";
        // No backend is involved: the boards are driven by hand, so the test decides the sequence
        // numbers and when the refill happens.
        await using var boards = new RedisRankBoards(redis.GetDatabase(), prefix);
        (string, int, long)[] table = [("A", 1, 100), ("B", 7, 100), ("C", 3, 200), ("D", 3, 150)];
        // The source of the refill. Its rows for A and B are older than the reports below and must
        // lose to them, while C and D are known from here alone.
        boards.Attach((_, _) => table.ToAsyncEnumerable());

        // The sequence decides, not the order of arrival or the size of the value: A gets 10 with
        // sequence 5, so the 99 that arrives later with sequence 3 is dropped.
        await boards.ApplyAsync(Score, [("A", (10, 1000))], sequence: 5);
        await boards.ApplyAsync(Score, [("A", (99, 900))], sequence: 3);
        // A null value removes the account. The removal has to be remembered with its sequence, or
        // the late report 6 and the table's row of 7 points would bring B back.
        await boards.ApplyAsync(Score, [("B", null)], sequence: 7);
        await boards.ApplyAsync(Score, [("B", (5, 800))], sequence: 6);
        // Null means the board is not ready, although reports have already been applied; an empty
        // list would wrongly say that nobody has a score. EnsureReadyAsync then refills it from
        // the table.
        Assert.Null(await boards.RangeAsync(Score, 0, 10));
        await boards.EnsureReadyAsync([Score], TimeSpan.FromSeconds(30), default);

        // A keeps its newer report, B stays removed, equal values order by time, then account.
        Assert.Equal([("A", 10, 1000L), ("D", 3, 150L), ("C", 3, 200L)], await boards.SnapshotAsync(Score));
        Assert.Equal([("A", 10), ("D", 3), ("C", 3)], await boards.RangeAsync(Score, 0, 10));
        // C is last of three, at index 2, so a window of two starts at 1 and holds D and C.
        var (ready, window) = await boards.WindowAsync(Score, "C", 2);
        Assert.True(ready);
        Assert.Equal(1, window!.Value.Start);
        Assert.Equal([("D", 3), ("C", 3)], window.Value.Entries);
        // Ready with no window means the account is not on the board, which differs from a board
        // that is not ready.
        Assert.Equal((true, null), await boards.WindowAsync(Score, "B", 2));
        await EmptyAsync(redis, prefix);
    }

    /// <summary>
    /// Reads the rows in the board's own order, highest value first, then earliest time, then
    /// account, so that a snapshot can be compared with them element by element.
    /// </summary>
    private static async Task<List<(string Account, int Value, long At)>> TableAsync(TestBackend backend)
    {
        await using var connection = backend.Store.Dialect.CreateConnection();
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText =
            $"SELECT account_id, value, updated_at FROM player_statistics WHERE name = '{Score}' ORDER BY value DESC, updated_at, account_id";
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<(string, int, long)>();
        while (await reader.ReadAsync())
            rows.Add((reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2)));
        return rows;
    }

    /// <summary>Deletes every key of one backend's prefix, as a flush of Redis would.</summary>
    private static async Task EmptyAsync(ConnectionMultiplexer redis, string prefix)
    {
        // Key scans run on one server, so Single requires a connection with exactly one endpoint
        // and throws otherwise.
        var server = redis.GetServers().Single();
        var keys = new List<RedisKey>();
        await foreach (var key in server.KeysAsync(pattern: prefix + "*"))
            keys.Add(key);
        if (keys.Count > 0)
            await redis.GetDatabase().KeyDeleteAsync([.. keys]);
    }
}
