using System.Diagnostics;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Platform;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.Tests.FrontEnd;
using Kaldrix.Online.Backend;

namespace Kaldrix.Game.Tests.Account;

/// <summary>
/// Account switches and deletion played through the real menu and account window, with the embedded
/// server behind them: the gift is paid once, and the current car stays one the player owns.
/// </summary>
public sealed class AccountSwitchMenuTests(EmbeddedBackendFixture backend) : IClassFixture<EmbeddedBackendFixture>, IDisposable
{
    private const string Password = "slide and smile 7";
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("kaldrix-switch-").FullName;
    private readonly List<IDisposable> _runs = [];
    private HttpBackendService? _service;

    public void Dispose()
    {
        EndRun();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    /// <summary>One run of the game over the shared data directory, with a key store of its own (<paramref name="keyFolder"/>).</summary>
    private FrontEndHost StartRun(string keyFolder)
    {
        EndRun();
        var game = new FrontEndHost(PreferenceStores.Open(_dataDirectory), playIntro: false);
        _runs.Add(game);
        _service = new HttpBackendService(backend.Address, game.Host);
        AccountControl.UseBackend(_service,
            new AesGcmCredentialStore(KeyFileVault.InDataDirectory(Path.Combine(_dataDirectory, keyFolder))));
        game.Host.MakeCurrent();
        game.Load(1);
        Settle(game);
        return game;
    }

    private void EndRun()
    {
        AccountControl.ClearBackend();
        _service?.Dispose();
        _service = null;
        foreach (var run in _runs)
        {
            if (run is FrontEndHost game)
            {
                game.Host.MakeCurrent();
                if (AccountControl.instance is { } account) GameObject.Destroy(account.GameObject);
                game.Host.Step();
                Preferences.Flush();
            }
            run.Dispose();
        }
        _runs.Clear();
    }

    /// <summary>Frames until every request (and those their replies send) is answered and scene loads are done.</summary>
    private void Settle(FrontEndHost game)
    {
        var clock = Stopwatch.StartNew();
        int quiet = 0;
        while (quiet < 30 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            game.Host.Step();
            if (_service!.BusyCount > 0)
            {
                quiet = 0;
                Thread.Sleep(2);
            }
            else
                quiet++;
        }
        Assert.Equal(0, _service!.BusyCount);
    }

    /// <summary>Types the address and password into the account window's log-in page and presses LOG IN.</summary>
    private void LogInThroughTheWindow(FrontEndHost game, string email)
    {
        MainMenu.manage!.ShowAccount();
        game.Host.Step();
        var account = AccountControl.instance!;
        Assert.True(account.loginPanels.root!.ActiveSelf, "the log-in page is not on screen");
        account.loginPanels.emailUI!.Text = email;
        account.loginPanels.passwordUI!.Text = Password;
        Press(account, "LoginButton");
        Settle(game);
        Assert.True(account.logged, account.View.LogText);
        Assert.True(AccountControl.instance is not null, $"no controller after the log-in; the old one destroyed: {account.IsDestroyed}, scene {game.ActiveIndex}");
    }

    private static void Press(AccountControl account, string name) =>
        account.GameObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == name).Press();

    private async Task<string> RegisterAsync(int coins, string cars = "1")
    {
        var (email, username) = EmbeddedBackendFixture.NewPlayer();
        using var web = new BackendClient(backend.Address);
        Assert.True((await web.RegisterAsync(email, Password, username)).IsSuccess);
        Assert.True((await web.UpdateStatisticsAsync([new("PlayerCoins", coins), new("PlayerScore", 7)])).IsSuccess);
        Assert.True((await web.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["Cars"] = cars })).IsSuccess);
        return email;
    }

    private async Task<int> ServerCoinsAsync(string email)
    {
        using var web = new BackendClient(backend.Address);
        Assert.True((await web.LoginAsync(email, Password)).IsSuccess);
        return (await web.GetStatisticsAsync()).Value!.Statistics.Single(s => s.Name == "PlayerCoins").Value;
    }

    [Fact]
    public async Task Switching_accounts_twice_pays_no_second_welcome_gift()
    {
        var first = await RegisterAsync(238_000);
        var second = await RegisterAsync(638_000);

        // A fresh install: the guest gets the gift once.
        var game = StartRun("keys-1");
        Assert.Equal(WelcomeGift.Coins, AccountControl.instance!.PlayerCoins);
        LogInThroughTheWindow(game, first);
        Assert.Equal(238_000, AccountControl.instance!.PlayerCoins);

        // The next run cannot read the remembered password (another key store), so the log-in page shows
        // and the player logs in to the other account.
        game = StartRun("keys-2");
        LogInThroughTheWindow(game, second);
        Assert.Equal(638_000, AccountControl.instance!.PlayerCoins);

        // And back again.
        game = StartRun("keys-3");
        LogInThroughTheWindow(game, first);
        Assert.Equal(238_000, AccountControl.instance!.PlayerCoins);
        game.Load(1);
        Settle(game);
        Assert.Equal(238_000, AccountControl.instance!.PlayerCoins);

        Assert.Equal((238_000, 638_000), (await ServerCoinsAsync(first), await ServerCoinsAsync(second)));
    }

    [Fact]
    public async Task After_deleting_an_account_the_next_race_starts_with_an_owned_car()
    {
        // The account owns the starter and car 5; the garage shows car 5 and makes it current.
        var email = await RegisterAsync(50_000, "100001");
        var game = StartRun("keys");
        LogInThroughTheWindow(game, email);
        var menu = MainMenu.manage!;
        menu.CurrentVehicle(5);
        game.Host.StepFrames(3);
        Assert.Equal(5, Preferences.Game.GetInt(PrefKeys.CurrentVehicle));

        var account = AccountControl.instance!;
        Press(account, "DeleteAccount");
        Press(account, "DeleteAccount");
        Settle(game);
        Assert.True(game.StepUntil(() => game.ActiveIndex == 0, 50), $"scene {game.ActiveIndex}");
        game.Host.StepFrames(3);
        Assert.NotEqual(5, Preferences.Game.GetInt(PrefKeys.CurrentVehicle));

        // A fresh start after the deletion: the menu, then a race.
        game.Load(1);
        game.Host.StepFrames(3);
        MainMenu.manage!.SelectGameMode(1);
        MainMenu.manage!.StartGame();
        LevelStandIn.CarSeen = -1;
        Assert.True(game.StepUntil(() => game.ActiveIndex >= 2 && LevelStandIn.CarSeen >= 0, 600), $"scene {game.ActiveIndex}");
        int car = LevelStandIn.CarSeen;
        Assert.True(car == 0 || AccountControl.instance!.allCars[car], $"the race got car {car}, which the player does not own");
    }
}
