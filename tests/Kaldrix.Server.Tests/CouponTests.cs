/*
 * Tests coupons from both ends: CouponAdmin adds them straight to the store, and clients redeem
 * them over HTTP. The rules covered are one redemption per account, a limited number of uses,
 * expiry by the backend's manual clock, and coins that the server itself credits to the
 * PlayerCoins statistic. The racing tests send many redeems at once and then read the store or the
 * balances, because the answers alone would not reveal an extra row or a wrong count. Refusals are
 * compared by error code, so one given for the wrong reason fails as well.
 */
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend.Coupons;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

public sealed class CouponTests
{
    /// <summary>
    /// Adds a coupon and fails the test at once if it is refused, as CouponAdmin returns an error
    /// text, or null on success. The expiry is counted from the backend's clock, so that Advance
    /// can reach it; without expiresIn no expiry is set.
    /// </summary>
    private static async Task AddAsync(TestBackend backend, string code, string[] grants, int uses, TimeSpan? expiresIn = null) =>
        Assert.Null(await CouponAdmin.AddAsync(backend.Store, backend.Clock.GetUtcNow(), code, grants, uses,
            expiresIn is { } inTime ? backend.Clock.GetUtcNow() + inTime : null, default));

    [Theory, SqliteStorage, PostgresStorage]
    public async Task A_coupon_grants_its_item_classes_once_per_account(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        await AddAsync(backend, "SPRING-26", ["300K", "100K"], 10);
        var (a, _, _) = await backend.RegisterAsync();
        var (b, _, _) = await backend.RegisterAsync();

        // Surrounding spaces and lower case do not matter, and this still counts as redeeming
        // SPRING-26, so the next attempt is refused.
        var first = await a.RedeemCouponAsync(" spring-26 ", "Coin");
        var again = await a.RedeemCouponAsync("SPRING-26", "Coin");
        var otherAccount = await b.RedeemCouponAsync("SPRING-26", "Coin");

        // The items come back in the order in which the grants were given.
        Assert.Equal(["300K", "100K"], first.Value!.GrantedItems.Select(i => i.ItemClass));
        Assert.All(first.Value.GrantedItems, i => Assert.Equal("Coin", i.CatalogVersion));
        Assert.Equal((409, BackendErrorCodes.CouponAlreadyRedeemed), (again.StatusCode, again.ErrorCode));
        Assert.True(otherAccount.IsSuccess, otherAccount.ToString());
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task Unknown_used_up_and_expired_coupons_are_refused(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        await AddAsync(backend, "ONCE", ["500K"], 1);
        await AddAsync(backend, "HOUR", ["200K"], 5, TimeSpan.FromHours(1));
        var (a, _, _) = await backend.RegisterAsync();
        var (b, _, _) = await backend.RegisterAsync();

        Assert.True((await a.RedeemCouponAsync("ONCE", "Coin")).IsSuccess);
        var usedUp = await b.RedeemCouponAsync("ONCE", "Coin");
        var unknown = await b.RedeemCouponAsync("NEVER-MADE", "Coin");
        // The coupon lasts 60 minutes. It still redeems at 59, and at exactly 60 it has expired,
        // so the end moment itself is excluded. Four uses and an account that has not redeemed it
        // remain, which leaves expiry as the reason for the refusal.
        backend.Clock.Advance(TimeSpan.FromMinutes(59));
        Assert.True((await a.RedeemCouponAsync("HOUR", "Coin")).IsSuccess);
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        var expired = await b.RedeemCouponAsync("HOUR", "Coin");

        Assert.Equal((410, BackendErrorCodes.CouponUsedUp, "This coupon has been used up."),
            (usedUp.StatusCode, usedUp.ErrorCode, usedUp.Error));
        Assert.Equal((404, BackendErrorCodes.CouponNotFound), (unknown.StatusCode, unknown.ErrorCode));
        Assert.Equal((410, BackendErrorCodes.CouponExpired), (expired.StatusCode, expired.ErrorCode));
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task Parallel_redeems_never_exceed_the_uses_nor_pay_an_account_twice(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        await AddAsync(backend, "RUSH", ["100K"], 5);
        await AddAsync(backend, "DOUBLE", ["100K"], 5);
        var players = new List<BackendClient>();
        for (var i = 0; i < 20; i++)
            players.Add((await backend.RegisterAsync()).Client);

        // Task.Run lets the calls overlap on pool threads. Twenty accounts compete for five uses,
        // so five succeed and fifteen find the coupon used up.
        var rush = await Task.WhenAll(players.Select(p => Task.Run(() => p.RedeemCouponAsync("RUSH", "Coin"))));
        var one = players[0];
        // Here one account sends ten redeems at once. Uses are plentiful, so the nine refusals
        // must come from the rule of one redemption per account.
        var doubled = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => Task.Run(() => one.RedeemCouponAsync("DOUBLE", "Coin"))));

        Assert.Equal(5, rush.Count(r => r.IsSuccess));
        Assert.All(rush.Where(r => !r.IsSuccess), r => Assert.Equal(BackendErrorCodes.CouponUsedUp, r.ErrorCode));
        Assert.Equal(1, doubled.Count(r => r.IsSuccess));
        Assert.All(doubled.Where(r => !r.IsSuccess), r => Assert.Equal(BackendErrorCodes.CouponAlreadyRedeemed, r.ErrorCode));
        // Uses holds what is left, not the number first given: RUSH ends at 5 - 5 = 0 and DOUBLE
        // at 5 - 1 = 4, since a refused attempt must not consume a use.
        var left = (await backend.Store.ListCouponsAsync(default)).ToDictionary(c => c.Code, c => c.Uses);
        Assert.Equal((0, 4), (left["RUSH"], left["DOUBLE"]));
        Assert.Equal(5, await backend.CountRowsAsync("coupon_redemptions", "code", "RUSH"));
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task Two_hundred_accounts_racing_for_a_one_use_coupon_give_exactly_one_success(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        await AddAsync(backend, "ONLY-ONE", ["500K"], 1);
        var players = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => backend.RegisterAsync()));
        // Holds the attempts back until all the tasks exist, so that the requests arrive close
        // together instead of trickling in while the tasks are created.
        using var start = new ManualResetEventSlim();

