using System.Numerics;
using System.Data.Common;

namespace Kaldrix.Server.Backend.Storage;

internal sealed partial class BackendStore
{
    // Equal values rank by who reached the value first, then by account id, so positions are stable.
    private const string BoardOrder = "s.value DESC, s.updated_at ASC, s.account_id ASC";

    /// <summary>
    /// Sets the given statistics. A statistic's time only moves when its value changes, so re-sending the
    /// same score keeps its place among equal scores. False (and no change) when the account would hold
    /// more than <paramref name="maxPerAccount"/> statistics. Concurrent calls are written together.
    /// </summary>
    public Task<bool> UpdateStatisticsAsync(string accountId, IReadOnlyList<StatisticRecord> statistics,
        int maxPerAccount, DateTimeOffset now, CancellationToken ct) =>
        _statistics.WriteAsync(new StatisticsUpdate(accountId, statistics, maxPerAccount, now), ct);

    /// <summary>
    /// Writes a batch of updates in one transaction, as if one after the other in the batch's order: each is
    /// checked against the values the ones before it left, and only the end result is written.
    /// </summary>
    private async Task WriteStatisticsAsync(IReadOnlyList<StatisticsUpdate> batch)
    {
        var ct = CancellationToken.None;
        var accounts = batch.Select(u => u.AccountId).Distinct().Order(StringComparer.Ordinal).ToArray();
        await using var write = await Dialect.BeginWriteAsync(ct);
        if (Dialect.StatisticsWriteSql is { } setup)
        {
            await using var command = write.Command(setup);
            await command.ExecuteNonQueryAsync(ct);
        }
        var current = await ReadStatisticsForUpdateAsync(write, accounts, ct);
        var before = new Dictionary<(string Account, string Name), (int Value, long At)>(current);

        var held = current.Keys.CountBy(k => k.Account).ToDictionary();
        var accepted = new bool[batch.Count];
        var changed = new HashSet<(string Account, string Name)>();
        for (var i = 0; i < batch.Count; i++)
        {
            var update = batch[i];
            var added = update.Statistics.Count(s => !current.ContainsKey((update.AccountId, s.Name)));
            var count = held.GetValueOrDefault(update.AccountId) + added;
            if (count > update.MaxPerAccount)
                continue;
            held[update.AccountId] = count;
            foreach (var statistic in update.Statistics)
            {
                var key = (update.AccountId, statistic.Name);
                if (current.TryGetValue(key, out var old) && old.Value == statistic.Value)
                    continue;
                current[key] = (statistic.Value, Millis(update.Now));
                changed.Add(key);
            }
            accepted[i] = true;
        }

        if (changed.Count > 0)
        {
            var rows = changed.ToArray();
            var counts = new CountChanges();
            foreach (var key in rows)
            {
                if (before.TryGetValue(key, out var was))
                    counts.Leave(key.Name, was.Value, was.At);
                counts.Reach(key.Name, current[key].Value, current[key].At);
            }
            // Only changed values are written, so a written row's time always moves.
            if (Dialect.TakesArrays)
            {
                await WriteWithArraysAsync(write, rows, current, counts, ct);
            }
            else
            {
                await WriteStatistic.RunAsync(write, rows, Dialect.RowsPerStatement, (key, v) =>
                {
                    (v[0], v[1]) = (key.Account, key.Name);
                    (v[2], v[3]) = current[key];
                }, null, ct);
                await ApplyCountChangesAsync(write, counts, ct);
            }
        }
        await write.CommitAsync(ct);
        for (var i = 0; i < batch.Count; i++)
            batch[i].Done.TrySetResult(accepted[i]);
    }

