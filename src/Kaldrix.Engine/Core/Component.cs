namespace Kaldrix.Engine;

/// <summary>
/// A component field a pooled copy keeps when it is made as new again (<see cref="GameObjectPool"/>),
/// instead of taking the template's value: a buffer of its own that <see cref="Component.OnRestored"/> refills.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptWhenPooledAttribute : Attribute;

/// <summary>
/// A piece of state or behaviour attached to a <see cref="GameObject"/>. Lifecycle calls arrive in
/// this order: <see cref="Awake"/> once, <see cref="OnEnable"/> each time it becomes active and
/// enabled, <see cref="OnDisable"/> each time it stops being so, <see cref="OnDestroy"/> once.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool Destroyed;

    /// <summary>True once destroyed; the object may still be referenced but does nothing.</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>The component's own switch; it runs only while also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Host?.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, not destroyed and on an object active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && GameObject.ActiveInHierarchy && EnabledCalled;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on a fresh copy made by <see cref="GameObject.Instantiate(GameObject)"/> after its fields were
    /// copied from the template and references into the template's hierarchy were remapped. Override to
    /// give the copy its own collections instead of sharing the template's.
    /// </summary>
    protected internal virtual void OnCloned(Component template) { }

    /// <summary>
    /// Called instead of <see cref="OnCloned"/> on a pooled copy made as new again (<see cref="GameObjectPool"/>):
    /// its fields were copied from the template as for a clone, and its own arrays of parts refilled. By
    /// default the same as <see cref="OnCloned"/>; a component may keep collections it still owns.
    /// </summary>
    protected internal virtual void OnRestored(Component template) => OnCloned(template);

    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Puts an inactive copy's own switch and lifecycle back to where a fresh clone of <paramref name="template"/> starts.</summary>
    internal void RestoreLifecycle(Component template)
    {
        _enabled = template._enabled;
        Awoken = false;
        EnabledCalled = false;
        Destroyed = false;
        if (this is Behaviour b)
        {
            b.Started = false;
            b.Coroutines.Clear();
        }
    }
}
