using Kaldrix.Server.Backend.Storage;

namespace Kaldrix.Server.Tests;

/// <summary>The in-memory board against a plain sorted list, through block splits, ties and removals.</summary>
public sealed class RankIndexTests
{
    private static List<string> Expected(Dictionary<string, (int Value, long At)> held) =>
        held.OrderByDescending(h => h.Value.Value).ThenBy(h => h.Value.At).ThenBy(h => h.Key, StringComparer.Ordinal)
            .Select(h => h.Key).ToList();

    [Theory]
    [InlineData(0, 3000)]      // grows from empty past several block splits
    [InlineData(5000, 20000)]  // loaded, then moved about, emptied in places and refilled
    public void Positions_follow_every_move(int loaded, int moves)
    {
        var random = new Random(loaded + moves);
        var held = new Dictionary<string, (int Value, long At)>();
        for (var i = 0; i < loaded; i++)
            held[$"A{i:X6}"] = (random.Next(50), random.Next(1000));
        var index = new RankIndex();
        index.Load(held.Select(h => (h.Key, h.Value.Value, h.Value.At)));

        for (var step = 1; step <= moves; step++)
        {
            var account = $"A{random.Next(loaded + 500):X6}";
            if (random.Next(8) == 0)
            {
                held.Remove(account);
                index.Remove(account, step);
            }
            else
            {
                // Few values and times, so ties on both are common and the account id decides.
                var entry = (random.Next(50), (long)random.Next(1000));
                held[account] = entry;
                index.Set(account, entry.Item1, entry.Item2, step);
            }
        }

        var order = Expected(held);
        Assert.Equal(order, index.Snapshot().Select(e => e.Account));
        Assert.Equal(order.Count, index.Count);
        for (var i = 0; i < order.Count; i += 37)
            Assert.Equal(i, index.PositionOf(order[i]));
        Assert.Null(index.PositionOf("nobody"));
    }

    [Fact]
    public void A_write_that_reports_late_never_undoes_a_later_one()
    {
        var index = new RankIndex();
        index.Load([("B", 10, 1), ("C", 5, 1)]);

        // Two writes of A committed in order 1, 2 but reported 2, 1; then A deleted (3) before a stale 2.
        index.Set("A", 30, 9, sequence: 2);
        index.Set("A", 1, 8, sequence: 1);
        Assert.Equal(0, index.PositionOf("A"));
        index.Remove("A", sequence: 3);
        index.Set("A", 30, 9, sequence: 2);
        Assert.Null(index.PositionOf("A"));
        Assert.Equal(["B", "C"], index.Snapshot().Select(e => e.Account));
    }

    [Theory]
    [InlineData(0, 3, 0)]   // the first: nothing ahead to show
    [InlineData(5, 3, 4)]
    [InlineData(5, 4, 4)]   // an even window shows one more behind
    [InlineData(9, 3, 7)]   // the last: more from ahead instead
    [InlineData(9, 20, 0)]  // wider than the board: all of it
    public void Windows_hold_the_account_as_near_the_middle_as_the_ends_allow(int place, int size, int start)
    {
        var index = new RankIndex();
        index.Load(Enumerable.Range(0, 10).Select(i => ($"A{i}", 100 - i, 0L)));

        var (first, entries) = index.Window($"A{place}", size)!.Value;
        Assert.Equal(start, first);
        Assert.Equal(Enumerable.Range(start, Math.Min(size, 10 - start)).Select(i => $"A{i}"), entries.Select(e => e.Account));
        Assert.Equal(["A8", "A9"], index.Range(8, 5).Select(e => e.Account));
        Assert.Empty(index.Range(10, 5));
        Assert.Null(index.Window("nobody", 3));
    }

    [Fact]
    public void Loading_an_account_twice_is_refused()
    {
        var index = new RankIndex();
        Assert.Throws<InvalidOperationException>(() => index.Load([("A", 1, 1), ("A", 2, 2)]));
    }
}
