/*
 * Checks that account requests end in an error message when the server refuses the connection or
 * stays silent. The first test presses each entry of Buttons against a port nobody listens on, and
 * the second opens the leaderboard against a listener that accepts but never replies. Both go
 * through a Device and wait with Settle before reading its view.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kaldrix.Game.Account;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.Platform;

namespace Kaldrix.Game.Tests.Account;

public sealed class UnreachableBackendTests
{
    /// <summary>
    /// The test finds its action by name with Single, so a name used twice would make it throw.
    /// </summary>
    private static readonly (string Name, Action<AccountSession> Press)[] Buttons =
    [
        ("login", s => s.OnClickLogin()),
        ("register", s => s.OnClickRegister()),
        ("recovery", s => s.OnClickRecoveryEmail()),
        ("leaderboard", s => s.GetLeaderboarder()),
        ("display name", s => s.UpdateDisplayName()),
        ("photo-sharing id", s => s.UpdateInstagramID()),
        ("coupon", s => s.GetFreeCoinsCode()),
        ("delete account", s => s.OnClickLogout()),
    ];

    public static TheoryData<string> ButtonNames() => new(Buttons.Select(b => b.Name));

    /// <summary>
    /// Port 0 lets the system pick a free port; stopping the listener then leaves an address where
    /// a connection is refused.
    /// </summary>
    private static Uri ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    [Theory, MemberData(nameof(ButtonNames))]
    public void With_no_server_every_request_ends_in_the_red_box_and_nothing_local_is_lost(string button)
    {
        using var device = new Device(ClosedPort());
        device.Progress.PlayerCoins = 4200;
        device.Progress.SaveLocal();
        // The same text goes into all three fields, so the password and its confirmation match.
        foreach (var s in new Action<string>[] { device.Session.GetUserEmail, device.Session.GetUserPassword,
                     device.Session.GetUserConfirmPassword })
            s("a.player@example.com");

        Buttons.Single(b => b.Name == button).Press(device.Session);
        device.Settle();

        Assert.Equal((MessageColors.Error, true, false), (device.View.LogColor, device.View.LogPanelShown, device.View.LoadingShown));
        Assert.Contains("Could not reach the game server", device.View.LogText);
        // The coins must survive both in memory and in the store, and the device must not close as
        // it does after a real account deletion.
        Assert.Equal((4200, 4200, false), (device.Progress.PlayerCoins, device.Prefs.GetInt(PrefKeys.PlayerCoins), device.Progress.Closed));
    }

    [Fact]
    public void A_server_that_never_answers_times_out_into_the_red_box()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = new List<Socket>();
        // Holding the accepted sockets keeps the connections open without a reply. Stopping the
        // listener makes the pending accept throw, which ends the loop.
        _ = Task.Run(async () =>
        {
            while (true)
            {
                try { var s = await silent.AcceptSocketAsync(); lock (accepted) accepted.Add(s); }
                catch (Exception) { return; }
            }
        });
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
        using var device = new Device(address, timeout: TimeSpan.FromMilliseconds(400));
        var clock = Stopwatch.StartNew();

        device.Session.GetLeaderboarder();
        device.Settle();

        // The lower bound, just under the 400 ms timeout, shows that the request really waited and
        // did not fail at once.
        Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(350), TimeSpan.FromSeconds(5));
        Assert.Equal((HttpBackendService.TimeoutText, MessageColors.Error, false),
            (device.View.LogText, device.View.LogColor, device.View.LoadingShown));
        silent.Stop();
        // The list is filled on another thread, hence the lock here too.
        lock (accepted) accepted.ForEach(s => s.Dispose());
    }
}
