/*
 * Plays the account flows of a simulated installation against an embedded backend: registration,
 * login, recovery, coupons, profile edits and account deletion. A test hands typed text to the
 * session's Get... methods, calls the method behind the button, and lets Device.Settle run frames
 * until the replies have been handled. It then compares the panel state, the preference store and
 * the progress. Where nothing may be sent, BusyCount is read straight after the call, without
 * Settle. The class shares one backend, so display names and coupon codes that must not collide
 * carry part of a new GUID.
 */
using System.Text;
using Kaldrix.Game.Account;
using Kaldrix.Game.PlayerData;
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend;
using Kaldrix.Server.Backend.Coupons;

namespace Kaldrix.Game.Tests.Account;

public sealed class AccountFlowTests(EmbeddedBackendFixture backend) : IClassFixture<EmbeddedBackendFixture>
{
    private const string Password = "Sideways Forever 2026";

    /// <summary>
    /// Hands over a device that is already logged in, since registering also logs in; the caller
    /// owns it and must dispose it. A failed registration stops here and shows the panel's text as
    /// the reason.
    /// </summary>
    private Device RegisteredDevice(out string email)
    {
        var (address, username) = EmbeddedBackendFixture.NewPlayer();
        email = address;
        var device = new Device(backend.Address);
        device.Register(email, Password, username);
        Assert.True(device.Session.logged, device.View.LogText);
        return device;
    }

    [Fact]
    public void Registration_shows_the_profile_and_remembers_only_an_encrypted_password()
    {
        using var device = RegisteredDevice(out var email);
        // The file is read from disk below, so pending preference writes have to be flushed first.
        device.Prefs.Flush();

        var view = device.View;
        Assert.Equal((false, true, false, false), (view.LoginRootShown, view.ProfileRootShown, view.RegisterPanelShown, view.LoadingShown));
        Assert.Equal((AccountSession.SignUpSuccessText, MessageColors.Success), (view.LogText, view.LogColor));
        Assert.Equal(email, view.PlayerEmailName);
        Assert.Equal(email, device.Prefs.GetString(PrefKeys.Email));
        Assert.StartsWith("kd1:", device.Prefs.GetString(PrefKeys.Password));
        var file = File.ReadAllBytes(device.Prefs.FilePath!);
        Assert.True(file.AsSpan().IndexOf(Encoding.UTF8.GetBytes(Password)) < 0);
        Assert.True(file.AsSpan().IndexOf(Encoding.Unicode.GetBytes(Password)) < 0);
        // The address is stored as plain text, so finding it shows that the file was really
        // written and that the byte search works; without this, the two password checks would also
        // pass on an empty file.
        Assert.True(file.AsSpan().IndexOf(Encoding.UTF8.GetBytes(email)) >= 0);
    }

    [Fact]
    public void A_remembered_login_logs_in_at_start_without_the_player()
    {
        string dataDirectory;
        // The first device must be disposed before another opens its folder, because disposing
        // flushes the preferences that hold the remembered login.
        using (var first = RegisteredDevice(out var email))
            dataDirectory = first.DataDirectory;

        using var restarted = new Device(backend.Address, dataDirectory);
        // Device does not call Start itself, so the automatic login begins here, and the loading
        // panel is up before any frame has run.
        restarted.Session.Start();
        Assert.True(restarted.View.LoadingShown);
        restarted.Settle();

        Assert.True(restarted.Session.logged);
        Assert.Equal(AccountSession.LoginSuccessText, restarted.View.LogText);
        Assert.False(restarted.View.LoadingShown);
        // The account already belongs to this device, so its local progress stays and no scene
        // reload is needed.
        Assert.Equal(0, restarted.Progress.SceneReloads);
    }

