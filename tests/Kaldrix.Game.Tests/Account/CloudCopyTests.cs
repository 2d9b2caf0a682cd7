/*
 * Checks which copy of a player's progress wins when devices and accounts meet: the one on the
 * device or the one on the backend. Each Device has its own folder, and opening the same folder
 * again stands for a restart. A login compares the account with the PlayerId kept in the
 * preferences: a different account replaces the local progress and reloads the scene once, while
 * the device's own account keeps it. The GetStatistics and GetUserData flags record finished
 * downloads. Results are read from another device or a plain web client, so they show what the
 * backend really holds.
 */
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Game.Account;
using Kaldrix.Game.PlayerData;
using Kaldrix.Online.Backend;

namespace Kaldrix.Game.Tests.Account;

public sealed class CloudCopyTests(EmbeddedBackendFixture backend) : IClassFixture<EmbeddedBackendFixture>
{
    private const string Password = "drift all night 77";

    [Fact]
    public void Coins_cars_and_levels_earned_on_one_device_are_found_on_a_fresh_one()
    {
        var (email, username) = EmbeddedBackendFixture.NewPlayer();
        using var phone = new Device(backend.Address);
        phone.Register(email, Password, username);
        Assert.True(phone.Session.logged);
        // Registration already marks the statistics as downloaded, so the save below is allowed to
        // upload them.
        Assert.Equal(PrefKeys.FlagTrue, phone.Prefs.GetString(PrefKeys.GetStatistics));

        // A race pays coins and stars and the garage buys a car and a map; every change is saved.
        phone.Progress.PlayerCoins += 12500;
        phone.Progress.PlayerScore += 4;
        phone.Progress.allCars[0] = phone.Progress.allCars[3] = true;
        phone.Progress.allLevels[2] = true;
        phone.Session.SetPlayerData();
        phone.Settle();

        // The laptop had its own guest progress, which the account's copy replaces.
        using var laptop = new Device(backend.Address);
        laptop.Progress.PlayerCoins = 50;
        laptop.Progress.allCars[1] = true;
        // Written before the login, so the laptop has stored progress that could wrongly survive
        // or be added to the account's.
        laptop.Progress.SaveLocal();
        laptop.Login(email, Password);

        Assert.Equal(1, laptop.Progress.SceneReloads);
        Assert.Equal((12500, 4), (laptop.Progress.PlayerCoins, laptop.Progress.PlayerScore));
        // Cars 0 and 3 of five give "10010", and level 2 of four gives "0010"; the laptop's own
        // car 1 and its 50 coins are gone.
        Assert.Equal("10010", laptop.Progress.CarsDataToString());
        Assert.Equal("0010", laptop.Progress.LevelsDataToString());
        Assert.Equal((12500, "10010", "0010"), (laptop.Prefs.GetInt(PrefKeys.PlayerCoins),
            laptop.Prefs.GetString(PrefKeys.Cars), laptop.Prefs.GetString(PrefKeys.Levels)));
        Assert.Equal((PrefKeys.FlagTrue, PrefKeys.FlagTrue, phone.Session.accountId), (laptop.Prefs.GetString(PrefKeys.GetStatistics),
            laptop.Prefs.GetString(PrefKeys.GetUserData), laptop.Prefs.GetString(PrefKeys.PlayerId)));
        Assert.True(laptop.Session.userDisplayRank >= 1);

        // From now on the laptop's copy wins: its next save reaches the account.
        laptop.Progress.PlayerCoins -= 2500;
        laptop.Progress.allLevels[0] = true;
        laptop.Session.SetPlayerData();
        laptop.Settle();
        using var third = new Device(backend.Address);
        third.Login(email, Password);
        // The third device sees 12500 - 2500 = 10000 coins, and "0010" with level 0 added becomes
        // "1010".
        Assert.Equal((10000, "1010"), (third.Progress.PlayerCoins, third.Progress.LevelsDataToString()));
    }

    [Fact]
    public async Task A_login_with_the_devices_own_account_keeps_and_uploads_the_local_progress()
    {
        var (email, username) = EmbeddedBackendFixture.NewPlayer();
        using var phone = new Device(backend.Address);
        phone.Register(email, Password, username);
        // Flushes the preferences and frees the folder before it is opened again; the using
        // declaration disposes a second time, which Device ignores.
        phone.Dispose();
        using var again = new Device(backend.Address, phone.DataDirectory);
        again.Progress.PlayerCoins = 777;
        again.Progress.SaveLocal();

        again.Login(email, Password);

        // No reload and still 777 coins: the stored PlayerId matches, so the local copy stays.
        // Nothing was saved after the login, so the 777 found on the backend below was uploaded by
        // the login itself.
        Assert.Equal((0, 777), (again.Progress.SceneReloads, again.Progress.PlayerCoins));
        using var check = new BackendClient(backend.Address);
        Assert.True((await check.LoginAsync(email, Password)).IsSuccess);
        Assert.Contains(new StatisticValue("PlayerCoins", 777), (await check.GetStatisticsAsync()).Value!.Statistics);
    }