    /// <summary>
    /// The accounts' statistics with their times, read inside the write. Where the database runs writers
    /// side by side, the accounts' rows are locked first (in id order, as every writer does), so the values
    /// stay what was read until the commit.
    /// </summary>
    private async Task<Dictionary<(string Account, string Name), (int Value, long At)>> ReadStatisticsForUpdateAsync(
        WriteScope write, IReadOnlyList<string> accountIds, CancellationToken ct)
    {
        if (Dialect.TakesArrays)
            return await ReadForUpdateWithArrayAsync(write, accountIds, ct);
        var held = new Dictionary<(string, string), (int, long)>();
        // The list is padded to a power of two (repeating the last id), so a kept connection reuses a few
        // prepared statements instead of parsing a new one for every batch size.
        var size = Math.Max(4, (int)BitOperations.RoundUpToPowerOf2((uint)accountIds.Count));
        DbCommand query;
        if (write.KeptCommands is { } kept && kept.TryGetValue((ReadForUpdateKey, size), out var cached))
        {
            query = cached;
            query.Transaction = write.Transaction;
        }
        else
        {
            query = write.Command("");
            var names = new string[size];
            for (var i = 0; i < size; i++)
            {
                names[i] = "@a" + i;
                query.With(names[i], null);
            }
            var list = string.Join(", ", names);
            var lockSql = Dialect.LockAccountsSql(list);
            query.CommandText = (lockSql is null ? "" : lockSql + ";\n") +
                                $"SELECT account_id, name, value, updated_at FROM player_statistics WHERE account_id IN ({list})";
            if (write.KeptCommands is not null)
                write.KeptCommands[(ReadForUpdateKey, size)] = query;
        }
        for (var i = 0; i < size; i++)
            query.Parameters[i].Value = accountIds[Math.Min(i, accountIds.Count - 1)];
        var locks = Dialect.LockAccountsSql("") is not null;
        try
        {
            await using var reader = await query.ExecuteReaderAsync(ct);
            if (locks)
                await reader.NextResultAsync(ct);
            while (await reader.ReadAsync(ct))
                held[(reader.GetString(0), reader.GetString(1))] = ((int)reader.Long(2), reader.Long(3));
        }
        finally
        {
            if (write.KeptCommands is null)
                await query.DisposeAsync();
        }
        return held;
    }

    private static readonly object ReadForUpdateKey = new();

    private static readonly RowStatement WriteStatistic = new(
        "INSERT INTO player_statistics (account_id, name, value, updated_at) VALUES ",
        "(@c0_{0}, @c1_{0}, @c2_{0}, @c3_{0})", ", ",
        " ON CONFLICT (account_id, name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at", 4);

    private static readonly RowStatement MoveCount = new(
        "INSERT INTO statistic_counts (name, value, players) VALUES ", "(@c0_{0}, @c1_{0}, @c2_{0})", ", ",
        " ON CONFLICT (name, value) DO UPDATE SET players = statistic_counts.players + excluded.players", 3);

    private static readonly RowStatement MoveTieCount = new(
        "INSERT INTO statistic_tie_counts (name, value, bucket, players) VALUES ", "(@c0_{0}, @c1_{0}, @c2_{0}, @c3_{0})",
        ", ", " ON CONFLICT (name, value, bucket) DO UPDATE SET players = statistic_tie_counts.players + excluded.players", 4);

    /// <summary>
    /// Moves the per-value and per-tie-window player counts in bulk. Rows are listed in one fixed order
    /// (name, value, window) in every transaction, so two writers that touch the same counts queue instead
    /// of deadlocking. A row whose count falls to zero stays until <see cref="PurgeEmptyCountsAsync"/>:
    /// a zero adds nothing to a rank, and dropping it in every write doubled the statements of a write.
    /// </summary>
    private async Task ApplyCountChangesAsync(WriteScope write, CountChanges changes, CancellationToken ct)
    {
        var values = changes.ValueDeltas();
        if (values.Count > 0)
            await MoveCount.RunAsync(write, values, Dialect.RowsPerStatement,
                static (change, v) => (v[0], v[1], v[2]) = (change.Key.Name, change.Key.Value, change.Delta), null, ct);
        var windows = changes.WindowDeltas();
        if (windows.Count > 0)
            await MoveTieCount.RunAsync(write, windows, Dialect.RowsPerStatement,
                static (change, v) => (v[0], v[1], v[2], v[3]) =
                    (change.Key.Name, change.Key.Value, change.Key.Window, change.Delta), null, ct);
    }

