/*
 * Keeps accounts, sessions, password reset tokens and profile fields in the database, and keeps
 * the session caches and rank boards in step when an account changes. Each change runs in a
 * transaction from Dialect.BeginWriteAsync and counts only once committed, while plain lookups
 * open a connection of their own. Session lookups try a cache first: the one in _shared when that
 * is set, otherwise the in-process _sessions. Deleting an account or resetting its password
 * therefore commits first and revokes the cached sessions afterwards. Tokens are handled only as
 * hashes, and times are stored as numbers through Millis.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Kaldrix.Server.Backend.Storage;

internal sealed partial class BackendStore
{
    /// <summary>Tables whose rows belong to one account, children before the account itself.</summary>
    internal static readonly string[] AccountOwnedTables =
        ["sessions", "reset_tokens", "player_statistics", "player_data", "coupon_redemptions", "lap_records"];

    /// <summary>
    /// Checks both keys, inserts, and on a database error checks again to tell a lost race from a
    /// real failure. Duplicates come back as an outcome, other database errors as the exception.
    /// EmailKey and UsernameKey are what is compared, so they must be formed the same way for every
    /// account.
    /// </summary>
    public async Task<CreateAccountOutcome> CreateAccountAsync(NewAccount account, CancellationToken ct)
    {
        // Declared outside the block so that the error outlives the write: the second check must
        // run after the transaction and its connection have been let go.
        ExceptionDispatchInfo failure;
        await using (var write = await Dialect.BeginWriteAsync(ct))
        {
            // Run inside the write transaction before inserting, so the common duplicate gets its
            // precise outcome without a failed statement.
            var taken = await FindTakenAsync(write.Connection, write.Transaction, account.EmailKey, account.UsernameKey, ct);
            if (taken is { } early)
                return early;
            try
            {
                await using var insert = write.Command("""
                    INSERT INTO accounts (id, email, email_key, username, username_key, password_hash, created_at)
                    VALUES (@id, @email, @emailKey, @username, @usernameKey, @hash, @at)
                    """)
                    .With("@id", account.Id).With("@email", account.Email).With("@emailKey", account.EmailKey)
                    .With("@username", account.Username).With("@usernameKey", account.UsernameKey)
                    .With("@hash", account.PasswordHash).With("@at", Millis(account.CreatedAt));
                await insert.ExecuteNonQueryAsync(ct);
                // Inside the try as well, so a conflict reported only at commit is handled like
                // one reported by the insert. A cancellation is not a DbException and goes
                // straight to the caller.
                await write.CommitAsync(ct);
                return CreateAccountOutcome.Created;
            }
            catch (DbException e)
            {
                // A registration that raced this one took the address or the name in between; the failed
                // transaction is rolled back and the check below reads on a fresh connection.
                failure = ExceptionDispatchInfo.Capture(e);
            }
        }
        // Reached only after a caught DbException, since the other paths above return or throw.
        await using var connection = await OpenAsync(ct);
        if (await FindTakenAsync(connection, null, account.EmailKey, account.UsernameKey, ct) is { } late)
            return late;
        // Neither key is taken, so the error had another cause. It is thrown again with its first
        // stack trace intact.
        failure.Throw();
        // Never reached, because Throw does not return; the method still needs an ending the
        // compiler accepts.
        throw new UnreachableException();
    }

    /// <summary>
    /// Looks for accounts holding either key and returns null when both are free. The transaction
    /// is null when the check is made outside a write, as after a failed insert.
    /// </summary>
    private static async Task<CreateAccountOutcome?> FindTakenAsync(DbConnection connection, DbTransaction? transaction,
        string emailKey, string usernameKey, CancellationToken ct)
    {
        await using var query = connection.Command(
                "SELECT email_key FROM accounts WHERE email_key = @email OR username_key = @username", transaction)
            .With("@email", emailKey).With("@username", usernameKey);
        await using var reader = await query.ExecuteReaderAsync(ct);
        CreateAccountOutcome? outcome = null;
        // Two different accounts can match, one by e-mail and one by username, in either order. If
        // the username match comes first, the outcome is set to UsernameTaken and the loop goes
        // on; the e-mail match then returns EmailTaken, so the e-mail wins whatever the row order.
        while (await reader.ReadAsync(ct))
        {
            if (reader.GetString(0) == emailKey)
                return CreateAccountOutcome.EmailTaken;
            outcome = CreateAccountOutcome.UsernameTaken;
        }
        return outcome;
    }

    /// <summary>Drops sessions and reset links that have run out, of every account.</summary>
    public async Task PurgeExpiredAsync(DateTimeOffset now, CancellationToken ct)
    {
        await using var write = await Dialect.BeginWriteAsync(ct);
        foreach (var sql in new[]
                 {
                     "DELETE FROM sessions WHERE expires_at <= @now",
                     "DELETE FROM reset_tokens WHERE expires_at <= @now OR used = 1",
                 })
        {
            await using var purge = write.Command(sql).With("@now", Millis(now));
            await purge.ExecuteNonQueryAsync(ct);
        }
        await write.CommitAsync(ct);
    }

    /// <summary>
    /// Gives the account id and stored password hash for an e-mail key, or null when no account has
    /// it. Checking a password against the hash is left to the caller.
    /// </summary>
    public async Task<AccountCredentials?> FindCredentialsAsync(string emailKey, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var query = connection.Command("SELECT id, password_hash FROM accounts WHERE email_key = @email")
            .With("@email", emailKey);
        await using var reader = await query.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? new AccountCredentials(reader.GetString(0), reader.GetString(1)) : null;
    }

    /// <summary>Stores a session and drops the account's sessions that have run out.</summary>
    public async Task CreateSessionAsync(string tokenHash, string accountId, DateTimeOffset now, DateTimeOffset expiresAt,
        CancellationToken ct)
    {
        // The purge touches only this account's rows with expires_at at or before now, so its live
        // sessions elsewhere stay. Purge and insert are committed together.
        await using var write = await Dialect.BeginWriteAsync(ct);
        var (connection, transaction) = (write.Connection, write.Transaction);
        await using (var purge = connection.Command(
                         "DELETE FROM sessions WHERE account_id = @account AND expires_at <= @now", transaction)
                     .With("@account", accountId).With("@now", Millis(now)))
        {
            await purge.ExecuteNonQueryAsync(ct);
        }
        await using (var insert = connection.Command("""
                         INSERT INTO sessions (token_hash, account_id, created_at, expires_at)
                         VALUES (@hash, @account, @now, @expires)
                         """, transaction)
                     .With("@hash", tokenHash).With("@account", accountId)
                     .With("@now", Millis(now)).With("@expires", Millis(expiresAt)))
        {
            await insert.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
    }

    /// <summary>
    /// Returns the session for a token hash from the cache or else the database, or null when there
    /// is none. Misses are not cached, so an unknown token costs a database read each time.
    /// </summary>
    public async Task<SessionRecord?> FindSessionAsync(string tokenHash, CancellationToken ct)
    {
        if (_shared is { } shared)
        {
            // The revocation count is fetched before the database read and handed back with the
            // result. If it was 7 and an account's sessions are revoked during the read, it is 8
            // when AddAsync compares, and the stale session is not stored. While Redis is away the
            // count is -1, which makes AddAsync do nothing.
            var (cached, before) = await shared.Sessions.FindAsync(tokenHash);
            if (cached is not null)
                return cached;
            var read = await ReadSessionAsync(tokenHash, ct);
            if (read is not null)
                await shared.Sessions.AddAsync(tokenHash, read, before);
            return read;
        }
        if (_sessions.TryGet(tokenHash, out var known))
            return known;
        // Must be taken before the read, for the same reason as in the shared branch: taken
        // afterwards, it could already include a revocation that the row just read predates.
        var revocations = _sessions.Revocations;
        var session = await ReadSessionAsync(tokenHash, ct);
        if (session is not null)
            _sessions.Add(tokenHash, session, revocations);
        return session;
    }

    /// <summary>
    /// Reads the row past any cache. The query does not compare expires_at with a clock, so a
    /// session that has run out but is not yet purged is still returned, along with its expiry.
    /// </summary>
    private async Task<SessionRecord?> ReadSessionAsync(string tokenHash, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var query = connection.Command("SELECT account_id, expires_at FROM sessions WHERE token_hash = @hash")
            .With("@hash", tokenHash);
        await using var reader = await query.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? new SessionRecord(reader.GetString(0), Time(reader.Long(1))) : null;
    }

    /// <summary>Forgets the account's cached sessions, in every serving process; call once the commit that ended them is done.</summary>
    private async Task RevokeSessionsAsync(string accountId)
    {
        // Takes no cancellation token, so a caller that gives up after the commit cannot stop the
        // revocation. Revoking before the commit would leave a gap in which another request reads
        // the still present row and caches it under the new count.
        if (_shared is { } shared)
            await shared.Sessions.RevokeAccountAsync(accountId);
        else
            _sessions.RevokeAccount(accountId);
    }

    /// <summary>Removes the account and every row it owns in one transaction.</summary>
    public async Task<bool> DeleteAccountAsync(string accountId, CancellationToken ct)
    {
        await using var write = await Dialect.BeginWriteAsync(ct);
        var (connection, transaction) = (write.Connection, write.Transaction);
        // Holds the account's rows against a statistics write in flight, which then fails or goes first.
        await ReadStatisticsForUpdateAsync(write, [accountId], ct);
        // Drawn inside the transaction and passed to the board removals below, so they all carry
        // the number of this one write.
        var sequence = await NextWriteSequenceAsync(write, ct);
        // Only listed tables are emptied here, so a new table keyed by account_id has to be added
        // to AccountOwnedTables. The account row goes last, once nothing in these tables refers to
        // it.
        foreach (var table in AccountOwnedTables)
        {
            // Table names come from the fixed list above, never from input.
            await using var delete = connection.Command($"DELETE FROM {table} WHERE account_id = @account", transaction)
                .With("@account", accountId);
            await delete.ExecuteNonQueryAsync(ct);
        }
        int removed;
        await using (var deleteAccount = connection.Command("DELETE FROM accounts WHERE id = @account", transaction)
                         .With("@account", accountId))
        {
            removed = await deleteAccount.ExecuteNonQueryAsync(ct);
        }
        // Marked before the commit, so the deletion is never committed while still unmarked; the
        // later ApplyAsync calls pass marked: true to match.
        _shared?.Boards.MarkPending([accountId]);
        await transaction.CommitAsync(ct);
        await RevokeSessionsAsync(accountId);
        // Runs after the commit, so a failed deletion leaves the boards alone. Without in-process
        // boards the loop has nothing to do.
        foreach (var board in _boards?.Values ?? Enumerable.Empty<RankIndex>())
            board.Remove(accountId, sequence);
        if (_shared is { } shared)
        {
            // One call per ranked statistic, with null in place of the account's value.
            foreach (var name in RankedStatistics.Names)
                await shared.Boards.ApplyAsync(name, [(accountId, null)], sequence, marked: true);
        }
        // False when no account had this id; the steps above run in that case too.
        return removed == 1;
    }

    /// <summary>
    /// Clears the account's spent and expired reset tokens, then stores the new one as unused, in
    /// one transaction.
    /// </summary>
    public async Task CreateResetTokenAsync(string tokenHash, string accountId, DateTimeOffset now, DateTimeOffset expiresAt,
        CancellationToken ct)
    {
        await using var write = await Dialect.BeginWriteAsync(ct);
        var (connection, transaction) = (write.Connection, write.Transaction);
        await using (var purge = connection.Command(
                         "DELETE FROM reset_tokens WHERE account_id = @account AND (expires_at <= @now OR used = 1)",
                         transaction)
                     .With("@account", accountId).With("@now", Millis(now)))
        {
            await purge.ExecuteNonQueryAsync(ct);
        }
        await using (var insert = connection.Command(
                         "INSERT INTO reset_tokens (token_hash, account_id, expires_at, used) VALUES (@hash, @account, @expires, 0)",
                         transaction)
                     .With("@hash", tokenHash).With("@account", accountId).With("@expires", Millis(expiresAt)))
        {
            await insert.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
    }

    /// <summary>True when the reset token exists, is unused and has not expired.</summary>
    public async Task<bool> IsResetTokenUsableAsync(string tokenHash, DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var query = connection.Command(
                "SELECT COUNT(*) FROM reset_tokens WHERE token_hash = @hash AND used = 0 AND expires_at > @now")
            .With("@hash", tokenHash).With("@now", Millis(now));
        // Only a look: the token is not spent, and the answer may be out of date a moment later,
        // so ResetPasswordAsync tests the same conditions again.
        return await query.ScalarLongAsync(ct) == 1;
    }

    /// <summary>
    /// Spends the reset token and sets the new password hash, ending every session of the account.
    /// Returns false when the token was unknown, used or expired; then nothing changes.
    /// </summary>
    public async Task<bool> ResetPasswordAsync(string tokenHash, string passwordHash, DateTimeOffset now, CancellationToken ct)
    {
        await using var write = await Dialect.BeginWriteAsync(ct);
        var (connection, transaction) = (write.Connection, write.Transaction);
        string? accountId;
        await using (var find = connection.Command(
                         "SELECT account_id FROM reset_tokens WHERE token_hash = @hash AND used = 0 AND expires_at > @now",
                         transaction)
                     .With("@hash", tokenHash).With("@now", Millis(now)))
        {
            accountId = await find.ExecuteScalarAsync(ct) as string;
        }
        if (accountId is null)
            return false;

        // The conditional update is what makes the token one-time when two submits race.
        await using (var spend = connection.Command(
                         "UPDATE reset_tokens SET used = 1 WHERE token_hash = @hash AND used = 0", transaction)
                     .With("@hash", tokenHash))
        {
            // Zero rows means another submit spent the token after the select above. Returning
            // without a commit leaves the password and sessions as they were.
            if (await spend.ExecuteNonQueryAsync(ct) != 1)
                return false;
        }
        await using (var update = connection.Command(
                         "UPDATE accounts SET password_hash = @password WHERE id = @account", transaction)
                     .With("@password", passwordHash).With("@account", accountId))
        {
            await update.ExecuteNonQueryAsync(ct);
        }
        // Part of the same transaction as the new password, so the two cannot take effect
        // separately.
        await using (var endSessions = connection.Command("DELETE FROM sessions WHERE account_id = @account", transaction)
                         .With("@account", accountId))
        {
            await endSessions.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
        await RevokeSessionsAsync(accountId);
        return true;
    }

    /// <summary>
    /// Null when the account does not exist. Columns are read by position, so the select list and
    /// the reader indexes must change together. Registration sets neither display name nor avatar,
    /// hence the nullable reads.
    /// </summary>
    public async Task<ProfileRecord?> GetProfileAsync(string accountId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var query = connection.Command(
                "SELECT id, email, display_name, avatar_url FROM accounts WHERE id = @account")
            .With("@account", accountId);
        await using var reader = await query.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct)
            ? new ProfileRecord(reader.GetString(0), reader.GetString(1), reader.NullableString(2), reader.NullableString(3))
            : null;
    }

    /// <summary>Sets the display name; false when another account already uses it (in any letter case).</summary>
    public async Task<bool> SetDisplayNameAsync(string accountId, string displayName, string displayNameKey,
        CancellationToken ct)
    {
        await using var write = await Dialect.BeginWriteAsync(ct);
        var (connection, transaction) = (write.Connection, write.Transaction);
        await using (var taken = connection.Command(
                         "SELECT COUNT(*) FROM accounts WHERE display_name_key = @key AND id <> @account", transaction)
                     .With("@key", displayNameKey).With("@account", accountId))
        {
            // The account's own row is left out of the count, so saving the same name again, or a
            // variant with the same key, is allowed.
            if (await taken.ScalarLongAsync(ct) > 0)
                return false;
        }
        try
        {
            await using var update = connection.Command(
                    "UPDATE accounts SET display_name = @name, display_name_key = @key WHERE id = @account", transaction)
                .With("@name", displayName).With("@key", displayNameKey).With("@account", accountId);
            await update.ExecuteNonQueryAsync(ct);
            await transaction.CommitAsync(ct);
            return true;
        }
        catch (DbException)
        {
            // Another account took the name between the check and the update.
            if (await IsDisplayNameTakenAsync(displayNameKey, accountId, ct))
                return false;
            // The name is still free, so the failure had another cause and goes to the caller
            // unchanged.
            throw;
        }
    }

    /// <summary>
    /// Repeats the check on a connection of its own, outside the failed transaction, so that it
    /// sees what other writers have committed.
    /// </summary>
    private async Task<bool> IsDisplayNameTakenAsync(string displayNameKey, string accountId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var taken = connection.Command(
                "SELECT COUNT(*) FROM accounts WHERE display_name_key = @key AND id <> @account")
            .With("@key", displayNameKey).With("@account", accountId);
        return await taken.ScalarLongAsync(ct) > 0;
    }

    /// <summary>
    /// Accepts null for no avatar, which GetProfileAsync can read back. The row count is not looked
    /// at, so an unknown account id changes nothing and is not reported.
    /// </summary>
    public async Task SetAvatarUrlAsync(string accountId, string? avatarUrl, CancellationToken ct)
    {
        await using var write = await Dialect.BeginWriteAsync(ct);
        await using var update = write.Command("UPDATE accounts SET avatar_url = @url WHERE id = @account")
            .With("@url", avatarUrl).With("@account", accountId);
        await update.ExecuteNonQueryAsync(ct);
        await write.CommitAsync(ct);
    }
}
