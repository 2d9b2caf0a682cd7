/*
 * Holds one GL copy of an engine mesh and redoes it when the mesh's version number moves. GpuCache
 * calls Sync on each request: it returns at once if the versions match, rewrites the vertex
 * buffers of a dynamic mesh whose counts are unchanged, and otherwise releases everything and
 * uploads again. Upload yields a list of pieces, each an index range in a vertex array, which
 * callers read through PieceCount and GetPiece. All calls need the GL context that the buffers
 * were made in, and Release must run before the copy is dropped.
 */
using System.Numerics;
using Raylib_cs;

namespace Kaldrix.Engine.Raylib;

/// <summary>
/// A mesh's copy in vertex arrays. rlgl draws 16-bit indices, so a mesh with more than 65 535
/// vertices is cut into pieces that each fit; a sub-mesh is drawn by its pieces. A large still mesh
/// (a track's scenery, terrain, barriers) has its triangles grouped by ground cells, one piece per
/// cell with its own bounds, so that a view sees only the cells in front of it.
/// </summary>
internal sealed unsafe class GpuMesh
{
    /// <summary>
    /// 65 535 vertices take indices 0 to 65 534, so the casts to ushort cannot wrap.
    /// </summary>
    private const int MaxVertices = ushort.MaxValue;

    /// <summary>Side of a ground cell in the mesh's own units, and the least triangles worth cutting.</summary>
    public const float CellSize = 48f;
    public const int CellMinTriangles = 1500;

    private readonly List<Piece> _pieces = new(1);
    /// <summary>
    /// Every buffer and array made is listed here once, so Release frees each a single time even
    /// when many pieces share one array.
    /// </summary>
    private readonly List<uint> _buffers = new(5);
    private readonly List<uint> _arrays = new(1);
    /// <summary>
    /// The counts at the last Upload; Sync compares them with the mesh to decide whether the
    /// existing buffers still have the right size.
    /// </summary>
    private int _vertexCount;
    private int _indexCount;

    public GpuMesh(int context) => Context = context;

    /// <summary>
    /// GpuCache compares this with its own number, so a copy made for another context is replaced
    /// rather than drawn.
    /// </summary>
    public int Context { get; }
    /// <summary>
    /// −1 means nothing is uploaded.
    /// </summary>
    public int Version { get; private set; } = -1;

    /// <summary>
    /// Start and Count are in indices, not triangles or bytes. Pieces cut from one mesh share Vao
    /// and Vbos and differ only in range and bounds.
    /// </summary>
    public struct Piece
    {
        public int SubMesh;
        public uint Vao;
        public int Start;
        public int Count;
        public uint[] Vbos;

        /// <summary>True when the piece is one cell of a cut mesh and has bounds of its own (mesh space).</summary>
        public bool Culls;
        public Vector3 Center;
        public float Radius;
    }

    public int PieceCount => _pieces.Count;
    public Piece GetPiece(int i) => _pieces[i];

    /// <summary>Brings the copy up to date with the mesh.</summary>
    public void Sync(Mesh mesh)
    {
        if (mesh.Version == Version) return;
        // Writing in place is possible only for a single piece with unchanged counts, since the
        // buffers keep the size they were created with. An empty mesh has no pieces and takes the
        // other branch.
        if (mesh.IsDynamic && _pieces.Count == 1 && _vertexCount == mesh.VertexCount && _indexCount == mesh.Triangles.Length &&
            mesh.VertexCount <= MaxVertices)
        {
            UpdateInPlace(mesh);
        }
        else
        {
            // Upload only appends to the lists, so the old pieces and buffers must go first.
            Release();
            Upload(mesh);
        }
        Version = mesh.Version;
    }

