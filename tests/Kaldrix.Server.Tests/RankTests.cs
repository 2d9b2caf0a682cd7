/*
 * Checks that leaderboard positions stay right while scores tie, move, race each other, vanish
 * with their accounts or are reloaded after a restart. PlayersAsync registers players with given
 * scores, and the tests then change those scores through the clients. AssertRanksMatchBoardAsync
 * compares what each player is told with the board read in order, and AssertIndexMatchesTableAsync
 * compares the board in memory with the SQL table. Ties go to whoever reached the value first, so
 * the tests steer the backend's clock to fix the expected order.
 */
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

/// <summary>
/// Ranks of the ranked statistic come from the board order the server keeps in memory, and the window
/// around a player is read outwards from it. The full board, read in plain order, is the reference.
/// </summary>
public sealed class RankTests
{
    private const string Score = "PlayerScore";

    /// <summary>
    /// Registers one player per score, in the order given, so index i in the result belongs to
    /// scores[i].
    /// </summary>
    private static async Task<List<(BackendClient Client, string Id)>> PlayersAsync(TestBackend backend, params int[] scores)
    {
        var players = new List<(BackendClient, string)>();
        foreach (var score in scores)
        {
            var (client, login, _) = await backend.RegisterAsync();
            Assert.True((await client.UpdateStatisticsAsync([new(Score, score)])).IsSuccess);
            // Gives the next player a later time, so equal scores rank in order of registration.
            // Without it they would share a time and the account id would decide.
            backend.Clock.Advance(TimeSpan.FromSeconds(1));
            players.Add((client, login.AccountId));
        }
        return players;
    }

    /// <summary>Every player's rank and 3-wide window agree with the board read in order.</summary>
    private static async Task AssertRanksMatchBoardAsync(List<(BackendClient Client, string Id)> players)
    {
        // Reads at most 100 entries, so the players under test must fit in that. A player missing
        // from the board would get place -1 and fail the comparison below.
        var board = (await players[0].Client.GetLeaderboardAsync(Score, 0, 100)).Value!.Entries
            .Select(e => e.AccountId).ToList();
        foreach (var (client, id) in players)
        {
            var place = board.IndexOf(id);
            var own = (await client.GetLeaderboardAroundPlayerAsync(Score, 1)).Value!.Entries.Single();
            Assert.Equal((id, place), (own.AccountId, own.Position));
            var window = (await client.GetLeaderboardAroundPlayerAsync(Score, 3)).Value!.Entries;
            // The window is centred on the player but pushed inwards at the ends. On a board of 7,
            // place 0 starts at 0, place 3 at 2 and place 6 at 4; a board shorter than 3 starts at
            // 0.
            var start = Math.Clamp(place - 1, 0, Math.Max(0, board.Count - 3));
            Assert.Equal(board.Skip(start).Take(3), window.Select(e => e.AccountId));
            Assert.Equal(Enumerable.Range(start, window.Count), window.Select(e => e.Position));
        }
    }

    /// <summary>The server's board in memory holds exactly the table's rows of the ranked statistic, in board order.</summary>
    private static async Task AssertIndexMatchesTableAsync(TestBackend backend)
    {
        // The ORDER BY spells out the ranking rule: higher value, then earlier time, then account
        // id. Sorting the rows afterwards would destroy the very order being compared, hence sort:
        // false.
        var table = await ReadAsync(backend,
            $"SELECT account_id, value, updated_at FROM player_statistics WHERE name = '{Score}' ORDER BY value DESC, updated_at, account_id",
            sort: false);
        var index = (await backend.Store.BoardSnapshotAsync(Score)).Select(e => $"{e.Account}={e.Value}:{e.At}");
        Assert.Equal(table, index);
    }

