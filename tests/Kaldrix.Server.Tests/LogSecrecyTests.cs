/*
 * Takes one account through registration, failed and successful logins, a coupon and a password
 * reset, then searches the server's collected log text for the secrets used on the way. The values
 * are gathered as the steps run, since the session tokens and the reset link exist only once the
 * server has made them. The server is stopped before the logs are read.
 */
using System.Text.RegularExpressions;
using Kaldrix.Server.Backend.Coupons;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

public sealed class LogSecrecyTests
{
    [Theory, SqliteStorage, PostgresStorage]
    public async Task No_password_token_or_reset_link_reaches_the_logs(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (client, login, email) = await backend.RegisterAsync();
        var wrongPassword = "my wrong guess 1234";
        var newPassword = "fresh password 5678";
        await backend.NewClient().LoginAsync(email, wrongPassword);
        var second = await backend.NewClient().LoginAsync(email, TestBackend.Password);
        Assert.Null(await CouponAdmin.AddAsync(backend.Store, backend.Clock.GetUtcNow(), "SECRET-CODE-9", ["100K"], 1, null, default));
        await client.RedeemCouponAsync("SECRET-CODE-9", "Coin");
        await client.SendRecoveryEmailAsync(email);
        var mail = (await backend.WaitForMailsAsync(1)).Single();
        var link = Regex.Match(mail, @"http\S+").Value;
        // The token is what follows the first equals sign of the link. It is searched for by
        // itself too, as it could be logged without the address around it.
        var resetToken = link[(link.IndexOf('=') + 1)..];
        using (var http = new HttpClient { BaseAddress = backend.Server.BaseAddress })
        {
            await http.GetAsync(link);
            await http.PostAsync("reset", new FormUrlEncodedContent(new Dictionary<string, string>
                { ["token"] = resetToken, ["password"] = newPassword, ["confirm"] = newPassword }));
        }
        await backend.NewClient().LoginAsync(email, newPassword);
        await backend.Server.DisposeAsync();

        var logs = backend.Logs.AllText;
        // These two checks show that the log was really collected and covers the reset. An empty
        // log would otherwise pass the search below.
        Assert.Contains(login.AccountId, logs);
        Assert.Contains("password was reset", logs);
        foreach (var secret in new[] { TestBackend.Password, wrongPassword, newPassword, login.SessionToken,
                     second.Value!.SessionToken, resetToken, link, "SECRET-CODE-9", email })
            Assert.DoesNotContain(secret, logs);
    }
}
