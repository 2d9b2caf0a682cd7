using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles.Decals;

/// <summary>
/// Clips a mesh's triangles to an orthographic projection box and gives the pieces projector-space
/// texture coordinates. Its buffers are kept between builds, so a moving preview reuses them.
/// </summary>
public sealed class DecalMeshBuilder
{
    /// <summary>How far the projected surface is lifted off the body, metres, so it wins the depth test.</summary>
    public const float Lift = 0.0025f;

    /// <summary>Triangles whose normal faces the projector less than this (cosine) are left out, so the far side stays clean.</summary>
    public const float MinFacing = 0.15f;

    private Vector3[] _positions = new Vector3[256];
    private Vector3[] _normals = new Vector3[256];
    private Vector2[] _uv = new Vector2[256];
    private int[] _indices = new int[384];
    private int _vertexCount, _indexCount;

    /// <summary>
    /// Fills <paramref name="target"/> with the part of <paramref name="source"/> inside the box
    /// |x| ≤ <paramref name="halfWidth"/>, |y| ≤ <paramref name="halfHeight"/>, |z| ≤ <paramref name="depth"/>
    /// of the projector, whose space <paramref name="sourceToProjector"/> maps the source into.
    /// </summary>
    public void Build(Mesh source, in Matrix4x4 sourceToProjector, float halfWidth, float halfHeight, float depth, Mesh target)
    {
        _vertexCount = 0;
        _indexCount = 0;
        var vertices = source.Vertices;
        var normals = source.Normals;
        bool smooth = normals.Length == vertices.Length;
        var triangles = source.Triangles;
        Span<Vector3> polygon = stackalloc Vector3[12];
        Span<Vector3> scratch = stackalloc Vector3[12];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int ia = triangles[t], ib = triangles[t + 1], ic = triangles[t + 2];
            var a = Vector3.Transform(vertices[ia], sourceToProjector);
            var b = Vector3.Transform(vertices[ib], sourceToProjector);
            var c = Vector3.Transform(vertices[ic], sourceToProjector);
            if (Outside(a, b, c, halfWidth, halfHeight, depth)) continue;
            // Clockwise fronts in the left-handed frame, as the engine's meshes: (c − a) × (b − a).
            var face = VectorMath.NormalizedOrZero(Vector3.Cross(c - a, b - a));
            if (face == Vector3.Zero) continue;
            Vector3 na = face, nb = face, nc = face;
            if (smooth)
            {
                na = VectorMath.NormalizedOrZero(Vector3.TransformNormal(normals[ia], sourceToProjector));
                nb = VectorMath.NormalizedOrZero(Vector3.TransformNormal(normals[ib], sourceToProjector));
                nc = VectorMath.NormalizedOrZero(Vector3.TransformNormal(normals[ic], sourceToProjector));
            }
            // The projector looks along +z, so a surface it sees faces −z.
            if (-face.Z < MinFacing) continue;

            polygon[0] = a;
            polygon[1] = b;
            polygon[2] = c;
            int count = 3;
            count = Clip(polygon, count, scratch, Vector3.UnitX, halfWidth);
            count = Clip(scratch, count, polygon, -Vector3.UnitX, halfWidth);
            count = Clip(polygon, count, scratch, Vector3.UnitY, halfHeight);
            count = Clip(scratch, count, polygon, -Vector3.UnitY, halfHeight);
            count = Clip(polygon, count, scratch, Vector3.UnitZ, depth);
            count = Clip(scratch, count, polygon, -Vector3.UnitZ, depth);
            if (count < 3) continue;
            Emit(polygon[..count], new Corners(a, b, c, na, nb, nc), halfWidth, halfHeight);
        }

        // Unused capacity stays as degenerate triangles so the arrays can be reused.
        for (int i = _indexCount; i < _indices.Length; i++) _indices[i] = 0;
        if (!ReferenceEquals(target.Vertices, _positions)) target.Vertices = _positions;
        if (!ReferenceEquals(target.Normals, _normals)) target.Normals = _normals;
        if (!ReferenceEquals(target.Uv, _uv)) target.Uv = _uv;
        if (!ReferenceEquals(target.Triangles, _indices)) target.Triangles = _indices;
        target.RecalculateBounds();
        target.Apply();
    }

    /// <summary>Number of triangles the last build produced.</summary>
    public int TriangleCount => _indexCount / 3;

    private static bool Outside(Vector3 a, Vector3 b, Vector3 c, float hw, float hh, float d) =>
        (a.X > hw && b.X > hw && c.X > hw) || (a.X < -hw && b.X < -hw && c.X < -hw)
        || (a.Y > hh && b.Y > hh && c.Y > hh) || (a.Y < -hh && b.Y < -hh && c.Y < -hh)
        || (a.Z > d && b.Z > d && c.Z > d) || (a.Z < -d && b.Z < -d && c.Z < -d);

    /// <summary>Keeps the part of a polygon where dot(p, axis) ≤ limit.</summary>
    private static int Clip(ReadOnlySpan<Vector3> input, int count, Span<Vector3> output, Vector3 axis, float limit)
    {
        int written = 0;
        if (count == 0) return 0;
        var prev = input[count - 1];
        float prevSide = Vector3.Dot(prev, axis) - limit;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            float side = Vector3.Dot(cur, axis) - limit;
            if (side <= 0f)
            {
                if (prevSide > 0f && written < output.Length) output[written++] = Vector3.Lerp(prev, cur, prevSide / (prevSide - side));
                if (written < output.Length) output[written++] = cur;
            }
            else if (prevSide <= 0f && written < output.Length)
            {
                output[written++] = Vector3.Lerp(prev, cur, prevSide / (prevSide - side));
            }
            prev = cur;
            prevSide = side;
        }
        return written;
    }

    /// <summary>A source triangle with its corner normals, for normals inside it.</summary>
    private readonly record struct Corners(Vector3 A, Vector3 B, Vector3 C, Vector3 NA, Vector3 NB, Vector3 NC)
    {
        public Vector3 NormalAt(Vector3 p)
        {
            Vector3 v0 = B - A, v1 = C - A, v2 = p - A;
            float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
            float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
            float denom = d00 * d11 - d01 * d01;
            if (MathF.Abs(denom) < 1e-20f) return NA;
            float v = (d11 * d20 - d01 * d21) / denom, w = (d00 * d21 - d01 * d20) / denom;
            var n = VectorMath.NormalizedOrZero(NA * (1f - v - w) + NB * v + NC * w);
            return n == Vector3.Zero ? NA : n;
        }
    }

    private void Emit(ReadOnlySpan<Vector3> polygon, in Corners corners, float hw, float hh)
    {
        int first = _vertexCount;
        Reserve(polygon.Length, (polygon.Length - 2) * 3);
        for (int i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var normal = corners.NormalAt(p);
            _positions[_vertexCount] = p + normal * Lift;
            _normals[_vertexCount] = normal;
            _uv[_vertexCount] = new Vector2(p.X / (2f * hw) + 0.5f, 0.5f - p.Y / (2f * hh));
            _vertexCount++;
        }
        for (int i = 1; i + 1 < polygon.Length; i++)
        {
            _indices[_indexCount++] = first;
            _indices[_indexCount++] = first + i;
            _indices[_indexCount++] = first + i + 1;
        }
    }

    private void Reserve(int vertices, int indices)
    {
        if (_vertexCount + vertices > _positions.Length)
        {
            int size = Math.Max(_positions.Length * 2, _vertexCount + vertices);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _uv, size);
        }
        if (_indexCount + indices > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
    }
}
