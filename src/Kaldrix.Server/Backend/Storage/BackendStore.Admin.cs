/*
 * Looks up one account by its e-mail key and joins its profile fields, session count and
 * statistics into one summary.
 */
namespace Kaldrix.Server.Backend.Storage;

internal sealed partial class BackendStore
{
    /// <summary>The account with this e-mail key, for the operator's command line; null when there is none.</summary>
    public async Task<AccountSummary?> FindAccountAsync(string emailKey, CancellationToken ct)
    {
        // Declared outside the block so that reader and connection are closed before
        // GetStatisticsAsync opens its own connection.
        AccountSummary? found;
        await using (var connection = await OpenAsync(ct))
        await using (var query = connection.Command("""
                         SELECT a.id, a.email, a.username, a.display_name, a.created_at,
                                (SELECT COUNT(*) FROM sessions s WHERE s.account_id = a.id)
                         FROM accounts a WHERE a.email_key = @email
                         """)
                     .With("@email", emailKey))
        await using (var reader = await query.ExecuteReaderAsync(ct))
        {
            if (!await reader.ReadAsync(ct))
                return null;
            // The count covers stored session rows, including expired ones not yet purged. The
            // empty list is only a placeholder until the statistics are read below.
            found = new AccountSummary(reader.GetString(0), reader.GetString(1), reader.GetString(2),
                reader.NullableString(3), Time(reader.Long(4)), (int)reader.Long(5), []);
        }
        return found with { Statistics = await GetStatisticsAsync(found.Id, ct) };
    }
}