        // ToArray starts the tasks now. Select is lazy, so without it they would start only inside
        // WhenAll, after the gate is already open.
        var attempts = players.Select(p => Task.Run(async () =>
        {
            start.Wait();
            return await p.Client.RedeemCouponAsync("ONLY-ONE", "Coin");
        })).ToArray();
        start.Set();
        var results = await Task.WhenAll(attempts);

        Assert.Single(results, r => r.IsSuccess);
        Assert.All(results.Where(r => !r.IsSuccess), r => Assert.Equal(BackendErrorCodes.CouponUsedUp, r.ErrorCode));
        Assert.Equal(1, await backend.CountRowsAsync("coupon_redemptions", "code", "ONLY-ONE"));
        Assert.Equal(0, (await backend.Store.ListCouponsAsync(default)).Single().Uses);
        // The coins went to the winner's balance on the server, and to nobody else's.
        var balances = await Task.WhenAll(players.Select(async p =>
            (await p.Client.GetStatisticsAsync()).Value!.Statistics.SingleOrDefault(v => v.Name == "PlayerCoins")?.Value ?? 0));
        // An account without a PlayerCoins statistic counts as 0 above. Two distinct balances rule
        // out any partial or double credit, and the next line checks that a single account holds
        // the larger one.
        Assert.Equal([0, 500000], balances.Distinct().Order());
        Assert.Single(balances, b => b == 500000);
        Assert.Equal(500000, results.Single(r => r.IsSuccess).Value!.Balance);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task Two_hundred_redeems_of_one_account_credit_its_coins_once_on_top_of_its_balance(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        // With 1000 uses for 200 attempts the coupon cannot run out, so 199 attempts must fail on
        // the account rule alone.
        await AddAsync(backend, "MANY-USES", ["300K", "100K"], 1000);
        var (player, _, _) = await backend.RegisterAsync();
        // A starting balance shows that the credit is added and does not replace it: 1234 + 300000
        // = 301234.
        Assert.True((await player.UpdateStatisticsAsync([new("PlayerCoins", 1234)])).IsSuccess);
        using var start = new ManualResetEventSlim();

        var attempts = Enumerable.Range(0, 200).Select(_ => Task.Run(async () =>
        {
            start.Wait();
            return await player.RedeemCouponAsync("MANY-USES", "Coin");
        })).ToArray();
        start.Set();
        var results = await Task.WhenAll(attempts);

        // The game pays a coupon by its first item's class: 300K.
        var success = Assert.Single(results, r => r.IsSuccess);
        Assert.Equal((300000, 301234), (success.Value!.Coins, success.Value.Balance));
        Assert.Contains(new StatisticValue("PlayerCoins", 301234), (await player.GetStatisticsAsync()).Value!.Statistics);
    }

    [Theory, SqliteStorage]
    public async Task A_credit_saturates_at_the_largest_balance(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        await AddAsync(backend, "TOP-UP", ["500K"], 1);
        var (player, _, _) = await backend.RegisterAsync();
        // Only 10 below the largest int, so adding 500000 would overflow. The balance must stop at
        // int.MaxValue and not wrap round to a negative number.
        Assert.True((await player.UpdateStatisticsAsync([new("PlayerCoins", int.MaxValue - 10)])).IsSuccess);

        var redeemed = await player.RedeemCouponAsync("TOP-UP", "Coin");

        Assert.Equal(int.MaxValue, redeemed.Value!.Balance);
    }

    /// <summary>
    /// Each refused case breaks one rule: BAD has three characters where four are the minimum, 600K
    /// is not a known class, and zero uses is too few. A null errorPart marks a coupon that must be
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("OK-CODE", "100K", 1, null)]
    [InlineData("OK-MANY", "500K,200K", 3, null)]
    [InlineData("BAD", "100K", 1, "4 to 32")]
    [InlineData("NO-ITEM", "600K", 1, "not an item class")]
    [InlineData("NO-USES", "100K", 0, "at least one use")]
    public async Task The_admin_command_checks_what_it_adds(string code, string grants, int uses, string? errorPart)
    {
        await using var backend = await TestBackend.StartAsync(StorageKind.Sqlite);

        var error = await CouponAdmin.AddAsync(backend.Store, backend.Clock.GetUtcNow(), code, grants.Split(','), uses, null,
            default);

        if (errorPart is null)
            Assert.Null(error);
        else
            Assert.Contains(errorPart, error);
    }
}
