namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// Sessions found recently, so that most authenticated requests need no read. Only this process ends
/// sessions (one serving process per database): it revokes an account's entries right after the commit
/// that ended them. A session read from the database before a revocation and offered afterwards is
/// turned away by the revocation count, so a revoked session is never cached again; every entry also
/// lapses after <see cref="Lifetime"/> whatever happens.
/// </summary>
internal sealed class SessionCache
{
    public const int Capacity = 100_000;
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(30);

    private readonly Lock _gate = new();
    private readonly Dictionary<string, (SessionRecord Session, long Until)> _byToken = new(StringComparer.Ordinal);
    private readonly Func<long> _ticks;
    private long _revocations;

    /// <param name="ticks">Monotonic milliseconds (tests pass their own).</param>
    public SessionCache(Func<long>? ticks = null) => _ticks = ticks ?? (() => Environment.TickCount64);

    /// <summary>Read before the database read whose result goes to <see cref="Add"/>.</summary>
    public long Revocations
    {
        get
        {
            lock (_gate)
                return _revocations;
        }
    }

    public bool TryGet(string tokenHash, out SessionRecord session)
    {
        lock (_gate)
        {
            if (_byToken.TryGetValue(tokenHash, out var entry) && entry.Until > _ticks())
            {
                session = entry.Session;
                return true;
            }
            _byToken.Remove(tokenHash);
        }
        session = null!;
        return false;
    }

    /// <summary>Keeps a session read from the database, unless a revocation came after <paramref name="revocationsBefore"/>.</summary>
    public void Add(string tokenHash, SessionRecord session, long revocationsBefore)
    {
        lock (_gate)
        {
            if (_revocations != revocationsBefore)
                return;
            if (_byToken.Count >= Capacity)
                _byToken.Clear();
            _byToken[tokenHash] = (session, _ticks() + (long)Lifetime.TotalMilliseconds);
        }
    }

    /// <summary>Forgets every session of the account; call once the commit that ended them is done.</summary>
    public void RevokeAccount(string accountId)
    {
        lock (_gate)
        {
            _revocations++;
            foreach (var (token, entry) in _byToken)
            {
                if (entry.Session.AccountId == accountId)
                    _byToken.Remove(token);
            }
        }
    }
}
