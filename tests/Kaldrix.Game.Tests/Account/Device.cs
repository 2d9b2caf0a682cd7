using System.Diagnostics;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.Platform;

namespace Kaldrix.Game.Tests.Account;

/// <summary>
/// One installation of the game: its own data directory with a preference file and a key file, a
/// headless main loop, and the account flows talking to a backend over HTTP.
/// </summary>
public sealed class Device : IDisposable
{
    private static readonly TimeSpan ReplyWait = TimeSpan.FromSeconds(20);
    private bool _disposed;

    public Device(Uri backendAddress, string? dataDirectory = null, TimeSpan? timeout = null)
    {
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("kaldrix-device-").FullName;
        Host = HeadlessHost.Create();
        Prefs = PreferenceStore.Open(StoragePaths.GameStorePath(DataDirectory));
        Credentials = new AesGcmCredentialStore(KeyFileVault.InDataDirectory(DataDirectory));
        Backend = new HttpBackendService(backendAddress, Host, timeout);
        Progress = new DeviceProgress(Prefs);
        Progress.GetPlayerData();
        Session = new AccountSession(Progress, Backend, Credentials, Prefs);
        Progress.Session = Session;
    }

    public string DataDirectory { get; }
    public GameHost Host { get; }
    public PreferenceStore Prefs { get; }
    public AesGcmCredentialStore Credentials { get; }
    public HttpBackendService Backend { get; }
    public DeviceProgress Progress { get; }
    public AccountSession Session { get; }
    public AccountPanelState View => Session.View;

    /// <summary>Runs frames until every request and the requests its handlers sent have been answered.</summary>
    public void Settle()
    {
        var clock = Stopwatch.StartNew();
        do
        {
            Host.Step();
            if (Backend.BusyCount > 0)
                Thread.Sleep(2);
        } while (Backend.BusyCount > 0 && clock.Elapsed < ReplyWait);
        Host.Step();
        Assert.Equal(0, Backend.BusyCount);
    }

    public void Login(string email, string password)
    {
        Session.GetUserEmail(email);
        Session.GetUserPassword(password);
        Session.OnClickLogin();
        Settle();
    }

    public void Register(string email, string password, string username)
    {
        Session.GetUserEmail(email);
        Session.GetUserPassword(password);
        Session.GetUserConfirmPassword(password);
        Session.GetUserName(username);
        Session.OnClickRegister();
        Settle();
    }

    /// <summary>Stops the device; its preference file is flushed, so another device may open the same folder.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Backend.Dispose();
        Prefs.Dispose();
        Host.Dispose();
    }
}
