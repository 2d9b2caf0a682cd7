using System.Numerics;

namespace Kaldrix.Content.Tracks;

/// <summary>A position and rotation in the world, as spawn places and nodes are given.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}
