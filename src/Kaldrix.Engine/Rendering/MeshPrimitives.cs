using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>Generated shapes: boxes with chamfered edges, spheres, tori, cylinders and ground grids.</summary>
public static class MeshPrimitives
{
    /// <summary>
    /// A box of the given size whose edges and corners are bevelled with radius <paramref name="bevel"/>
    /// in <paramref name="bevelSegments"/> steps (1 gives a flat chamfer). Normals are smooth over the bevels.
    /// </summary>
    public static Mesh ChamferedBox(Vector3 size, float bevel, int bevelSegments = 2, string name = "ChamferedBox")
    {
        var half = size * 0.5f;
        bevel = MathF.Min(bevel, MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 0.999f);
        bevelSegments = Math.Max(1, bevelSegments);
        var inner = half - new Vector3(bevel);
        var b = new MeshBuilder();
        // Each face is a grid whose lines sit at the bevel steps; every grid point is pushed onto the
        // rounded surface around the inner box.
        int n = 2 * bevelSegments + 2;
        for (int face = 0; face < 6; face++)
        {
            int axis = face / 2;
            float sign = face % 2 == 0 ? 1f : -1f;
            var normal = Vector3.Zero;
            SetAxis(ref normal, axis, sign);
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            int start = b.VertexCount;
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    var p = Vector3.Zero;
                    SetAxis(ref p, axis, sign * half.Get(axis));
                    SetAxis(ref p, u, GridCoordinate(i, bevelSegments, half.Get(u), bevel));
                    SetAxis(ref p, v, GridCoordinate(j, bevelSegments, half.Get(v), bevel));
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var dir = VectorMath.NormalizedOrZero(p - clamped);
                    if (dir == Vector3.Zero) dir = normal;
                    var pos = clamped + dir * bevel;
                    var uv = new Vector2((p.Get(u) / size.Get(u)) + 0.5f, 0.5f - (p.Get(v) / size.Get(v)));
                    b.AddVertex(pos, dir, uv);
                }
            for (int j = 0; j + 1 < n; j++)
                for (int i = 0; i + 1 < n; i++)
                {
                    int a = start + j * n + i;
                    b.AddQuad(a, a + 1, a + n + 1, a + n);
                }
        }
        return b.ToMesh(name);
    }

    private static float GridCoordinate(int i, int segments, float half, float bevel)
    {
        // Points 0..segments cross the lower bevel, segments+1..2·segments+1 the upper one. A bevel
        // point at distance d past the flat part faces atan(d / bevel) away from the face, so tan
        // spacing gives even angular steps up to the 45° where the neighbouring face takes over.
        float inner = half - bevel;
        if (i <= segments)
        {
            float theta = (1f - (float)i / segments) * MathF.PI / 4f;
            return -inner - bevel * MathF.Tan(theta);
        }
        float phi = (float)(i - segments - 1) / segments * MathF.PI / 4f;
        return inner + bevel * MathF.Tan(phi);
    }

    private static void SetAxis(ref Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
    }

    private static float Get(this Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>A sphere of latitude rings and longitude segments; u runs around, v from top to bottom.</summary>
    public static Mesh Sphere(float radius, int segments = 32, int rings = 16, string name = "Sphere")
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                float theta = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.AddVertex(n * radius, n, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s;
                if (r > 0) b.AddTriangle(a, a + 1, a + row + 1);
                if (r < rings - 1) b.AddTriangle(a, a + row + 1, a + row);
            }
        return b.ToMesh(name);
    }

    /// <summary>A ring lying in the x-z plane around the y axis.</summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments = 40, int sides = 20, string name = "Torus")
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float u = (float)i / segments;
            float theta = u * MathF.PI * 2f;
            var centre = new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta)) * radius;
            var outward = new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
            for (int j = 0; j <= sides; j++)
            {
                float v = (float)j / sides;
                float phi = v * MathF.PI * 2f;
                var n = outward * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                b.AddVertex(centre + n * tubeRadius, n, new Vector2(u, v));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j;
                b.AddQuad(a, a + row, a + row + 1, a + 1);
            }
        return b.ToMesh(name);
    }

    /// <summary>A capped cylinder along the y axis, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "Cylinder")
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        for (int i = 0; i <= segments; i++)
        {
            float u = (float)i / segments;
            float theta = u * MathF.PI * 2f;
            var n = new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
            b.AddVertex(n * radius + new Vector3(0f, h, 0f), n, new Vector2(u, 0f));
            b.AddVertex(n * radius - new Vector3(0f, h, 0f), n, new Vector2(u, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            b.AddQuad(a, a + 2, a + 3, a + 1);
        }
        foreach (float sign in stackalloc float[] { 1f, -1f })
        {
            var n = new Vector3(0f, sign, 0f);
            int centre = b.VertexCount;
            b.AddVertex(n * h, n, new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++)
            {
                float theta = (float)i / segments * MathF.PI * 2f;
                var d = new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
                b.AddVertex(d * radius + n * h, n, new Vector2(0.5f + d.X * 0.5f, 0.5f - d.Z * 0.5f));
            }
            for (int i = 0; i < segments; i++) b.AddTriangle(centre, centre + 1 + i, centre + 2 + i);
        }
        return b.ToMesh(name);
    }

    /// <summary>A flat grid in the x-z plane facing up, with texture coordinates repeating every <paramref name="uvTile"/> metres.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, float uvTile = 0f, string name = "Plane")
    {
        var b = new MeshBuilder();
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        for (int j = 0; j <= cellsZ; j++)
            for (int i = 0; i <= cellsX; i++)
            {
                float x = (i / (float)cellsX - 0.5f) * width;
                float z = (j / (float)cellsZ - 0.5f) * depth;
                var uv = uvTile > 0f ? new Vector2(x / uvTile, -z / uvTile) : new Vector2(i / (float)cellsX, 1f - j / (float)cellsZ);
                b.AddVertex(new Vector3(x, 0f, z), Vector3.UnitY, uv);
            }
        int row = cellsX + 1;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * row + i;
                b.AddQuad(a, a + 1, a + row + 1, a + row);
            }
        return b.ToMesh(name);
    }
}
