/*
 * Stores one lap per account, scene and mode in lap_records and serves ranked pages, windows
 * around an account and ghosts from it. A submission upserts, then reads back the standing lap and
 * its rank inside one write transaction. The reads each open a connection; the two board reads end
 * in BoardRowsAsync, which numbers the rows it returns. Ranks are not stored: PositionAsync counts
 * the rows ahead, so its comparison and the ORDER BY in BoardRowsAsync must describe the same
 * order.
 */
namespace Kaldrix.Server.Backend.Storage;

/// <summary>A lap board row.</summary>
internal sealed record LapBoardRecord(int Position, string AccountId, string? DisplayName, int LapMillis, int Car, DateTimeOffset RecordedAt);

/// <summary>Each player's best lap of a track and mode, ranked fastest first, with the ghost behind it.</summary>
internal sealed partial class BackendStore
{

    /// <summary>
    /// Keeps the lap when it beats the player's entry (or the player has none). Returns whether it did and
    /// the entry's position afterwards (0 = fastest).
    /// </summary>
    public async Task<(bool Improved, int Position, int LapMillis)> SubmitLapAsync(string accountId, int scene, string mode,
        int lapMillis, int car, byte[] ghost, DateTimeOffset now, CancellationToken ct)
    {
        await using var write = await Dialect.BeginWriteAsync(ct);
        var (connection, transaction) = (write.Connection, write.Transaction);
        bool improved;
        // Only a faster lap replaces the entry, also when two submissions of one player race each other.
        await using (var upsert = connection.Command("""
                             INSERT INTO lap_records (account_id, scene, mode, lap_ms, car, ghost, recorded_at)
                             VALUES (@account, @scene, @mode, @lap, @car, @ghost, @now)
                             ON CONFLICT (account_id, scene, mode) DO UPDATE SET
                                 lap_ms = excluded.lap_ms, car = excluded.car, ghost = excluded.ghost, recorded_at = excluded.recorded_at
                             WHERE excluded.lap_ms < lap_records.lap_ms
                             """, transaction)
                         .With("@account", accountId).With("@scene", scene).With("@mode", mode).With("@lap", lapMillis)
                         .With("@car", car).With("@ghost", ghost).With("@now", Millis(now)))
        {
            // When the stored lap is as fast or faster, the WHERE of the upsert skips the update
            // and no row is affected. An equal lap therefore changes nothing: with 61000 stored,
            // another 61000 gives false and the old ghost, car and time stay, which also keeps the
            // entry's place among equal laps.
            improved = await upsert.ExecuteNonQueryAsync(ct) > 0;
        }
        int kept;
        await using (var read = connection.Command(
                             "SELECT lap_ms FROM lap_records WHERE account_id = @account AND scene = @scene AND mode = @mode",
                             transaction)
                         .With("@account", accountId).With("@scene", scene).With("@mode", mode))
        {
            // The upsert has just run in this transaction, so a row exists here: the submitted lap
            // if it improved, otherwise the earlier, faster or equal one.
            kept = (int)await read.ScalarLongAsync(ct);
        }
        // Ranked before the commit and on the same transaction, so the count includes the lap just
        // written.
        int position = await PositionAsync(connection, transaction, accountId, scene, mode, ct);
        await transaction.CommitAsync(ct);
        return (improved, position, kept);
    }

    /// <summary>At most <paramref name="max"/> rows from <paramref name="start"/>, fastest first.</summary>
    public async Task<IReadOnlyList<LapBoardRecord>> GetLapBoardAsync(int scene, string mode, int start, int max, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await BoardRowsAsync(connection, scene, mode, start, max, ct);
    }

