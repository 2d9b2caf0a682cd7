using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>
/// Copies of templates kept for reuse. <see cref="Take"/> hands out an idle copy made exactly as new
/// (see <see cref="ObjectCloner.Restore"/>), or clones the template when none is idle; <see cref="Return"/>
/// deactivates a copy and keeps it, under an inactive holder, until it is taken again. Copies are made
/// inactive, whatever the template's own activity: the caller sets one up and then activates it.
/// </summary>
public sealed class GameObjectPool
{
    private readonly Dictionary<GameObject, ObjectCloner.Record> _records = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, Stack<GameObject>> _idle = new(ReferenceEqualityComparer.Instance);
    private readonly string _holderName;
    private GameObject? _holder;

    public GameObjectPool(string name = "Pool") => _holderName = name;

    /// <summary>Copies made by this pool since it began (taken and idle).</summary>
    public int Made { get; private set; }

    /// <summary>Copies handed out again instead of being made.</summary>
    public int Reused { get; private set; }

    /// <summary>Idle copies of one template.</summary>
    public int IdleCount(GameObject template) => _idle.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>An inactive copy of <paramref name="template"/> as a root object at the given pose.</summary>
    public GameObject Take(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (_idle.TryGetValue(template, out var idle))
        {
            while (idle.Count > 0)
            {
                var copy = idle.Pop();
                if (_records.TryGetValue(copy, out var record) && ObjectCloner.Restore(copy, record))
                {
                    copy.Transform.SetParent(null, false);
                    copy.Transform.SetPositionAndRotation(position, rotation);
                    Reused++;
                    return copy;
                }
                // Changed beyond repair since it was made: let it go and make another.
                _records.Remove(copy);
                GameObject.Destroy(copy);
            }
        }
        return Make(template, position, rotation);
    }

    private GameObject Make(GameObject template, Vector3 position, Quaternion rotation)
    {
        var made = ObjectCloner.Clone(template, null, position, rotation, out var fresh);
        made.SetActive(false);
        _records[made] = fresh;
        Made++;
        return made;
    }

    /// <summary>
    /// Makes idle copies of <paramref name="template"/> until it has <paramref name="count"/> (while a level
    /// loads, say), with what they will need when they are spawned: the physics bodies and shapes, and the
    /// field copiers that make a copy as new.
    /// </summary>
    public void Prewarm(GameObject template, int count)
    {
        for (int i = IdleCount(template); i < count; i++)
        {
            var copy = Make(template, Vector3.Zero, Quaternion.Identity);
            ObjectCloner.PrepareRestore(_records[copy]);
            copy.Host?.Physics.MakeSpares(copy);
            Return(copy);
        }
    }

    /// <summary>Deactivates a copy this pool made and keeps it for reuse; false (nothing done) for any other object.</summary>
    public bool Return(GameObject copy)
    {
        if (copy.IsDestroyed || !_records.TryGetValue(copy, out var record)) return false;
        copy.SetActive(false);
        if (!_idle.TryGetValue(record.Template, out var idle)) _idle[record.Template] = idle = new Stack<GameObject>();
        idle.Push(copy);
        copy.Transform.SetParent(Holder(copy).Transform, false);
        return true;
    }

    private GameObject Holder(GameObject near)
    {
        if (_holder is { IsDestroyed: false }) return _holder;
        _holder = new GameObject(_holderName, near.Host);
        _holder.SetActive(false);
        return _holder;
    }
}