    [Fact]
    public void A_first_start_sends_nothing_and_a_failing_remembered_login_shows_the_backends_text()
    {
        using var fresh = new Device(backend.Address);
        fresh.Session.Start();
        // Read before any frame runs: a request sent by Start would still be counted here.
        Assert.Equal((0, false), (fresh.Backend.BusyCount, fresh.View.LoadingShown));

        fresh.Prefs.SetString(PrefKeys.Email, "nobody.here@example.com");
        // Encrypted with this device's own key so that Start can read it back; the login then
        // fails at the backend and not at decryption.
        fresh.Prefs.SetString(PrefKeys.Password, fresh.Credentials.Protect("whatever it was"));
        fresh.Session.Start();
        fresh.Settle();

        Assert.False(fresh.Session.logged);
        Assert.Equal(("The e-mail address or password is incorrect.", MessageColors.Error, false),
            (fresh.View.LogText, fresh.View.LogColor, fresh.View.LoadingShown));
    }

    [Fact]
    public void Mismatching_passwords_send_nothing()
    {
        using var device = new Device(backend.Address);
        device.Session.GetUserEmail("new.one@example.com");
        device.Session.GetUserPassword("first choice 1");
        device.Session.GetUserConfirmPassword("first choise 1");

        device.Session.OnClickRegister();

        Assert.Equal(0, device.Backend.BusyCount);
        Assert.Equal((AccountSession.PasswordMismatchText, MessageColors.Error, false),
            (device.View.LogText, device.View.LogColor, device.View.LoadingShown));
    }

    /// <summary>
    /// An attribute can only hold constants, so "known" is a marker that the test swaps for the
    /// address it has just registered. The first row is refused for its malformed address, the
    /// second for its password.
    /// </summary>
    [Theory]
    [InlineData("not-an-address", Password, "e-mail")]
    [InlineData("known", "wrong password here", "The e-mail address or password is incorrect.")]
    public void A_refused_login_shows_the_backends_text_in_red(string email, string password, string textPart)
    {
        string known;
        // Only the account is wanted, so the registering device is disposed at once and the login
        // below runs on a new installation.
        using (RegisteredDevice(out known))
        {
        }
        using var device = new Device(backend.Address);

        device.Login(email == "known" ? known : email, password);

        Assert.False(device.Session.logged);
        Assert.Contains(textPart, device.View.LogText);
        Assert.Equal((MessageColors.Error, true, true), (device.View.LogColor, device.View.LogPanelShown, device.View.LoginRootShown));
    }

    [Fact]
    public void A_recovery_request_says_to_check_the_mail()
    {
        using var device = new Device(backend.Address);
        device.Session.GetUserEmail("someone.forgetful@example.com");

        device.Session.OnClickRecoveryEmail();
        device.Settle();

        Assert.Equal((AccountSession.CheckEmailText, MessageColors.Info, false),
            (device.View.LogText, device.View.LogColor, device.View.LoadingShown));
    }

    /// <summary>
    /// The item class sets both the payout and the message. With the menu loaded, "300K" takes 1000
    /// coins to 301000 in memory and in the store; with it not loaded, "500K" shows its message,
    /// yet memory stays at 1000 and the store reads 0.
    /// </summary>
    [Theory]
    [InlineData("300K", true, 300000, "Successfully Get <color=yellow>300k</color> Coins ")]
    [InlineData("100K", true, 100000, "Successfully Get <color=yellow>100k</color> Coins ")]
    [InlineData("500K", false, 0, "Successfully Get <color=yellow>500k</color> Coins ")]
    public async Task A_coupon_pays_its_class_and_saves(string itemClass, bool menuLoaded, int coins, string message)
    {
        var code = "KD-" + Guid.NewGuid().ToString("N")[..10].ToUpperInvariant();
        // The coupon is created directly in the backend's data folder, not over HTTP; a null
        // result means that it was added.
        Assert.Null((await CouponAdmin.AddAsync(new BackendOptions { DataDirectory = Path.Combine(backend.DataDirectory, "backend") },
            code, [itemClass], 5, null)));
        using var device = RegisteredDevice(out _);
        // Set in memory only, so the store can hold the new total only if the payout itself saved
        // it.
        device.Progress.PlayerCoins = 1000;
        device.Progress.MenuLoaded = menuLoaded;

        device.Session.GetCouponCode(code);
        device.Session.GetFreeCoinsCode();
        device.Settle();

        Assert.Equal(1000 + coins, device.Progress.PlayerCoins);
        Assert.Equal(menuLoaded ? 1000 + coins : 0, device.Prefs.GetInt(PrefKeys.PlayerCoins));
        Assert.Equal((message, MessageColors.Success, true, false),
            (device.View.LogText, device.View.LogColor, device.View.LogPanelShown, device.View.LoadingShown));

        // The session still holds the code, so this is a second redemption by the same account: it
        // is refused in red and the coins stay as they were.
        device.Session.GetFreeCoinsCode();
        device.Settle();
        Assert.Equal((1000 + coins, MessageColors.Error), (device.Progress.PlayerCoins, device.View.LogColor));
        Assert.Contains("redeemed", device.View.LogText);
    }

