using System.Globalization;
using Kaldrix.Server.Backend.Security;
using StackExchange.Redis;

namespace Kaldrix.Server.Backend.Shared;

/// <summary>
/// Wrong log-ins per (account address, client address) counted in Redis, so the lock holds whichever
/// serving process the next try reaches. The times follow the backend's clock. While Redis does not
/// answer, each process counts on its own.
/// </summary>
internal sealed class RedisLoginLockout(IDatabase redis, string prefix, TimeProvider clock, LoginLockoutOptions options)
    : ILoginLockout
{
    private readonly LoginLockout _local = new(clock, options);
    private readonly bool _off = options.FreeFailures == int.MaxValue;

    // The key holds the caller's values (an e-mail key and an address); Redis keys are binary-safe and never parsed.
    private RedisKey Key(string emailKey, string client) => $"{prefix}lockout:{emailKey}:{client}";

    public TimeSpan WaitFor(string emailKey, string client)
    {
        if (_off)
            return TimeSpan.Zero;
        if (!redis.Multiplexer.IsConnected)
            return _local.WaitFor(emailKey, client);
        try
        {
            var locked = redis.HashGet(Key(emailKey, client), "locked");
            var wait = (locked.IsNull ? 0 : (long)locked) - clock.GetUtcNow().ToUnixTimeMilliseconds();
            return wait > 0 ? TimeSpan.FromMilliseconds(wait) : TimeSpan.Zero;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return _local.WaitFor(emailKey, client);
        }
    }

    public void Failed(string emailKey, string client)
    {
        if (_off)
            return;
        _local.Failed(emailKey, client);
        if (!redis.Multiplexer.IsConnected)
            return;
        try
        {
            redis.ScriptEvaluate(FailedScript, [Key(emailKey, client)],
            [
                clock.GetUtcNow().ToUnixTimeMilliseconds(), options.FreeFailures, Millis(options.FirstLock),
                Millis(options.MaxLock), Millis(options.ForgetAfter),
            ]);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Counted here alone this time.
        }
    }

    public void Succeeded(string emailKey, string client)
    {
        if (_off)
            return;
        _local.Succeeded(emailKey, client);
        try
        {
            if (redis.Multiplexer.IsConnected)
                redis.KeyDelete(Key(emailKey, client), CommandFlags.FireAndForget);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // The pair's count lapses on its own.
        }
    }

    private static long Millis(TimeSpan span) => (long)Math.Min(span.TotalMilliseconds, long.MaxValue / 4);

    // KEYS: the pair. ARGV: now, free failures, first lock, longest lock, forget after (ms).
    private const string FailedScript = """
        local now = tonumber(ARGV[1])
        local failures = tonumber(redis.call('HGET', KEYS[1], 'failures') or '0')
        local locked = tonumber(redis.call('HGET', KEYS[1], 'locked') or '0')
        local last = tonumber(redis.call('HGET', KEYS[1], 'last') or '0')
        if last + tonumber(ARGV[5]) <= now then failures, locked = 0, 0 end
        failures = failures + 1
        local over = failures - tonumber(ARGV[2])
        if over > 0 then
          locked = now + math.min(tonumber(ARGV[3]) * 2 ^ math.min(over - 1, 30), tonumber(ARGV[4]))
        end
        redis.call('HSET', KEYS[1], 'failures', failures, 'locked', string.format('%.0f', locked), 'last', string.format('%.0f', now))
        redis.call('PEXPIRE', KEYS[1], string.format('%.0f', math.max(tonumber(ARGV[5]), locked - now) + 60000))
        return 1
        """;
}
