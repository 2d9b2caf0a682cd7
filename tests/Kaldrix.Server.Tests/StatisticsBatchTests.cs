/*
 * Checks how the store batches statistics updates on PostgreSQL when one update among five fails
 * in one of three ways. Each round registers new players, occupies the writers by locking account
 * rows, and lets five more updates pile up behind them. Committing the lock transaction lets the
 * pile go out, and then the replies, the table and the store's board are compared. The order of
 * lock, block, gather and release matters: sent any earlier, some of the five could be taken by a
 * free writer on their own.
 */
using System.Data.Common;
using Kaldrix.Online.Backend;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

/// <summary>
/// Statistics updates that arrive while the writers are busy go to the database together, in one
/// transaction. One of them that cannot be written must fail alone: the others are committed and answered,
/// and it is answered with an error, never as written, and leaves neither the table nor the board changed.
/// </summary>
public sealed class StatisticsBatchTests
{
    private const string Score = "PlayerScore";

    public enum Fault
    {
        /// <summary>The database refuses the row as it is written.</summary>
        WriteRefused,
        /// <summary>The rows are written, and the commit is refused.</summary>
        CommitRefused,
        /// <summary>The account is deleted while its update waits.</summary>
        AccountGone,
    }

    // Values the fixture's triggers refuse: one as the row is written, one at the commit.
    private static readonly Dictionary<Fault, int> BadValue = new()
    {
        [Fault.WriteRefused] = 4444, [Fault.CommitRefused] = 5555, [Fault.AccountGone] = 77,
    };

    /// <summary>
    /// The first trigger runs before the row is stored and must return NEW, because a null there
    /// would silently skip the row. The second is a deferred constraint trigger: the statement that
    /// writes 5555 succeeds, and the exception comes only when the transaction commits. No trigger
    /// refuses 77, so that update fails only through the deleted account.
    /// </summary>
    private const string Triggers = """
        CREATE FUNCTION refuse_on_write() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
          IF NEW.value = 4444 THEN RAISE EXCEPTION 'refused as written'; END IF;
          RETURN NEW;
        END $$;
        CREATE TRIGGER refuse_on_write BEFORE INSERT OR UPDATE ON player_statistics
          FOR EACH ROW EXECUTE FUNCTION refuse_on_write();
        CREATE FUNCTION refuse_at_commit() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
          IF NEW.value = 5555 THEN RAISE EXCEPTION 'refused at commit'; END IF;
          RETURN NULL;
        END $$;
        CREATE CONSTRAINT TRIGGER refuse_at_commit AFTER INSERT OR UPDATE ON player_statistics
          DEFERRABLE INITIALLY DEFERRED FOR EACH ROW EXECUTE FUNCTION refuse_at_commit();
        """;

    /// <summary>
    /// Runs on PostgreSQL only, since it needs plpgsql triggers and pg_stat_activity. The triggers
    /// are created once and stay for the three rounds.
    /// </summary>
    [Theory, PostgresStorage]
    public async Task One_bad_update_in_a_batch_fails_alone_and_is_never_acknowledged(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        await using (var setup = await OpenAsync(backend))
            await ExecuteAsync(setup, Triggers);
        foreach (var fault in Enum.GetValues<Fault>())
            await OneBadUpdateAsync(backend, fault);
    }

    private static async Task OneBadUpdateAsync(TestBackend backend, Fault fault)
    {
        // One blocker for each writer, so that no writer is left free to pick up the updates under
        // test.
        var writers = backend.Store.Dialect.StatisticsWriters;
        var blockers = await PlayersAsync(backend, writers);
        var good = await PlayersAsync(backend, 4);
        var bad = (await PlayersAsync(backend, 1))[0];

        // Every writer is held on a blocker's row lock, so the updates sent next wait and go out as one batch.
        await using var hold = await OpenAsync(backend);
        // Disposed before the connection and the backend, so a failed assertion further down rolls
        // back and frees the held writers.
        await using var transaction = await hold.BeginTransactionAsync();
        await ExecuteAsync(hold, $"SELECT id FROM accounts WHERE id IN ({string.Join(", ", blockers.Select(b => $"'{b.Id}'"))}) FOR UPDATE",
            transaction);
        var blocked = new List<Task<BackendResult<StatisticsResult>>>();
        foreach (var blocker in blockers)
        {
            // Sent one at a time, each seen waiting on a lock before the next goes out. Sent
            // together, two blockers could share one batch and leave a writer idle.
            blocked.Add(blocker.Client.UpdateStatisticsAsync([new(Score, 20)]));
            await WaitUntilAsync(async () => await WaitingOnLocksAsync(backend) == blocked.Count, $"{fault}: a writer held");
        }
        // ToList sends the updates now. Left lazy, the query would send nothing until the replies
        // are awaited, and the wait for a full batch would run out.
        var goodReplies = good.Select((p, i) => p.Client.UpdateStatisticsAsync([new(Score, 100 + i), new("PlayerCoins", 50)])).ToList();
        var badReply = bad.Client.UpdateStatisticsAsync([new(Score, BadValue[fault]), new("PlayerCoins", 50)]);
        // Four good updates and the bad one make five waiting. Releasing the locks before that
        // could split them over several batches.
        await WaitUntilAsync(() => Task.FromResult(backend.Store.StatisticsWaiting == good.Count + 1), $"{fault}: the batch gathered");
        if (fault == Fault.AccountGone)
        {
            // A second client with the same session deletes the account, while the first client's
            // update is still unanswered. The delete can finish because only the blockers' rows
            // are locked.
            var other = backend.NewClient();
            other.SessionToken = bad.Client.SessionToken;
            Assert.True((await other.DeleteAccountAsync()).IsSuccess);
        }
        await transaction.CommitAsync();

        Assert.All(await Task.WhenAll(blocked), r => Assert.True(r.IsSuccess, $"{fault}: {r}"));
        var replies = await Task.WhenAll(goodReplies);
        Assert.All(replies, r => Assert.True(r.IsSuccess, $"{fault}: {r}"));
        var refused = await badReply;
        Assert.False(refused.IsSuccess, $"{fault}: the bad update was acknowledged");
        // The same status is expected for the three faults, whether the row, the commit or the
        // missing account stopped the update.
        Assert.Equal(500, refused.StatusCode);

        // Good player i sent 100 + i, so the four scores must read 100, 101, 102, 103 in that
        // order; a good player without a row throws here.
        var table = await ScoresAsync(backend, good.Select(p => p.Id).Append(bad.Id));
        Assert.Equal(Enumerable.Range(100, good.Count), good.Select(p => table[p.Id]));
        // The bad one keeps the value it had, or, its account gone, holds nothing at all.
        Assert.Equal(fault == Fault.AccountGone ? (int?)null : 10, table.TryGetValue(bad.Id, out var held) ? held : null);
        // The board holds exactly the table's rows: nothing of the refused update, everything of the others.
        await WaitUntilAsync(async () => await BoardMatchesTableAsync(backend), $"{fault}: the board agrees with the table");
    }

