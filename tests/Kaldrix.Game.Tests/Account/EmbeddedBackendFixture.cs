using Kaldrix.Game.Platform;

namespace Kaldrix.Game.Tests.Account;

/// <summary>The game's embedded backend, started once for a test class over a data directory of its own.</summary>
public sealed class EmbeddedBackendFixture : IAsyncLifetime
{
    private static int _counter;

    public EmbeddedServices Services { get; private set; } = null!;
    public string DataDirectory { get; } = Directory.CreateTempSubdirectory("kaldrix-embedded-").FullName;

    public Uri Address => Services.BackendAddress;

    public async Task InitializeAsync() => Services = await EmbeddedServices.StartAsync(DataDirectory, NoRateLimits);

    public async Task DisposeAsync() => await Services.DisposeAsync();

    /// <summary>
    /// Tests register many accounts from one address, far beyond a player's rate limits, and set balances
    /// straight away that play would take minutes to earn (the server's economy check has its own tests).
    /// </summary>
    public static void NoRateLimits(Server.Backend.BackendOptions options)
    {
        options.RateLimits = Server.Backend.RateLimitOptions.None();
        options.Economy = Server.Backend.EconomyOptions.Off();
    }

    /// <summary>A unique address and user name.</summary>
    public static (string Email, string Username) NewPlayer()
    {
        var n = Interlocked.Increment(ref _counter);
        var tag = Guid.NewGuid().ToString("N")[..8];
        return ($"driver{n}.{tag}@example.com", $"driver{n}_{tag}");
    }
}
