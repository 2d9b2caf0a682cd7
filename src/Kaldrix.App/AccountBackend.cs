using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Game.Account;
using Kaldrix.Game.Platform;

namespace Kaldrix.App;

/// <summary>
/// The account backend of one run: the server given by <c>--backend</c>, or else the embedded one started
/// over the data directory. It starts in the background so the first frames do not wait for it; the
/// account controller gets its client on the main loop once it answers. Dispose stops it.
/// </summary>
public sealed class AccountBackend : IDisposable
{
    private readonly Task _starting;
    private EmbeddedServices? _embedded;
    private HttpBackendService? _service;
    private volatile bool _stopped;

    private AccountBackend(GameHost host, AppOptions options) => _starting = Task.Run(() => StartAsync(host, options));

    /// <summary>Starts connecting <paramref name="host"/>'s account controller to the run's backend.</summary>
    public static AccountBackend Connect(GameHost host, AppOptions options) => new(host, options);

    /// <summary>Finishes when the backend answers or has failed to start (the account then shows its offline message).</summary>
    public Task Ready => _starting;

    private async Task StartAsync(GameHost host, AppOptions options)
    {
        string dataDirectory = options.ResolvedDataDir;
        Uri address;
        if (options.Backend is { } given)
            address = given;
        else
        {
            try
            {
                _embedded = await EmbeddedServices.StartAsync(dataDirectory).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                                          or System.Data.Common.DbException or System.Net.Sockets.SocketException)
            {
                Log.Warning($"The embedded account server did not start ({e.Message}); the account screens stay offline.");
                return;
            }
            address = _embedded.BackendAddress;
        }
        var credentials = CredentialStores.ForDataDirectory(dataDirectory);
        var service = new HttpBackendService(address, host);
        _service = service;
        if (_stopped) return;
        Log.Info($"Account server at {address} (remembered password key: {credentials.KeyLocation}).");
        host.Post(() =>
        {
            if (!_stopped) AccountControl.UseBackend(service, credentials);
        });
    }

    public void Dispose()
    {
        _stopped = true;
        try
        {
            _starting.Wait(TimeSpan.FromSeconds(15));
        }
        catch (AggregateException e)
        {
            Log.Warning($"The account server failed while starting: {e.InnerException?.Message}");
        }
        AccountControl.ClearBackend();
        _service?.Dispose();
        _embedded?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
    }
}
