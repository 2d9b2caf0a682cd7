using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>
/// A capsule <see cref="Height"/> long from tip to tip along local axis <see cref="Direction"/> (0 x, 1 y, 2 z),
/// with rounded ends of <see cref="Radius"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    /// <summary>Total length including both rounded ends; never less than the diameter.</summary>
    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; Invalidate(); } }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Direction is 0 (x), 1 (y) or 2 (z).");
            if (_direction != value) { _direction = value; Invalidate(); }
        }
    }

    internal override bool DescribePrimitive(Vector3 scale, out PrimitiveSize size, out Vector3 localPosition, out Quaternion localRotation)
    {
        localPosition = _center * scale;
        Vector3 s = Vector3.Abs(scale);
        (float axis, float radial, localRotation) = _direction switch
        {
            // The simulation's capsule runs along y; turn it onto the chosen axis.
            0 => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)),
            2 => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        float radius = MathF.Max(MathF.Abs(_radius) * radial, MinimumExtent);
        float length = MathF.Abs(_height) * axis - 2f * radius;
        size = length > MinimumExtent
            ? new PrimitiveSize(PrimitiveKind.Capsule, new Vector3(radius, length, 0f))
            : new PrimitiveSize(PrimitiveKind.Sphere, new Vector3(radius, 0f, 0f));
        return true;
    }
}
