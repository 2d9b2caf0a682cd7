using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Content.Geometry;

/// <summary>
/// A generated mesh as plain arrays. Triangles wind so that the front-face normal is
/// normalize(cross(b − a, c − a)): clockwise seen from the front in the game's left-handed frame.
/// </summary>
public sealed class MeshData
{
    public MeshData(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color32[] colours, int[] triangles)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Colours = colours;
        Triangles = triangles;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }

    /// <summary>Per-vertex tint, white unless a generator shades parts of one mesh differently.</summary>
    public Color32[] Colours { get; }

    public int[] Triangles { get; }

    public int TriangleCount => Triangles.Length / 3;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>A stable fingerprint of every array, for determinism checks and caches.</summary>
    public ulong ContentHash()
    {
        ulong h = 14695981039346656037UL;
        void Mix(ReadOnlySpan<byte> bytes)
        {
            foreach (byte b in bytes) { h ^= b; h *= 1099511628211UL; }
        }
        Mix(System.Runtime.InteropServices.MemoryMarshal.AsBytes(Vertices.AsSpan()));
        Mix(System.Runtime.InteropServices.MemoryMarshal.AsBytes(Normals.AsSpan()));
        Mix(System.Runtime.InteropServices.MemoryMarshal.AsBytes(Uvs.AsSpan()));
        Mix(System.Runtime.InteropServices.MemoryMarshal.AsBytes(Colours.AsSpan()));
        Mix(System.Runtime.InteropServices.MemoryMarshal.AsBytes(Triangles.AsSpan()));
        return h;
    }
}