    [Fact]
    public void Profile_edits_reach_the_backend_and_the_store()
    {
        using var device = RegisteredDevice(out _);
        var name = "Drifter " + Guid.NewGuid().ToString("N")[..6];

        device.Session.GetDisplayName(name);
        device.Session.UpdateDisplayName();
        device.Settle();
        Assert.Equal((AccountSession.DisplayNameEditedText, MessageColors.Info), (device.View.LogText, device.View.LogColor));
        // One edit has to show up in three places: the panel, the preference store and the
        // session's own field.
        Assert.Equal((name, name, name), (device.View.PlayerName, device.Prefs.GetString(PrefKeys.PlayerName), device.Session.userDisplayName));

        device.Session.GetInstaId("drifter.pics");
        device.Session.UpdateInstagramID();
        device.Settle();
        Assert.Equal((AccountSession.InstagramEditedText, "drifter.pics"), (device.View.LogText, device.Prefs.GetString(PrefKeys.PlayerInstaId)));

        // Asking for the profile again fills the two input boxes, which must now show both edits.
        device.Session.GetPlayerProfile();
        device.Settle();
        Assert.Equal((name, "drifter.pics"), (device.View.DisplayNameInputText, device.View.InstagramIdInputText));
    }

    [Fact]
    public void A_name_used_by_another_member_of_the_room_is_refused_before_any_request()
    {
        using var device = RegisteredDevice(out _);
        // The room is simulated by the device's progress object; being connected and finding the
        // name in RoomNames is enough for a local refusal.
        device.Progress.Connected = true;
        device.Progress.RoomNames.Add("Taken Name");

        device.Session.GetDisplayName("Taken Name");
        device.Session.UpdateDisplayName();

        Assert.Equal(0, device.Backend.BusyCount);
        Assert.Equal((AccountSession.NameTakenInRoomText, MessageColors.Error), (device.View.LogText, device.View.LogColor));
    }

    [Fact]
    public void Deleting_the_account_erases_the_device_and_the_account()
    {
        using var device = RegisteredDevice(out var email);
        // The path is worked out and the file checked beforehand, so its absence later proves a
        // deletion.
        var keyFile = Platform.KeyFileVault.InDataDirectory(device.DataDirectory).FilePath;
        Assert.True(File.Exists(keyFile));

        // Despite its name, this call deletes the account: it closes the game, empties the
        // preferences, removes the key file, and the login stops working.
        device.Session.OnClickLogout();
        device.Settle();

        Assert.True(device.Progress.Closed);
        Assert.Equal(0, device.Prefs.Count);
        Assert.False(File.Exists(keyFile));
        // A separate installation with its own folder makes the failed login depend on the backend
        // alone, not on what was erased locally.
        using var other = new Device(backend.Address);
        other.Login(email, Password);
        Assert.False(other.Session.logged);
    }
}
