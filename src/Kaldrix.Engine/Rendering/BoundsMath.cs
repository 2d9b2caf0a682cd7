using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>Bounds helpers the renderer needs.</summary>
public static class BoundsMath
{
    /// <summary>The box around <paramref name="b"/> after an affine transform.</summary>
    public static Bounds Transform(this Bounds b, in Matrix4x4 m)
    {
        var e = b.Extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(Vector3.Transform(b.Center, m), extents * 2f);
    }
}
