/*
 * Tests a ray against the body's triangles in mesh space and hands back the nearest hit in world
 * space. Cast turns the ray into a segment, Intersect gives each crossing as a fraction of it, and
 * the smallest wins.
 */
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles.Decals;

/// <summary>Finds where a ray first meets a body's own mesh (its surface, not a collider box).</summary>
public static class BodyRaycast
{
    public static bool Cast(Transform body, Vector3 origin, Vector3 direction, float maxDistance, out Vector3 hit)
    {
        hit = default;
        if (body.GameObject.GetComponent<MeshFilter>()?.Mesh is not { } mesh) return false;
        var toWorld = body.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var o = Vector3.Transform(origin, toLocal);
        // Transforming the end point makes d span the full reach, so fractions hold under body
        // scale: with maxDistance 2000, s = 0.25 is 500 world units out.
        var far = Vector3.Transform(origin + Vector3.Normalize(direction) * maxDistance, toLocal);
        var d = far - o;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        float best = float.PositiveInfinity;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            if (Intersect(o, d, vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]], out float s) && s < best)
                best = s;
        }
        // A miss leaves best at infinity, so this also rejects it, not just surfaces beyond
        // maxDistance.
        if (best > 1f) return false;
        hit = Vector3.Transform(o + d * best, toWorld);
        return true;
    }

    // Möller–Trumbore, both faces; s is the fraction of d.
    private static bool Intersect(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float s)
    {
        s = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero, the ray is parallel to the triangle or the triangle has no area.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var tv = o - a;
        float u = Vector3.Dot(tv, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        s = Vector3.Dot(e2, q) * inv;
        // Negative s lies behind the ray's origin.
        return s >= 0f;
    }
}
