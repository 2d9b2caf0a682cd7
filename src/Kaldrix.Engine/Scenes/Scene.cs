namespace Kaldrix.Engine.Scenes;

/// <summary>A set of root objects built together and loaded or unloaded together.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly HashSet<GameObject> _rootSet = new(ReferenceEqualityComparer.Instance);
    private bool _tearingDown;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The scene's number in the build list; −1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    /// <summary>True once the scene is live: its objects wake, run and can be found.</summary>
    public bool IsActivated { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject obj)
    {
        if (!_tearingDown && _rootSet.Add(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj)
    {
        if (!_tearingDown && _rootSet.Remove(obj)) _roots.Remove(obj);
    }

    /// <summary>Destroys every root at once without updating the root list object by object.</summary>
    internal void DestroyAll()
    {
        var roots = _roots.ToArray();
        _tearingDown = true;
        try
        {
            foreach (var root in roots) root.DestroyNow();
        }
        finally
        {
            _tearingDown = false;
            _roots.Clear();
            _rootSet.Clear();
        }
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
