namespace Kaldrix.Server.Backend.Security;

/// <summary>Counts requests per (rule name, key), e.g. ("login-ip", "10.0.0.5"), against a rule's window.</summary>
internal interface IRateLimiter
{
    /// <summary>Counts one request; false with the time to wait when the window's permits are spent.</summary>
    bool TryAcquire(string rule, string key, RateLimitRule limit, out TimeSpan retryAfter);
}

/// <summary>In-memory fixed-window counters per (rule name, key), e.g. ("login-ip", "10.0.0.5").</summary>
internal sealed class FixedWindowRateLimiter(TimeProvider clock) : IRateLimiter
{
    private const int SweepThreshold = 10_000;

    private readonly Dictionary<(string Rule, string Key), Window> _windows = new();
    private readonly Lock _lock = new();

    /// <summary>Counts one request; false with the time to wait when the window's permits are spent.</summary>
    public bool TryAcquire(string rule, string key, RateLimitRule limit, out TimeSpan retryAfter)
    {
        var now = clock.GetUtcNow();
        lock (_lock)
        {
            if (_windows.Count > SweepThreshold)
                Sweep(now);
            if (!_windows.TryGetValue((rule, key), out var window) || window.Ends <= now)
                window = new Window(now + limit.Window, 0);
            if (window.Count >= limit.Permits)
            {
                retryAfter = window.Ends - now;
                return false;
            }
            _windows[(rule, key)] = window with { Count = window.Count + 1 };
            retryAfter = TimeSpan.Zero;
            return true;
        }
    }

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, window) in _windows)
        {
            if (window.Ends <= now)
                _windows.Remove(key);
        }
    }

    private readonly record struct Window(DateTimeOffset Ends, int Count);
}
