namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// The order of one ranked statistic's board, held in memory so that a player's position is a lookup
/// instead of a count over the rows ahead. Built from the table when the server starts and kept in step
/// by the writes of this process, after they commit. Order: value descending, then the time the value
/// was reached, then account id (the leaderboard's order).
/// </summary>
/// <remarks>
/// The entries sit in sorted blocks of a few hundred; a position is the sizes of the blocks before plus
/// the place inside one block. Writes that commit side by side may report out of order: each carries the
/// sequence number its transaction drew while it held the account's rows, and an older one never
/// overwrites a newer one (a removed account keeps its number for that reason).
/// </remarks>
internal sealed class RankIndex
{
    // Blocks split in two at this size; inserting moves at most this many entries.
    private const int BlockCapacity = 512;

    private readonly Lock _gate = new();
    private readonly List<Block> _blocks = [];
    private readonly Dictionary<string, Slot> _accounts = new(StringComparer.Ordinal);
    private int _count;

    public int Count
    {
        get
        {
            lock (_gate)
                return _count;
        }
    }

    /// <summary>Fills an empty index in one go (the table as read at start).</summary>
    public void Load(IEnumerable<(string Account, int Value, long At)> rows)
    {
        var entries = rows.Select(r => new Entry(r.Value, r.At, r.Account)).ToArray();
        var accounts = new Dictionary<string, Slot>(entries.Length, StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (!accounts.TryAdd(entry.Account, new Slot(entry.Value, entry.At, 0, true)))
                throw new InvalidOperationException("An account appears twice on one board.");
        }
        Array.Sort(entries, Compare);
        lock (_gate)
        {
            if (_count > 0 || _accounts.Count > 0)
                throw new InvalidOperationException("The rank index is already filled.");
            for (var start = 0; start < entries.Length; start += BlockCapacity / 2)
            {
                var block = new Block();
                var length = Math.Min(BlockCapacity / 2, entries.Length - start);
                Array.Copy(entries, start, block.Items, 0, length);
                block.Count = length;
                _blocks.Add(block);
            }
            foreach (var (account, slot) in accounts)
                _accounts[account] = slot;
            _count = entries.Length;
        }
    }

    /// <summary>
    /// The account now holds <paramref name="value"/> reached at <paramref name="at"/>, as of the write
    /// numbered <paramref name="sequence"/>; ignored when a later write already reported.
    /// </summary>
    public void Set(string account, int value, long at, long sequence) => Apply(account, new Slot(value, at, sequence, true));

    /// <summary>The account holds no value any more (its row or the whole account was deleted).</summary>
    public void Remove(string account, long sequence) => Apply(account, new Slot(0, 0, sequence, false));

    private void Apply(string account, Slot next)
    {
        lock (_gate)
        {
            if (_accounts.TryGetValue(account, out var old))
            {
                if (old.Sequence > next.Sequence)
                    return;
                if (old.Present)
                    RemoveEntry(new Entry(old.Value, old.At, account));
            }
            if (next.Present)
                InsertEntry(new Entry(next.Value, next.At, account));
            _accounts[account] = next;
        }
    }

    /// <summary>Number of entries ahead of the account (0 = first), or null when it holds no value.</summary>
    public int? PositionOf(string account)
    {
        lock (_gate)
            return FindUnlocked(account)?.Position;
    }

    private (int Position, int Value, long At)? FindUnlocked(string account)
    {
        if (!_accounts.TryGetValue(account, out var slot) || !slot.Present)
            return null;
        var entry = new Entry(slot.Value, slot.At, account);
        var b = FindBlock(entry);
        var position = 0;
        for (var i = 0; i < b; i++)
            position += _blocks[i].Count;
        var block = _blocks[b];
        var inside = Array.BinarySearch(block.Items, 0, block.Count, entry, Comparer);
        if (inside < 0)
            throw new InvalidOperationException("The rank index lost an entry.");
        return (position + inside, slot.Value, slot.At);
    }

    /// <summary>At most <paramref name="count"/> entries from position <paramref name="start"/> on, in board order.</summary>
    public List<(string Account, int Value)> Range(int start, int count)
    {
        lock (_gate)
            return RangeUnlocked(start, count);
    }

