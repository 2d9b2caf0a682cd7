using System.Numerics;
using Kaldrix.Content.Models;

namespace Kaldrix.Content.Geometry;

/// <summary>Collects geometry into one builder per material, so many small parts draw as few meshes.</summary>
public sealed class MeshBatch
{
    private readonly List<(MaterialSpec Material, ShapeBuilder Builder)> _builders = new();
    private readonly string _name;
    private Matrix4x4 _placement = Matrix4x4.Identity;

    public MeshBatch(string name) => _name = name;

    /// <summary>The builder for a material, placed at the batch's current placement.</summary>
    public ShapeBuilder this[MaterialSpec material]
    {
        get
        {
            foreach (var (m, b) in _builders)
                if (ReferenceEquals(m, material)) return b;
            var nb = new ShapeBuilder($"{_name}_{material.Name}");
            nb.Push(_placement);
            _builders.Add((material, nb));
            return nb;
        }
    }

    /// <summary>Sets where the next parts go for every material (a placed model's pose).</summary>
    public void Place(Vector3 position, float yawDegrees, float scale = 1f)
    {
        _placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position);
        foreach (var (_, b) in _builders)
        {
            b.Pop();
            b.Push(_placement);
        }
    }

    public ModelNode ToNode(string name)
    {
        var node = new ModelNode(name);
        foreach (var (m, b) in _builders) node.WithMesh(b.Build(), m);
        return node;
    }
}
