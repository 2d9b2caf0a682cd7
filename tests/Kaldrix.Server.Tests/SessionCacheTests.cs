/*
 * Drives the session cache with a hand-held clock, so that expiry, revocation and overflow can be
 * tested without waiting. Add takes the revocation count its caller saw before reading the
 * session, which lets the cache recognise a read that a revocation has overtaken.
 */
using Kaldrix.Server.Backend.Storage;

namespace Kaldrix.Server.Tests;

/// <summary>The in-memory sessions never outlive a revocation, even one that lands mid-read.</summary>
public sealed class SessionCacheTests
{
    private static readonly SessionRecord Alice = new("A1", DateTimeOffset.UnixEpoch.AddDays(30));
    private static readonly SessionRecord Bob = new("B2", DateTimeOffset.UnixEpoch.AddDays(30));

    [Fact]
    public void A_revocation_forgets_the_account_and_turns_away_reads_made_before_it()
    {
        var cache = new SessionCache(() => 0);
        cache.Add("a", Alice, cache.Revocations);
        cache.Add("b", Bob, cache.Revocations);

        // A request read Alice's second session from the database, then her password was reset.
        var before = cache.Revocations;
        cache.RevokeAccount("A1");
        // The count is from before the revocation, so this late entry must not be kept.
        cache.Add("a2", Alice, before);

        Assert.False(cache.TryGet("a", out _));
        Assert.False(cache.TryGet("a2", out _));
        Assert.True(cache.TryGet("b", out var bob));
        Assert.Same(Bob, bob);
    }

    [Fact]
    public void Entries_lapse_after_their_lifetime()
    {
        var now = 0L;
        var cache = new SessionCache(() => now);
        cache.Add("a", Alice, cache.Revocations);
        // Steps to one millisecond before the lifetime, where the entry still counts; at exactly
        // the lifetime it is gone.
        now += (long)SessionCache.Lifetime.TotalMilliseconds - 1;
        Assert.True(cache.TryGet("a", out _));
        now += 1;
        Assert.False(cache.TryGet("a", out _));
    }

    [Fact]
    public void A_full_cache_starts_over_instead_of_growing()
    {
        var cache = new SessionCache(() => 0);
        // The loop adds Capacity + 1 entries, so the last one meets a full cache: the first is
        // lost and the last is kept.
        for (var i = 0; i <= SessionCache.Capacity; i++)
            cache.Add($"t{i}", Alice, cache.Revocations);
        Assert.False(cache.TryGet("t0", out _));
        Assert.True(cache.TryGet($"t{SessionCache.Capacity}", out _));
    }
}
