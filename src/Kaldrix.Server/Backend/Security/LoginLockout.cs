namespace Kaldrix.Server.Backend.Security;

/// <summary>Wrong log-ins counted per (account address, client address); see <see cref="LoginLockout"/>.</summary>
internal interface ILoginLockout
{
    /// <summary>Zero when the pair may try now, else how long it still waits.</summary>
    TimeSpan WaitFor(string emailKey, string client);

    /// <summary>Counts a wrong password.</summary>
    void Failed(string emailKey, string client);

    /// <summary>A successful log-in: the pair starts again from nothing.</summary>
    void Succeeded(string emailKey, string client);
}

/// <summary>
/// Wrong log-ins counted per (account address, client address): after a few in a row that pair waits,
/// longer each time it goes on failing. A flood from one place never locks the owner out from another,
/// and a successful log-in clears the pair's count.
/// </summary>
internal sealed class LoginLockout(TimeProvider clock, LoginLockoutOptions options) : ILoginLockout
{
    private const int SweepThreshold = 10_000;

    private readonly Dictionary<(string Email, string Client), Entry> _entries = new();
    private readonly Lock _lock = new();

    /// <summary>Zero when the pair may try now, else how long it still waits.</summary>
    public TimeSpan WaitFor(string emailKey, string client)
    {
        var now = clock.GetUtcNow();
        lock (_lock)
        {
            return _entries.TryGetValue((emailKey, client), out var entry) && entry.LockedUntil > now
                ? entry.LockedUntil - now
                : TimeSpan.Zero;
        }
    }

    /// <summary>Counts a wrong password; from the limit on, each one locks the pair for twice as long as the last.</summary>
    public void Failed(string emailKey, string client)
    {
        var now = clock.GetUtcNow();
        lock (_lock)
        {
            if (_entries.Count > SweepThreshold)
                Sweep(now);
            var entry = _entries.GetValueOrDefault((emailKey, client));
            // A pair quiet for the forget time starts again from nothing.
            if (entry.LastFailure + options.ForgetAfter <= now)
                entry = default;
            int failures = entry.Failures + 1;
            var lockedUntil = entry.LockedUntil;
            int over = failures - options.FreeFailures;
            if (over > 0)
            {
                var wait = TimeSpan.FromTicks(Math.Min(options.MaxLock.Ticks,
                    options.FirstLock.Ticks * (1L << Math.Min(over - 1, 30))));
                lockedUntil = now + wait;
            }
            _entries[(emailKey, client)] = new Entry(failures, lockedUntil, now);
        }
    }

    /// <summary>A successful log-in: the pair starts again from nothing.</summary>
    public void Succeeded(string emailKey, string client)
    {
        lock (_lock)
            _entries.Remove((emailKey, client));
    }

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, entry) in _entries)
        {
            if (entry.LockedUntil <= now && entry.LastFailure + options.ForgetAfter <= now)
                _entries.Remove(key);
        }
    }

    private readonly record struct Entry(int Failures, DateTimeOffset LockedUntil, DateTimeOffset LastFailure);
}
