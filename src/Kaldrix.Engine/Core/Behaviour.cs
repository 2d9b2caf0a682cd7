using System.Collections;

namespace Kaldrix.Engine;

/// <summary>
/// A component with per-frame steps. Each frame runs: fixed steps (<see cref="FixedUpdate"/>, then the
/// physics step and its callbacks), <see cref="Update"/>, timed step sequences, <see cref="LateUpdate"/>.
/// <see cref="Start"/> runs once before the first of these calls a behaviour receives.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started;
    internal List<Coroutine> Coroutines = new(0);
    internal BehaviourCallbacks Callbacks;

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>
    /// Starts a timed step sequence owned by this behaviour. It runs at once up to its first wait and
    /// then after <see cref="Update"/> each frame; it ends when it finishes, is stopped, or the
    /// behaviour's object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var host = GameObject.Host ?? throw new InvalidOperationException("The object is not in a running game.");
        var coroutine = new Coroutine(this, routine);
        Coroutines.Add(coroutine);
        host.Coroutines.Add(coroutine);
        coroutine.Step(host);
        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is null || coroutine.Owner != this) return;
        coroutine.Stop();
    }

    public void StopAllCoroutines()
    {
        foreach (var c in Coroutines) c.Stop();
        Coroutines.Clear();
    }

    public bool IsInvoking => Coroutines.Exists(c => !c.IsFinished);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(InvokeAfter(action, seconds));

    private static IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}

[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Triggers = 8,
    Collisions = 16,
}
