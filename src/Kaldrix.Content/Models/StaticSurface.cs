using System.Numerics;
using Kaldrix.Content.Geometry;

namespace Kaldrix.Content.Models;

/// <summary>
/// A static collision shape as content made it: a triangle mesh or a box, with its surface (tag and
/// physics material). The object also gets the matching engine collider (<see cref="Engine.MeshCollider"/>
/// or <see cref="Engine.BoxCollider"/>) with the surface's physics material.
/// </summary>
public sealed class StaticSurface : Engine.Component
{
    public MeshData? Mesh { get; set; }

    /// <summary>Box size in the object's frame when <see cref="Mesh"/> is null.</summary>
    public Vector3 BoxSize { get; set; }

    public Vector3 BoxCentre { get; set; }

    public SurfaceInfo Surface { get; set; } = SurfaceInfo.Scenery;

    public bool IsTrigger { get; set; }
}
