/*
 * Stores each account's own key and value pairs. UpdatePlayerDataAsync applies the whole set
 * first, counts the keys afterwards and commits only within the limit; GetPlayerDataAsync returns
 * all pairs, or an empty dictionary when there are none.
 */
namespace Kaldrix.Server.Backend.Storage;

internal sealed partial class BackendStore
{
    public async Task<IReadOnlyDictionary<string, string>> GetPlayerDataAsync(string accountId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var query = connection.Command(
                "SELECT data_key, data_value FROM player_data WHERE account_id = @account ORDER BY data_key")
            .With("@account", accountId);
        // Sorts by ordinal comparison, so the order does not depend on the database's collation.
        var data = new SortedDictionary<string, string>(StringComparer.Ordinal);
        await using var reader = await query.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            data[reader.GetString(0)] = reader.GetString(1);
        return data;
    }

    /// <summary>
    /// Writes the pairs (a null value deletes its key) in one transaction; nothing changes when the account
    /// would end up with more than <paramref name="maxKeys"/> keys.
    /// </summary>
    public async Task<PlayerDataOutcome> UpdatePlayerDataAsync(string accountId, IReadOnlyDictionary<string, string?> data,
        int maxKeys, DateTimeOffset now, CancellationToken ct)
    {
        await using var write = await Dialect.BeginWriteAsync(ct);
        var (connection, transaction) = (write.Connection, write.Transaction);
        foreach (var (key, value) in data)
        {
            await using var command = value is null
                ? connection.Command("DELETE FROM player_data WHERE account_id = @account AND data_key = @key", transaction)
                : connection.Command("""
                        INSERT INTO player_data (account_id, data_key, data_value, updated_at)
                        VALUES (@account, @key, @value, @now)
                        ON CONFLICT (account_id, data_key) DO UPDATE SET
                            data_value = excluded.data_value, updated_at = excluded.updated_at
                        """, transaction)
                    .With("@value", value).With("@now", Millis(now));
            // Both statements use these two parameters; the value and the time are added above for
            // the upsert only.
            command.With("@account", accountId).With("@key", key);
            await command.ExecuteNonQueryAsync(ct);
        }
        // Counting after the writes makes the order of the pairs irrelevant. With 10 keys stored
        // and maxKeys 10, deleting one and adding one ends at 10 and passes, even if the count was
        // 11 in between.
        await using (var count = connection.Command("SELECT COUNT(*) FROM player_data WHERE account_id = @account",
                         transaction).With("@account", accountId))
        {
            // Returning before the commit drops every write of the loop.
            if (await count.ScalarLongAsync(ct) > maxKeys)
                return PlayerDataOutcome.TooManyKeys;
        }
        await transaction.CommitAsync(ct);
        return PlayerDataOutcome.Updated;
    }
}
