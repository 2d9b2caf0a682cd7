using Kaldrix.Engine.Diagnostics;

namespace Kaldrix.Engine.UI;

/// <summary>
/// Listeners of a widget event. Invoking allocates nothing; a listener may add or remove listeners
/// while it runs (the change applies from the next invoke); one that throws is logged and the rest still run.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i >= 0) _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        foreach (var l in _listeners)
        {
            try { l(); }
            catch (Exception e) { Log.Error($"An interface listener failed: {e}"); }
        }
    }

    /// <summary>A copy with the same listeners, for a cloned widget.</summary>
    internal UiEvent Copy() => new() { _listeners = _listeners };
}

/// <summary>Listeners of a widget event with a value; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i >= 0) _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        foreach (var l in _listeners)
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"An interface listener failed: {e}"); }
        }
    }

    internal UiEvent<T> Copy() => new() { _listeners = _listeners };
}
