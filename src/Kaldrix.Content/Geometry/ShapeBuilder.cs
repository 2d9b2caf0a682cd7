using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Content.Geometry;

/// <summary>
/// Accumulates vertices and triangles for one mesh. Shapes are added through a current transform, so a
/// generator can place a part and then draw it in its own local frame. Flat faces get their own vertices,
/// which gives the deliberate faceted look; smooth shapes share vertices along rings.
/// </summary>
public sealed class ShapeBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color32> _colours = new();
    private readonly List<int> _triangles = new();
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _matrix = Matrix4x4.Identity;

    public ShapeBuilder(string name) => Name = name;

    public string Name { get; }

    /// <summary>Tint given to vertices added from now on.</summary>
    public Color32 Colour { get; set; } = new(255, 255, 255);

    /// <summary>How UVs are made for faces added without explicit UVs.</summary>
    public Func<Vector3, Vector3, Vector2> Projection { get; set; } = (p, n) => DefaultProjection(p, n);

    public int VertexCount => _positions.Count;
    public int TriangleCount => _triangles.Count / 3;

    /// <summary>Box projection: picks the plane most facing the normal.</summary>
    public static Vector2 DefaultProjection(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(p.X, p.Z);
        return a.X >= a.Z ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
    }

    // ---- transform ----

    public void Push(Matrix4x4 local)
    {
        _stack.Push(_matrix);
        _matrix = local * _matrix;
    }

    public void Push(Vector3 translation, Quaternion rotation, Vector3? scale = null) =>
        Push(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation));

    public void Push(Vector3 translation) => Push(Matrix4x4.CreateTranslation(translation));

    public void Pop() => _matrix = _stack.Pop();

    private Vector3 P(Vector3 p) => Vector3.Transform(p, _matrix);

    private Vector3 N(Vector3 n)
    {
        Matrix4x4.Invert(_matrix, out var inv);
        var t = Vector3.TransformNormal(n, Matrix4x4.Transpose(inv));
        return t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : n;
    }

    private bool Mirrored => _matrix.GetDeterminant() < 0f;

    // ---- raw access ----

    /// <summary>Adds a vertex given in the current frame; its UV comes from the projection when not given.</summary>
    public int Vertex(Vector3 p, Vector3 n, Vector2? uv = null)
    {
        var wp = P(p);
        var wn = N(n);
        _positions.Add(wp);
        _normals.Add(wn);
        _uvs.Add(uv ?? Projection(wp, wn));
        _colours.Add(Colour);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        if (Mirrored) (b, c) = (c, b);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    // ---- flat faces ----

    /// <summary>A flat triangle facing the side from which a, b, c run clockwise.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector2? ua = null, Vector2? ub = null, Vector2? uc = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        int i = Vertex(a, n, ua), j = Vertex(b, n, ub), k = Vertex(c, n, uc);
        Triangle(i, j, k);
    }

    /// <summary>A flat quad a-b-c-d, clockwise seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d,
        Vector2? ua = null, Vector2? ub = null, Vector2? uc = null, Vector2? ud = null)
    {
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        int i = Vertex(a, n, ua), j = Vertex(b, n, ub), k = Vertex(c, n, uc), l = Vertex(d, n, ud);
        Triangle(i, j, k);
        Triangle(i, k, l);
    }

    /// <summary>A flat quad turned so its normal points along <paramref name="facing"/>.</summary>
    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing,
        Vector2? ua = null, Vector2? ub = null, Vector2? uc = null, Vector2? ud = null)
    {
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        if (Vector3.Dot(n, facing) < 0) Quad(d, c, b, a, ud, uc, ub, ua);
        else Quad(a, b, c, d, ua, ub, uc, ud);
    }

    /// <summary>A flat convex or concave polygon, clockwise seen from its front, triangulated by ear clipping.</summary>
    public void Polygon(IReadOnlyList<Vector3> points, Vector3 normal)
    {
        if (points.Count < 3) return;
        // Project to the plane's 2D frame for the ear test.
        var axisU = Vector3.Normalize(Vector3.Cross(MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, normal));
        var axisV = Vector3.Cross(normal, axisU);
        var flat = points.Select(p => new Vector2(Vector3.Dot(p, axisU), Vector3.Dot(p, axisV))).ToArray();
        var tris = Triangulator.Triangulate(flat);
        var idx = new int[points.Count];
        for (int i = 0; i < points.Count; i++) idx[i] = Vertex(points[i], normal);
        for (int t = 0; t < tris.Count; t += 3)
        {
            var a = points[tris[t]];
            var b = points[tris[t + 1]];
            var c = points[tris[t + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0) Triangle(idx[tris[t]], idx[tris[t + 1]], idx[tris[t + 2]]);
            else Triangle(idx[tris[t]], idx[tris[t + 2]], idx[tris[t + 1]]);
        }
    }

    // ---- solids ----

    /// <summary>A box centred on <paramref name="centre"/> whose twelve edges are bevelled by <paramref name="chamfer"/>.</summary>
    public void ChamferBox(Vector3 centre, Vector3 size, float chamfer)
    {
        var h = size / 2f;
        float c = MathF.Min(chamfer, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        if (c <= 1e-4f)
        {
            Box(centre, size);
            return;
        }
        // Each face is inset by the chamfer; edges and corners close the gaps.
        Vector3 Corner(int sx, int sy, int sz, int axis)
        {
            var p = new Vector3(sx * h.X, sy * h.Y, sz * h.Z);
            // Pull in the two axes other than the face axis.
            if (axis != 0) p.X -= sx * c;
            if (axis != 1) p.Y -= sy * c;
            if (axis != 2) p.Z -= sz * c;
            return centre + p;
        }
        // Faces (clockwise from outside).
        Quad(Corner(1, -1, -1, 0), Corner(1, 1, -1, 0), Corner(1, 1, 1, 0), Corner(1, -1, 1, 0));
        Quad(Corner(-1, -1, 1, 0), Corner(-1, 1, 1, 0), Corner(-1, 1, -1, 0), Corner(-1, -1, -1, 0));
        Quad(Corner(-1, 1, -1, 1), Corner(-1, 1, 1, 1), Corner(1, 1, 1, 1), Corner(1, 1, -1, 1));
        Quad(Corner(-1, -1, 1, 1), Corner(-1, -1, -1, 1), Corner(1, -1, -1, 1), Corner(1, -1, 1, 1));
        Quad(Corner(-1, -1, 1, 2), Corner(1, -1, 1, 2), Corner(1, 1, 1, 2), Corner(-1, 1, 1, 2));
        Quad(Corner(1, -1, -1, 2), Corner(-1, -1, -1, 2), Corner(-1, 1, -1, 2), Corner(1, 1, -1, 2));
        // Edges along x (between y and z faces).
        foreach (int sy in new[] { -1, 1 })
            foreach (int sz in new[] { -1, 1 })
                EdgeQuad(Corner(-1, sy, sz, 1), Corner(1, sy, sz, 1), Corner(1, sy, sz, 2), Corner(-1, sy, sz, 2), centre);
        foreach (int sx in new[] { -1, 1 })
            foreach (int sz in new[] { -1, 1 })
                EdgeQuad(Corner(sx, -1, sz, 0), Corner(sx, 1, sz, 0), Corner(sx, 1, sz, 2), Corner(sx, -1, sz, 2), centre);
        foreach (int sx in new[] { -1, 1 })
            foreach (int sy in new[] { -1, 1 })
                EdgeQuad(Corner(sx, sy, -1, 0), Corner(sx, sy, 1, 0), Corner(sx, sy, 1, 1), Corner(sx, sy, -1, 1), centre);
        foreach (int sx in new[] { -1, 1 })
            foreach (int sy in new[] { -1, 1 })
                foreach (int sz in new[] { -1, 1 })
                    OutwardTri(Corner(sx, sy, sz, 0), Corner(sx, sy, sz, 1), Corner(sx, sy, sz, 2), centre);
    }

    /// <summary>A plain box (used only where a part is too small to bevel).</summary>
    public void Box(Vector3 centre, Vector3 size)
    {
        var h = size / 2f;
        Vector3 V(int x, int y, int z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(V(1, -1, -1), V(1, 1, -1), V(1, 1, 1), V(1, -1, 1));
        Quad(V(-1, -1, 1), V(-1, 1, 1), V(-1, 1, -1), V(-1, -1, -1));
        Quad(V(-1, 1, -1), V(-1, 1, 1), V(1, 1, 1), V(1, 1, -1));
        Quad(V(-1, -1, 1), V(-1, -1, -1), V(1, -1, -1), V(1, -1, 1));
        Quad(V(-1, -1, 1), V(1, -1, 1), V(1, 1, 1), V(-1, 1, 1));
        Quad(V(1, -1, -1), V(-1, -1, -1), V(-1, 1, -1), V(1, 1, -1));
    }

    private void EdgeQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 centre)
    {
        var n = Vector3.Cross(b - a, c - a);
        var mid = (a + b + c + d) / 4f;
        if (Vector3.Dot(n, mid - centre) < 0) Quad(d, c, b, a);
        else Quad(a, b, c, d);
    }

    /// <summary>A flat triangle turned to face away from <paramref name="inside"/>.</summary>
    public void OutwardTri(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) Tri(a, c, b);
        else Tri(a, b, c);
    }

    /// <summary>A cylinder along local +z from z0 to z1, optionally capped; smooth sides.</summary>
    public void Cylinder(float radius, float z0, float z1, int segments, bool capStart = true, bool capEnd = true, float radiusEnd = -1f)
    {
        float r1 = radiusEnd < 0 ? radius : radiusEnd;
        int first = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var slope = new Vector3(0, 0, (radius - r1) / MathF.Max(1e-4f, z1 - z0));
            var n = Vector3.Normalize(dir + slope);
            Vertex(dir * radius + new Vector3(0, 0, z0), n, new Vector2(i / (float)segments, 0));
            Vertex(dir * r1 + new Vector3(0, 0, z1), n, new Vector2(i / (float)segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = first + i * 2, b = a + 1, c = a + 2, d = a + 3;
            Triangle(a, c, d);
            Triangle(a, d, b);
        }
        if (capStart) Disc(radius, z0, segments, -1);
        if (capEnd) Disc(r1, z1, segments, 1);
    }

    /// <summary>A flat disc at z facing +z (facing 1) or −z (facing −1).</summary>
    public void Disc(float radius, float z, int segments, int facing, float innerRadius = 0f)
    {
        var n = new Vector3(0, 0, facing);
        var ring = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            ring[i] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, z);
        }
        if (innerRadius <= 0f)
        {
            int centre = Vertex(new Vector3(0, 0, z), n, new Vector2(0.5f, 0.5f));
            var idx = ring.Select(p => Vertex(p, n, new Vector2(0.5f + p.X / (2 * radius), 0.5f + p.Y / (2 * radius)))).ToArray();
            for (int i = 0; i < segments; i++)
            {
                int a = idx[i], b = idx[(i + 1) % segments];
                if (facing > 0) Triangle(centre, b, a); else Triangle(centre, a, b);
            }
            return;
        }
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var o0 = new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, z);
            var o1 = new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, z);
            var i0 = new Vector3(MathF.Cos(a0) * innerRadius, MathF.Sin(a0) * innerRadius, z);
            var i1 = new Vector3(MathF.Cos(a1) * innerRadius, MathF.Sin(a1) * innerRadius, z);
            if (facing > 0) Quad(i0, i1, o1, o0); else Quad(i0, o0, o1, i1);
        }
    }

    /// <summary>
    /// Joins closed rings of equal size with quads; each ring winds clockwise seen from the outside looking
    /// along the loft. Flat shading per face.
    /// </summary>
    public void Loft(IReadOnlyList<Vector3[]> rings, bool closedRings = true)
    {
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            var a = rings[r];
            var b = rings[r + 1];
            int count = closedRings ? a.Length : a.Length - 1;
            for (int i = 0; i < count; i++)
            {
                int j = (i + 1) % a.Length;
                Quad(a[i], b[i], b[j], a[j]);
            }
        }
    }

    /// <summary>A low-poly sphere (UV sphere with few bands).</summary>
    public void Sphere(Vector3 centre, Vector3 radii, int segments = 8, int bands = 5)
    {
        for (int b = 0; b < bands; b++)
        {
            float t0 = MathF.PI * b / bands - MathF.PI / 2, t1 = MathF.PI * (b + 1) / bands - MathF.PI / 2;
            for (int s = 0; s < segments; s++)
            {
                float p0 = MathF.Tau * s / segments, p1 = MathF.Tau * (s + 1) / segments;
                Vector3 V(float t, float p) => centre + new Vector3(MathF.Cos(t) * MathF.Cos(p) * radii.X, MathF.Sin(t) * radii.Y, MathF.Cos(t) * MathF.Sin(p) * radii.Z);
                var a = V(t0, p0); var bb = V(t0, p1); var c = V(t1, p1); var d = V(t1, p0);
                if (b == 0) OutwardTri(a, c, d, centre);
                else if (b == bands - 1) OutwardTri(a, bb, c, centre);
                else { OutwardTri(a, bb, c, centre); OutwardTri(a, c, d, centre); }
            }
        }
    }

    /// <summary>Appends another mesh's triangles through the current transform.</summary>
    public void Append(MeshData mesh)
    {
        int offset = VertexCount;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            _positions.Add(P(mesh.Vertices[i]));
            _normals.Add(N(mesh.Normals[i]));
            _uvs.Add(mesh.Uvs[i]);
            _colours.Add(mesh.Colours[i]);
        }
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
            Triangle(mesh.Triangles[t] + offset, mesh.Triangles[t + 1] + offset, mesh.Triangles[t + 2] + offset);
    }

    public MeshData Build() =>
        new(Name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colours.ToArray(), _triangles.ToArray());
}
