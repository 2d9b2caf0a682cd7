using System.Numerics;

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

    internal override bool DescribePrimitive(Vector3 scale, out PrimitiveSize size, out Vector3 localPosition, out Quaternion localRotation)
    {
        localPosition = _center * scale;
        localRotation = Quaternion.Identity;
        size = new PrimitiveSize(PrimitiveKind.Box, Vector3.Max(Vector3.Abs(_size * scale), new Vector3(MinimumExtent)));
        return true;
    }
}
