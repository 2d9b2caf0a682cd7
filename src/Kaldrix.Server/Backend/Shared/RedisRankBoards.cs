using System.Globalization;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Kaldrix.Server.Backend.Shared;

/// <summary>
/// The ranked statistics' boards as Redis sorted sets, shared by every serving process: a rank, the top
/// of a board or a window around a player is one script call, O(log N) in the board's size.
/// </summary>
/// <remarks>
/// Per statistic: a sorted set of members "&lt;16-digit time&gt;&lt;account&gt;" scored by minus the value (so
/// equal values order by time, then account id: the board's order), a hash account → "sequence member"
/// (or "sequence" alone once the account holds no value) and a ready marker. Each write reports after
/// its commit with the sequence number it drew from the database while it held the account's rows; an
/// older report never overwrites a newer one, whichever process sends it. A board without its marker
/// (Redis empty, flushed or restarted) is refilled from the table by one process under a lock; entries
/// of the refill carry sequence 0 and never overwrite a write's report. Until the marker is back, the
/// store answers from the table.
///
/// A write marks its accounts as pending in Redis before it commits and clears the mark with its report. A
/// process that dies between the two leaves its marks behind; once its heartbeat has run out, another
/// process reads those accounts again under their row locks and reports them with a new sequence number,
/// so the board never keeps a value the table has moved on from.
/// </remarks>
internal sealed class RedisRankBoards(IDatabase redis, string prefix) : IAsyncDisposable
{
    private const int LoadBatch = 2000;
    private const int LoadsInFlight = 4;
    private static readonly TimeSpan LockLifetime = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan RetryEvery = TimeSpan.FromMilliseconds(500);

    private readonly CancellationTokenSource _stopping = new();
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Task> _refills = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _lastTry = new(StringComparer.Ordinal);
    private Func<string, CancellationToken, IAsyncEnumerable<(string Account, int Value, long At)>>? _readTable;

    /// <summary>Where refills and lost reports are noted.</summary>
    public ILogger? Log { get; set; }

    /// <summary>Where a refill reads a board from (the table).</summary>
    public void Attach(Func<string, CancellationToken, IAsyncEnumerable<(string Account, int Value, long At)>> readTable) =>
        _readTable = readTable;

    private RedisKey Order(string statistic) => $"{prefix}board:{statistic}:order";
    private RedisKey Slots(string statistic) => $"{prefix}board:{statistic}:slots";
    private RedisKey Ready(string statistic) => $"{prefix}board:{statistic}:ready";
    private RedisKey RefillLock(string statistic) => $"{prefix}board:{statistic}:refill";
    private RedisKey Pending(string process) => $"{prefix}boards:pending:{process}";
    private RedisKey Alive(string process) => $"{prefix}boards:alive:{process}";
    private RedisKey HealLock(string process) => $"{prefix}boards:heal:{process}";
    private RedisKey Processes => $"{prefix}boards:processes";

    private readonly string _process = Guid.NewGuid().ToString("N");
    private static readonly TimeSpan AliveFor = TimeSpan.FromSeconds(5);
    private Task? _watching;

    /// <summary>
    /// Marks accounts whose committed change this process is about to report; call before the commit. Sent
    /// without waiting: it leaves before the commit does.
    /// </summary>
    public void MarkPending(IEnumerable<string> accounts)
    {
        if (!redis.Multiplexer.IsConnected)
            return;
        var batch = redis.CreateBatch();
        foreach (var account in accounts)
            _ = batch.HashIncrementAsync(Pending(_process), account, 1, CommandFlags.FireAndForget);
        batch.Execute();
    }

    /// <summary>
    /// Keeps this process's heartbeat and makes good the reports of processes that died: their pending
    /// accounts go to <paramref name="reReport"/>, which reads them under their locks and reports them again.
    /// </summary>
    public void StartWatching(Func<IReadOnlyList<string>, Task> reReport) => _watching = Task.Run(() => WatchAsync(reReport));

