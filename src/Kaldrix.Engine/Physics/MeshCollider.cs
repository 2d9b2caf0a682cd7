using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kaldrix.Engine;

/// <summary>
/// A triangle mesh for static scenery or kinematic bodies. Triangles are one-sided: a triangle (a, b, c)
/// faces the side (b − a) × (c − a) points to, which is clockwise seen from the front in this frame;
/// rays from behind pass through. Degenerate triangles are dropped.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    /// <summary>Vertex positions in the object's local frame.</summary>
    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Triangles => _triangles;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Replaces the mesh. The arrays are copied.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("The triangle list needs three indices per triangle.", nameof(triangles));
        foreach (int index in triangles)
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle index {index} is outside the {vertices.Length} vertices.", nameof(triangles));
        foreach (var v in vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                throw new ArgumentException("Vertices must be finite.", nameof(vertices));
        _vertices = (Vector3[])vertices.Clone();
        _triangles = (int[])triangles.Clone();
        Invalidate();
    }

    internal override bool IsMesh => true;

    internal override bool DescribePrimitive(Vector3 scale, out PrimitiveSize size, out Vector3 localPosition, out Quaternion localRotation)
    {
        size = default;
        localPosition = Vector3.Zero;
        localRotation = Quaternion.Identity;
        return false;
    }

    /// <summary>Adds one shape per usable triangle, vertices mapped into the body frame by <paramref name="toBody"/>.</summary>
    internal void CreateTriangles(Matrix4x4 toBody, List<RigidBodyShape> output)
    {
        if (_triangles.Length == 0) return;
        var points = new JVector[_vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = Vector3.Transform(_vertices[i], toBody);

        var kept = new List<int>(_triangles.Length);
        var source = new List<int>(_triangles.Length / 3);
        for (int t = 0; t < _triangles.Length; t += 3)
        {
            Vector3 a = points[_triangles[t]], b = points[_triangles[t + 1]], c = points[_triangles[t + 2]];
            float area2 = Vector3.Cross(b - a, c - a).Length();
            float scale = MathF.Max((b - a).LengthSquared(), MathF.Max((c - a).LengthSquared(), (c - b).LengthSquared()));
            // Slivers whose area is tiny next to their longest edge give useless normals.
            if (area2 <= 1e-6f * scale || area2 < 1e-10f) continue;
            kept.Add(_triangles[t]);
            kept.Add(_triangles[t + 1]);
            kept.Add(_triangles[t + 2]);
            source.Add(t / 3);
        }
        if (kept.Count == 0) return;

        TriangleMesh mesh;
        bool exact = true;
        try
        {
            mesh = new TriangleMesh(points, kept.ToArray(), false);
        }
        catch (TriangleMesh.DegenerateTriangleException)
        {
            mesh = new TriangleMesh(points, kept.ToArray(), true);
            exact = false;
        }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++)
            output.Add(new MeshTriangleShape(this, mesh, i, exact ? source[i] : -1));
    }
}