    [Fact]
    public async Task Cloud_data_without_cars_logs_no_ancestor_keeps_local_ownership_and_marks_the_download_done()
    {
        var (email, username) = EmbeddedBackendFixture.NewPlayer();
        using var web = new BackendClient(backend.Address);
        var id = (await web.RegisterAsync(email, Password, username)).Value!.AccountId;
        // Only statistics are sent, so the account's cloud data has no cars entry.
        Assert.True((await web.UpdateStatisticsAsync([new("PlayerCoins", 900)])).IsSuccess);
        // This device belongs to the account already but never downloaded (an earlier download failed).
        using var device = new Device(backend.Address);
        device.Prefs.SetString(PrefKeys.PlayerId, id);
        device.Progress.allCars[4] = true;
        device.Progress.SaveLocal();
        var lines = new List<string>();
        // Log lines may arrive from another thread, so both the adding and the later copying take
        // the same lock.
        using var sink = Log.AddSink((_, line) => { lock (lines) lines.Add(line); });

        device.Login(email, Password);

        string[] logged;
        lock (lines) logged = lines.ToArray();
        Assert.Contains(logged, l => l.Contains("No Ancestor"));
        // Car 4 comes from the device and the 900 coins from the account: missing cloud data does
        // not stop the statistics from being taken over, and the download still counts as done.
        Assert.Equal("00001", device.Progress.CarsDataToString());
        Assert.Equal(900, device.Progress.PlayerCoins);
        Assert.Equal(PrefKeys.FlagTrue, device.Prefs.GetString(PrefKeys.GetUserData));
    }

    [Fact]
    public async Task Without_the_cloud_download_a_save_uploads_statistics_but_not_the_cloud_data()
    {
        var (email, username) = EmbeddedBackendFixture.NewPlayer();
        using var device = new Device(backend.Address);
        device.Register(email, Password, username);
        // Only the cloud data flag is removed; the statistics flag stays, which is why the coins
        // are still uploaded.
        device.Prefs.DeleteKey(PrefKeys.GetUserData);
        using var web = new BackendClient(backend.Address);
        await web.LoginAsync(email, Password);
        // Taken after registration and before the save, so an equal result later shows that the
        // purchase of car 2 was held back.
        var before = (await web.GetPlayerDataAsync()).Value!.Data;

        device.Progress.PlayerCoins = 4321;
        device.Progress.allCars[2] = true;
        device.Session.SetPlayerData();
        device.Settle();

        Assert.Contains(new StatisticValue("PlayerCoins", 4321), (await web.GetStatisticsAsync()).Value!.Statistics);
        Assert.Equal(before, (await web.GetPlayerDataAsync()).Value!.Data);
    }

    [Fact]
    public void A_second_account_on_the_device_starts_empty_and_the_first_gets_its_progress_back()
    {
        var (first, firstName) = EmbeddedBackendFixture.NewPlayer();
        var (second, secondName) = EmbeddedBackendFixture.NewPlayer();
        using var device = new Device(backend.Address);
        device.Register(first, Password, firstName);
        device.Progress.PlayerCoins = 3000;
        device.Progress.allCars[1] = true;
        device.Session.SetPlayerData();
        // The upload has to finish before the device closes, because the second account will
        // replace the local copy and the backend then holds the only one.
        device.Settle();
        device.Dispose();

        using var sameDevice = new Device(backend.Address, device.DataDirectory);
        sameDevice.Register(second, Password, secondName);

        // The stored PlayerId belongs to the first account, so registering another one resets the
        // progress, picks a new guest name and reloads the scene once.
        Assert.Equal(1, sameDevice.Progress.SceneReloads);
        Assert.Equal((0, "00000"), (sameDevice.Progress.PlayerCoins, sameDevice.Progress.CarsDataToString()));
        Assert.StartsWith(PrefKeys.GuestNamePrefix, sameDevice.Prefs.GetString(PrefKeys.PlayerName));
        Assert.Equal(sameDevice.Session.accountId, sameDevice.Prefs.GetString(PrefKeys.PlayerId));

        sameDevice.Dispose();
        using var back = new Device(backend.Address, device.DataDirectory);
        back.Login(first, Password);
        // The folder now belongs to the second account, so the 3000 coins and car 1 ("01000") can
        // only have come from the backend.
        Assert.Equal((3000, "01000"), (back.Progress.PlayerCoins, back.Progress.CarsDataToString()));
    }
}
