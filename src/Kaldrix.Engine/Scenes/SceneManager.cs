using System.Diagnostics;
using Kaldrix.Engine.Diagnostics;

namespace Kaldrix.Engine.Scenes;

/// <summary>
/// Scenes registered by build index and name, loaded one at a time. Loading builds the new scene in
/// slices over several frames; activation destroys the old scene's objects (except those kept across
/// loads) and wakes the new ones at the end of a frame.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<int, Registration> _byIndex = new();
    private readonly Dictionary<string, Registration> _byName = new(StringComparer.Ordinal);
    private readonly Scene _kept = new("KeptAcrossLoads", -1) { IsActivated = true };
    private readonly Queue<AsyncOperation> _loads = new();
    private Scene? _building;

    internal SceneManager(GameHost host)
    {
        _host = host;
        ActiveScene = new Scene("Untitled", -1) { IsActivated = true };
    }

    private sealed record Registration(int BuildIndex, string Name, Func<ISceneBuilder> Builder);

    public Scene ActiveScene { get; private set; }

    /// <summary>Real seconds of building per frame; 0 builds exactly one slice a frame.</summary>
    public double SliceBudgetSeconds { get; set; } = 0.012;

    /// <summary>Real seconds of building per frame while a loading screen covers the window (only its bar moves).</summary>
    public double CoveredSliceBudgetSeconds { get; set; } = 0.1;

    /// <summary>True while a load runs under an opaque loading screen: nothing of the world needs drawing.</summary>
    public bool WorldCovered => _loads.Count > 0 && _loads.Peek().CoveredByLoadingScreen;

    /// <summary>Raised after a scene became active.</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>Raised just before the old scene is torn down.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Where new objects go: the scene being built during a build slice, else the active scene.</summary>
    internal Scene CreationScene => _building ?? ActiveScene;

    public int SceneCount => _byIndex.Count;

    public void Register(int buildIndex, string name, Func<ISceneBuilder> builder)
    {
        var registration = new Registration(buildIndex, name, builder);
        _byIndex[buildIndex] = registration;
        _byName[name] = registration;
    }

    public bool IsRegistered(int buildIndex) => _byIndex.ContainsKey(buildIndex);
    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    public string? NameOf(int buildIndex) => _byIndex.TryGetValue(buildIndex, out var r) ? r.Name : null;
    public int IndexOf(string name) => _byName.TryGetValue(name, out var r) ? r.BuildIndex : -1;

    public AsyncOperation LoadSceneAsync(int buildIndex) =>
        _byIndex.TryGetValue(buildIndex, out var r)
            ? Begin(r)
            : throw new ArgumentException($"No scene has build index {buildIndex}.", nameof(buildIndex));

    public AsyncOperation LoadSceneAsync(string name) =>
        _byName.TryGetValue(name, out var r)
            ? Begin(r)
            : throw new ArgumentException($"No scene is named '{name}'.", nameof(name));

    /// <summary>Loads a scene completely; it becomes active at the end of this frame.</summary>
    public void LoadScene(int buildIndex) => Finish(LoadSceneAsync(buildIndex));

    public void LoadScene(string name) => Finish(LoadSceneAsync(name));

    /// <summary>Builds and activates a scene at once, outside the frame loop (start-up and tests).</summary>
    public Scene LoadSceneNow(int buildIndex)
    {
        var op = LoadSceneAsync(buildIndex);
        Finish(op);
        while (!op.IsDone) AdvanceLoading(force: true);
        return ActiveScene;
    }

    public Scene LoadSceneNow(string name) => LoadSceneNow(IndexOf(name) is var i && i >= 0 ? i : throw new ArgumentException(name));

    private static void Finish(AsyncOperation op) => op.AllowSceneActivation = true;

    private AsyncOperation Begin(Registration r)
    {
        var scene = new Scene(r.Name, r.BuildIndex);
        var builder = r.Builder();
        var op = new AsyncOperation(scene, builder.Build(scene).GetEnumerator());
        _loads.Enqueue(op);
        return op;
    }

    /// <summary>Runs building slices within the frame's budget and activates a finished, allowed load.</summary>
    internal void AdvanceLoading(bool force = false)
    {
        if (_loads.Count == 0) return;
        var op = _loads.Peek();
        if (!op.Built)
        {
            long start = Stopwatch.GetTimestamp();
            double budget = op.CoveredByLoadingScreen && SliceBudgetSeconds > 0 ? Math.Max(SliceBudgetSeconds, CoveredSliceBudgetSeconds) : SliceBudgetSeconds;
            do
            {
                if (!RunSlice(op)) break;
            } while (force || Stopwatch.GetElapsedTime(start).TotalSeconds < budget);
        }
        if (op.Built && op.AllowSceneActivation)
        {
            _loads.Dequeue();
            Activate(op);
        }
    }

    /// <summary>Runs one slice; false when the build is finished.</summary>
    private bool RunSlice(AsyncOperation op)
    {
        _building = op.Scene;
        bool more;
        try
        {
            more = op.Slices.MoveNext();
            if (more) op.Progress = 0.9f * Math.Clamp(op.Slices.Current, 0f, 1f);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{op.Scene.Name}' failed: {e}");
            more = false;
        }
        finally
        {
            _building = null;
        }
        if (!more)
        {
            op.Built = true;
            op.Progress = 0.9f;
        }
        return more;
    }

    private void Activate(AsyncOperation op)
    {
        var old = ActiveScene;
        SceneUnloading?.Invoke(old);
        Unload(old);
        var scene = op.Scene;
        scene.IsActivated = true;
        ActiveScene = scene;
        foreach (var root in scene.RootObjects.ToArray()) root.RefreshActive();
        op.Progress = 1f;
        op.IsDone = true;
        SceneActivated?.Invoke(scene);
        op.RaiseCompleted();
    }

    private static void Unload(Scene scene)
    {
        scene.DestroyAll();
        scene.IsActivated = false;
        scene.IsUnloaded = true;
    }

    internal void UnloadAll()
    {
        Unload(ActiveScene);
        Unload(_kept);
        while (_loads.Count > 0) Unload(_loads.Dequeue().Scene);
    }

    internal void KeepAcrossLoads(GameObject root)
    {
        // A kept object parented under a scene's object for a while (the account window on the menu canvas)
        // and detached again is a root of that scene now, flag or not: it goes back to the kept ones.
        if (root.KeptAcrossLoads && ReferenceEquals(root.Scene, _kept)) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(_kept);
        _kept.AddRoot(root);
        root.KeptAcrossLoads = true;
        root.RefreshActive();
    }

    internal void ForgetKept(GameObject obj) => _kept.RemoveRoot(obj);

    /// <summary>Scenes whose objects can be found: the active one and the kept objects.</summary>
    private IEnumerable<Scene> LiveScenes()
    {
        yield return ActiveScene;
        yield return _kept;
    }

    internal GameObject? FindActive(Func<GameObject, bool> match)
    {
        foreach (var scene in LiveScenes())
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, match);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject obj, Func<GameObject, bool> match)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (match(obj)) return obj;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindIn(obj.Transform.GetChild(i).GameObject, match);
            if (found is not null) return found;
        }
        return null;
    }

    internal GameObject[] FindAllActive(Func<GameObject, bool> match)
    {
        var results = new List<GameObject>();
        foreach (var scene in LiveScenes())
            foreach (var root in scene.RootObjects)
                CollectIn(root, match, results);
        return results.ToArray();
    }

    private static void CollectIn(GameObject obj, Func<GameObject, bool> match, List<GameObject> results)
    {
        if (!obj.ActiveInHierarchy) return;
        if (match(obj)) results.Add(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++) CollectIn(obj.Transform.GetChild(i).GameObject, match, results);
    }

    internal T? FindComponent<T>() where T : class
    {
        foreach (var scene in LiveScenes())
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null) return found;
            }
        return null;
    }
}