    /// <summary>
    /// Turns each row into text, the first column as a string and the others as whole numbers: an
    /// id with 50 and 1000 becomes "id=50:1000". The in-memory entries are formatted the same way,
    /// so the two must change together.
    /// </summary>
    private static async Task<List<string>> ReadAsync(TestBackend backend, string sql, bool sort = true)
    {
        await using var connection = backend.Store.Dialect.CreateConnection();
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        var rows = new List<string>();
        await using var reader = await command.ExecuteReaderAsync();
        // Convert.ToInt64 takes whichever integer width the provider returns, so both databases
        // give the same text.
        while (await reader.ReadAsync())
            rows.Add(reader.GetString(0) + "=" + string.Join(":",
                Enumerable.Range(1, reader.FieldCount - 1).Select(i => Convert.ToInt64(reader.GetValue(i)))));
        if (sort)
            rows.Sort(StringComparer.Ordinal);
        return rows;
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task Ranks_hold_through_ties_and_moves_across_scores(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var p = await PlayersAsync(backend, 50, 30, 50, 30, 30, 10, 0);
        await AssertRanksMatchBoardAsync(p);

        // Up into a tie (behind those already there), down into another, an unchanged re-send, and the
        // last holder of a value leaving it.
        await p[5].Client.UpdateStatisticsAsync([new(Score, 50)]);
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        await p[0].Client.UpdateStatisticsAsync([new(Score, 30)]);
        // Sends the score this player already has. It must keep its old time: a refreshed one
        // would drop p[3] behind p[4].
        await p[3].Client.UpdateStatisticsAsync([new(Score, 30)]);
        await p[6].Client.UpdateStatisticsAsync([new(Score, 70)]);

        var board = (await p[0].Client.GetLeaderboardAsync(Score, 0, 25)).Value!.Entries;
        // 70 leads; at 50, p[2] was there before p[5]; at 30, p[1], p[3] and p[4] keep their order
        // and p[0], the latest to arrive, comes last.
        Assert.Equal([p[6].Id, p[2].Id, p[5].Id, p[1].Id, p[3].Id, p[4].Id, p[0].Id], board.Select(e => e.AccountId));
        await AssertRanksMatchBoardAsync(p);
        await AssertIndexMatchesTableAsync(backend);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task Ties_reached_hours_apart_rank_by_time(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        // Equal scores reached over several hours, some a minute apart.
        var players = new List<(BackendClient Client, string Id)>();
        // Minutes to wait before each player. They add up to 323, so the seven equal scores spread
        // over more than five hours.
        foreach (var gap in new[] { 0, 1, 90, 1, 200, 30, 1 })
        {
            backend.Clock.Advance(TimeSpan.FromMinutes(gap));
            players.AddRange(await PlayersAsync(backend, 40));
        }
        // One player above the tie and one below, so the tied group touches neither end of the
        // board.
        players.AddRange(await PlayersAsync(backend, 70, 10));
        await AssertRanksMatchBoardAsync(players);

        // Leaving the tie and coming back moves a player to its end.
        backend.Clock.Advance(TimeSpan.FromMinutes(100));
        // The detour through 41 gives the score of 40 a new time. The player drops from position 2
        // to 7, the last of the tie, with only the score of 10 behind.
        await players[1].Client.UpdateStatisticsAsync([new(Score, 41)]);
        await players[1].Client.UpdateStatisticsAsync([new(Score, 40)]);
        await AssertRanksMatchBoardAsync(players);
        await AssertIndexMatchesTableAsync(backend);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task An_unranked_statistic_still_ranks_by_counting_its_rows(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var players = new List<(BackendClient Client, string Id)>();
        foreach (var coins in new[] { 300, 100, 300, 200 })
        {
            var (client, login, _) = await backend.RegisterAsync();
            Assert.True((await client.UpdateStatisticsAsync([new("PlayerCoins", coins)])).IsSuccess);
            backend.Clock.Advance(TimeSpan.FromSeconds(1));
            players.Add((client, login.AccountId));
        }
        // In order of registration: the first 300 leads, 100 is last, the second 300 follows the
        // first, and 200 comes third.
        var expected = new[] { 0, 3, 1, 2 };
        for (var i = 0; i < players.Count; i++)
            Assert.Equal(expected[i], (await players[i].Client.GetLeaderboardAroundPlayerAsync("PlayerCoins", 1)).Value!.Entries.Single().Position);
        // Still compares PlayerScore, so coin updates must not have found their way into that
        // board.
        await AssertIndexMatchesTableAsync(backend);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task Concurrent_updates_keep_ranks_exact_and_a_refused_one_changes_nothing(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var p = await PlayersAsync(backend, Enumerable.Repeat(5, 16).ToArray());
        var greedy = p[0].Client;
        // 17 statistics held; 16 more in the burst would pass 32 whatever else lands first.
        Assert.True((await greedy.UpdateStatisticsAsync(Extras(0))).IsSuccess);
        // Extras(0) gives Extra0 to Extra15 and Extras(16) gives Extra16 to Extra31, so the second
        // batch consists of new names only.
        StatisticValue[] Extras(int from) => Enumerable.Range(from, 16).Select(i => new StatisticValue($"Extra{i}", i)).ToArray();

        var random = new Random(3);
        // Makes 16 * 8 = 128 updates with scores from 0 to 5, so ties are plentiful. ToList draws
        // all the random values before anything is sent, which keeps the seeded sequence the same
        // on each run.
        var sends = p.SelectMany((player, n) => Enumerable.Range(0, 8).Select(_ =>
            (player.Client, Statistics: new StatisticValue[] { new(Score, random.Next(6)), new("PlayerCar", random.Next(3)) })))
            .ToList();
        // Task.WhenAll returns replies in the order of its tasks, not of completion, so the
        // oversized batch appended last is replies[^1].
        var replies = await Task.WhenAll(sends.Select(s => s.Client.UpdateStatisticsAsync(s.Statistics))
            .Append(greedy.UpdateStatisticsAsync(Extras(16))));

        Assert.All(replies[..^1], r => Assert.True(r.IsSuccess, r.ToString()));
        Assert.Equal(400, replies[^1].StatusCode);
        // The batch is refused as a whole: not even its first statistic, which alone would have
        // fitted, may be stored.
        Assert.DoesNotContain((await greedy.GetStatisticsAsync()).Value!.Statistics, s => s.Name == "Extra16");
        await AssertIndexMatchesTableAsync(backend);
        await AssertRanksMatchBoardAsync(p);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task Deleted_accounts_leave_the_board_and_the_ranks_behind_them_close_up(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var p = await PlayersAsync(backend, 90, 40, 40, 40, 20);
        await p[0].Client.UpdateStatisticsAsync([new("PlayerCoins", 12345)]);

        // The only holder of two values, and one of three on a shared value.
        Assert.True((await p[0].Client.DeleteAccountAsync()).IsSuccess);
        Assert.True((await p[2].Client.DeleteAccountAsync()).IsSuccess);

        await AssertIndexMatchesTableAsync(backend);
        // Only the survivors are passed on, because the check asks the server through each
        // player's own client and looks for each id on the board.
        var left = new List<(BackendClient, string)> { p[1], p[3], p[4] };
        await AssertRanksMatchBoardAsync(left);
        Assert.Equal([0, 1, 2], (await p[1].Client.GetLeaderboardAroundPlayerAsync(Score, 5)).Value!.Entries.Select(e => e.Position));
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task A_restarted_server_rebuilds_the_board_from_the_table_and_a_second_one_is_refused(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var p = await PlayersAsync(backend, 20, 40, 40, 10);
        await p[3].Client.UpdateStatisticsAsync([new(Score, 40)]);

        // While one server serves the database another would rank from a board that misses its writes (beside
        // servers sharing their boards through Redis, that is one without Redis).
        var redis = backend.Options.RedisConfiguration;
        // Changes the options object the running backend also holds, so the setting is put back
        // before RestartAsync is called.
        backend.Options.RedisConfiguration = null;
        var second = await Assert.ThrowsAsync<InvalidOperationException>(() => BackendServer.StartAsync(backend.Options));
        backend.Options.RedisConfiguration = redis;
        Assert.Contains("already serving", second.Message);

        await backend.RestartAsync();
        await AssertIndexMatchesTableAsync(backend);
        await AssertRanksMatchBoardAsync(p);
        // p[3] reached 40 after p[1] and p[2], so position 2 shows that the order within a tie
        // also survives the reload.
        Assert.Equal(2, (await p[3].Client.GetLeaderboardAroundPlayerAsync(Score, 1)).Value!.Entries.Single().Position);
    }
}
