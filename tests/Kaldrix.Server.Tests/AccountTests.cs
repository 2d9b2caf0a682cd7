/*
 * Exercises accounts and sessions end to end: each theory starts a real backend through
 * TestBackend and talks to it with BackendClient, once for each storage attribute. RegisterAsync
 * hands back a client that already holds a session, while NewClient gives one without, so a test
 * chooses between them to act as the owner or as a stranger. Session time is read from the
 * backend's manual clock, which makes expiry exact. Each test starts its own backend and database,
 * so nothing carries over between them.
 */
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend.Storage;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

public sealed class AccountTests
{
    [Theory, SqliteStorage, PostgresStorage]
    public async Task Registration_opens_a_session_and_a_later_login_reaches_the_same_account(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (client, registered, email) = await backend.RegisterAsync();

        var profile = await client.GetPlayerProfileAsync();
        Assert.True(profile.IsSuccess, profile.ToString());
        Assert.Equal(registered.AccountId, profile.Value!.AccountId);
        Assert.Equal(email, profile.Value.ContactEmail);
        // The user name given at registration does not become the display name, which stays null
        // until it is set.
        Assert.Null(profile.Value.DisplayName);

        // A second client starts without a token, so the login has to earn its own session instead
        // of riding on the one left by registration.
        var other = backend.NewClient();
        // Upper-casing the address checks that login ignores letter case: an account made as
        // player1 must be found as PLAYER1.
        var login = await other.LoginAsync(email.ToUpperInvariant(), TestBackend.Password);
        Assert.True(login.IsSuccess, login.ToString());
        Assert.Equal(registered.AccountId, login.Value!.AccountId);
        Assert.NotEqual(registered.SessionToken, login.Value.SessionToken);
        // Exact equality works because the server reads the same manual clock, which has not moved
        // since the login. With real time the two sides would differ by the time elapsed.
        Assert.Equal(backend.Clock.GetUtcNow() + backend.Options.SessionLifetime, login.Value.ExpiresAt);
        Assert.True((await other.GetStatisticsAsync()).IsSuccess);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task A_wrong_password_and_an_unknown_address_get_the_same_generic_reply(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (_, _, email) = await backend.RegisterAsync();
        var client = backend.NewClient();

        var wrongPassword = await client.LoginAsync(email, "not the password");
        // Here the password is one that real accounts use, so the address is the only thing wrong.
        // Generated addresses begin with "player", so this one cannot match an account.
        var unknownAddress = await client.LoginAsync("nobody@example.com", TestBackend.Password);

        // Status, code and text must all be equal for both replies, because a difference in any of
        // them would tell the caller which addresses have an account.
        foreach (var reply in new[] { wrongPassword, unknownAddress })
        {
            Assert.False(reply.IsSuccess);
            Assert.Equal(401, reply.StatusCode);
            Assert.Equal(BackendErrorCodes.InvalidCredentials, reply.ErrorCode);
            Assert.Equal("The e-mail address or password is incorrect.", reply.Error);
        }
        // A refused login must leave the client without a session.
        Assert.Null(client.SessionToken);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task A_taken_address_or_user_name_is_refused_in_any_letter_case(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var first = backend.NewClient();
        Assert.True((await first.RegisterAsync("Taken@Example.com", TestBackend.Password, "TakenName")).IsSuccess);

        // Only the address collides here and only the user name in the next call, so each refusal
        // can be tied to one uniqueness rule.
        var sameAddress = await backend.NewClient().RegisterAsync("taken@example.COM", TestBackend.Password, "another");
        var sameName = await backend.NewClient().RegisterAsync("free@example.com", TestBackend.Password, "takenname");

        Assert.Equal((409, BackendErrorCodes.EmailTaken), (sameAddress.StatusCode, sameAddress.ErrorCode));
        Assert.Equal((409, BackendErrorCodes.UsernameTaken), (sameName.StatusCode, sameName.ErrorCode));
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task A_session_reads_and_changes_only_its_own_account(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (a, loginA, emailA) = await backend.RegisterAsync();
        var (b, loginB, emailB) = await backend.RegisterAsync();

        // The first account gets one value of each kind before the second one reads, so a query
        // that forgot to filter by account would show up as data in the wrong hands.
        Assert.True((await a.UpdateStatisticsAsync([new StatisticValue("PlayerCoins", 500)])).IsSuccess);
        Assert.True((await a.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["Cars"] = "111" })).IsSuccess);
        Assert.True((await a.UpdateDisplayNameAsync("Alpha Driver")).IsSuccess);
        Assert.True((await a.UpdateAvatarUrlAsync("alpha.drifts")).IsSuccess);

        Assert.Empty((await b.GetStatisticsAsync()).Value!.Statistics);
        Assert.Empty((await b.GetPlayerDataAsync()).Value!.Data);
        var profileB = (await b.GetPlayerProfileAsync()).Value!;
        Assert.Equal((loginB.AccountId, emailB, null, null),
            (profileB.AccountId, profileB.ContactEmail, profileB.DisplayName, profileB.AvatarUrl));

        // The second account is deleted while the first still holds data. A delete that reached
        // too far would make the reads below fail.
        Assert.True((await b.DeleteAccountAsync()).IsSuccess);
        var profileA = (await a.GetPlayerProfileAsync()).Value!;
        Assert.Equal((loginA.AccountId, emailA, "Alpha Driver", "alpha.drifts"),
            (profileA.AccountId, profileA.ContactEmail, profileA.DisplayName, profileA.AvatarUrl));
        Assert.Equal("111", (await a.GetPlayerDataAsync()).Value!.Data["Cars"]);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task Missing_forged_and_expired_sessions_are_refused(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (client, _, email) = await backend.RegisterAsync();
        var anonymous = backend.NewClient();
        var forged = backend.NewClient();
        // This token was made up here and not issued by a login. It must get the same code as a
        // request with no token at all.
        forged.SessionToken = new string('A', 43);

        Assert.Equal(BackendErrorCodes.NotLoggedIn, (await anonymous.GetStatisticsAsync()).ErrorCode);
        Assert.Equal(BackendErrorCodes.NotLoggedIn, (await forged.GetStatisticsAsync()).ErrorCode);

        // One second before the end the session still works, and at exactly ExpiresAt it is
        // refused, so the end itself is outside the lifetime. The successful request in between
        // also shows that using a session does not extend it.
        backend.Clock.Advance(backend.Options.SessionLifetime - TimeSpan.FromSeconds(1));
        Assert.True((await client.GetStatisticsAsync()).IsSuccess);
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        var expired = await client.GetStatisticsAsync();
        Assert.Equal((401, BackendErrorCodes.SessionExpired), (expired.StatusCode, expired.ErrorCode));

        // Expiry ends the session and not the account: the same client can log in again and carry
        // on.
        Assert.True((await client.LoginAsync(email, TestBackend.Password)).IsSuccess);
        Assert.True((await client.GetStatisticsAsync()).IsSuccess);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task Deleting_an_account_removes_everything_it_owns(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (client, login, email) = await backend.RegisterAsync();
        var (other, otherLogin, _) = await backend.RegisterAsync();
        // AddAsync returns an error text, or null when the coupon was added, so null is the
        // success case.
        Assert.Null(await Kaldrix.Server.Backend.Coupons.CouponAdmin.AddAsync(backend.Store, backend.Clock.GetUtcNow(),
            "GONE-1", ["100K"], 5, null, default));
        // These calls write rows for the account before it is deleted. Without them the zero
        // counts further down would hold even if deletion removed nothing.
        Assert.True((await client.UpdateStatisticsAsync([new StatisticValue("PlayerScore", 40)])).IsSuccess);
        Assert.True((await other.UpdateStatisticsAsync([new StatisticValue("PlayerScore", 10)])).IsSuccess);
        Assert.True((await client.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["Levels"] = "10" })).IsSuccess);
        Assert.True((await client.UpdateDisplayNameAsync("Soon Gone")).IsSuccess);
        Assert.True((await client.RedeemCouponAsync("GONE-1", "Coin")).IsSuccess);
        Assert.True((await client.SendRecoveryEmailAsync(email)).IsSuccess);
        // The token is copied before the deletion, so the check with a stale session does not
        // depend on what the client does with its own token afterwards.
        var token = client.SessionToken;

        Assert.True((await client.DeleteAccountAsync()).IsSuccess);

        // The table list comes from the store, so a table added to AccountOwnedTables is checked
        // here without changing the test. It needs an account_id column for this query to work.
        foreach (var table in BackendStore.AccountOwnedTables)
            Assert.True(await backend.CountRowsAsync(table, "account_id", login.AccountId) == 0, $"rows left in {table}");
        // The accounts table is checked on its own because its key column is id, not account_id.
        Assert.Equal(0, await backend.CountRowsAsync("accounts", "id", login.AccountId));

        var stale = backend.NewClient();
        stale.SessionToken = token;
        Assert.Equal(401, (await stale.GetPlayerProfileAsync()).StatusCode);
        // A deleted account gets the same code as a wrong password, so the reply does not reveal
        // that it once existed.
        Assert.Equal(BackendErrorCodes.InvalidCredentials, (await stale.LoginAsync(email, TestBackend.Password)).ErrorCode);
        // The second player's score keeps the board from being empty, which shows that only the
        // deleted account's entry is gone.
        var board = (await other.GetLeaderboardAsync("PlayerScore", 0, 25)).Value!;
        Assert.Equal([otherLogin.AccountId], board.Entries.Select(e => e.AccountId));
        // The address and the display name are free again.
        var again = backend.NewClient();
        Assert.True((await again.RegisterAsync(email, TestBackend.Password, "comeback")).IsSuccess);
        Assert.True((await again.UpdateDisplayNameAsync("Soon Gone")).IsSuccess);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task A_display_name_belongs_to_one_account_in_any_letter_case(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (a, _, _) = await backend.RegisterAsync();
        var (b, _, _) = await backend.RegisterAsync();

        // Outer spaces are trimmed and the letter case is kept, so "  Night Rider " comes back as
        // "Night Rider".
        var set = await a.UpdateDisplayNameAsync("  Night Rider ");
        Assert.Equal("Night Rider", set.Value?.DisplayName);
        // An account may change the case of its own name; the uniqueness check must not count the
        // name it already holds as taken.
        Assert.True((await a.UpdateDisplayNameAsync("NIGHT rider")).IsSuccess);

        var taken = await b.UpdateDisplayNameAsync("night RIDER");
        Assert.Equal((409, BackendErrorCodes.DisplayNameTaken), (taken.StatusCode, taken.ErrorCode));
        // The refused change must leave nothing behind, so the second account still has no name.
        Assert.Null((await b.GetPlayerProfileAsync()).Value!.DisplayName);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task An_empty_avatar_address_clears_it(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (client, _, _) = await backend.RegisterAsync();

        // An address has to be stored first, since a new account has none and the null at the end
        // would otherwise prove nothing.
        Assert.True((await client.UpdateAvatarUrlAsync("https://img.example.com/me.png")).IsSuccess);
        Assert.Equal("https://img.example.com/me.png", (await client.GetPlayerProfileAsync()).Value!.AvatarUrl);
        // The empty text must be read back as null and not as an empty string.
        Assert.True((await client.UpdateAvatarUrlAsync("")).IsSuccess);
        Assert.Null((await client.GetPlayerProfileAsync()).Value!.AvatarUrl);
    }
}
