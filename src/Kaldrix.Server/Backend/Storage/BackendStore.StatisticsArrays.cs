using System.Data.Common;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// Statistics writes for a database that takes arrays as parameters (PostgreSQL): a batch's rows go in as
/// one array per column, so each statement has one fixed text whatever the batch size and stays prepared,
/// and the three writes of a batch travel in one round trip.
/// </summary>
internal sealed partial class BackendStore
{
    private const string ArrayReadForUpdateSql = """
        SELECT id FROM accounts WHERE id = ANY(@ids) ORDER BY id FOR NO KEY UPDATE;
        SELECT account_id, name, value, updated_at FROM player_statistics WHERE account_id = ANY(@ids)
        """;

    // Count rows go in sorted (name, value, window), the order every writer takes their locks in.
    private const string ArrayWriteSql = """
        INSERT INTO player_statistics (account_id, name, value, updated_at)
        SELECT * FROM unnest(@s_account::text[], @s_name::text[], @s_value::integer[], @s_at::bigint[])
        ON CONFLICT (account_id, name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at;
        INSERT INTO statistic_counts (name, value, players)
        SELECT * FROM unnest(@v_name::text[], @v_value::integer[], @v_delta::bigint[]) AS u (name, value, players)
        ORDER BY name, value
        ON CONFLICT (name, value) DO UPDATE SET players = statistic_counts.players + excluded.players;
        INSERT INTO statistic_tie_counts (name, value, bucket, players)
        SELECT * FROM unnest(@w_name::text[], @w_value::integer[], @w_bucket::bigint[], @w_delta::bigint[])
            AS u (name, value, bucket, players)
        ORDER BY name, value, bucket
        ON CONFLICT (name, value, bucket) DO UPDATE SET players = statistic_tie_counts.players + excluded.players
        """;

    private static async Task<Dictionary<(string Account, string Name), (int Value, long At)>> ReadForUpdateWithArrayAsync(
        WriteScope write, IReadOnlyList<string> accountIds, CancellationToken ct)
    {
        var held = new Dictionary<(string, string), (int, long)>();
        await using var query = write.Command(ArrayReadForUpdateSql).With("@ids", accountIds.ToArray());
        await using var reader = await query.ExecuteReaderAsync(ct);
        await reader.NextResultAsync(ct);
        while (await reader.ReadAsync(ct))
            held[(reader.GetString(0), reader.GetString(1))] = ((int)reader.Long(2), reader.Long(3));
        return held;
    }

    private static async Task WriteWithArraysAsync(WriteScope write,
        IReadOnlyList<(string Account, string Name)> rows, Dictionary<(string Account, string Name), (int Value, long At)> current,
        CountChanges counts, CancellationToken ct)
    {
        var values = counts.ValueDeltas();
        var windows = counts.WindowDeltas();
        await using DbCommand command = write.Command(ArrayWriteSql)
            .With("@s_account", rows.Select(r => r.Account).ToArray())
            .With("@s_name", rows.Select(r => r.Name).ToArray())
            .With("@s_value", rows.Select(r => current[r].Value).ToArray())
            .With("@s_at", rows.Select(r => current[r].At).ToArray())
            .With("@v_name", values.Select(v => v.Key.Name).ToArray())
            .With("@v_value", values.Select(v => v.Key.Value).ToArray())
            .With("@v_delta", values.Select(v => (long)v.Delta).ToArray())
            .With("@w_name", windows.Select(w => w.Key.Name).ToArray())
            .With("@w_value", windows.Select(w => w.Key.Value).ToArray())
            .With("@w_bucket", windows.Select(w => w.Key.Window).ToArray())
            .With("@w_delta", windows.Select(w => (long)w.Delta).ToArray());
        await command.ExecuteNonQueryAsync(ct);
    }
}
