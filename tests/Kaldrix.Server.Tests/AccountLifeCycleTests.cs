/*
 * Runs a real backend on each storage kind and checks two promises end to end: an account's data
 * follows it between devices until it is deleted, and its password is not stored as plain text.
 * Both tests start a TestBackend, act through BackendClient calls, and then look at the stored
 * data another way, with UserAdmin or a dump of the tables. The steps of the first test build on
 * each other: the coupon must exist before it is redeemed, and the coin balance must be set before
 * the credit is added to it.
 */
using System.Text;
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend.Coupons;
using Kaldrix.Server.Backend.Users;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

public sealed class AccountLifeCycleTests
{
    [Theory, SqliteStorage, PostgresStorage]
    public async Task An_account_lives_from_registration_through_play_on_two_devices_to_deletion(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        Assert.Null(await CouponAdmin.AddAsync(backend.Store, backend.Clock.GetUtcNow(), "WELCOME", ["300K"], 10, null, default));
        // The capitals matter: the laptop logs in with the lower-case form, while the profile must
        // still return this exact spelling.
        const string email = "Life.Cycle@Example.com";
        var phone = backend.NewClient();

        var registered = await phone.RegisterAsync(email, TestBackend.Password, "life_cycle");
        Assert.True(registered.IsSuccess, registered.ToString());
        Assert.True((await phone.UpdateDisplayNameAsync("Life Cycle")).IsSuccess);
        Assert.True((await phone.UpdateAvatarUrlAsync("life.cycle")).IsSuccess);
        Assert.True((await phone.UpdateStatisticsAsync([new("PlayerCoins", 350000), new("PlayerScore", 12), new("PlayerCar", 2), new("NoAds", 0)])).IsSuccess);
        Assert.True((await phone.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["Cars"] = "101", ["Levels"] = "11" })).IsSuccess);
        var redeemed = await phone.RedeemCouponAsync("WELCOME", "Coin");
        // The 300K class pays 300000 coins on top of the 350000 set above, which gives 650000.
        Assert.Equal((300000, 650000), (redeemed.Value!.Coins, redeemed.Value.Balance));

        // A second device logs in with the address in another letter case and finds everything.
        var laptop = backend.NewClient();
        var login = await laptop.LoginAsync(email.ToLowerInvariant(), TestBackend.Password);
        Assert.Equal(registered.Value!.AccountId, login.Value?.AccountId);
        var profile = (await laptop.GetPlayerProfileAsync()).Value!;
        Assert.Equal(("Life Cycle", "life.cycle", email), (profile.DisplayName, profile.AvatarUrl, profile.ContactEmail));
        Assert.Contains(new StatisticValue("PlayerCoins", 650000), (await laptop.GetStatisticsAsync()).Value!.Statistics);
        Assert.Equal("101", (await laptop.GetPlayerDataAsync()).Value!.Data["Cars"]);
        // Positions count from zero, so the only player on the board stands at 0.
        Assert.Equal(0, (await laptop.GetLeaderboardAroundPlayerAsync("PlayerScore", 1)).Value!.Entries.Single().Position);
        var (found, _) = await UserAdmin.FindAsync(backend.Options, email);
        Assert.Contains("statistic PlayerScore\t12", found);
        // One session is the phone's, from registering, and the other is the laptop's, from
        // logging in.
        Assert.Contains("sessions\t2", found);

        Assert.True((await laptop.DeleteAccountAsync()).IsSuccess);

        // The laptop asked for the deletion, yet the phone's own session must end with the account
        // too.
        Assert.Equal(401, (await phone.GetStatisticsAsync()).StatusCode);
        Assert.Equal(BackendErrorCodes.InvalidCredentials, (await backend.NewClient().LoginAsync(email, TestBackend.Password)).ErrorCode);
        Assert.Equal("No account has that e-mail address.", (await UserAdmin.FindAsync(backend.Options, email)).Error);
        var fresh = backend.NewClient();
        // Registering again works only if the deletion released both the address and the user
        // name; the empty results then show that the new account inherits nothing.
        Assert.True((await fresh.RegisterAsync(email, TestBackend.Password, "life_cycle")).IsSuccess);
        Assert.Empty((await fresh.GetStatisticsAsync()).Value!.Statistics);
        Assert.Empty((await fresh.GetPlayerDataAsync()).Value!.Data);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task A_password_is_never_stored_as_text(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        const string password = "Plain Text Password 42";
        var client = backend.NewClient();
        Assert.True((await client.RegisterAsync("secret.keeper@example.com", password, "secret_keeper")).IsSuccess);
        Assert.True((await backend.NewClient().LoginAsync("secret.keeper@example.com", password)).IsSuccess);
        Assert.True((await client.UpdateStatisticsAsync([new("PlayerScore", 1)])).IsSuccess);

        var everything = await backend.DumpAllTextAsync();
        // Finding the address proves that the dump really contains account rows, so the missing
        // password means something.
        Assert.Contains("secret.keeper@example.com", everything);
        Assert.DoesNotContain(password, everything);
        if (storage == StorageKind.Sqlite)
        {
            // Stopped first, so that the server is not writing while its files are scanned. The
            // test backend disposes the server again at the end, so a second dispose has to be
            // harmless.
            await backend.Server.DisposeAsync();
            foreach (var file in Directory.GetFiles(backend.Options.DataDirectory, "*", SearchOption.AllDirectories))
            {
                var bytes = await File.ReadAllBytesAsync(file);
                // Searches for the password as UTF-8 here and as UTF-16 below, because the bytes
                // differ and one search would miss the other form.
                Assert.False(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(password)) >= 0, $"password in {file}");
                Assert.False(bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes(password)) >= 0, $"password in {file}");
            }
        }
    }
}