    /// <summary>Drops the count rows nobody is counted in any more; returns how many went.</summary>
    public async Task<int> PurgeEmptyCountsAsync(CancellationToken ct)
    {
        await using var write = await Dialect.BeginWriteAsync(ct);
        var removed = 0;
        foreach (var table in (string[])["statistic_counts", "statistic_tie_counts"])
        {
            // Table names come from the fixed list above; the partial indexes find the zeros.
            await using var purge = write.Command($"DELETE FROM {table} WHERE players = 0");
            removed += await purge.ExecuteNonQueryAsync(ct);
        }
        await write.CommitAsync(ct);
        return removed;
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
        if (Dialect.TakesArrays)
        {
            // One statement text for any number of accounts, so it stays prepared.
            query.With("@ids", accountIds.ToArray());
            query.CommandText =
                "SELECT account_id, name, value FROM player_statistics WHERE account_id = ANY(@ids) ORDER BY account_id, name";
        }
        else
        {
            var names = new string[accountIds.Count];
            for (var i = 0; i < accountIds.Count; i++)
            {
                names[i] = "@a" + i;
                query.With(names[i], accountIds[i]);
            }
            query.CommandText =
                $"SELECT account_id, name, value FROM player_statistics WHERE account_id IN ({string.Join(", ", names)}) ORDER BY account_id, name";
        }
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

    /// <summary>
    /// A window of at most <paramref name="max"/> rows with the account as near the middle as the board's
    /// ends allow, and the position of the window's first row; null when the account has no value.
    /// </summary>
    public async Task<(int Start, IReadOnlyList<LeaderboardRecord> Rows)?> GetAroundAsync(string statistic,
        string accountId, int max, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // One round trip: the player's rank, then the rows next to it read outwards with keyset reads (never
        // an OFFSET into the board), up to a window's worth on each side: first the players on the same
        // value, then those on the values beyond it.
        await using var query = connection.Command(
                (RankedStatistics.IsRanked(statistic) ? RankFromCounts : RankFromRows) + ";\n" + NeighbourRows)
            .With("@name", statistic).With("@account", accountId).With("@window", RankedStatistics.TieWindowMillis)
            .With("@max", max);
        await using var reader = await query.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return null;
        var position = (int)(reader.Long(2) + reader.Long(3));
        var ahead = new List<LeaderboardRecord>();
        var behind = new List<LeaderboardRecord>();
        foreach (var side in (List<LeaderboardRecord>[])[ahead, ahead, behind, behind])
        {
            await reader.NextResultAsync(ct);
            while (await reader.ReadAsync(ct))
                side.Add(new LeaderboardRecord(reader.GetString(0), (int)reader.Long(1), reader.NullableString(2),
                    reader.NullableString(3)));
        }

        // The player as near the middle as the board's ends allow: near the end there are fewer rows behind
        // than asked for, and the window takes more from ahead instead.
        var takeAhead = Math.Min(Math.Min(position, (max - 1) / 2), ahead.Count);
        var takeBehind = Math.Min(max - takeAhead, behind.Count);
        takeAhead = Math.Min(Math.Min(position, ahead.Count), max - takeBehind);
        var rows = ahead.Take(takeAhead).Reverse().Concat(behind.Take(takeBehind)).ToList();
        return (position - takeAhead, rows);
    }

    private const string RankFromCounts = """
        SELECT m.value, m.updated_at,
            (SELECT COALESCE(SUM(c.players), 0) FROM statistic_counts c WHERE c.name = @name AND c.value > m.value),
            (SELECT COALESCE(SUM(t.players), 0) FROM statistic_tie_counts t
                WHERE t.name = @name AND t.value = m.value AND t.bucket < m.updated_at / @window)
            + (SELECT COUNT(*) FROM player_statistics s WHERE s.name = @name AND s.value = m.value
                AND s.updated_at >= (m.updated_at / @window) * @window
                AND (s.updated_at, s.account_id) < (m.updated_at, m.account_id))
        FROM player_statistics m WHERE m.name = @name AND m.account_id = @account
        """;

    private const string RankFromRows = """
        SELECT m.value, m.updated_at,
            (SELECT COUNT(*) FROM player_statistics s WHERE s.name = @name AND s.value > m.value),
            (SELECT COUNT(*) FROM player_statistics s WHERE s.name = @name AND s.value = m.value
                AND (s.updated_at, s.account_id) < (m.updated_at, m.account_id))
        FROM player_statistics m WHERE m.name = @name AND m.account_id = @account
        """;

    // The player's value and time, read once per statement by the database.
    private const string MyValue = "(SELECT value FROM player_statistics WHERE name = @name AND account_id = @account)";
    private const string MyTime = "(SELECT updated_at FROM player_statistics WHERE name = @name AND account_id = @account)";
    private const string RowColumns = """
        SELECT s.account_id, s.value, a.display_name, a.avatar_url
        FROM player_statistics s JOIN accounts a ON a.id = s.account_id
        WHERE s.name = @name AND
        """;

    /// <summary>Rows next to the player, nearest first: ahead on its value, ahead beyond it, then the player and
    /// those behind it on its value, then behind beyond it.</summary>
    private const string NeighbourRows =
        RowColumns + " s.value = " + MyValue + " AND (s.updated_at, s.account_id) < (" + MyTime + ", @account)" +
        " ORDER BY s.updated_at DESC, s.account_id DESC LIMIT @max;\n" +
        RowColumns + " s.value > " + MyValue + " ORDER BY s.value ASC, s.updated_at DESC, s.account_id DESC LIMIT @max;\n" +
        RowColumns + " s.value = " + MyValue + " AND (s.updated_at, s.account_id) >= (" + MyTime + ", @account)" +
        " ORDER BY s.updated_at, s.account_id LIMIT @max;\n" +
        RowColumns + " s.value < " + MyValue + " ORDER BY " + BoardOrder + " LIMIT @max";
}
