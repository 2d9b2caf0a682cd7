using System.Globalization;
using Kaldrix.Server.Backend.Security;
using Kaldrix.Server.Backend.Storage;

namespace Kaldrix.Server.Backend.Users;

/// <summary>Looking up accounts for the operator's command line; works while the server runs.</summary>
public static class UserAdmin
{
    /// <summary>
    /// The lines describing the account with this e-mail address (id, names, creation, sessions, statistics),
    /// or an error text when the address is malformed or has no account.
    /// </summary>
    public static async Task<(IReadOnlyList<string> Lines, string? Error)> FindAsync(BackendOptions options, string email,
        CancellationToken ct = default)
    {
        if (InputRules.Email(email, out _, out var key) is { } bad)
            return ([], bad);
        var store = new BackendStore(SqlDialect.For(options));
        try
        {
            await store.MigrateAsync(ct);
            return await store.FindAccountAsync(key, ct) is { } account
                ? (Describe(account), null)
                : ([], "No account has that e-mail address.");
        }
        finally
        {
            await store.DisposeAsync();
        }
    }

    private static string[] Describe(AccountSummary account)
    {
        var lines = new List<string>
        {
            "id\t" + account.Id,
            "email\t" + account.Email,
            "username\t" + account.Username,
            "display name\t" + (account.DisplayName ?? "(none)"),
            "created\t" + account.CreatedAt.ToString("u", CultureInfo.InvariantCulture),
            "sessions\t" + account.Sessions.ToString(CultureInfo.InvariantCulture),
        };
        lines.AddRange(account.Statistics.Select(s =>
            string.Create(CultureInfo.InvariantCulture, $"statistic {s.Name}\t{s.Value}")));
        return lines.ToArray();
    }
}
