using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>Collects vertices and triangles for a generated mesh. Build-time only; it allocates freely.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color32> _colors = new();
    private readonly List<int> _triangles = new();
    private readonly List<SubMesh> _subMeshes = new();
    private int _subMeshStart;
    private bool _hasColors;

    public int VertexCount => _vertices.Count;

    /// <summary>Colour given to vertices added from now on; setting it gives the mesh vertex colours.</summary>
    public Color32 VertexColor
    {
        get;
        set
        {
            field = value;
            _hasColors = true;
        }
    } = new(255, 255, 255);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        _colors.Add(VertexColor);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle; its corner order is corrected to face the way its vertex normals point.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var n = _normals[a] + _normals[b] + _normals[c];
        var geometric = Vector3.Cross(_vertices[c] - _vertices[a], _vertices[b] - _vertices[a]);
        if (Vector3.Dot(n, geometric) < 0f) (b, c) = (c, b);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Adds the quad a-b-c-d (corners in order around it) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Adds a flat quad with its own four vertices.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvMin, Vector2 uvMax)
    {
        int ia = AddVertex(a, normal, new Vector2(uvMin.X, uvMax.Y));
        int ib = AddVertex(b, normal, new Vector2(uvMax.X, uvMax.Y));
        int ic = AddVertex(c, normal, new Vector2(uvMax.X, uvMin.Y));
        int id = AddVertex(d, normal, new Vector2(uvMin.X, uvMin.Y));
        AddQuad(ia, ib, ic, id);
    }

    /// <summary>Appends another mesh's geometry moved by <paramref name="transform"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        int start = _vertices.Count;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        if (colors is not null) _hasColors = true;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            _vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            _normals.Add(normals.Length > i ? VectorMath.NormalizedOrZero(Vector3.TransformNormal(normals[i], transform)) : Vector3.UnitY);
            _uv.Add(uv.Length > i ? uv[i] : Vector2.Zero);
            _colors.Add(colors is not null ? colors[i] : VertexColor);
        }
        bool mirrored = transform.GetDeterminant() < 0f;
        var tris = mesh.Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            _triangles.Add(start + tris[i]);
            _triangles.Add(start + (mirrored ? tris[i + 2] : tris[i + 1]));
            _triangles.Add(start + (mirrored ? tris[i + 1] : tris[i + 2]));
        }
    }

    /// <summary>Closes the triangles added since the last call into a sub-mesh (one material slot).</summary>
    public void EndSubMesh()
    {
        _subMeshes.Add(new SubMesh(_subMeshStart, _triangles.Count - _subMeshStart));
        _subMeshStart = _triangles.Count;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uv.ToArray(),
            Colors = _hasColors ? _colors.ToArray() : null,
            Triangles = _triangles.ToArray(),
        };
        if (_subMeshes.Count > 0)
        {
            if (_subMeshStart < _triangles.Count) EndSubMesh();
            mesh.SetSubMeshes(_subMeshes.ToArray());
        }
        mesh.RecalculateBounds();
        return mesh;
    }
}
