/*
 * Holds a sphere's local centre and radius, calls Invalidate only when a value differs, and builds
 * the scaled primitive on request.
 */
using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>A sphere of <see cref="Radius"/> at <see cref="Center"/> (local); the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Invalidate(); } }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Invalidate(); } }
    }

    internal override bool DescribePrimitive(Vector3 scale, out PrimitiveSize size, out Vector3 localPosition, out Quaternion localRotation)
    {
        // Scales per axis, unlike the radius: centre (1, 0, 0) under scale (2, 1, 1) lands at (2,
        // 0, 0).
        localPosition = _center * scale;
        localRotation = Quaternion.Identity;
        // A negative radius counts by its magnitude, and MinimumExtent is the floor.
        size = new PrimitiveSize(PrimitiveKind.Sphere, new Vector3(MathF.Max(MathF.Abs(_radius) * MaxAbs(scale), MinimumExtent), 0f, 0f));
        return true;
    }
}
