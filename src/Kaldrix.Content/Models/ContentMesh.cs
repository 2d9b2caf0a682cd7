using Kaldrix.Content.Geometry;

namespace Kaldrix.Content.Models;

/// <summary>
/// The visible geometry of an object as content made it: one or more sub-meshes, each with its material.
/// The object also gets the engine's <see cref="Engine.MeshFilter"/> and <see cref="Engine.MeshRenderer"/>
/// made from it (<see cref="EngineAssets"/>).
/// </summary>
public sealed class ContentMesh : Engine.Component
{
    public MeshData[] Meshes { get; set; } = Array.Empty<MeshData>();
    public MaterialSpec[] Materials { get; set; } = Array.Empty<MaterialSpec>();

    /// <summary>False for objects that should not cast shadows (decals, glows, the sky).</summary>
    public bool CastShadows { get; set; } = true;
}
