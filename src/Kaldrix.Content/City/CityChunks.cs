using System.Numerics;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;

namespace Kaldrix.Content.City;

/// <summary>
/// Geometry gathered per square cell of the city and per material, so each cell draws as a few meshes
/// the renderer can cull on their own as the camera moves through the streets.
/// </summary>
public sealed class CityChunks
{
    /// <summary>Edge of a cell in metres.</summary>
    public const float CellSize = 110f;

    private readonly SortedDictionary<(int X, int Z), MeshBatch> _cells = new();
    private readonly string _name;
    private readonly float _cell;

    /// <summary>Cells of <paramref name="cell"/> metres; far scenery takes larger ones.</summary>
    public CityChunks(string name, float cell = CellSize)
    {
        _name = name;
        _cell = cell;
    }

    /// <summary>The batch of the cell that holds <paramref name="anchor"/>, placed at the world origin.</summary>
    public MeshBatch At(Vector3 anchor)
    {
        var key = ((int)MathF.Floor(anchor.X / _cell), (int)MathF.Floor(anchor.Z / _cell));
        if (!_cells.TryGetValue(key, out var batch))
            _cells[key] = batch = new MeshBatch($"{_name}_{key.Item1}_{key.Item2}");
        batch.Place(Vector3.Zero, 0f);
        return batch;
    }

    /// <summary>The batch of <paramref name="anchor"/>'s cell, placed at <paramref name="anchor"/> turned by <paramref name="yaw"/> degrees.</summary>
    public MeshBatch Placed(Vector3 anchor, float yaw, float scale = 1f)
    {
        var batch = At(anchor);
        batch.Place(anchor, yaw, scale);
        return batch;
    }

    /// <summary>One child per cell under a node called <paramref name="name"/>.</summary>
    public ModelNode ToNode(string name)
    {
        var node = new ModelNode(name);
        foreach (var ((x, z), batch) in _cells)
        {
            var cell = batch.ToNode($"{_name}_{x}_{z}");
            if (cell.Meshes.Count > 0) node.Add(cell);
        }
        return node;
    }
}
