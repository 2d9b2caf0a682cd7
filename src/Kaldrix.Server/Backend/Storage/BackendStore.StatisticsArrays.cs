using Npgsql;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// Statistics writes on PostgreSQL: a batch's rows go in as one array per column, so each statement has one
/// fixed text whatever the batch size and stays prepared, and the whole batch takes two round trips.
/// </summary>
internal sealed partial class BackendStore
{
    /// <summary>
    /// Locking comes first as its own statement: under read committed, the second SELECT then sees
    /// what an earlier lock holder committed.
    /// </summary>
    private const string ArrayReadForUpdateSql = """
        SELECT id FROM accounts WHERE id = ANY(@ids) ORDER BY id FOR NO KEY UPDATE;
        SELECT account_id, name, value, updated_at FROM player_statistics WHERE account_id = ANY(@ids)
        """;

    // The accounts' rows, locked in id order (as every writer takes them, so two batches cannot deadlock), with
    // their creation times for the economy check.
    private const string LockAccountsWithAgeSql = "SELECT id, created_at FROM accounts WHERE id = ANY($1) ORDER BY id FOR NO KEY UPDATE";
    private const string HeldStatisticsSql = "SELECT account_id, name, value, updated_at FROM player_statistics WHERE account_id = ANY($1)";
    private const string NextSequenceSql = "SELECT nextval('board_write_sequence')";

    private const string ArrayWriteSql = """
        INSERT INTO player_statistics (account_id, name, value, updated_at)
        SELECT * FROM unnest($1::text[], $2::text[], $3::integer[], $4::bigint[])
        ON CONFLICT (account_id, name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
        """;

    private static async Task<Dictionary<(string Account, string Name), (int Value, long At)>> ReadForUpdateWithArrayAsync(
        WriteScope write, IReadOnlyList<string> accountIds, CancellationToken ct)
    {
        var held = new Dictionary<(string, string), (int, long)>();
        await using var query = write.Command(ArrayReadForUpdateSql).With("@ids", accountIds.ToArray());
        await using var reader = await query.ExecuteReaderAsync(ct);
        // Skips the locked ids; the statistics are the second result.
        await reader.NextResultAsync(ct);
        while (await reader.ReadAsync(ct))
            held[(reader.GetString(0), reader.GetString(1))] = ((int)reader.Long(2), reader.Long(3));
        return held;
    }

    /// <summary>
    /// One batch in one transaction and two round trips: the first begins it, locks the accounts, reads what they
    /// hold and draws the write's sequence number; the second writes the changed rows and commits. Nothing is
    /// answered before that commit has returned. An account that is gone fails only its own updates.
    /// </summary>
    private async Task WriteStatisticsInTwoTripsAsync(PostgresDialect postgres, IReadOnlyList<StatisticsUpdate> batch)
    {
        var ct = CancellationToken.None;
        var ids = batch.Select(u => u.AccountId).Distinct().Order(StringComparer.Ordinal).ToArray();
        await using var connection = await postgres.OpenConnectionAsync(ct);
        var current = new Dictionary<(string Account, string Name), (int Value, long At)>();
        var createdAt = new Dictionary<string, long>(ids.Length);
        long sequence = 0;
        var committing = false;
        try
        {
            await using (var read = new NpgsqlBatch(connection))
            {
                read.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
                read.BatchCommands.Add(new NpgsqlBatchCommand(LockAccountsWithAgeSql) { Parameters = { new() { Value = ids } } });
                read.BatchCommands.Add(new NpgsqlBatchCommand(HeldStatisticsSql) { Parameters = { new() { Value = ids } } });
                if (_shared is not null)
                    read.BatchCommands.Add(new NpgsqlBatchCommand(NextSequenceSql));
                await using var reader = await read.ExecuteReaderAsync(ct);
                while (await reader.ReadAsync(ct))
                    createdAt[reader.GetString(0)] = reader.GetInt64(1);
                await reader.NextResultAsync(ct);
                while (await reader.ReadAsync(ct))
                    current[(reader.GetString(0), reader.GetString(1))] = (reader.GetInt32(2), reader.GetInt64(3));
                if (_shared is not null)
                {
                    await reader.NextResultAsync(ct);
                    await reader.ReadAsync(ct);
                    sequence = reader.GetInt64(0);
                }
            }
            if (_shared is null)
                sequence = Interlocked.Increment(ref _writeSequence);

            var gone = ids.Where(id => !createdAt.ContainsKey(id)).ToHashSet(StringComparer.Ordinal);
            var (accepted, rows) = Decide(batch, current, createdAt, gone);
            await using (var write = new NpgsqlBatch(connection))
            {
                if (rows.Length > 0)
                    write.BatchCommands.Add(new NpgsqlBatchCommand(ArrayWriteSql)
                    {
                        Parameters =
                        {
                            new() { Value = rows.Select(r => r.Account).ToArray() },
                            new() { Value = rows.Select(r => r.Name).ToArray() },
                            new() { Value = rows.Select(r => current[r].Value).ToArray() },
                            new() { Value = rows.Select(r => current[r].At).ToArray() },
                        },
                    });
                write.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
                _shared?.Boards.MarkPending(rows.Where(r => RankedStatistics.Names.Contains(r.Name)).Select(r => r.Account).Distinct());
                committing = true;
                // A failed write skips the COMMIT behind it; a failed COMMIT has rolled back. Either way it throws.
                await write.ExecuteNonQueryAsync(ct);
            }
            foreach (var update in batch.Where(u => gone.Contains(u.AccountId)))
                update.Done.TrySetException(new InvalidOperationException($"The account {update.AccountId} no longer exists."));
            await FinishBatchAsync(batch, accepted, rows, current, sequence);
        }
        catch
        {
            await RollBackAsync(connection);
            // The COMMIT may have gone through with only its answer lost: the shared boards read these accounts
            // again from the table instead of trusting the marks to a process that is still alive.
            if (committing && _shared is not null)
                _ = ReportAgainQuietlyAsync(ids);
            throw;
        }
    }

    private static async Task RollBackAsync(NpgsqlConnection connection)
    {
        if (connection.FullState != System.Data.ConnectionState.Open)
            return;
        try
        {
            await using var rollBack = new NpgsqlCommand("ROLLBACK", connection);
            await rollBack.ExecuteNonQueryAsync();
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException)
        {
            // The connection is broken and is not handed out again.
        }
    }

    private async Task ReportAgainQuietlyAsync(IReadOnlyList<string> accounts)
    {
        try
        {
            await ReportAgainAsync(accounts);
        }
        catch (Exception e) when (e is NpgsqlException or StackExchange.Redis.RedisException or TimeoutException or InvalidOperationException)
        {
            // The accounts stay marked pending; they are read again once this process's heartbeat runs out.
        }
    }
}
