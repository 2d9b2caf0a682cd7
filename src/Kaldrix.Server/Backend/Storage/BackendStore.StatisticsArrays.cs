/*
 * Reads and writes a batch of player statistics inside the caller's write transaction. The read
 * locks the accounts and returns their stored rows; the write upserts values from a dictionary of
 * the same shape. Neither method commits, so the row locks last until the caller ends the
 * transaction.
 */
using System.Data.Common;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// Statistics writes for a database that takes arrays as parameters (PostgreSQL): a batch's rows go in as
/// one array per column, so the statement has one fixed text whatever the batch size and stays prepared.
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

    /// <summary>
    /// Arrays pair by position: [a, a], [x, y], [3, 1], [10, 20] give (a, x, 3, 10) and (a, y, 1,
    /// 20). A key repeated within one batch makes PostgreSQL reject the statement.
    /// </summary>
    private const string ArrayWriteSql = """
        INSERT INTO player_statistics (account_id, name, value, updated_at)
        SELECT * FROM unnest(@s_account::text[], @s_name::text[], @s_value::integer[], @s_at::bigint[])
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
    /// Each key in rows must exist in current, or the lookup throws before anything is sent.
    /// </summary>
    private static async Task WriteWithArraysAsync(WriteScope write,
        IReadOnlyList<(string Account, string Name)> rows, Dictionary<(string Account, string Name), (int Value, long At)> current,
        CancellationToken ct)
    {
        await using DbCommand command = write.Command(ArrayWriteSql)
            .With("@s_account", rows.Select(r => r.Account).ToArray())
            .With("@s_name", rows.Select(r => r.Name).ToArray())
            .With("@s_value", rows.Select(r => current[r].Value).ToArray())
            .With("@s_at", rows.Select(r => current[r].At).ToArray());
        await command.ExecuteNonQueryAsync(ct);
    }
}