    private void Upload(Mesh mesh)
    {
        _vertexCount = mesh.VertexCount;
        _indexCount = mesh.Triangles.Length;
        // An empty mesh leaves no pieces, and Sync still records its version, so it isn't tried
        // again until it changes.
        if (mesh.VertexCount == 0 || mesh.Triangles.Length == 0) return;
        if (mesh.VertexCount <= MaxVertices)
        {
            var indices = new ushort[mesh.Triangles.Length];
            for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)mesh.Triangles[i];
            bool cut = ShouldCut(mesh);
            var cells = new List<(int SubMesh, int Start, int Count, Vector3 Center, float Radius)>();
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var sub = mesh.GetSubMesh(s);
                // Cutting permutes the indices array, so it has to finish before CreateArray
                // uploads it. A small sub-mesh of a cut mesh stays whole, and its radius of −1
                // becomes Culls = false below.
                if (cut && sub.IndexCount / 3 >= CellMinTriangles) CutIntoCells(mesh, indices, s, sub.IndexStart, sub.IndexCount, cells);
                else cells.Add((s, sub.IndexStart, sub.IndexCount, Vector3.Zero, -1f));
            }
            var (vao, vbos) = CreateArray(mesh.Vertices, Normals(mesh), Uvs(mesh), Colors(mesh), indices, mesh.IsDynamic);
            foreach (var c in cells)
                _pieces.Add(new Piece { SubMesh = c.SubMesh, Vao = vao, Start = c.Start, Count = c.Count, Vbos = vbos, Culls = c.Radius >= 0f, Center = c.Center, Radius = c.Radius });
            return;
        }
        for (int s = 0; s < mesh.SubMeshCount; s++) UploadSplit(mesh, s);
    }

    /// <summary>Still meshes that reach well past one cell are cut; a moving or small one is drawn whole.</summary>
    public static bool ShouldCut(Mesh mesh)
    {
        // Height is ignored, as cells lie on the ground plane: 1500 triangles over 100 × 20 units
        // are cut (100 > 96), over 90 × 90 they are not.
        if (mesh.IsDynamic || mesh.Triangles.Length / 3 < CellMinTriangles) return false;
        var size = mesh.Bounds.Size;
        return size.X > 2f * CellSize || size.Z > 2f * CellSize;
    }

    /// <summary>
    /// Reorders one sub-mesh's triangles so that those whose centres fall in one ground cell are
    /// contiguous, and records each cell's range and bounding sphere. The triangles stay the same.
    /// </summary>
    public static void CutIntoCells(Mesh mesh, ushort[] indices, int subMesh, int start, int count,
        List<(int SubMesh, int Start, int Count, Vector3 Center, float Radius)> cells)
    {
        // Expects at least one triangle, which Upload's threshold ensures.
        var v = mesh.Vertices;
        var min = mesh.Bounds.Min;
        int triangles = count / 3;
        var cellOf = new long[triangles];
        for (int t = 0; t < triangles; t++)
        {
            int i = start + 3 * t;
            var centre = (v[indices[i]] + v[indices[i + 1]] + v[indices[i + 2]]) / 3f;
            long cx = (long)MathF.Floor((centre.X - min.X) / CellSize);
            long cz = (long)MathF.Floor((centre.Z - min.Z) / CellSize);
            // Packs both cell numbers into one sortable key. A centre 100 units along X and 50
            // along Z from the minimum gives cx = 2 and cz = 1, so the key is 2·2³² + 1. The cast
            // to uint keeps cz out of the upper half.
            cellOf[t] = (cx << 32) | (uint)cz;
        }
        var order = new int[triangles];
        for (int t = 0; t < triangles; t++) order[t] = t;
        // A stable sort keeps the original order of triangles inside a cell.
        var keys = (long[])cellOf.Clone();
        Array.Sort(keys, order);
        StableWithinCells(keys, order);
        // A copy is needed because the loop below overwrites this same range of indices.
        var source = indices.AsSpan(start, count).ToArray();
        int runStart = 0;
        for (int k = 0; k <= triangles; k++)
        {
            // k runs one past the last triangle so that the final cell is closed too.
            if (k < triangles && (k == 0 || keys[k] == keys[k - 1])) continue;
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (int j = runStart; j < k; j++)
            {
                int t = order[j];
                for (int c = 0; c < 3; c++)
                {
                    ushort index = source[3 * t + c];
                    indices[start + 3 * j + c] = index;
                    lo = Vector3.Min(lo, v[index]);
                    hi = Vector3.Max(hi, v[index]);
                }
            }
            // The sphere surrounds the box of the vertices, not the cell, so triangles that cross
            // a cell's edge are covered. A box of 48 × 10 × 48 gives a radius of about 34.3.
            cells.Add((subMesh, start + 3 * runStart, 3 * (k - runStart), (lo + hi) * 0.5f, ((hi - lo) * 0.5f).Length()));
            runStart = k;
        }
    }

    /// <summary>
    /// Array.Sort doesn't keep the order of equal keys. The values are the original triangle
    /// numbers, so sorting them within each run of equal keys restores it.
    /// </summary>
    private static void StableWithinCells(long[] keys, int[] order)
    {
        int runStart = 0;
        for (int k = 1; k <= keys.Length; k++)
        {
            if (k < keys.Length && keys[k] == keys[runStart]) continue;
            Array.Sort(order, runStart, k - runStart);
            runStart = k;
        }
    }

    /// <summary>
    /// Copies the sub-mesh's triangles into pieces with their own vertices, numbered from 0 in
    /// order of first use. A vertex used by two pieces is stored in both.
    /// </summary>
    private void UploadSplit(Mesh mesh, int subMesh)
    {
        var sub = mesh.GetSubMesh(subMesh);
        var normals = Normals(mesh);
        var uvs = Uvs(mesh);
        var colors = Colors(mesh);
        var remap = new Dictionary<int, ushort>();
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<Vector2>();
        var c = new List<Color32>();
        var idx = new List<ushort>();
        int end = sub.IndexStart + sub.IndexCount;
        for (int i = sub.IndexStart; i + 2 < end + 1 && i < end; i += 3)
        {
            // A triangle can add up to three vertices, so the check comes before it and no
            // triangle is split: 65 532 still has room, 65 533 starts a new piece.
            if (v.Count + 3 > MaxVertices)
            {
                Flush();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = mesh.Triangles[i + k];
                if (!remap.TryGetValue(src, out var dst))
                {
                    dst = (ushort)v.Count;
                    remap[src] = dst;
                    v.Add(mesh.Vertices[src]);
                    n.Add(normals[src]);
                    t.Add(uvs[src]);
                    c.Add(colors[src]);
                }
                idx.Add(dst);
            }
        }
        Flush();

        void Flush()
        {
            // Nothing is made for an empty sub-mesh. The clearing below matters as much as the
            // upload: a leftover remap entry would point into the previous piece's vertices.
            if (idx.Count == 0) return;
            var (vao, vbos) = CreateArray(v.ToArray(), n.ToArray(), t.ToArray(), c.ToArray(), idx.ToArray(), false);
            _pieces.Add(new Piece { SubMesh = subMesh, Vao = vao, Start = 0, Count = idx.Count, Vbos = vbos });
            remap.Clear();
            v.Clear();
            n.Clear();
            t.Clear();
            c.Clear();
            idx.Clear();
        }
    }

    /// <summary>
    /// Rewrites vertex data only; the index buffer stays as uploaded. Sync has already checked that
    /// the counts match the buffers.
    /// </summary>
    private void UpdateInPlace(Mesh mesh)
    {
        var vbos = _pieces[0].Vbos;
        fixed (Vector3* p = mesh.Vertices) Rlgl.UpdateVertexBuffer(vbos[0], p, mesh.VertexCount * sizeof(Vector3), 0);
        if (mesh.Normals.Length == mesh.VertexCount)
            fixed (Vector3* p = mesh.Normals) Rlgl.UpdateVertexBuffer(vbos[2], p, mesh.VertexCount * sizeof(Vector3), 0);
        if (mesh.Uv.Length == mesh.VertexCount)
            fixed (Vector2* p = mesh.Uv) Rlgl.UpdateVertexBuffer(vbos[1], p, mesh.VertexCount * sizeof(Vector2), 0);
        if (mesh.Colors is { } colors && colors.Length == mesh.VertexCount)
            fixed (Color32* p = colors) Rlgl.UpdateVertexBuffer(vbos[3], p, mesh.VertexCount * 4, 0);
    }

    /// <summary>
    /// The slots in vbos are position, texture coordinate, normal, colour, index; UpdateInPlace
    /// relies on this order.
    /// </summary>
    private (uint Vao, uint[] Vbos) CreateArray(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color32[] colors, ushort[] indices, bool dynamic)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        var vbos = new uint[5];
        fixed (Vector3* p = positions) vbos[0] = Buffer(p, positions.Length * sizeof(Vector3), dynamic, Gl.AttribPosition, 3, Gl.Float, false);
        fixed (Vector2* p = uvs) vbos[1] = Buffer(p, uvs.Length * sizeof(Vector2), dynamic, Gl.AttribTexCoord, 2, Gl.Float, false);
        fixed (Vector3* p = normals) vbos[2] = Buffer(p, normals.Length * sizeof(Vector3), dynamic, Gl.AttribNormal, 3, Gl.Float, false);
        fixed (Color32* p = colors) vbos[3] = Buffer(p, colors.Length * 4, dynamic, Gl.AttribColor, 4, Gl.UnsignedByte, true);
        // The vertex array remembers the index buffer bound while it is enabled, so this must come
        // before DisableVertexArray.
        fixed (ushort* p = indices) vbos[4] = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        _arrays.Add(vao);
        _buffers.AddRange(vbos);
        return (vao, vbos);
    }

    private static uint Buffer(void* data, int bytes, bool dynamic, int attribute, int components, int type, bool normalized)
    {
        // Loading leaves the buffer bound, and the attribute call then ties it to the slot.
        // Normalized bytes reach the shader as 0 to 1, so 255 reads as 1.
        uint id = Rlgl.LoadVertexBuffer(data, bytes, dynamic);
        Rlgl.SetVertexAttribute((uint)attribute, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)attribute);
        return id;
    }

    /// <summary>
    /// The shader inputs all need one entry per vertex, so an array of another length is replaced:
    /// normals by straight up, texture coordinates by zero, colours by white.
    /// </summary>
    private static Vector3[] Normals(Mesh mesh) =>
        mesh.Normals.Length == mesh.VertexCount ? mesh.Normals : Filled(mesh.VertexCount, Vector3.UnitY);

    private static Vector2[] Uvs(Mesh mesh) =>
        mesh.Uv.Length == mesh.VertexCount ? mesh.Uv : new Vector2[mesh.VertexCount];

    private static Color32[] Colors(Mesh mesh) =>
        mesh.Colors is { } c && c.Length == mesh.VertexCount ? c : Filled(mesh.VertexCount, new Color32(255, 255, 255));

    private static T[] Filled<T>(int n, T value)
    {
        var a = new T[n];
        Array.Fill(a, value);
        return a;
    }

    public void Release()
    {
        foreach (var b in _buffers) Rlgl.UnloadVertexBuffer(b);
        foreach (var a in _arrays) Rlgl.UnloadVertexArray(a);
        _buffers.Clear();
        _arrays.Clear();
        _pieces.Clear();
        // Forces the next Sync to upload again, as no mesh version just seen can be taken as
        // current.
        Version = -1;
    }
}
