/*
 * Follows a password reset from the request for a mail, through the link in it, to the form that
 * sets the new password. Mails are read from the backend's outbox, LinkIn takes the link and token
 * out of the text, and SubmitAsync posts the form as a browser would. The tests cover a single use
 * of the link, its expiry, and a request for an address that has no account.
 */
using System.Text.RegularExpressions;
using Kaldrix.Online.Backend;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

public sealed partial class RecoveryTests
{
    private const string NewPassword = "a brand new secret";

    [GeneratedRegex(@"https?://\S+/reset\?token=(?<token>[A-Za-z0-9_-]+)")]
    private static partial Regex ResetLink();

    /// <summary>
    /// Fails with the whole mail as the message if there is no reset link, which shows what was
    /// sent instead.
    /// </summary>
    private static (string Link, string Token) LinkIn(string mail)
    {
        var match = ResetLink().Match(mail);
        Assert.True(match.Success, mail);
        return (match.Value, match.Groups["token"].Value);
    }

    /// <summary>
    /// The path is relative, so the client passed in must have the server's address as its base.
    /// </summary>
    private static Task<HttpResponseMessage> SubmitAsync(HttpClient http, string token, string password, string confirm) =>
        http.PostAsync("reset", new FormUrlEncodedContent(new Dictionary<string, string>
            { ["token"] = token, ["password"] = password, ["confirm"] = confirm }));

    [Theory, SqliteStorage, PostgresStorage]
    public async Task The_mailed_link_sets_a_new_password_once(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (client, _, email) = await backend.RegisterAsync();
        // The session is in use (and known to the server's session cache) when the password changes.
        Assert.True((await client.GetPlayerProfileAsync()).IsSuccess);
        Assert.True((await backend.NewClient().SendRecoveryEmailAsync(email)).IsSuccess);

        var mail = (await backend.WaitForMailsAsync(1)).Single();
        Assert.Contains("To: " + email, mail);
        var (link, token) = LinkIn(mail);
        Assert.StartsWith(backend.Server.BaseAddress.AbsoluteUri, link);
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        var page = await http.GetAsync(link);
        Assert.Equal(200, (int)page.StatusCode);
        Assert.Contains("name=\"password\"", await page.Content.ReadAsStringAsync());

        // A mismatch must not use up the token, and neither must opening the page: the same token
        // is accepted in the next submission.
        var mismatch = await SubmitAsync(http, token, NewPassword, NewPassword + "x");
        Assert.Contains("do not match", await mismatch.Content.ReadAsStringAsync());
        var done = await SubmitAsync(http, token, NewPassword, NewPassword);
        Assert.Equal(200, (int)done.StatusCode);
        Assert.Contains("password has been changed", await done.Content.ReadAsStringAsync());

        var reused = await SubmitAsync(http, token, "yet another one", "yet another one");
        Assert.Equal(400, (int)reused.StatusCode);
        Assert.Contains("not valid any more", await reused.Content.ReadAsStringAsync());
        // Once used, the link is refused when opened too, not just when the form is sent.
        Assert.Equal(400, (int)(await http.GetAsync(link)).StatusCode);

        // The old password has to stop working as well as the new one start, or the reset would
        // merely have added a second one.
        Assert.Equal(BackendErrorCodes.InvalidCredentials, (await backend.NewClient().LoginAsync(email, TestBackend.Password)).ErrorCode);
        Assert.True((await backend.NewClient().LoginAsync(email, NewPassword)).IsSuccess);
        // Sessions opened with the old password end with it.
        Assert.Equal(401, (await client.GetPlayerProfileAsync()).StatusCode);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task A_link_expires_after_its_lifetime(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (_, _, email) = await backend.RegisterAsync();
        await backend.NewClient().SendRecoveryEmailAsync(email);
        var (link, token) = LinkIn((await backend.WaitForMailsAsync(1)).Single());
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };

        // Moves the clock by exactly the lifetime, so the link must already be refused at that
        // moment, not just after it.
        backend.Clock.Advance(backend.Options.ResetTokenLifetime);

        Assert.Equal(400, (int)(await http.GetAsync(link)).StatusCode);
        Assert.Equal(400, (int)(await SubmitAsync(http, token, NewPassword, NewPassword)).StatusCode);
        // The refused submission must leave the account as it was, with the old password still
        // valid.
        Assert.True((await backend.NewClient().LoginAsync(email, TestBackend.Password)).IsSuccess);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task An_unknown_address_gets_the_same_reply_and_no_mail(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (_, _, email) = await backend.RegisterAsync();
        var client = backend.NewClient();

        var unknown = await client.SendRecoveryEmailAsync("stranger@example.com");
        var known = await client.SendRecoveryEmailAsync(email);

        // Status and error text must be equal, so the reply does not tell a caller whether an
        // address has an account.
        Assert.Equal((unknown.StatusCode, unknown.Error), (known.StatusCode, known.Error));
        // Mails go out in order, so once the known address's mail is there, nothing was queued before it.
        await backend.WaitForMailsAsync(1);
        // The server is stopped before the files are counted, so the count is not taken while it
        // is still running.
        await backend.Server.DisposeAsync();
        Assert.Single(Directory.GetFiles(backend.Outbox, "*.eml"));
    }
}
