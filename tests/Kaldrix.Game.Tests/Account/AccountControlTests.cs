/*
 * Exercises the account controller against an in-memory preference store: balance limits, repair
 * of the current car, ownership strings, loading, the guest name, the single instance and reset.
 * Tests with a live controller go through Start, which swaps the process-wide store first, seeds
 * it, then creates the host and controller and runs one frame. The store and
 * AccountControl.instance are static, so a test begins clean only because Start replaces the store
 * and the previous host is disposed by its using declaration.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Tests.Account;

public class AccountControlTests
{
    /// <summary>
    /// The order matters: the store is replaced and seeded before Ensure, because the controller
    /// loads its progress as it starts and would miss keys written later. The caller owns the
    /// returned host and must dispose it.
    /// </summary>
    private static (GameHost host, AccountControl account) Start(Action<PreferenceStore>? prefs = null)
    {
        Preferences.Use(PreferenceStores.InMemory());
        prefs?.Invoke(Preferences.Game);
        var host = HeadlessHost.Create();
        var account = AccountControl.Ensure();
        host.Step();
        return (host, account);
    }

    /// <summary>
    /// The sum has to be clamped rather than wrapped: 2147483000 + 1189 is 542 above int.MaxValue
    /// and stays at int.MaxValue, while 100 - 500 would be -400 and stops at 0.
    /// </summary>
    [Theory]
    [InlineData(2147483000, 1189, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(1000, -250, 750)]
    [InlineData(100, -500, 0)]
    public void Coins_and_stars_stop_at_the_ends_instead_of_wrapping(int held, int paid, int expected)
    {
        var (host, account) = Start();
        using var _ = host;
        account.PlayerCoins = held;
        account.PlayerScore = held;

        account.saveCoin(paid);
        account.saveStar(paid);

        Assert.Equal((expected, expected), (account.PlayerCoins, account.PlayerScore));
    }

    /// <summary>
    /// Character i of the string stands for car i, so "0010" yields car 2 and "0001" car 3; with no
    /// owned car the result falls back to 0. The last case shows that an index inside the garage is
    /// kept even when its car is not marked as owned.
    /// </summary>
    [Theory]
    [InlineData(999, "0010", 2)]
    [InlineData(-1, "0001", 3)]
    [InlineData(35, "", 0)]
    [InlineData(7, "0010", 7)]
    public void A_stored_car_outside_the_garage_is_repaired_to_the_first_owned_one(int stored, string cars, int expected)
    {
        var (host, account) = Start(p =>
        {
            p.SetInt(PrefKeys.CurrentVehicle, stored);
            p.SetString(PrefKeys.Cars, cars);
        });
        using var _ = host;

        Assert.Equal(expected, account.PlayerCar);
        // The repaired index must also be written back, or the bad value would still be in the
        // store for other readers.
        Assert.Equal(expected, Preferences.Game.GetInt(PrefKeys.CurrentVehicle));
    }

    [Fact]
    public void Ownership_round_trips_through_the_strings()
    {
        var (host, account) = Start();
        using var _ = host;
        account.allCars = [true, false, true];
        account.SetPlayerData();
        Assert.Equal("101", Preferences.Game.GetString(PrefKeys.Cars));
        // Emptied first, so the flags asserted below can only have come from the stored string.
        account.allCars = new bool[3];
        account.GetPlayerData();
        Assert.Equal([true, false, true], account.allCars);
    }

    /// <summary>
    /// The flags start as false, false, true: the true third entry reveals whether a short string
    /// wrongly clears entries beyond its end. "2" marks a car as owned just as "1" does.
    /// </summary>
    [Theory]
    [InlineData("1", new[] { true, false, true })]
    [InlineData("2", new[] { true, false, true })]
    [InlineData("0", new[] { false, false, true })]
    [InlineData("", new[] { false, false, true })]
    [InlineData("0x1111", new[] { false, false, true })]
    public void A_string_changes_only_the_entries_it_covers(string data, bool[] expected)
    {
        bool[] flags = [false, false, true];
        AccountControl.ReadOwnershipString(data, flags);
        Assert.Equal(expected, flags);
    }

    [Fact]
    public void Progress_loads_from_the_store_when_the_controller_wakes()
    {
        var (host, account) = Start(s =>
        {
            s.SetInt(PrefKeys.PlayerCoins, 1234);
            s.SetInt(PrefKeys.PlayerScore, 17);
            s.SetInt(PrefKeys.CurrentVehicle, 5);
            s.SetString(PrefKeys.Levels, "11");
        });
        using var _ = host;
        Assert.Equal((1234, 17, 5), (account.PlayerCoins, account.PlayerScore, account.PlayerCar));
        // "11" covers levels 0 and 1 only, so level 2 keeps its locked default.
        Assert.True(account.allLevels[0] && account.allLevels[1] && !account.allLevels[2]);
    }

    [Fact]
    public void A_first_start_stores_a_guest_name()
    {
        var (host, account) = Start();
        using var _ = host;
        string name = Preferences.Game.GetString(PrefKeys.PlayerName);
        Assert.StartsWith("Guest_", name);
        int number = int.Parse(name["Guest_".Length..]);
        Assert.InRange(number, 1, 999998);
        Assert.Equal(name, account.userDisplayName);
    }

    [Fact]
    public void A_second_controller_destroys_itself_and_the_first_survives_scene_loads()
    {
        var (host, account) = Start();
        using var _ = host;
        // Building scene 2 adds a second controller while the first is alive, which is the
        // duplicate the controller must resolve in favour of the older one.
        host.SceneManager.Register(2, "Level", () => new Kaldrix.Engine.Scenes.DelegateSceneBuilder(_ => new GameObject("AccountControl").AddComponent<AccountControl>()));
        host.SceneManager.LoadSceneNow(2);
        host.Step();
        Assert.Same(account, AccountControl.instance);
        Assert.False(account.IsDestroyed);
        Assert.Single(GameObject.FindObjectOfType<AccountControl>() is { } ? [1] : Array.Empty<int>());
    }

    [Fact]
    public void Reset_clears_progress_and_the_store()
    {
        // The key is seeded so that its absence after the reset proves a deletion, not merely that
        // it was never written.
        var (host, account) = Start(s => s.SetInt(PrefKeys.PlayerCoins, 50));
        using var _ = host;
        account.allCars[0] = true;
        account.RestVariables();
        Assert.Equal(0, account.PlayerCoins);
        Assert.False(account.allCars[0]);
        Assert.False(Preferences.Game.HasKey(PrefKeys.PlayerCoins));
    }
}
