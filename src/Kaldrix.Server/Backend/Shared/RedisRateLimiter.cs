using Kaldrix.Server.Backend.Security;
using StackExchange.Redis;

namespace Kaldrix.Server.Backend.Shared;

/// <summary>
/// Fixed-window counters per (rule name, key) shared by every serving process, so a guesser spreading its
/// tries over the processes gets the same permits as against one. Windows follow the backend's clock; Redis
/// drops a counter a little after its window ends. While Redis does not answer, each process counts on its
/// own, so the limits still hold per process.
/// </summary>
internal sealed class RedisRateLimiter(IDatabase redis, string prefix, TimeProvider clock) : IRateLimiter
{
    private readonly FixedWindowRateLimiter _local = new(clock);

    public bool TryAcquire(string rule, string key, RateLimitRule limit, out TimeSpan retryAfter)
    {
        retryAfter = TimeSpan.Zero;
        if (limit.Permits == int.MaxValue)
            return true;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var windowMs = (long)Math.Min(limit.Window.TotalMilliseconds, long.MaxValue / 4);
        if (!redis.Multiplexer.IsConnected)
            return _local.TryAcquire(rule, key, limit, out retryAfter);
        long wait;
        try
        {
            // The key is the caller's value (an address or e-mail); Redis keys are binary-safe and never parsed.
            wait = (long)redis.ScriptEvaluate(AcquireScript, [$"{prefix}limit:{rule}:{key}"], [now, windowMs, limit.Permits]);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return _local.TryAcquire(rule, key, limit, out retryAfter);
        }
        retryAfter = wait < 0 ? TimeSpan.Zero : TimeSpan.FromMilliseconds(wait);
        return wait < 0;
    }

    // KEYS: counter. ARGV: now ms, window ms, permits. -1 when counted, else ms until the window ends.
    private const string AcquireScript = """
        local now, window, permits = tonumber(ARGV[1]), tonumber(ARGV[2]), tonumber(ARGV[3])
        local ends = tonumber(redis.call('HGET', KEYS[1], 'ends') or '0')
        local count = tonumber(redis.call('HGET', KEYS[1], 'count') or '0')
        if ends <= now then
          ends, count = now + window, 0
          redis.call('HSET', KEYS[1], 'ends', ends, 'count', 0)
          redis.call('PEXPIRE', KEYS[1], window + 60000)
        end
        if count >= permits then return ends - now end
        redis.call('HINCRBY', KEYS[1], 'count', 1)
        return -1
        """;
}