    private async Task WatchAsync(Func<IReadOnlyList<string>, Task> reReport)
    {
        while (!_stopping.IsCancellationRequested)
        {
            try
            {
                if (redis.Multiplexer.IsConnected)
                {
                    await redis.StringSetAsync(Alive(_process), 1, AliveFor);
                    await redis.SetAddAsync(Processes, _process);
                    foreach (var member in await redis.SetMembersAsync(Processes))
                    {
                        var other = (string)member!;
                        if (other == _process || await redis.KeyExistsAsync(Alive(other)))
                            continue;
                        if (!await redis.StringSetAsync(HealLock(other), _process, TimeSpan.FromSeconds(30), When.NotExists))
                            continue;
                        var pending = (await redis.HashKeysAsync(Pending(other))).Select(k => (string)k!).ToArray();
                        foreach (var chunk in pending.Chunk(500))
                            await reReport(chunk);
                        if (pending.Length > 0)
                            Log?.LogWarning("Reported {Count} accounts again that a stopped backend had left unreported", pending.Length);
                        await redis.KeyDeleteAsync([Pending(other), HealLock(other)]);
                        await redis.SetRemoveAsync(Processes, other);
                    }
                }
                await Task.Delay(TimeSpan.FromSeconds(1), _stopping.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e) when (e is RedisException or TimeoutException or System.Data.Common.DbException)
            {
                Log?.LogWarning("Watching the other backends' reports failed ({Error}); it is tried again", e.GetType().Name);
            }
        }
    }

    /// <summary>At most <paramref name="count"/> entries from <paramref name="start"/> on; null while the board is being refilled.</summary>
    public async Task<List<(string Account, int Value)>?> RangeAsync(string statistic, int start, int count)
    {
        if (count <= 0)
            return [];
        if (await AskAsync(RangeScript, [Ready(statistic), Order(statistic)], [start, start + count - 1]) is not { } result)
            return null;
        if (result.IsNull)
        {
            StartRefill(statistic);
            return null;
        }
        return Entries((RedisResult[])result!);
    }

    /// <summary>
    /// The window around the account and the position of its first entry; Ready false while the board is
    /// being refilled, Window null when the account holds no value.
    /// </summary>
    public async Task<(bool Ready, (int Start, List<(string Account, int Value)> Entries)? Window)> WindowAsync(
        string statistic, string account, int count)
    {
        if (await AskAsync(WindowScript, [Ready(statistic), Slots(statistic), Order(statistic)], [account, count]) is not { } result)
            return (false, null);
        if (result.IsNull)
        {
            StartRefill(statistic);
            return (false, null);
        }
        var parts = (RedisResult[])result!;
        var start = (int)parts[0];
        if (start < 0)
            return (true, null);
        return (true, (start, Entries((RedisResult[])parts[1]!)));
    }

    /// <summary>A read of the board; null while Redis does not answer (the store then reads the table).</summary>
    private async Task<RedisResult?> AskAsync(string script, RedisKey[] keys, RedisValue[] args)
    {
        if (!redis.Multiplexer.IsConnected)
            return null;
        try
        {
            return await redis.ScriptEvaluateAsync(script, keys, args);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Log?.LogWarning("A board read did not reach Redis ({Error}); ranks come from the table meanwhile", e.GetType().Name);
            return null;
        }
    }

    /// <summary>
    /// Reports a committed write: each account now holds the value reached at the time, or nothing (null),
    /// as of write <paramref name="sequence"/>. A report that cannot reach Redis empties the board, which is
    /// then refilled from the table, since it no longer knows what it missed.
    /// </summary>
    /// <param name="marked">The accounts were marked pending by <see cref="MarkPending"/>; the report clears the marks.</param>
    public async Task ApplyAsync(string statistic, IReadOnlyList<(string Account, (int Value, long At)? Held)> changes,
        long sequence, bool marked = false)
    {
        if (changes.Count == 0)
            return;
        var args = new RedisValue[2 + changes.Count * 3];
        args[0] = sequence;
        args[1] = marked ? 1 : 0;
        for (var i = 0; i < changes.Count; i++)
        {
            var (account, held) = changes[i];
            args[2 + i * 3] = account;
            args[3 + i * 3] = held is { } h ? Score(h.Value) : RedisValue.EmptyString;
            args[4 + i * 3] = held is { } v ? Member(v.At, account) : RedisValue.EmptyString;
        }
        string? failure = null;
        if (!redis.Multiplexer.IsConnected)
            failure = "not connected";
        else
        {
            try
            {
                await redis.ScriptEvaluateAsync(ApplyScript, [Order(statistic), Slots(statistic), Pending(_process)], args);
            }
            catch (Exception e) when (e is RedisException or TimeoutException)
            {
                failure = e.GetType().Name;
            }
        }
        if (failure is not null)
        {
            Log?.LogWarning("A board report did not reach Redis ({Error}); the board is rebuilt from the table", failure);
            StartReset(statistic);
        }
    }

    // One reset at a time per statistic: it empties the board once Redis answers again, then refills it.
    private readonly HashSet<string> _resetting = new(StringComparer.Ordinal);

    private void StartReset(string statistic)
    {
        lock (_gate)
        {
            if (!_resetting.Add(statistic))
                return;
        }
        _ = Task.Run(async () =>
        {
            while (!_stopping.IsCancellationRequested)
            {
                try
                {
                    if (redis.Multiplexer.IsConnected)
                    {
                        await redis.KeyDeleteAsync([Ready(statistic), Order(statistic), Slots(statistic)]);
                        break;
                    }
                }
                catch (Exception e) when (e is RedisException or TimeoutException)
                {
                }
                try
                {
                    await Task.Delay(RetryEvery, _stopping.Token);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
            }
            lock (_gate)
                _resetting.Remove(statistic);
            if (!_stopping.IsCancellationRequested)
                StartRefill(statistic);
        });
    }

    /// <summary>
    /// At start: returns once every board is ready, refilling those that are not (or waiting for the process
    /// that is); gives up waiting after <paramref name="patience"/> and serves from the table meanwhile.
    /// </summary>
    public async Task EnsureReadyAsync(IEnumerable<string> statistics, TimeSpan patience, CancellationToken ct)
    {
        var until = DateTime.UtcNow + patience;
        foreach (var statistic in statistics)
        {
            while (!await redis.KeyExistsAsync(Ready(statistic)) && DateTime.UtcNow < until)
            {
                await RefillAsync(statistic, ct);
                if (!await redis.KeyExistsAsync(Ready(statistic)))
                    await Task.Delay(100, ct);
            }
        }
    }

    private void StartRefill(string statistic)
    {
        lock (_gate)
        {
            var now = Environment.TickCount64;
            if (_refills.TryGetValue(statistic, out var running) && !running.IsCompleted)
                return;
            if (_lastTry.TryGetValue(statistic, out var last) && now - last < RetryEvery.TotalMilliseconds)
                return;
            _lastTry[statistic] = now;
            _refills[statistic] = Task.Run(async () =>
            {
                try
                {
                    await RefillAsync(statistic, _stopping.Token);
                }
                catch (Exception e) when (e is RedisException or TimeoutException or OperationCanceledException
                                              or System.Data.Common.DbException)
                {
                    Log?.LogWarning("Refilling the {Statistic} board failed ({Error}); it is tried again", statistic,
                        e.GetType().Name);
                }
            });
        }
    }

    /// <summary>Fills the board from the table unless another process holds the refill; returns when done or not ours.</summary>
    private async Task RefillAsync(string statistic, CancellationToken ct)
    {
        var read = _readTable ?? throw new InvalidOperationException("The boards have no table to read.");
        var token = Guid.NewGuid().ToString("N");
        if (!await redis.StringSetAsync(RefillLock(statistic), token, LockLifetime, When.NotExists))
            return;
        var started = DateTime.UtcNow;
        var rows = 0;
        var batch = new List<RedisValue>(LoadBatch * 3 + 1) { token };
        var lost = false;
        // A few batches in flight while the next is read from the table.
        var inFlight = new Queue<Task<bool>>();
        await foreach (var (account, value, at) in read(statistic, ct))
        {
            batch.Add(account);
            batch.Add(Score(value));
            batch.Add(Member(at, account));
            if (batch.Count > LoadBatch * 3)
            {
                rows += LoadBatch;
                inFlight.Enqueue(LoadAsync(statistic, batch));
                batch = new List<RedisValue>(LoadBatch * 3 + 1) { token };
                if (inFlight.Count >= LoadsInFlight && !await inFlight.Dequeue())
                {
                    lost = true;
                    break;
                }
            }
        }
        rows += (batch.Count - 1) / 3;
        if (!lost && batch.Count > 1)
            inFlight.Enqueue(LoadAsync(statistic, batch));
        foreach (var load in inFlight)
            lost |= !await load;
        if (!lost)
            lost = (int)await redis.ScriptEvaluateAsync(FinishScript, [RefillLock(statistic), Ready(statistic)], [token]) == 0;
        if (lost)
            Log?.LogWarning("The {Statistic} board changed hands while it was refilled; it is refilled again", statistic);
        else
            Log?.LogInformation("Refilled the {Statistic} board from the table: {Rows} entries in {Seconds:F1} s", statistic,
                rows, (DateTime.UtcNow - started).TotalSeconds);
    }

    private async Task<bool> LoadAsync(string statistic, List<RedisValue> batch) =>
        (int)await redis.ScriptEvaluateAsync(LoadScript, [Order(statistic), Slots(statistic), RefillLock(statistic)],
            [.. batch, (long)LockLifetime.TotalMilliseconds]) == 1;

    /// <summary>The board's entries in order with their times (tests compare it with the table).</summary>
    internal async Task<List<(string Account, int Value, long At)>> SnapshotAsync(string statistic)
    {
        var entries = await redis.SortedSetRangeByRankWithScoresAsync(Order(statistic));
        return entries.Select(e =>
        {
            var member = (string)e.Element!;
            return (member[TimeDigits..], -(int)e.Score, long.Parse(member[..TimeDigits], CultureInfo.InvariantCulture));
        }).ToList();
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        Task[] running;
        lock (_gate)
            running = [.. _refills.Values, .. _watching is null ? [] : new[] { _watching }];
        try
        {
            await Task.WhenAll(running);
        }
        catch (Exception)
        {
            // Each refill logged its own failure.
        }
        try
        {
            // Every write of this process has reported by now: nothing is left for the others to make good.
            if (_watching is not null && redis.Multiplexer.IsConnected)
            {
                await redis.KeyDeleteAsync([Alive(_process), Pending(_process)]);
                await redis.SetRemoveAsync(Processes, _process);
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Its heartbeat runs out on its own.
        }
    }

    private const int TimeDigits = 16;

    private static RedisValue Score(int value) => -(long)value;

    private static RedisValue Member(long at, string account) =>
        at.ToString("D" + TimeDigits, CultureInfo.InvariantCulture) + account;

    private static List<(string Account, int Value)> Entries(RedisResult[] flat)
    {
        var entries = new List<(string, int)>(flat.Length / 2);
        for (var i = 0; i + 1 < flat.Length; i += 2)
        {
            var member = (string)flat[i]!;
            entries.Add((member[TimeDigits..], -(int)double.Parse((string)flat[i + 1]!, CultureInfo.InvariantCulture)));
        }
        return entries;
    }

    // KEYS: ready, order. ARGV: first, last. Nil while the board is not ready.
    private const string RangeScript = """
        if redis.call('EXISTS', KEYS[1]) == 0 then return false end
        return redis.call('ZRANGE', KEYS[2], ARGV[1], ARGV[2], 'WITHSCORES')
        """;

    // KEYS: ready, slots, order. ARGV: account, count. Nil while not ready; {-1} when the account holds no value;
    // else {first position, entries}: the account as near the middle as the board's ends allow.
    private const string WindowScript = """
        if redis.call('EXISTS', KEYS[1]) == 0 then return false end
        local slot = redis.call('HGET', KEYS[2], ARGV[1])
        if not slot then return {-1} end
        local sp = string.find(slot, ' ', 1, true)
        if not sp then return {-1} end
        local position = redis.call('ZRANK', KEYS[3], string.sub(slot, sp + 1))
        if not position then return {-1} end
        local total = redis.call('ZCARD', KEYS[3])
        local count = tonumber(ARGV[2])
        local ahead = math.min(position, math.floor((count - 1) / 2))
        local behind = math.min(count - ahead, total - position)
        ahead = math.min(position, count - behind)
        local first = position - ahead
        return {first, redis.call('ZRANGE', KEYS[3], first, first + count - 1, 'WITHSCORES')}
        """;

    // KEYS: order, slots, this process's pending marks. ARGV: sequence, 1 when the accounts were marked, then
    // (account, score, member) per change; an empty member removes.
    private const string ApplyScript = """
        local sequence = tonumber(ARGV[1])
        for i = 3, #ARGV, 3 do
          local account = ARGV[i]
          if ARGV[2] == '1' and redis.call('HINCRBY', KEYS[3], account, -1) <= 0 then redis.call('HDEL', KEYS[3], account) end
          local old = redis.call('HGET', KEYS[2], account)
          local newer = true
          if old then
            local sp = string.find(old, ' ', 1, true)
            local oldSequence = tonumber(sp and string.sub(old, 1, sp - 1) or old)
            if oldSequence > sequence then newer = false
            elseif sp then redis.call('ZREM', KEYS[1], string.sub(old, sp + 1)) end
          end
          if newer then
            if ARGV[i + 2] == '' then
              redis.call('HSET', KEYS[2], account, ARGV[1])
            else
              redis.call('ZADD', KEYS[1], ARGV[i + 1], ARGV[i + 2])
              redis.call('HSET', KEYS[2], account, ARGV[1] .. ' ' .. ARGV[i + 2])
            end
          end
        end
        return 1
        """;

    // KEYS: order, slots, refill lock. ARGV: lock token, (account, score, member) per row, lock lifetime in ms.
    // 0 when the lock is no longer this refill's (Redis was emptied meanwhile). A row never replaces a write's report.
    private const string LoadScript = """
        if redis.call('GET', KEYS[3]) ~= ARGV[1] then return 0 end
        redis.call('PEXPIRE', KEYS[3], ARGV[#ARGV])
        for i = 2, #ARGV - 1, 3 do
          local old = redis.call('HGET', KEYS[2], ARGV[i])
          local take = true
          if old then
            local sp = string.find(old, ' ', 1, true)
            local oldSequence = tonumber(sp and string.sub(old, 1, sp - 1) or old)
            if oldSequence > 0 then take = false
            elseif sp then redis.call('ZREM', KEYS[1], string.sub(old, sp + 1)) end
          end
          if take then
            redis.call('ZADD', KEYS[1], ARGV[i + 1], ARGV[i + 2])
            redis.call('HSET', KEYS[2], ARGV[i], '0 ' .. ARGV[i + 2])
          end
        end
        return 1
        """;

    // KEYS: refill lock, ready. ARGV: lock token. Marks the board ready if the lock is still this refill's.
    private const string FinishScript = """
        if redis.call('GET', KEYS[1]) ~= ARGV[1] then return 0 end
        redis.call('SET', KEYS[2], '1')
        redis.call('DEL', KEYS[1])
        return 1
        """;
}
