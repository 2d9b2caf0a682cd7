using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kaldrix.Engine;

/// <summary>A box aligned with its object, <see cref="Size"/> across, centred at <see cref="Center"/> (local).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Invalidate(); } }
    }

    /// <summary>Edge lengths before the object's scale; negative values count as their size.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Invalidate(); } }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 localPosition, out Quaternion localRotation)
    {
        localPosition = _center * scale;
        localRotation = Quaternion.Identity;
        Vector3 size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(MinimumExtent));
        return new BoxShape(size.X, size.Y, size.Z);
    }
}
