using System.Runtime.CompilerServices;

namespace Kaldrix.Engine;

/// <summary>
/// What a game has to draw: its enabled renderers, cameras, lights, particle emitters and skid-mark
/// strips. Components add themselves when enabled and leave when disabled, so a backend walks these
/// lists each frame instead of the scene graph.
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<GameHost, RenderWorld> Worlds = new();
    private static readonly RenderWorld Detached = new();

    public RenderWorld()
    {
    }

    /// <summary>The render world of a game.</summary>
    public static RenderWorld Of(GameHost host) => Worlds.GetValue(host, static _ => new RenderWorld());

    internal static RenderWorld For(GameObject obj) => obj.Host is { } host ? Of(host) : Detached;

    public RegisteredSet<MeshRenderer> Renderers { get; } = new();
    public RegisteredSet<Camera> Cameras { get; } = new();
    public RegisteredSet<Light> Lights { get; } = new();
    public RegisteredSet<ParticleEmitter> Emitters { get; } = new();
    public RegisteredSet<SkidMarkStrip> SkidMarks { get; } = new();

    private readonly List<MeshRenderer> _toPrepare = new();

    /// <summary>
    /// Asks the backend to upload a renderer's mesh, material and textures at its next frame though the
    /// renderer is hidden (a ghost car made at load and shown a lap later), so showing it costs nothing then.
    /// </summary>
    public void Prepare(MeshRenderer renderer) => _toPrepare.Add(renderer);

    /// <summary>Renderers asked for with <see cref="Prepare"/> since the backend last took them.</summary>
    public ReadOnlySpan<MeshRenderer> RenderersToPrepare => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_toPrepare);

    /// <summary>Called by the backend once it has prepared <see cref="RenderersToPrepare"/>.</summary>
    public void PreparedAll() => _toPrepare.Clear();
}

/// <summary>Members of one kind in a render world, in no fixed order; adding and removing cost O(1).</summary>
public sealed class RegisteredSet<T> where T : Component, IRegistered
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    /// <summary>Members added since the set was made; a backend that prepares each new member compares it with the last it saw.</summary>
    public int Additions { get; private set; }

    public T this[int index] => (uint)index < (uint)Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<T> AsSpan() => new(_items, 0, Count);

    internal void Add(T item)
    {
        int at = item.RegistryIndex;
        if (at >= 0 && at < Count && ReferenceEquals(_items[at], item)) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.RegistryIndex = Count;
        _items[Count++] = item;
        Additions++;
    }

    internal void Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= Count || !ReferenceEquals(_items[i], item)) return;
        var last = _items[--Count];
        _items[i] = last;
        last.RegistryIndex = i;
        _items[Count] = null!;
        item.RegistryIndex = -1;
    }
}

/// <summary>A component that keeps its own slot in a <see cref="RegisteredSet{T}"/>.</summary>
public interface IRegistered
{
    int RegistryIndex { get; set; }
}
