using System.Numerics;
using System.Data.Common;

namespace Kaldrix.Server.Backend.Storage;

internal sealed partial class BackendStore
{
    // Equal values rank by who reached the value first, then by account id, so positions are stable.
    private const string BoardOrder = "s.value DESC, s.updated_at ASC, s.account_id ASC";

    /// <summary>
    /// Sets the given statistics and returns all of the account's statistics as the write left them, ordered
    /// by name. A statistic's time only moves when its value changes, so re-sending the same score keeps its
    /// place among equal scores. Null (and no change) when the account would hold more than
    /// <paramref name="maxPerAccount"/> statistics. Concurrent calls are written together.
    /// </summary>
    /// <param name="rule">Judges each value against the one it replaces; a refusal writes nothing of the update
    /// and comes back as <c>Refusal</c>.</param>
    public async Task<(IReadOnlyList<StatisticRecord>? Stored, string? Refusal)> UpdateStatisticsAsync(string accountId,
        IReadOnlyList<StatisticRecord> statistics, int maxPerAccount, DateTimeOffset now, CancellationToken ct,
        IStatisticsRule? rule = null)
    {
        var update = new StatisticsUpdate(accountId, statistics, maxPerAccount, now, rule);
        var stored = await _statistics.WriteAsync(update, ct);
        return (stored, update.Refusal);
    }

    /// <summary>
    /// Writes a batch of updates in one transaction, as if one after the other in the batch's order: each is
    /// checked against the values the ones before it left, and only the end result is written.
    /// </summary>
    private async Task WriteStatisticsAsync(IReadOnlyList<StatisticsUpdate> batch)
    {
        if (Dialect is PostgresDialect postgres)
        {
            await WriteStatisticsInTwoTripsAsync(postgres, batch);
            return;
        }
        var ct = CancellationToken.None;
        var accounts = batch.Select(u => u.AccountId).Distinct().Order(StringComparer.Ordinal).ToArray();
        await using var write = await Dialect.BeginWriteAsync(ct);
        var current = await ReadStatisticsForUpdateAsync(write, accounts, ct);
        var sequence = await NextWriteSequenceAsync(write, ct);
        var createdAt = await ReadCreationTimesAsync(write, batch, current, ct);
        var (accepted, rows) = Decide(batch, current, createdAt);
        if (rows.Length > 0)
            await WriteStatistic.RunAsync(write, rows, Dialect.RowsPerStatement, (key, v) =>
            {
                (v[0], v[1]) = (key.Account, key.Name);
                (v[2], v[3]) = current[key];
            }, null, ct);
        await write.CommitAsync(ct);
        await FinishBatchAsync(batch, accepted, rows, current, sequence);
    }

