using System.Numerics;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;

namespace Kaldrix.Content.City;

/// <summary>Collision boxes gathered per city cell into one static mesh each, so hundreds of walls and posts cost a few colliders.</summary>
public sealed class SolidChunks
{
    private readonly SortedDictionary<(int X, int Z), ShapeBuilder> _cells = new();
    private readonly string _name;
    private readonly SurfaceInfo _surface;

    public SolidChunks(string name, SurfaceInfo surface)
    {
        _name = name;
        _surface = surface;
    }

    /// <summary>A box of <paramref name="size"/> standing on <paramref name="foot"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public void Box(Vector3 foot, Vector3 size, float yaw = 0f)
    {
        var key = ((int)MathF.Floor(foot.X / CityChunks.CellSize), (int)MathF.Floor(foot.Z / CityChunks.CellSize));
        if (!_cells.TryGetValue(key, out var b)) _cells[key] = b = new ShapeBuilder($"{_name}_{key.Item1}_{key.Item2}");
        b.Push(foot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        b.Box(new Vector3(0f, size.Y / 2f, 0f), size);
        b.Pop();
    }

    /// <summary>Adds one collider child per cell to <paramref name="parent"/>.</summary>
    public void AddTo(ModelNode parent)
    {
        foreach (var ((x, z), b) in _cells)
        {
            var mesh = b.Build();
            if (mesh.Triangles.Length == 0) continue;
            parent.Add(new ModelNode($"{_name}_{x}_{z}") { Surface = new StaticSurface { Mesh = mesh, Surface = _surface } });
        }
    }
}
