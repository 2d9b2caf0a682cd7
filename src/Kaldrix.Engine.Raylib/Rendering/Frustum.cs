/*
 * Tests bounding spheres against a view volume: From builds planes with inward normals, and Sees
 * rejects a sphere lying wholly behind any one of them.
 */
using System.Numerics;

namespace Kaldrix.Engine.Raylib;

/// <summary>The six planes of a view-projection, for sphere tests.</summary>
internal struct Frustum
{
    private Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    public static Frustum From(in Matrix4x4 m)
    {
        // Row-vector matrices: clip = v · M, so the planes come from M's columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Inside means −w ≤ x ≤ w, so w + x ≥ 0 and w − x ≥ 0 give two opposite planes; y and z
        // work alike.
        return new Frustum
        {
            _p0 = Normalize(c4 + c1), _p1 = Normalize(c4 - c1),
            _p2 = Normalize(c4 + c2), _p3 = Normalize(c4 - c2),
            _p4 = Normalize(c4 + c3), _p5 = Normalize(c4 - c3),
        };
    }

    /// <summary>
    /// With radius 2, a distance of −1.5 passes and −2.5 fails.
    /// </summary>
    public readonly bool Sees(Vector3 c, float radius) =>
        Dist(_p0, c) >= -radius && Dist(_p1, c) >= -radius && Dist(_p2, c) >= -radius &&
        Dist(_p3, c) >= -radius && Dist(_p4, c) >= -radius && Dist(_p5, c) >= -radius;

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    private static Vector4 Normalize(Vector4 p)
    {
        // Unit normals make Dist a true distance, comparable with the radius.
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0f ? p / len : p;
    }
}