    /// <summary>At most <paramref name="max"/> rows with the player as near the middle as the board allows; empty without an entry.</summary>
    public async Task<IReadOnlyList<LapBoardRecord>> GetLapBoardAroundAsync(string accountId, int scene, string mode, int max,
        CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using (var has = connection.Command(
                             "SELECT COUNT(*) FROM lap_records WHERE account_id = @account AND scene = @scene AND mode = @mode")
                         .With("@account", accountId).With("@scene", scene).With("@mode", mode))
        {
            // Without this check a player with no entry would get position 0 from PositionAsync
            // and be shown the top of the board.
            if (await has.ScalarLongAsync(ct) == 0)
                return [];
        }
        int position = await PositionAsync(connection, null, accountId, scene, mode, ct);
        // With max 5, position 7 starts at 5 and puts the player third of rows 5 to 9; position 1
        // would start at -1 and is held at 0. Near the slow end the start is not moved back, so
        // fewer than max rows can come back.
        return await BoardRowsAsync(connection, scene, mode, Math.Max(0, position - max / 2), max, ct);
    }

    /// <summary>The ghost and lap time of a board entry; null when there is no such entry.</summary>
    public async Task<(byte[] Ghost, int LapMillis)?> GetLapGhostAsync(string accountId, int scene, string mode, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var query = connection.Command(
                "SELECT ghost, lap_ms FROM lap_records WHERE account_id = @account AND scene = @scene AND mode = @mode")
            .With("@account", accountId).With("@scene", scene).With("@mode", mode);
        await using var reader = await query.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return null;
        return ((byte[])reader.GetValue(0), (int)reader.Long(1));
    }

    /// <summary>
    /// Counts the entries ahead of the player's own: faster laps, then equal laps recorded earlier,
    /// then equal times with a smaller account id. Laps of 60000, 61000 at time 5 and 61000 at time
    /// 9 get 0, 1 and 2. Without an entry the join is empty and the result is also 0, so callers
    /// must make sure that one exists.
    /// </summary>
    private static async Task<int> PositionAsync(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction? transaction,
        string accountId, int scene, string mode, CancellationToken ct)
    {
        await using var count = connection.Command("""
                SELECT COUNT(*) FROM lap_records o, lap_records m
                WHERE m.account_id = @account AND m.scene = @scene AND m.mode = @mode
                  AND o.scene = m.scene AND o.mode = m.mode
                  AND (o.lap_ms < m.lap_ms OR (o.lap_ms = m.lap_ms AND (o.recorded_at < m.recorded_at
                       OR (o.recorded_at = m.recorded_at AND o.account_id < m.account_id))))
                """, transaction)
            .With("@account", accountId).With("@scene", scene).With("@mode", mode);
        return (int)await count.ScalarLongAsync(ct);
    }

    private static async Task<IReadOnlyList<LapBoardRecord>> BoardRowsAsync(System.Data.Common.DbConnection connection,
        int scene, string mode, int start, int max, CancellationToken ct)
    {
        // The account id as last sort key makes the order total, so pages read with different
        // offsets cut the same sequence.
        await using var query = connection.Command("""
                SELECT l.account_id, a.display_name, l.lap_ms, l.car, l.recorded_at
                FROM lap_records l JOIN accounts a ON a.id = l.account_id
                WHERE l.scene = @scene AND l.mode = @mode
                ORDER BY l.lap_ms, l.recorded_at, l.account_id
                LIMIT @max OFFSET @start
                """)
            .With("@scene", scene).With("@mode", mode).With("@max", max).With("@start", start);
        // Caps only the initial capacity, so a large max does not reserve memory for rows that may
        // not exist; the list still grows past 128.
        var rows = new List<LapBoardRecord>(Math.Min(max, 128));
        await using var reader = await query.ExecuteReaderAsync(ct);
        // OFFSET skips exactly start rows, so the first row read holds that position, counted from
        // 0 as in PositionAsync.
        int position = start;
        while (await reader.ReadAsync(ct))
            rows.Add(new LapBoardRecord(position++, reader.GetString(0), reader.NullableString(1), (int)reader.Long(2),
                (int)reader.Long(3), Time(reader.Long(4))));
        return rows;
    }
}