    /// <summary>
    /// A window of at most <paramref name="count"/> entries with the account as near the middle as the board's
    /// ends allow, and the position of its first entry; null when the account holds no value.
    /// </summary>
    public (int Start, List<(string Account, int Value)> Entries)? Window(string account, int count)
    {
        lock (_gate)
        {
            if (FindUnlocked(account) is not { } found)
                return null;
            var ahead = Math.Min(found.Position, (count - 1) / 2);
            var behind = Math.Min(count - ahead, _count - found.Position);
            ahead = Math.Min(found.Position, count - behind);
            var start = found.Position - ahead;
            return (start, RangeUnlocked(start, count));
        }
    }

    private List<(string Account, int Value)> RangeUnlocked(int start, int count)
    {
        var entries = new List<(string, int)>(Math.Max(0, Math.Min(count, _count - start)));
        var skip = start;
        foreach (var block in _blocks)
        {
            if (entries.Count == count)
                break;
            if (skip >= block.Count)
            {
                skip -= block.Count;
                continue;
            }
            for (var i = skip; i < block.Count && entries.Count < count; i++)
                entries.Add((block.Items[i].Account, block.Items[i].Value));
            skip = 0;
        }
        return entries;
    }

    /// <summary>The entries in board order (tests compare it with the table).</summary>
    internal List<(string Account, int Value, long At)> Snapshot()
    {
        lock (_gate)
            return _blocks.SelectMany(b => b.Items.Take(b.Count)).Select(e => (e.Account, e.Value, e.At)).ToList();
    }

    private void InsertEntry(Entry entry)
    {
        if (_blocks.Count == 0)
            _blocks.Add(new Block());
        var b = FindBlock(entry);
        var block = _blocks[b];
        var at = Array.BinarySearch(block.Items, 0, block.Count, entry, Comparer);
        if (at >= 0)
            throw new InvalidOperationException("The rank index holds an entry twice.");
        at = ~at;
        Array.Copy(block.Items, at, block.Items, at + 1, block.Count - at);
        block.Items[at] = entry;
        block.Count++;
        _count++;
        if (block.Count == BlockCapacity)
        {
            var half = new Block { Count = BlockCapacity / 2 };
            Array.Copy(block.Items, BlockCapacity / 2, half.Items, 0, half.Count);
            Array.Clear(block.Items, BlockCapacity / 2, BlockCapacity / 2);
            block.Count = BlockCapacity / 2;
            _blocks.Insert(b + 1, half);
        }
    }

    private void RemoveEntry(Entry entry)
    {
        var b = FindBlock(entry);
        var block = _blocks[b];
        var at = Array.BinarySearch(block.Items, 0, block.Count, entry, Comparer);
        if (at < 0)
            throw new InvalidOperationException("The rank index lost an entry.");
        block.Count--;
        Array.Copy(block.Items, at + 1, block.Items, at, block.Count - at);
        block.Items[block.Count] = default;
        _count--;
        if (block.Count == 0 && _blocks.Count > 1)
            _blocks.RemoveAt(b);
    }

    // The first block whose last entry is not before the entry, or the last block.
    private int FindBlock(Entry entry)
    {
        var (low, high) = (0, _blocks.Count - 1);
        while (low < high)
        {
            var middle = (low + high) / 2;
            var block = _blocks[middle];
            if (block.Count > 0 && Compare(block.Items[block.Count - 1], entry) < 0)
                low = middle + 1;
            else
                high = middle;
        }
        return low;
    }

    private static int Compare(Entry a, Entry b)
    {
        var byValue = b.Value.CompareTo(a.Value);
        if (byValue != 0)
            return byValue;
        var byTime = a.At.CompareTo(b.At);
        return byTime != 0 ? byTime : string.CompareOrdinal(a.Account, b.Account);
    }

    private static readonly IComparer<Entry> Comparer = Comparer<Entry>.Create(Compare);

    private readonly record struct Entry(int Value, long At, string Account);

    private readonly record struct Slot(int Value, long At, long Sequence, bool Present);

    private sealed class Block
    {
        public readonly Entry[] Items = new Entry[BlockCapacity];
        public int Count;
    }
}