    /// <summary>
    /// Goes through the batch in order and keeps each update that fits (not too many statistics, not refused by
    /// its rule) in <paramref name="current"/>; the accepted updates and the rows whose value changed. Updates of
    /// accounts in <paramref name="gone"/> are left out.
    /// </summary>
    private static (bool[] Accepted, (string Account, string Name)[] Rows) Decide(IReadOnlyList<StatisticsUpdate> batch,
        Dictionary<(string Account, string Name), (int Value, long At)> current, Dictionary<string, long> createdAt,
        IReadOnlySet<string>? gone = null)
    {
        var held = current.Keys.CountBy(k => k.Account).ToDictionary();
        var accepted = new bool[batch.Count];
        var changed = new HashSet<(string Account, string Name)>();
        for (var i = 0; i < batch.Count; i++)
        {
            var update = batch[i];
            if (gone?.Contains(update.AccountId) == true)
                continue;
            var added = update.Statistics.Count(s => !current.ContainsKey((update.AccountId, s.Name)));
            var count = held.GetValueOrDefault(update.AccountId) + added;
            if (count > update.MaxPerAccount)
                continue;
            if (update.Rule is { } rule && Judge(update, rule, current, createdAt) is { } refusal)
            {
                update.Refusal = refusal;
                continue;
            }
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
        // Only changed values are written, so a written row's time always moves.
        return (accepted, changed.ToArray());
    }

    /// <summary>After the commit: the boards learn the changes, then every update of the batch gets its answer.</summary>
    private async Task FinishBatchAsync(IReadOnlyList<StatisticsUpdate> batch, bool[] accepted,
        (string Account, string Name)[] rows, Dictionary<(string Account, string Name), (int Value, long At)> current,
        long sequence)
    {
        if (_shared is { } shared)
            await ReportToSharedBoardsAsync(shared, rows, current, sequence);
        if (_boards is { } boards)
        {
            foreach (var key in rows)
            {
                if (boards.TryGetValue(key.Name, out var board))
                    board.Set(key.Account, current[key].Value, current[key].At, sequence);
            }
        }
        var results = current.GroupBy(c => c.Key.Account).ToDictionary(g => g.Key,
            IReadOnlyList<StatisticRecord> (g) => g.Select(c => new StatisticRecord(c.Key.Name, c.Value.Value))
                .OrderBy(r => r.Name, StringComparer.Ordinal).ToArray());
        for (var i = 0; i < batch.Count; i++)
            batch[i].Done.TrySetResult(accepted[i] ? results.GetValueOrDefault(batch[i].AccountId, []) : null);
    }

    private static string? Judge(StatisticsUpdate update, IStatisticsRule rule,
        Dictionary<(string Account, string Name), (int Value, long At)> current, Dictionary<string, long> createdAt)
    {
        foreach (var statistic in update.Statistics)
        {
            (int, long)? held = current.TryGetValue((update.AccountId, statistic.Name), out var c) ? c : null;
            if (rule.Judge(statistic.Name, statistic.Value, held, createdAt.GetValueOrDefault(update.AccountId),
                    Millis(update.Now)) is { } refusal)
                return refusal;
        }
        return null;
    }

    /// <summary>
    /// Creation times of the accounts whose update sets a checked statistic (balances are judged by the
    /// account's age); no read at all when no update of the batch has one.
    /// </summary>
    private async Task<Dictionary<string, long>> ReadCreationTimesAsync(WriteScope write,
        IReadOnlyList<StatisticsUpdate> batch, Dictionary<(string Account, string Name), (int Value, long At)> current,
        CancellationToken ct)
    {
        var created = new Dictionary<string, long>();
        var needed = batch.Where(u => u.Rule is { } rule && u.Statistics.Any(s => rule.Checks(s.Name)))
            .Select(u => u.AccountId).Distinct().ToArray();
        if (needed.Length == 0)
            return created;
        await using var query = write.Command("");
        query.CommandText = $"SELECT id, created_at FROM accounts WHERE id {AccountList(query, needed)}";
        await using var reader = await query.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            created[reader.GetString(0)] = reader.Long(1);
        return created;
    }

    /// <summary>The committed changes of ranked statistics, to the boards every serving process reads.</summary>
    private static async Task ReportToSharedBoardsAsync(Shared.SharedState shared, (string Account, string Name)[] rows,
        Dictionary<(string Account, string Name), (int Value, long At)> current, long sequence)
    {
        foreach (var group in rows.Where(r => RankedStatistics.Names.Contains(r.Name)).GroupBy(r => r.Name))
        {
            var changes = group.Select(r => (r.Account, ((int Value, long At)?)current[r])).ToList();
            await shared.Boards.ApplyAsync(group.Key, changes, sequence, marked: true);
        }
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

    public async Task<IReadOnlyList<StatisticRecord>> GetStatisticsAsync(string accountId, CancellationToken ct)
    {
        var all = await GetStatisticsOfAsync([accountId], ct);
        return all.TryGetValue(accountId, out var list) ? list : [];
    }

    /// <summary>The statistics of several accounts, each list ordered by name.</summary>
    public async Task<Dictionary<string, List<StatisticRecord>>> GetStatisticsOfAsync(IReadOnlyList<string> accountIds,
        CancellationToken ct)
    {
        if (accountIds.Count == 0)
            return [];
        await using var connection = await OpenAsync(ct);
        await using var query = connection.CreateCommand();
        query.CommandText = StatisticsOfSql(query, accountIds);
        await using var reader = await query.ExecuteReaderAsync(ct);
        return await ReadStatisticsOfAsync(reader, ct);
    }

    private string StatisticsOfSql(DbCommand query, IReadOnlyList<string> accountIds) =>
        $"SELECT account_id, name, value FROM player_statistics WHERE account_id {AccountList(query, accountIds)} ORDER BY account_id, name";

    /// <summary>
    /// "= ANY(@ids)" with the ids as one array where the database takes arrays (one statement text for any
    /// number of accounts, so it stays prepared), else "IN (@a0, @a1, ...)"; the parameters go on the command.
    /// </summary>
    private string AccountList(DbCommand query, IReadOnlyList<string> accountIds)
    {
        if (Dialect.TakesArrays)
        {
            if (!query.Parameters.Contains("@ids"))
                query.With("@ids", accountIds.ToArray());
            return "= ANY(@ids)";
        }
        var names = new string[accountIds.Count];
        for (var i = 0; i < accountIds.Count; i++)
        {
            names[i] = "@a" + i;
            if (!query.Parameters.Contains(names[i]))
                query.With(names[i], accountIds[i]);
        }
        return $"IN ({string.Join(", ", names)})";
    }

    private static async Task<Dictionary<string, List<StatisticRecord>>> ReadStatisticsOfAsync(DbDataReader reader,
        CancellationToken ct)
    {
        var result = new Dictionary<string, List<StatisticRecord>>();
        while (await reader.ReadAsync(ct))
        {
            var account = reader.GetString(0);
            if (!result.TryGetValue(account, out var list))
                result[account] = list = [];
            list.Add(new StatisticRecord(reader.GetString(1), (int)reader.Long(2)));
        }
        return result;
    }

    /// <summary>
    /// Rows of one statistic from <paramref name="start"/> (0 = best), at most <paramref name="max"/>, each
    /// with the player's profile details and statistics.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardRecord>> GetLeaderboardAsync(string statistic, int start, int max,
        CancellationToken ct)
    {
        if (Board(statistic) is { } board)
            return await WithDetailsAsync(board.Range(start, max), ct);
        if (_shared is { } shared && RankedStatistics.Names.Contains(statistic)
            && await shared.Boards.RangeAsync(statistic, start, max) is { } sharedEntries)
            return await WithDetailsAsync(sharedEntries, ct);
        var rows = new List<(string Account, int Value)>();
        await using (var connection = await OpenAsync(ct))
        await using (var query = connection.Command($"""
                             SELECT s.account_id, s.value FROM player_statistics s
                             WHERE s.name = @name
                             ORDER BY {BoardOrder}
                             LIMIT @max OFFSET @start
                             """)
                         .With("@name", statistic).With("@max", max).With("@start", start))
        await using (var reader = await query.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
                rows.Add((reader.GetString(0), (int)reader.Long(1)));
        }
        return await WithDetailsAsync(rows, ct);
    }

    /// <summary>
    /// The rows of these board entries, in their order, with display name, avatar and statistics read in one
    /// round trip; an entry whose account went in the meantime is left out.
    /// </summary>
    private async Task<IReadOnlyList<LeaderboardRecord>> WithDetailsAsync(List<(string Account, int Value)> entries,
        CancellationToken ct)
    {
        if (entries.Count == 0)
            return [];
        var ids = entries.Select(e => e.Account).ToArray();
        await using var connection = await OpenAsync(ct);
        await using var query = connection.CreateCommand();
        query.CommandText = $"SELECT id, display_name, avatar_url FROM accounts WHERE id {AccountList(query, ids)};\n" +
                            StatisticsOfSql(query, ids);
        var profiles = new Dictionary<string, (string? Name, string? Avatar)>();
        await using var reader = await query.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            profiles[reader.GetString(0)] = (reader.NullableString(1), reader.NullableString(2));
        await reader.NextResultAsync(ct);
        var statistics = await ReadStatisticsOfAsync(reader, ct);
        var rows = new List<LeaderboardRecord>(entries.Count);
        foreach (var (account, value) in entries)
        {
            if (profiles.TryGetValue(account, out var profile))
                rows.Add(new LeaderboardRecord(account, value, profile.Name, profile.Avatar,
                    statistics.GetValueOrDefault(account) ?? []));
        }
        return rows;
    }

    /// <summary>
    /// A window of at most <paramref name="max"/> rows with the account as near the middle as the board's
    /// ends allow, and the position of the window's first row; null when the account has no value.
    /// </summary>
    public async Task<(int Start, IReadOnlyList<LeaderboardRecord> Rows)?> GetAroundAsync(string statistic,
        string accountId, int max, CancellationToken ct)
    {
        if (Board(statistic) is { } board)
        {
            if (board.Window(accountId, max) is not var (windowStart, entries))
                return null;
            return (windowStart, await WithDetailsAsync(entries, ct));
        }
        if (_shared is { } shared && RankedStatistics.Names.Contains(statistic))
        {
            var (ready, window) = await shared.Boards.WindowAsync(statistic, accountId, max);
            if (ready)
                return window is var (sharedStart, sharedEntries) ? (sharedStart, await WithDetailsAsync(sharedEntries, ct)) : null;
        }

        int position;
        var ahead = new List<(string, int)>();
        var behind = new List<(string, int)>();
        await using (var connection = await OpenAsync(ct))
        {
            // One round trip: the player's rank (counting the rows ahead), then the rows next to it read
            // outwards with keyset reads (never an OFFSET into the board), up to a window's worth on each
            // side: first the players on the same value, then those on the values beyond it.
            await using var query = connection.Command(RankFromRows + ";\n" + NeighbourRows)
                .With("@name", statistic).With("@account", accountId).With("@max", max);
            await using var reader = await query.ExecuteReaderAsync(ct);
            if (!await reader.ReadAsync(ct))
                return null;
            position = (int)(reader.Long(2) + reader.Long(3));
            foreach (var side in (List<(string, int)>[])[ahead, ahead, behind, behind])
            {
                await reader.NextResultAsync(ct);
                while (await reader.ReadAsync(ct))
                    side.Add((reader.GetString(0), (int)reader.Long(1)));
            }
        }

        // The player as near the middle as the board's ends allow: near the end there are fewer rows behind
        // than asked for, and the window takes more from ahead instead.
        var takeAhead = Math.Min(Math.Min(position, (max - 1) / 2), ahead.Count);
        var takeBehind = Math.Min(max - takeAhead, behind.Count);
        takeAhead = Math.Min(Math.Min(position, ahead.Count), max - takeBehind);
        var rows = ahead.Take(takeAhead).Reverse().Concat(behind.Take(takeBehind)).ToList();
        return (position - takeAhead, await WithDetailsAsync(rows, ct));
    }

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
    private const string RowColumns = "SELECT s.account_id, s.value FROM player_statistics s WHERE s.name = @name AND";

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