    /// <summary>
    /// Each player starts with a stored score of 10, the value a refused update must leave behind.
    /// The seed is awaited, so it is no longer queued when a round starts counting.
    /// </summary>
    private static async Task<List<(BackendClient Client, string Id)>> PlayersAsync(TestBackend backend, int count)
    {
        var players = new List<(BackendClient, string)>();
        for (var i = 0; i < count; i++)
        {
            var (client, login, _) = await backend.RegisterAsync();
            Assert.True((await client.UpdateStatisticsAsync([new(Score, 10)])).IsSuccess);
            players.Add((client, login.AccountId));
        }
        return players;
    }

    /// <summary>
    /// An account without a score row is missing from the result rather than zero, which is how the
    /// caller recognises a deleted account. At least one id is needed, as an empty IN list is not
    /// valid SQL.
    /// </summary>
    private static async Task<Dictionary<string, int>> ScoresAsync(TestBackend backend, IEnumerable<string> ids)
    {
        await using var connection = await OpenAsync(backend);
        await using var query = connection.CreateCommand();
        query.CommandText = $"SELECT account_id, value FROM player_statistics WHERE name = '{Score}' AND account_id IN " +
                            $"({string.Join(", ", ids.Select(id => $"'{id}'"))})";
        var scores = new Dictionary<string, int>();
        await using var reader = await query.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            scores[reader.GetString(0)] = reader.GetInt32(1);
        return scores;
    }

    /// <summary>
    /// Compares order as well as content: highest value first, then the earlier update, then the
    /// account id. Table and board are read one after the other, so a single mismatch is not final
    /// and the caller polls.
    /// </summary>
    private static async Task<bool> BoardMatchesTableAsync(TestBackend backend)
    {
        await using var connection = await OpenAsync(backend);
        await using var query = connection.CreateCommand();
        query.CommandText = $"SELECT account_id, value FROM player_statistics WHERE name = '{Score}' ORDER BY value DESC, updated_at, account_id";
        var table = new List<(string, int)>();
        await using (var reader = await query.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
                table.Add((reader.GetString(0), reader.GetInt32(1)));
        }
        var board = (await backend.Store.BoardSnapshotAsync(Score)).Select(e => (e.Account, e.Value));
        return table.SequenceEqual(board);
    }

    /// <summary>
    /// Counts the sessions of this database that wait for a lock. The counting session is running
    /// its own query and so does not count itself.
    /// </summary>
    private static async Task<long> WaitingOnLocksAsync(TestBackend backend)
    {
        await using var connection = await OpenAsync(backend);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT COUNT(*) FROM pg_stat_activity WHERE datname = current_database() AND wait_event_type = 'Lock'";
        return Convert.ToInt64(await query.ExecuteScalarAsync());
    }

    /// <summary>
    /// Tries up to 1000 times with 10 ms between, so it gives up after ten seconds at the least and
    /// names what it was waiting for.
    /// </summary>
    private static async Task WaitUntilAsync(Func<Task<bool>> condition, string what)
    {
        for (var i = 0; i < 1000; i++)
        {
            if (await condition())
                return;
            await Task.Delay(10);
        }
        Assert.Fail($"Never came: {what}");
    }

    private static async Task<DbConnection> OpenAsync(TestBackend backend)
    {
        var connection = backend.Store.Dialect.CreateConnection();
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>
    /// The transaction must be passed when the connection has one open. Used for the FOR UPDATE
    /// query too: its rows are thrown away, but the locks last until the commit.
    /// </summary>
    private static async Task ExecuteAsync(DbConnection connection, string sql, DbTransaction? transaction = null)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        await command.ExecuteNonQueryAsync();
    }
}
