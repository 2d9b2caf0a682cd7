using System.Globalization;
using Kaldrix.Server.Backend.Storage;
using StackExchange.Redis;

namespace Kaldrix.Server.Backend.Shared;

/// <summary>
/// Sessions found recently, shared by every serving process, so that most authenticated requests need no
/// database read. A process that ends an account's sessions revokes its entries right after the commit;
/// a session read from the database before a revocation (by any process) and offered afterwards is turned
/// away by the shared revocation count, so a revoked session is never cached again. Entries lapse after
/// <see cref="SessionCache.Lifetime"/> whatever happens. While Redis does not answer nothing is cached and
/// every session is read from the database; a revocation that could not reach Redis is sent again until it
/// does (or every entry it had to remove has lapsed).
/// </summary>
internal sealed class RedisSessionCache(IDatabase redis, string prefix)
{
    /// <summary>A revocation count that never matches: the session read is not cached.</summary>
    private const long Uncached = -1;

    private readonly RedisKey _revocations = $"{prefix}sessions:revocations";

    private RedisKey Entry(string tokenHash) => $"{prefix}session:{tokenHash}";
    private RedisKey OfAccount(string accountId) => $"{prefix}sessions-of:{accountId}";

    /// <summary>The cached session, or null with the revocation count to hand to <see cref="AddAsync"/>.</summary>
    public async Task<(SessionRecord? Session, long Revocations)> FindAsync(string tokenHash)
    {
        RedisValue[] result;
        try
        {
            if (!redis.Multiplexer.IsConnected)
                return (null, Uncached);
            // Both read at one moment (MGET is atomic), as cheap as a plain GET.
            result = await redis.StringGetAsync([Entry(tokenHash), _revocations]);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return (null, Uncached);
        }
        var revocations = result[1].IsNull ? 0 : (long)result[1];
        if (result[0].IsNull)
            return (null, revocations);
        var text = (string)result[0]!;
        var space = text.IndexOf(' ', StringComparison.Ordinal);
        var expires = long.Parse(text[(space + 1)..], CultureInfo.InvariantCulture);
        return (new SessionRecord(text[..space], DateTimeOffset.FromUnixTimeMilliseconds(expires)), revocations);
    }

    /// <summary>Keeps a session read from the database, unless a revocation came after <paramref name="revocationsBefore"/>.</summary>
    public async Task AddAsync(string tokenHash, SessionRecord session, long revocationsBefore)
    {
        if (revocationsBefore == Uncached)
            return;
        try
        {
            await redis.ScriptEvaluateAsync(AddScript, [Entry(tokenHash), _revocations, OfAccount(session.AccountId)],
            [
                revocationsBefore, session.AccountId + " " + session.ExpiresAt.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture),
                (long)SessionCache.Lifetime.TotalMilliseconds, tokenHash,
            ]);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Not cached this time.
        }
    }

    /// <summary>Forgets every session of the account in every process; call once the commit that ended them is done.</summary>
    public async Task RevokeAccountAsync(string accountId)
    {
        if (await TryRevokeAsync(accountId))
            return;
        _ = Task.Run(async () =>
        {
            var until = Environment.TickCount64 + (long)SessionCache.Lifetime.TotalMilliseconds;
            while (Environment.TickCount64 < until && !await TryRevokeAsync(accountId))
                await Task.Delay(250);
        });
    }

    private async Task<bool> TryRevokeAsync(string accountId)
    {
        try
        {
            await redis.ScriptEvaluateAsync(RevokeScript, [_revocations, OfAccount(accountId)], [prefix + "session:"]);
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return false;
        }
    }

    // KEYS: entry, revocation count, the account's set of cached tokens. ARGV: count before, value, lifetime ms, token hash.
    private const string AddScript = """
        if tonumber(redis.call('GET', KEYS[2]) or '0') ~= tonumber(ARGV[1]) then return 0 end
        redis.call('SET', KEYS[1], ARGV[2], 'PX', ARGV[3])
        redis.call('SADD', KEYS[3], ARGV[4])
        redis.call('PEXPIRE', KEYS[3], ARGV[3])
        return 1
        """;

    // KEYS: revocation count, the account's set of cached tokens. ARGV: prefix of entries.
    private const string RevokeScript = """
        redis.call('INCR', KEYS[1])
        for _, token in ipairs(redis.call('SMEMBERS', KEYS[2])) do
          redis.call('DEL', ARGV[1] .. token)
        end
        redis.call('DEL', KEYS[2])
        return 1
        """;
}
