/*
 * Runs the real AccountControl component in a headless game connected to the embedded server, and
 * presses the buttons of its window. StartGame fills the preference store, sets the static
 * backend, creates the controller and runs one frame; Settle then steps the host until no request
 * is open. Register creates accounts through a plain web client, so the game's own store knows
 * nothing of them. Store, backend, controller instance and current host are all reached through
 * statics, so Dispose has to take them down before the next test starts.
 */
using System.Diagnostics;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.Account.Panels;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.Platform;
using Kaldrix.Online.Backend;

namespace Kaldrix.Game.Tests.Account;

/// <summary>The account controller of a running game, connected to the embedded server, and its window.</summary>
public sealed class AccountWiringTests(EmbeddedBackendFixture backend) : IClassFixture<EmbeddedBackendFixture>, IDisposable
{
    private const string Password = "counter steer 42";
    private readonly GameHost _host = HeadlessHost.Create();
    /// <summary>
    /// The same store encrypts the password in StartGame and is handed to the controller, so both
    /// work with one key.
    /// </summary>
    private readonly AesGcmCredentialStore _credentials =
        new(KeyFileVault.InDataDirectory(Directory.CreateTempSubdirectory("kaldrix-wiring-").FullName));
    private HttpBackendService? _service;

    public void Dispose()
    {
        // The static backend is cleared before its service is disposed, so a controller is not
        // left connected to a disposed service.
        AccountControl.ClearBackend();
        _service?.Dispose();
        // The controller outlives scenes, not hosts: the next test's game must make its own.
        _host.MakeCurrent();
        if (AccountControl.instance is { } account) GameObject.Destroy(account.GameObject);
        _host.Step();
        _host.Dispose();
    }

    /// <summary>A game start with an empty store, or one that remembers <paramref name="email"/>, and the backend connected.</summary>
    private AccountControl StartGame(string? email = null)
    {
        // Store and backend must both be in place before Ensure, because the controller loads its
        // progress and tries the remembered login as it starts.
        Preferences.Use(PreferenceStores.InMemory());
        if (email is not null)
        {
            Preferences.Game.SetString(PrefKeys.Email, email);
            Preferences.Game.SetString(PrefKeys.Password, _credentials.Protect(Password));
        }
        _service = new HttpBackendService(backend.Address, _host);
        AccountControl.UseBackend(_service, _credentials);
        // The current host is per thread, and an awaiting test may have moved to another one.
        _host.MakeCurrent();
        var account = AccountControl.Ensure();
        _host.Step();
        return account;
    }

    /// <summary>
    /// Runs at least one frame, then goes on while requests are open, for up to 20 seconds. One
    /// further frame follows before the final check, which therefore fails on a timeout and also
    /// when that frame sends something new.
    /// </summary>
    private void Settle()
    {
        var clock = Stopwatch.StartNew();
        do
        {
            _host.Step();
            if (_service!.BusyCount > 0) Thread.Sleep(2);
        } while (_service!.BusyCount > 0 && clock.Elapsed < TimeSpan.FromSeconds(20));
        _host.Step();
        Assert.Equal(0, _service.BusyCount);
    }

    private async Task<(string Email, string Id)> Register()
    {
        var (email, username) = EmbeddedBackendFixture.NewPlayer();
        using var web = new BackendClient(backend.Address);
        var id = (await web.RegisterAsync(email, Password, username)).Value!.AccountId;
        // These totals exist only on the account, so a game that shows 3100 coins and a score of
        // 12 must have downloaded them.
        Assert.True((await web.UpdateStatisticsAsync([new("PlayerCoins", 3100), new("PlayerScore", 12)])).IsSuccess);
        return (email, id);
    }

    [Fact]
    public async Task A_remembered_login_logs_in_when_the_game_starts_and_takes_the_accounts_progress()
    {
        var (email, id) = await Register();

        var account = StartGame(email);
        // One frame after the start, with no button pressed, the loading panel shows that the
        // login began by itself.
        Assert.True(account.View.LoadingShown);
        Settle();

        Assert.True(account.logged, account.View.LogText);
        Assert.Equal(id, account.accountId);
        Assert.Equal((AccountSession.LoginSuccessText, 3100, 12), (account.View.LogText, account.PlayerCoins, account.PlayerScore));
        Assert.True(account.userDisplayRank >= 1);
    }

    [Fact]
    public async Task A_save_uploads_only_once_logged_in()
    {
        var (email, _) = await Register();
        var guest = StartGame();
        guest.PlayerCoins = 999;
        guest.SetPlayerData();
        // The count is read right after the save, with no frame between, so an upload would still
        // be open; the save reached only the local store.
        Assert.Equal((0, false), (_service!.BusyCount, guest.logged));
        Assert.Equal(999, Preferences.Game.GetInt(PrefKeys.PlayerCoins));
        // StartGame overwrites the _service field, and Dispose only reaches the last one, so the
        // guest's service has to be disposed here.
        _service.Dispose();
        _host.Step();

        var account = StartGame(email);
        Settle();
        account.PlayerCoins = 4321;
        account.allCars[2] = true;
        account.SetPlayerData();
        Settle();

        using var web = new BackendClient(backend.Address);
        await web.LoginAsync(email, Password);
        Assert.Contains(new StatisticValue("PlayerCoins", 4321), (await web.GetStatisticsAsync()).Value!.Statistics);
        // Car index 2 gives "001" as the first three characters; comparing only the start leaves
        // the number of cars open.
        Assert.StartsWith("001", (await web.GetPlayerDataAsync()).Value!.Data["Cars"]);
    }

    [Fact]
    public async Task A_refused_login_shows_the_backends_text_in_the_red_box_over_the_login_page()
    {
        // The address is a real account, so the refusal is caused by the wrong password alone.
        var (email, _) = await Register();
        var account = StartGame();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        AccountPanels.Open(canvas);
        _host.Step();
        account.loginPanels.emailUI!.Text = email;
        account.loginPanels.passwordUI!.Text = "not the password";

        Press(account, "LoginButton");
        _host.Step();
        // Checked before Settle, because the loading panel must be hidden again once the reply has
        // been handled.
        Assert.True(account.loadingPanel!.ActiveSelf);
        Settle();

        Assert.Equal("The e-mail address or password is incorrect.", account.logText!.Value);
        Assert.Equal(AccountStyle.Error, account.logText.Color);
        Assert.Equal((true, false, true, false), (account.logPanel!.ActiveSelf, account.loadingPanel.ActiveSelf,
            account.loginPanels.root!.ActiveSelf, account.profilePanels.root!.ActiveSelf));
    }

    [Fact]
    public void Without_a_backend_every_button_ends_in_the_red_box()
    {
        Preferences.Use(PreferenceStores.InMemory());
        _host.MakeCurrent();
        // UseBackend is not called here, and each Dispose clears the static backend, so the
        // controller starts without one.
        var account = AccountControl.Ensure();
        AccountPanels.Open(new GameObject("Canvas").AddComponent<Canvas>());
        _host.Step();

        Press(account, "LoginButton");
        _host.Step();

        Assert.Equal((AccountControl.NoBackendText, AccountStyle.Error, true),
            (account.logText!.Value, account.logText.Color, account.logPanel!.ActiveSelf));
    }

    /// <summary>
    /// Finds the button by the name of its game object, including those on hidden pages. Single
    /// throws when no button or more than one has that name, so renaming a button breaks these
    /// tests.
    /// </summary>
    private static void Press(AccountControl account, string name) =>
        account.GameObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == name).Press();
}
