/*
 * Keeps the tree of objects that components live on and turns changes of activity, parent or scene
 * into component lifecycle calls. SetActive, OnParentChanged and DestroyNow bring the cached
 * active flag up to date and hand the components to GameHost.RefreshEnabled, which decides whether
 * Awake, OnEnable or OnDisable is due. Destroy queues work on the host for the end of the frame,
 * where DestroyNow or DestroyComponentNow carries it out. Without a host, the enabling steps do
 * not run and destruction is immediate.
 */
using Kaldrix.Engine.Scenes;
using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>A named object in a scene: a transform, a tag, a layer, an active flag and components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of own flag, activated scene and active parent. Children read it from their
    /// parent, so a change has to be passed down through RefreshActive.
    /// </summary>
    private bool _activeInHierarchy;

    /// <summary>Creates an object in the scene being built, else the active scene of the current host.</summary>
    public GameObject(string name = "GameObject") : this(name, GameHost.Current) { }

    public GameObject(string name, GameHost? host)
    {
        Name = name;
        Transform = new Transform(this);
        Host = host;
        // With no host there is no scene, and the object starts inactive whatever _activeSelf
        // says.
        Scene = host?.SceneManager.CreationScene;
        Scene?.AddRoot(this);
        _activeInHierarchy = _activeSelf && (Scene?.IsActivated ?? false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public GameHost? Host { get; internal set; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// Set only by the undelayed Destroy, so repeated calls queue the object once. A delayed
    /// Destroy leaves it false, so the object can still be destroyed sooner; the later queue entry
    /// then ends at the IsDestroyed check in DestroyNow.
    /// </summary>
    internal bool DestroyPending;

    /// <summary>True when it stays in the game across scene loads.</summary>
    public bool KeptAcrossLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Looks one level up only and trusts the parent's cached flag, so a parent must be refreshed
    /// before its children.
    /// </summary>
    internal bool ParentChainActive()
    {
        var parent = Transform.Parent;
        bool sceneLive = Scene?.IsActivated ?? false;
        return sceneLive && (parent is null || parent.GameObject._activeInHierarchy);
    }

    /// <summary>Recomputes whether this object and its children run, calling enable/disable steps as they change.</summary>
    internal void RefreshActive()
    {
        bool now = _activeSelf && !IsDestroyed && ParentChainActive();
        if (now == _activeInHierarchy)
        {
            // An object that stays active still offers its components to the host, which skips
            // those already in the right state. One that stays inactive returns here, as when
            // SetActive(true) is called under an inactive parent.
            if (now) foreach (var c in _components) Host?.RefreshEnabled(c);
            return;
        }
        // Must be stored before the calls below, because RefreshEnabled and the children's
        // ParentChainActive both read it.
        _activeInHierarchy = now;
        if (now)
        {
            // Parents wake before children, components in the order they were added.
            foreach (var c in _components) Host?.RefreshEnabled(c);
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActive();
        }
        else
        {
            // Shutting down mirrors waking: children are disabled before their parent's
            // components.
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActive();
            foreach (var c in _components) Host?.RefreshEnabled(c);
            // Comes after OnDisable, so sequences started there end too. Switching off only a
            // component's Enabled flag does not pass here and leaves its sequences running.
            foreach (var c in _components)
                if (c is Behaviour b) b.StopAllCoroutines();
        }
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent is not null)
        {
            // The scene has to be settled before RefreshActive runs, since ParentChainActive asks
            // whether that scene is activated. The whole subtree moves along.
            if (Scene is not null && Transform.Parent!.GameObject.Scene != Scene) MoveToScene(parent.GameObject.Scene);
            Scene?.RemoveRoot(this);
        }
        else
        {
            Scene?.AddRoot(this);
        }
        RefreshActive();
    }

    private void MoveToScene(Scene? scene)
    {
        Scene?.RemoveRoot(this);
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.MoveToScene(scene);
    }

    /// <summary>
    /// Unlike MoveToScene, this leaves the scenes' root lists alone, so the caller has to keep them
    /// in step.
    /// </summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetSceneRecursive(scene);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        var component = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException(type.Name));
        AttachComponent(component);
        return component;
    }

    /// <summary>
    /// The owner and the callback flags must be in place before RefreshEnabled, which reads both.
    /// On an active object with a host, Awake and OnEnable therefore run before AddComponent
    /// returns, while Start waits for the host's next start pass; on an inactive object they wait
    /// until it becomes active.
    /// </summary>
    private void AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        component.GameObject = this;
        _components.Add(component);
        if (component is Behaviour b) b.Callbacks = CallbackTable.Of(b.GetType());
        Host?.RefreshEnabled(component);
    }

    /// <summary>
    /// Does not set the component's GameObject; the caller must have done so, because
    /// RefreshEnabled reads it.
    /// </summary>
    internal void AddClonedComponent(Component component)
    {
        _components.Add(component);
        if (component is Behaviour b) b.Callbacks = CallbackTable.Of(b.GetType());
        Host?.RefreshEnabled(component);
    }

    /// <summary>
    /// Returns the first match in the order of adding; T may be a base class or an interface.
    /// Components marked destroyed are skipped because they can still be in the list while their
    /// OnDestroy runs.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Inactive objects are skipped only once their scene is activated. Before that nothing in
        // it is active, so the filter would hide the whole tree from code that is still building
        // it.
        if (!includeInactive && !_activeInHierarchy && Scene?.IsActivated == true) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene?.IsActivated == true) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Starts with this object itself, then climbs to the root, and ignores whether the objects are
    /// active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- lookup across the running game ----

    /// <summary>The first active object of that name in any loaded scene.</summary>
    public static GameObject? Find(string name) => GameHost.Current?.SceneManager.FindActive(o => o.Name == name);

    public static GameObject? FindWithTag(string tag) => GameHost.Current?.SceneManager.FindActive(o => o.Tag == tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        GameHost.Current?.SceneManager.FindAllActive(o => o.Tag == tag) ?? Array.Empty<GameObject>();

    public static T? FindObjectOfType<T>() where T : class => GameHost.Current?.SceneManager.FindComponent<T>();

    // ---- creation and destruction ----

    /// <summary>Copies a template (it may be inactive) with its children and components into the scene being built or the active scene.</summary>
    public static GameObject Instantiate(GameObject template) => ObjectCloner.Clone(template, null, null, null);

    public static GameObject Instantiate(GameObject template, Transform? parent) => ObjectCloner.Clone(template, parent, null, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(template, parent, position, rotation);

    public static T Instantiate<T>(T templateComponent) where T : Component
    {
        var copy = Instantiate(templateComponent.GameObject);
        // Finds the counterpart by position, which tells two components of the same type apart; it
        // relies on the copy listing its components in the template's order.
        int index = templateComponent.GameObject._components.IndexOf(templateComponent);
        return (T)copy._components[index];
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyPending) return;
        if (obj.Host is null) { obj.DestroyNow(); return; }
        obj.DestroyPending = true;
        obj.Host.ScheduleDestroy(obj, 0);
    }

    /// <summary>Destroys the object after <paramref name="seconds"/> of game time.</summary>
    public static void Destroy(GameObject? obj, float seconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj.Host is null) { obj.DestroyNow(); return; }
        // With 0.5 seconds asked for at frame time 3.0, the object goes at the end of the first
        // frame whose time reaches 3.5. Negative delays count as 0.
        obj.Host.ScheduleDestroy(obj, seconds);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.Destroyed) return;
        var host = component.GameObject.Host;
        if (host is null) { component.GameObject.DestroyComponentNow(component); return; }
        // May be queued twice in one frame; DestroyComponentNow ignores the second entry.
        host.ScheduleDestroy(component);
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.Host?.SceneManager.KeepAcrossLoads(root);
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component.Destroyed) return;
        bool wasEnabled = component.EnabledCalled;
        // Marking it first makes RefreshEnabled see the component as no longer live, so it leaves
        // the update lists and gets OnDisable before OnDestroy.
        component.Destroyed = true;
        if (wasEnabled) Host?.RefreshEnabled(component);
        if (component is Behaviour b) b.StopAllCoroutines();
        // A component that never woke, for instance on an object that was never active, gets no
        // OnDestroy.
        if (component.Awoken) SafeCall(component, static c => c.OnDestroy());
        Host?.Forget(component);
        _components.Remove(component);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, so a parent's OnDestroy can still see its own state.
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).GameObject.DestroyNow();
        bool wasActive = _activeInHierarchy;
        // Cleared before the loop so that RefreshEnabled disables the components. IsDestroyed and
        // the components' own marks follow later, so during OnDisable GetComponent still finds the
        // siblings.
        _activeInHierarchy = false;
        if (wasActive)
            foreach (var c in _components) Host?.RefreshEnabled(c);
        // Set before OnDestroy runs, so that AddComponent throws from there instead of changing
        // the list being walked.
        IsDestroyed = true;
        foreach (var c in _components)
        {
            c.Destroyed = true;
            if (c is Behaviour b) b.StopAllCoroutines();
            if (c.Awoken) SafeCall(c, static x => x.OnDestroy());
            Host?.Forget(c);
        }
        Transform.SetParent(null, false);
        // Has to follow the detaching, because OnParentChanged puts an object without a parent on
        // its scene's root list.
        Scene?.RemoveRoot(this);
        Host?.SceneManager.ForgetKept(this);
    }

    /// <summary>
    /// Logs an exception instead of passing it on, so one failing component does not keep the
    /// others from their calls. RefreshEnabled sets Awoken and EnabledCalled beforehand, so a
    /// failed Awake or OnEnable is not repeated on the next refresh.
    /// </summary>
    internal static void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Diagnostics.Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' failed: {e}");
        }
    }

    public override string ToString() => Name;
}
