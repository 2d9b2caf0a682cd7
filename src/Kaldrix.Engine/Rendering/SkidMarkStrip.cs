using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>
/// Tyre marks laid on the ground as connected quads in a ring buffer: when it is full the oldest
/// section is reused. Each wheel keeps the index <see cref="AddSkidMark"/> returned and passes it back
/// to continue its mark; −1 starts a new one. The strip keeps a dynamic mesh the renderer draws with
/// <see cref="Material"/>.
/// </summary>
public sealed class SkidMarkStrip : Component, IRegistered
{
    /// <summary>Marks closer together than this extend nothing; the wheel keeps its last index.</summary>
    public const float MinDistance = 0.1f;

    private MarkPoint[] _points = Array.Empty<MarkPoint>();
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color32[] _colors = Array.Empty<Color32>();
    private int _next;
    private int _registryIndex = -1;

    int IRegistered.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    private struct MarkPoint
    {
        public Vector3 Position;
        public Vector3 Left;
        public Vector3 Right;
        public float Opacity;
        public bool Used;
    }

    public Material? Material { get; set; }

    private int _maxMarks = 1024;

    /// <summary>Sections kept before the oldest is reused. Changing it on a live strip remakes its buffers at once, not at the next mark.</summary>
    public int MaxMarks
    {
        get => _maxMarks;
        set
        {
            if (_maxMarks == value) return;
            _maxMarks = value;
            if (_points.Length > 0) EnsureBuffers();
        }
    }

    /// <summary>Width of a mark in metres.</summary>
    public float Width { get; set; } = 0.3f;

    /// <summary>Metres above the ground the mark is laid, against flicker.</summary>
    public float GroundOffset { get; set; } = 0.02f;

    public Color32 Tint { get; set; } = new(20, 20, 20, 255);

    public Mesh Mesh { get; } = new("SkidMarks") { IsDynamic = true };

    /// <summary>Extends the mark ending at <paramref name="lastIndex"/> (or starts one when −1) to <paramref name="position"/>; returns the index to pass next time.</summary>
    public int AddSkidMark(Vector3 position, Vector3 normal, float opacity, int lastIndex)
    {
        EnsureBuffers();
        opacity = Math.Clamp(opacity, 0f, 1f);
        normal = VectorMath.NormalizedOrZero(normal);
        if (normal == Vector3.Zero) normal = Vector3.UnitY;
        var ground = position + normal * GroundOffset;
        bool connected = lastIndex >= 0 && lastIndex < _points.Length && _points[lastIndex].Used;
        if (connected && Vector3.DistanceSquared(_points[lastIndex].Position, ground) < MinDistance * MinDistance) return lastIndex;

        int index = _next;
        _next = (_next + 1) % _points.Length;
        ref var p = ref _points[index];
        p.Position = ground;
        p.Opacity = opacity;
        p.Used = true;
        Vector3 side;
        if (connected)
        {
            var along = ground - _points[lastIndex].Position;
            side = VectorMath.NormalizedOrZero(Vector3.Cross(along, normal));
        }
        else
        {
            side = Vector3.Zero;
        }
        p.Left = ground + side * (Width * 0.5f);
        p.Right = ground - side * (Width * 0.5f);

        int v = index * 4;
        if (connected)
        {
            ref var last = ref _points[lastIndex];
            if (last.Left == last.Right)
            {
                // A mark's first point only becomes a line once the direction is known.
                last.Left = last.Position + side * (Width * 0.5f);
                last.Right = last.Position - side * (Width * 0.5f);
            }
            _vertices[v] = last.Left;
            _vertices[v + 1] = last.Right;
            _vertices[v + 2] = p.Left;
            _vertices[v + 3] = p.Right;
            var c0 = Tint with { A = (byte)(Tint.A * last.Opacity) };
            var c1 = Tint with { A = (byte)(Tint.A * opacity) };
            _colors[v] = c0;
            _colors[v + 1] = c0;
            _colors[v + 2] = c1;
            _colors[v + 3] = c1;
            for (int k = 0; k < 4; k++) _normals[v + k] = normal;
        }
        else
        {
            for (int k = 0; k < 4; k++)
            {
                _vertices[v + k] = ground;
                _colors[v + k] = default;
            }
        }
        var bounds = Mesh.Bounds;
        if (bounds.Extents == Vector3.Zero && bounds.Center == Vector3.Zero) bounds = new Bounds(ground, new Vector3(Width));
        else bounds.Encapsulate(ground);
        Mesh.Bounds = bounds;
        Mesh.Apply();
        return index;
    }

    /// <summary>Removes every mark.</summary>
    public void Clear()
    {
        Array.Clear(_points);
        Array.Clear(_vertices);
        Array.Clear(_colors);
        _next = 0;
        Mesh.Bounds = default;
        Mesh.Apply();
    }

    protected internal override void OnEnable()
    {
        EnsureBuffers();
        RenderWorld.For(GameObject).SkidMarks.Add(this);
    }

    protected internal override void OnDisable() => RenderWorld.For(GameObject).SkidMarks.Remove(this);

    protected internal override void OnCloned(Component template)
    {
        _registryIndex = -1;
        _points = Array.Empty<MarkPoint>();
    }

    private void EnsureBuffers()
    {
        int n = Math.Max(2, MaxMarks);
        if (_points.Length == n) return;
        _points = new MarkPoint[n];
        _vertices = new Vector3[n * 4];
        _normals = new Vector3[n * 4];
        _uv = new Vector2[n * 4];
        _colors = new Color32[n * 4];
        var triangles = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            int v = i * 4, t = i * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 2;
            triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 1;
            triangles[t + 4] = v + 2;
            triangles[t + 5] = v + 3;
            _uv[v] = new Vector2(0f, 0f);
            _uv[v + 1] = new Vector2(1f, 0f);
            _uv[v + 2] = new Vector2(0f, 1f);
            _uv[v + 3] = new Vector2(1f, 1f);
        }
        _next = 0;
        Mesh.Vertices = _vertices;
        Mesh.Normals = _normals;
        Mesh.Uv = _uv;
        Mesh.Colors = _colors;
        Mesh.Triangles = triangles;
        Mesh.Bounds = default;
    }
}
