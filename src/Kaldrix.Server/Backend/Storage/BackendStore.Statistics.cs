namespace Kaldrix.Server.Backend.Storage;

internal sealed partial class BackendStore
{
    // Equal values rank by who reached the value first, then by account id, so positions are stable.
    private const string BoardOrder = "s.value DESC, s.updated_at ASC, s.account_id ASC";

    /// <summary>
    /// Sets the given statistics. A statistic's time only moves when its value changes, so re-sending the
    /// same score keeps its place among equal scores. False (and no change) when the account would hold
    /// more than <paramref name="maxPerAccount"/> statistics.
    /// </summary>
    public async Task<bool> UpdateStatisticsAsync(string accountId, IReadOnlyList<StatisticRecord> statistics,
        int maxPerAccount, DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        foreach (var statistic in statistics)
        {
            await using var upsert = connection.Command("""
                    INSERT INTO player_statistics (account_id, name, value, updated_at)
                    VALUES (@account, @name, @value, @now)
                    ON CONFLICT (account_id, name) DO UPDATE SET
                        updated_at = CASE WHEN player_statistics.value = excluded.value
                                          THEN player_statistics.updated_at ELSE excluded.updated_at END,
                        value = excluded.value
                    """, transaction)
                .With("@account", accountId).With("@name", statistic.Name).With("@value", statistic.Value)
                .With("@now", Millis(now));
            await upsert.ExecuteNonQueryAsync(ct);
        }
        await using (var count = connection.Command(
                         "SELECT COUNT(*) FROM player_statistics WHERE account_id = @account", transaction)
                     .With("@account", accountId))
        {
            if (await count.ScalarLongAsync(ct) > maxPerAccount)
                return false;
        }
        await transaction.CommitAsync(ct);
        return true;
    }

    public async Task<IReadOnlyList<StatisticRecord>> GetStatisticsAsync(string accountId, CancellationToken ct)
    {
        var all = await GetStatisticsOfAsync([accountId], ct);
        return all.TryGetValue(accountId, out var list) ? list : [];
    }

    /// <summary>The statistics of several accounts, each list ordered by name.</summary>
    public async Task<Dictionary<string, List<StatisticRecord>>> GetStatisticsOfAsync(IReadOnlyList<string> accountIds,
        CancellationToken ct)
    {
        var result = new Dictionary<string, List<StatisticRecord>>();
        if (accountIds.Count == 0)
            return result;
        await using var connection = await OpenAsync(ct);
        await using var query = connection.CreateCommand();
        var names = new string[accountIds.Count];
        for (var i = 0; i < accountIds.Count; i++)
        {
            names[i] = "@a" + i;
            query.With(names[i], accountIds[i]);
        }
        query.CommandText =
            $"SELECT account_id, name, value FROM player_statistics WHERE account_id IN ({string.Join(", ", names)}) ORDER BY account_id, name";
        await using var reader = await query.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            var account = reader.GetString(0);
            if (!result.TryGetValue(account, out var list))
                result[account] = list = [];
            list.Add(new StatisticRecord(reader.GetString(1), (int)reader.Long(2)));
        }
        return result;
    }

    /// <summary>Rows of one statistic from <paramref name="start"/> (0 = best), at most <paramref name="max"/>.</summary>
    public async Task<IReadOnlyList<LeaderboardRecord>> GetLeaderboardAsync(string statistic, int start, int max,
        CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var query = connection.Command($"""
                SELECT s.account_id, s.value, a.display_name, a.avatar_url
                FROM player_statistics s JOIN accounts a ON a.id = s.account_id
                WHERE s.name = @name
                ORDER BY {BoardOrder}
                LIMIT @max OFFSET @start
                """)
            .With("@name", statistic).With("@max", max).With("@start", start);
        var rows = new List<LeaderboardRecord>();
        await using var reader = await query.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            rows.Add(new LeaderboardRecord(reader.GetString(0), (int)reader.Long(1), reader.NullableString(2),
                reader.NullableString(3)));
        return rows;
    }

    /// <summary>The account's 0-based place for one statistic and the number of ranked accounts; null position when it has no value.</summary>
    public async Task<(int? Position, int Count)> GetPositionAsync(string statistic, string accountId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        long count;
        await using (var total = connection.Command("SELECT COUNT(*) FROM player_statistics WHERE name = @name")
                         .With("@name", statistic))
        {
            count = await total.ScalarLongAsync(ct);
        }
        long value, updatedAt;
        await using (var mine = connection.Command(
                         "SELECT value, updated_at FROM player_statistics WHERE name = @name AND account_id = @account")
                     .With("@name", statistic).With("@account", accountId))
        await using (var reader = await mine.ExecuteReaderAsync(ct))
        {
            if (!await reader.ReadAsync(ct))
                return (null, (int)count);
            (value, updatedAt) = (reader.Long(0), reader.Long(1));
        }
        // Two range counts on the board index: better values, then equal values reached earlier. One
        // query with OR would make the database scan the whole statistic.
        await using var ahead = connection.Command("""
                SELECT (SELECT COUNT(*) FROM player_statistics WHERE name = @name AND value > @value)
                     + (SELECT COUNT(*) FROM player_statistics WHERE name = @name AND value = @value
                        AND (updated_at < @at OR (updated_at = @at AND account_id < @account)))
                """)
            .With("@name", statistic).With("@value", value).With("@at", updatedAt).With("@account", accountId);
        int? position = (int)await ahead.ScalarLongAsync(ct);
        return (position, (int)count);
    }
}
