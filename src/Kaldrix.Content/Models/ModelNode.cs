/*
 * Holds a model as a tree that is first built with Add, Child and WithMesh, then turned into scene
 * objects by Instantiate, which calls itself for the children. The nodes stay as templates, so one
 * tree can be instantiated repeatedly. EngineAssets caches one combined engine mesh per node, so a
 * node's mesh list must be complete before its first Instantiate. The children must not form a
 * cycle, since the recursive walks would not end.
 */
using System.Numerics;
using Kaldrix.Content.Geometry;
using Kaldrix.Engine;

namespace Kaldrix.Content.Models;

/// <summary>
/// A generated model as a plain tree: named nodes with a local pose, sub-meshes with materials, colliders
/// and extra components. Built once and cached; <see cref="Instantiate"/> turns it into scene objects.
/// </summary>
public sealed class ModelNode
{
    public ModelNode(string name) => Name = name;

    public string Name { get; }
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public string Tag { get; set; } = GameObject.Untagged;
    public int Layer { get; set; }
    public bool Active { get; set; } = true;

    public List<(MeshData Mesh, MaterialSpec Material)> Meshes { get; } = new();
    public List<ModelNode> Children { get; } = new();

    public StaticSurface? Surface { get; set; }

    /// <summary>Extra components added when the node becomes an object (node data, markers).</summary>
    public List<Action<GameObject>> Components { get; } = new();

    /// <summary>
    /// Returns the child, not this node, so a chained call goes on building one level down.
    /// </summary>
    public ModelNode Add(ModelNode child)
    {
        Children.Add(child);
        return child;
    }

    public ModelNode Child(string name, Vector3 position = default, Quaternion? rotation = null)
    {
        // The fallback is needed because a default Quaternion is all zeros, which is no rotation.
        var c = new ModelNode(name) { Position = position, Rotation = rotation ?? Quaternion.Identity };
        Children.Add(c);
        return c;
    }

    /// <summary>
    /// Drops a mesh without triangles, so such a call adds no sub-mesh, and returns this node for
    /// chaining.
    /// </summary>
    public ModelNode WithMesh(MeshData mesh, MaterialSpec material)
    {
        if (mesh.Triangles.Length > 0) Meshes.Add((mesh, material));
        return this;
    }

    /// <summary>The first descendant (or this node) with that name.</summary>
    public ModelNode? Find(string name)
    {
        if (Name == name) return this;
        foreach (var c in Children)
            if (c.Find(name) is { } f) return f;
        return null;
    }

    /// <summary>
    /// Walks lazily, parent before children, inactive nodes included; adding a child to a list
    /// being walked makes the enumeration throw.
    /// </summary>
    public IEnumerable<ModelNode> All()
    {
        yield return this;
        foreach (var c in Children)
            foreach (var d in c.All())
                yield return d;
    }

    public int TriangleCount => All().Sum(n => n.Meshes.Sum(m => m.Mesh.TriangleCount));

    /// <summary>
    /// A mesh takes precedence over the box. An empty mesh gets no collider, though its object
    /// keeps the StaticSurface and SurfaceAdded is still called.
    /// </summary>
    private static void AddCollider(GameObject go, StaticSurface s)
    {
        if (s.Mesh is { } mesh)
        {
            if (mesh.Triangles.Length == 0) return;
            var collider = go.AddComponent<MeshCollider>();
            collider.SetMesh(mesh.Vertices, mesh.Triangles);
            collider.Material = s.Surface.Material;
            collider.IsTrigger = s.IsTrigger;
        }
        else
        {
            var box = go.AddComponent<BoxCollider>();
            box.Center = s.BoxCentre;
            box.Size = s.BoxSize;
            box.Material = s.Surface.Material;
            box.IsTrigger = s.IsTrigger;
        }
    }

    /// <summary>Creates the objects of this tree under <paramref name="parent"/> (or as a root).</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var go = new GameObject(Name) { Tag = Tag, Layer = Layer };
        if (parent is not null) go.Transform.SetParent(parent, false);
        // The pose is local, so it is relative to the parent set just above.
        go.Transform.LocalPosition = Position;
        go.Transform.LocalRotation = Rotation;
        go.Transform.LocalScale = Scale;
        if (Meshes.Count > 0)
        {
            var cm = go.AddComponent<ContentMesh>();
            cm.Meshes = Meshes.Select(m => m.Mesh).ToArray();
            cm.Materials = Meshes.Select(m => m.Material).ToArray();
            EngineAssets.Attach(go, this, cm.CastShadows);
            ContentBinding.MeshAdded?.Invoke(go, cm);
        }
        if (Surface is { } s)
        {
            // The node's surface is only a template: its values are copied into a new component
            // for this object, while the mesh data stays shared.
            var ss = go.AddComponent<StaticSurface>();
            ss.Mesh = s.Mesh;
            ss.BoxSize = s.BoxSize;
            ss.BoxCentre = s.BoxCentre;
            ss.Surface = s.Surface;
            ss.IsTrigger = s.IsTrigger;
            AddCollider(go, s);
            ContentBinding.SurfaceAdded?.Invoke(go, ss);
        }
        // These actions find the mesh and collider in place, but the child objects do not exist
        // yet.
        foreach (var add in Components) add(go);
        foreach (var c in Children) c.Instantiate(go.Transform);
        // Done last, so the hooks and added components run before this object is switched off.
        if (!Active) go.SetActive(false);
        return go;
    }
}
