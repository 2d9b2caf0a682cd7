/*
 * Runs iterators as step sequences spread over frames. Behaviour.StartCoroutine steps a new
 * sequence at once, and GameHost then steps it once a frame after Update. Step advances the
 * iterator on top of a stack until it yields something to wait for, records that wait in the
 * fields and returns; IsReady reads the same fields on the next call to decide whether to go on.
 */
using System.Collections;

namespace Kaldrix.Engine;

/// <summary>A running timed step sequence. Yield a <see cref="Wait"/>, null (one frame), another <see cref="Coroutine"/> or a nested iterator.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private Wait? _wait;
    private Coroutine? _waitingFor;
    private double _resumeAt;
    private long _resumeFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public bool IsFinished { get; private set; }

    /// <summary>
    /// Only marks the sequence as over; GameHost.RunCoroutines drops finished ones from its list
    /// after its pass, so stopping one during the pass does not shift the indexes it walks.
    /// </summary>
    internal void Stop()
    {
        IsFinished = true;
        _stack.Clear();
    }

    /// <summary>Advances the sequence if its current wait is over.</summary>
    internal void Step(GameHost host)
    {
        if (IsFinished) return;
        if (!IsReady(host)) return;
        _wait = null;
        _waitingFor = null;
        while (_stack.Count > 0)
        {
            IEnumerator top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Diagnostics.Log.Error($"Timed steps on '{Owner.GameObject.Name}' failed: {e}");
                Stop();
                return;
            }
            // The iterator may have stopped its own sequence inside MoveNext, which empties the
            // stack, so the Pop below would throw.
            if (IsFinished) return;
            if (!moved)
            {
                // A finished nested iterator hands control back to the one that yielded it within
                // the same step, with no frame in between.
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    // Inside frame 10 this gives 11; between frames, with FrameCount at 10, it
                    // gives 10, the frame about to run.
                    _resumeFrame = host.NextFrameIndex;
                    return;
                case Wait wait:
                    _wait = wait;
                    _resumeFrame = host.NextFrameIndex;
                    // Seconds(0.5) yielded at game time 2.0 resumes in the first later frame whose
                    // time is at least 2.5; Seconds(0) still waits for the next frame because of
                    // _resumeFrame.
                    _resumeAt = wait.Kind switch
                    {
                        WaitKind.Seconds => host.Time.TimeAsDouble + wait.Duration,
                        WaitKind.Realtime => host.Time.RealtimeSinceStartupAsDouble + wait.Duration,
                        _ => 0,
                    };
                    if (wait.Kind == WaitKind.Until && wait.Condition!()) continue;
                    return;
                case Coroutine other:
                    if (other.IsFinished) continue;
                    _waitingFor = other;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    _resumeFrame = host.NextFrameIndex;
                    return;
            }
        }
        IsFinished = true;
    }

    private bool IsReady(GameHost host)
    {
        // A stopped or failed sequence also counts as finished, so whoever waits for it goes on.
        if (_waitingFor is not null) return _waitingFor.IsFinished;
        if (host.Time.FrameCount < _resumeFrame) return false;
        if (_wait is null) return true;
        return _wait.Kind switch
        {
            WaitKind.Seconds => host.Time.TimeAsDouble >= _resumeAt,
            WaitKind.Realtime => host.Time.RealtimeSinceStartupAsDouble >= _resumeAt,
            WaitKind.Until => _wait.Condition!(),
            _ => true,
        };
    }
}

internal enum WaitKind { Frame, Seconds, Realtime, Until }

/// <summary>What a timed step sequence waits for.</summary>
public sealed class Wait
{
    /// <summary>
    /// Only Until passes a condition, so Condition is read only after a check of Kind.
    /// </summary>
    private Wait(WaitKind kind, float seconds, Func<bool>? condition)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
    }

    internal WaitKind Kind { get; }
    internal float Duration { get; }
    internal Func<bool>? Condition { get; }

    /// <summary>Waits until the next frame.</summary>
    public static readonly Wait Frame = new(WaitKind.Frame, 0f, null);

    /// <summary>Waits a number of game seconds; stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Waits a number of real seconds, whatever the time scale.</summary>
    public static Wait Realtime(float seconds) => new(WaitKind.Realtime, seconds, null);

    /// <summary>Waits until the condition holds, checked once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);
}
