/*
 * Checks that a rate limit lets three calls through, answers the fourth with 429 and opens again
 * once its window has passed. One test runs for each name in Limits: the name picks which option
 * gets the small rule and which request the local Call function sends. Time moves only through the
 * backend's test clock, so no real waiting is involved.
 */
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend;
using Kaldrix.Server.Backend.Coupons;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

public sealed class RateLimitTests
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    /// <summary>Which limit, and a call it counts; each call uses a fresh address or code unless the limit is per address.</summary>
    public static TheoryData<string> Limits => ["login per IP", "registration", "recovery", "coupons"];

    [Theory, MemberData(nameof(Limits))]
    public async Task A_limit_refuses_the_request_after_its_permits_until_the_window_ends(string limit)
    {
        var rule = new RateLimitRule(3, Window);
        await using var backend = await TestBackend.StartAsync(StorageKind.Sqlite, options =>
        {
            var limits = options.RateLimits;
            switch (limit)
            {
                case "login per IP": limits.LoginPerIp = rule; break;
                // One permit more than the rule, because registering the player below already uses
                // one and three must remain for the calls.
                case "registration": limits.RegisterPerIp = rule with { Permits = 4 }; break;
                case "recovery": limits.RecoveryPerIp = rule; break;
                case "coupons": limits.CouponPerAccount = rule; break;
            }
        });
        var (player, _, _) = await backend.RegisterAsync();
        Assert.Null(await CouponAdmin.AddAsync(backend.Store, backend.Clock.GetUtcNow(), "LIMIT-1", ["100K"], 100, null, default));
        var n = 0;
        Task<int> Call()
        {
            // A new number per call gives each request its own address, so a limit kept per e-mail
            // address cannot be what refuses it.
            n++;
            var client = backend.NewClient();
            return limit switch
            {
                "login per IP" => Status(client.LoginAsync($"other{n}@example.com", "wrong password")),
                "registration" => Status(client.RegisterAsync($"new{n}@example.com", TestBackend.Password, $"newcomer{n}")),
                "recovery" => Status(client.SendRecoveryEmailAsync($"lost{n}@example.com")),
                _ => Status(player.RedeemCouponAsync("LIMIT-1", "Coin")),
            };
        }

        var allowed = new[] { await Call(), await Call(), await Call() };
        var refusedStatus = await Call();
        backend.Clock.Advance(Window);
        var afterWindow = await Call();

        // Looks only for 429, since calls such as a login with a wrong password are allowed
        // through and still fail for their own reason.
        Assert.DoesNotContain(429, allowed);
        Assert.Equal(429, refusedStatus);
        Assert.NotEqual(429, afterWindow);
    }

    private static async Task<int> Status<T>(Task<BackendResult<T>> call) where T : class => (await call).StatusCode;
}
