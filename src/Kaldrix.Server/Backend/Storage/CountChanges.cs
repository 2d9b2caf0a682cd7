namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// The moves of players between values (and tie windows) of ranked statistics in one write, summed so
/// that each count row is touched once; statistics no leaderboard ranks are left out.
/// </summary>
internal sealed class CountChanges
{
    private readonly Dictionary<(string Name, int Value), int> _values = new();
    private readonly Dictionary<(string Name, int Value, long Window), int> _windows = new();

    /// <summary>A player stops holding <paramref name="value"/>, reached at <paramref name="at"/>.</summary>
    public void Leave(string name, int value, long at) => Move(name, value, at, -1);

    /// <summary>A player now holds <paramref name="value"/>, reached at <paramref name="at"/>.</summary>
    public void Reach(string name, int value, long at) => Move(name, value, at, +1);

    private void Move(string name, int value, long at, int delta)
    {
        if (!RankedStatistics.IsRanked(name))
            return;
        _values[(name, value)] = _values.GetValueOrDefault((name, value)) + delta;
        var window = (name, value, RankedStatistics.TieWindow(at));
        _windows[window] = _windows.GetValueOrDefault(window) + delta;
    }

    /// <summary>The non-zero value moves in (name, value) order.</summary>
    public List<((string Name, int Value) Key, int Delta)> ValueDeltas()
    {
        var list = _values.Where(c => c.Value != 0).Select(c => (c.Key, Delta: c.Value)).ToList();
        list.Sort(static (a, b) =>
        {
            var byName = string.CompareOrdinal(a.Key.Name, b.Key.Name);
            return byName != 0 ? byName : a.Key.Value.CompareTo(b.Key.Value);
        });
        return list;
    }

    /// <summary>The non-zero tie-window moves in (name, value, window) order.</summary>
    public List<((string Name, int Value, long Window) Key, int Delta)> WindowDeltas()
    {
        var list = _windows.Where(c => c.Value != 0).Select(c => (c.Key, Delta: c.Value)).ToList();
        list.Sort(static (a, b) =>
        {
            var byName = string.CompareOrdinal(a.Key.Name, b.Key.Name);
            if (byName != 0) return byName;
            var byValue = a.Key.Value.CompareTo(b.Key.Value);
            return byValue != 0 ? byValue : a.Key.Window.CompareTo(b.Key.Window);
        });
        return list;
    }
}
