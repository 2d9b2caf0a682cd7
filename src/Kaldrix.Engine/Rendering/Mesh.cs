using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and optional colours, in the
/// engine's left-handed frame. A triangle's front is the side from which its corners run clockwise.
/// Drawing backends upload the mesh when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color32[]? _colors;
    private int[] _triangles = Array.Empty<int>();
    private SubMesh[] _subMeshes = Array.Empty<SubMesh>();

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? throw new ArgumentNullException(nameof(value)); Apply(); }
    }

    /// <summary>One per vertex; empty until set or recalculated.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? throw new ArgumentNullException(nameof(value)); Apply(); }
    }

    /// <summary>Texture coordinates, one per vertex; (0, 0) is the top-left of a texture.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value ?? throw new ArgumentNullException(nameof(value)); Apply(); }
    }

    /// <summary>Vertex colours multiplied into the material's; null means white.</summary>
    public Color32[]? Colors
    {
        get => _colors;
        set { _colors = value; Apply(); }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? throw new ArgumentNullException(nameof(value));
            _subMeshes = Array.Empty<SubMesh>();
            Apply();
        }
    }

    public int VertexCount => _vertices.Length;

    /// <summary>Index ranges for each material of a renderer; one range over all triangles when none were set.</summary>
    public int SubMeshCount => _subMeshes.Length == 0 ? 1 : _subMeshes.Length;

    public SubMesh GetSubMesh(int index) =>
        _subMeshes.Length == 0 ? new SubMesh(0, _triangles.Length) : _subMeshes[index];

    public void SetSubMeshes(params SubMesh[] subMeshes)
    {
        foreach (var s in subMeshes)
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > _triangles.Length || s.IndexCount % 3 != 0)
                throw new ArgumentException("A sub-mesh lies outside the triangle list.", nameof(subMeshes));
        _subMeshes = (SubMesh[])subMeshes.Clone();
        Apply();
    }

    /// <summary>Box around all vertices in the mesh's own space.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Hint that the mesh changes often (skid marks, particles), so the backend keeps it in a dynamic buffer.</summary>
    public bool IsDynamic { get; set; }

    /// <summary>Bumped by every change; a backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Backend's handle for the uploaded copy, opaque to the game.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Marks the arrays as changed after editing them in place.</summary>
    public void Apply() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles around each vertex, weighted by triangle area.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // Clockwise fronts in a left-handed frame: the face normal is (c − a) × (b − a).
            var n = Vector3.Cross(_vertices[c] - _vertices[a], _vertices[b] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = VectorMath.NormalizedOrZero(normals[i]);
        Normals = normals;
    }

    /// <summary>Checks the arrays agree with each other; throws with the first problem found.</summary>
    public void Validate()
    {
        int n = _vertices.Length;
        if (_normals.Length != 0 && _normals.Length != n) throw new InvalidOperationException($"Mesh '{Name}' has {_normals.Length} normals for {n} vertices.");
        if (_uv.Length != 0 && _uv.Length != n) throw new InvalidOperationException($"Mesh '{Name}' has {_uv.Length} texture coordinates for {n} vertices.");
        if (_colors is not null && _colors.Length != n) throw new InvalidOperationException($"Mesh '{Name}' has {_colors.Length} colours for {n} vertices.");
        if (_triangles.Length % 3 != 0) throw new InvalidOperationException($"Mesh '{Name}' has an index count that is not a multiple of three.");
        foreach (int index in _triangles)
            if ((uint)index >= (uint)n) throw new InvalidOperationException($"Mesh '{Name}' refers to vertex {index} of {n}.");
    }
}
