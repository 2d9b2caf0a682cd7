/*
 * Holds a fixed number of quads in CPU arrays and draws ranges of them from one vertex array. The
 * constructor writes the texture coordinates and indices once, as they are the same for each quad.
 * Set fills positions and colours on the CPU only, and Draw uploads the requested range before
 * drawing it, so Set must come first. The caller chooses the quad numbers and enables the shader
 * program.
 */
using System.Numerics;
using Raylib_cs;

namespace Kaldrix.Engine.Raylib;

/// <summary>Camera-facing quads written on the CPU each frame and drawn from one dynamic vertex array.</summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    private readonly Vector3[] _positions;
    private readonly Vector2[] _uvs;
    private readonly Color32[] _colors;
    private readonly uint _vao;
    private readonly uint _positionBuffer;
    private readonly uint _uvBuffer;
    private readonly uint _colorBuffer;
    private readonly uint _indexBuffer;

    public QuadBatch(int capacity)
    {
        // Four corners per quad must stay within 16-bit indices: 65,535 / 4 gives 16,383 quads,
        // whose last vertex is 65,531.
        Capacity = Math.Min(capacity, ushort.MaxValue / 4);
        _positions = new Vector3[Capacity * 4];
        _uvs = new Vector2[Capacity * 4];
        _colors = new Color32[Capacity * 4];
        var indices = new ushort[Capacity * 6];
        for (int i = 0; i < Capacity; i++)
        {
            int v = i * 4, t = i * 6;
            // Two triangles share the diagonal from corner 0 to corner 2. Quad 1 starts at vertex
            // 4 and gets 4, 5, 6 and 4, 6, 7.
            indices[t] = (ushort)v;
            indices[t + 1] = (ushort)(v + 1);
            indices[t + 2] = (ushort)(v + 2);
            indices[t + 3] = (ushort)v;
            indices[t + 4] = (ushort)(v + 2);
            indices[t + 5] = (ushort)(v + 3);
            // V is 1 at the bottom corners and 0 at the top, so the first pixel row appears at the
            // top.
            _uvs[v] = new Vector2(0f, 1f);
            _uvs[v + 1] = new Vector2(1f, 1f);
            _uvs[v + 2] = new Vector2(1f, 0f);
            _uvs[v + 3] = new Vector2(0f, 0f);
        }
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = _positions) _positionBuffer = Rlgl.LoadVertexBuffer(p, _positions.Length * sizeof(Vector3), true);
        Rlgl.SetVertexAttribute(Gl.AttribPosition, 3, Gl.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(Gl.AttribPosition);
        // Texture coordinates do not change after this, so their buffer is static while positions
        // and colours are dynamic.
        fixed (Vector2* p = _uvs) _uvBuffer = Rlgl.LoadVertexBuffer(p, _uvs.Length * sizeof(Vector2), false);
        Rlgl.SetVertexAttribute(Gl.AttribTexCoord, 2, Gl.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(Gl.AttribTexCoord);
        fixed (Color32* p = _colors) _colorBuffer = Rlgl.LoadVertexBuffer(p, _colors.Length * 4, true);
        Rlgl.SetVertexAttribute(Gl.AttribColor, 4, Gl.UnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(Gl.AttribColor);
        fixed (ushort* p = indices) _indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public int Capacity { get; }

    /// <summary>Writes quad <paramref name="index"/>: corners counter-clockwise from bottom-left as seen by the camera.</summary>
    public void Set(int index, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        int v = index * 4;
        _positions[v] = a;
        _positions[v + 1] = b;
        _positions[v + 2] = c;
        _positions[v + 3] = d;
        _colors[v] = color;
        _colors[v + 1] = color;
        _colors[v + 2] = color;
        _colors[v + 3] = color;
    }

    /// <summary>Uploads quads [first, first + count) and draws them with the bound program.</summary>
    public void Draw(int first, int count)
    {
        if (count <= 0) return;
        int v = first * 4, n = count * 4;
        // Offsets are in bytes. Draw(2, 3) covers vertices 8 to 19, so it writes 144 bytes of
        // positions at offset 96.
        fixed (Vector3* p = &_positions[v]) Rlgl.UpdateVertexBuffer(_positionBuffer, p, n * sizeof(Vector3), v * sizeof(Vector3));
        fixed (Color32* p = &_colors[v]) Rlgl.UpdateVertexBuffer(_colorBuffer, p, n * 4, v * 4);
        Rlgl.EnableVertexArray(_vao);
        // The start is counted in indices, six per quad. The vertex array stays enabled for the
        // caller to disable or replace.
        Rlgl.DrawVertexArrayElements(first * 6, count * 6, null);
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_positionBuffer);
        Rlgl.UnloadVertexBuffer(_uvBuffer);
        Rlgl.UnloadVertexBuffer(_colorBuffer);
        Rlgl.UnloadVertexBuffer(_indexBuffer);
        Rlgl.UnloadVertexArray(_vao);
    }
}
