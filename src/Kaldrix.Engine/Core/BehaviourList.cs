namespace Kaldrix.Engine;

/// <summary>
/// Behaviours receiving one per-frame step, in the order they were enabled. Removal during a pass
/// leaves a hole that is closed after the pass; additions during a pass wait for the next one.
/// </summary>
internal sealed class BehaviourList(string stage)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _passes;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int index = Array.IndexOf(_items, b, 0, _count);
        if (index < 0) return;
        _items[index] = null;
        _holes++;
        if (_passes == 0) Compact();
    }

    /// <summary>Calls <paramref name="step"/> for each member present when the pass began.</summary>
    public void Run(Action<Behaviour> step)
    {
        _passes++;
        int end = _count;
        try
        {
            for (int i = 0; i < end; i++)
            {
                var b = _items[i];
                if (b is null || !b.Started || !b.EnabledCalled) continue;
                try
                {
                    if (Diagnostics.AllocationProbe.Enabled)
                    {
                        long mark = Diagnostics.AllocationProbe.Mark();
                        step(b);
                        Diagnostics.AllocationProbe.Charge(stage, b.GetType(), mark);
                    }
                    else
                    {
                        step(b);
                    }
                }
                catch (Exception e)
                {
                    Diagnostics.Log.Error($"{b.GetType().Name} on '{b.GameObject.Name}' failed: {e}");
                }
            }
        }
        finally
        {
            _passes--;
            if (_passes == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is not null) _items[write++] = b;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
