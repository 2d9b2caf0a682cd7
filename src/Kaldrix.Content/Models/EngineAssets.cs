using System.Runtime.CompilerServices;
using Kaldrix.Content.Geometry;
using Kaldrix.Engine;

namespace Kaldrix.Content.Models;

/// <summary>
/// Turns content's plain meshes and material descriptions into the engine's <see cref="Mesh"/> and
/// <see cref="Material"/>. A model node's sub-meshes become one mesh with sub-mesh ranges; both are made
/// once per node or material description and shared by every copy.
/// </summary>
public static class EngineAssets
{
    private static readonly ConditionalWeakTable<ModelNode, Mesh> Meshes = new();
    private static readonly ConditionalWeakTable<MaterialSpec, Material> Materials = new();

    public static Mesh MeshOf(ModelNode node) => Meshes.GetValue(node, Combine);

    public static Material MaterialOf(MaterialSpec spec) => Materials.GetValue(spec, Convert);

    /// <summary>Gives an object the engine's mesh filter and renderer for its content mesh.</summary>
    public static void Attach(GameObject go, ModelNode node, bool castShadows)
    {
        var filter = go.AddComponent<MeshFilter>();
        filter.Mesh = MeshOf(node);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Materials = node.Meshes.Select(m => (Material?)MaterialOf(m.Material)).ToArray();
        renderer.CastShadows = castShadows;
    }

    private static Mesh Combine(ModelNode node)
    {
        var parts = node.Meshes;
        int vertices = parts.Sum(p => p.Mesh.Vertices.Length), indices = parts.Sum(p => p.Mesh.Triangles.Length);
        var v = new System.Numerics.Vector3[vertices];
        var n = new System.Numerics.Vector3[vertices];
        var uv = new System.Numerics.Vector2[vertices];
        var c = new Color32[vertices];
        var t = new int[indices];
        var ranges = new SubMesh[parts.Count];
        int vo = 0, io = 0;
        for (int k = 0; k < parts.Count; k++)
        {
            var m = parts[k].Mesh;
            m.Vertices.CopyTo(v, vo);
            m.Normals.CopyTo(n, vo);
            m.Uvs.CopyTo(uv, vo);
            m.Colours.CopyTo(c, vo);
            // Content winds fronts as the physics reads them, (b − a) × (c − a) outward; the renderer culls
            // the other way round (its own mesh builder winds (c − a) × (b − a) outward), so swap b and c.
            for (int i = 0; i < m.Triangles.Length; i += 3)
            {
                t[io + i] = m.Triangles[i] + vo;
                t[io + i + 1] = m.Triangles[i + 2] + vo;
                t[io + i + 2] = m.Triangles[i + 1] + vo;
            }
            ranges[k] = new SubMesh(io, m.Triangles.Length);
            vo += m.Vertices.Length;
            io += m.Triangles.Length;
        }
        var mesh = new Mesh(node.Name) { Vertices = v, Normals = n, Uv = uv, Colors = c.All(x => x == new Color32(255, 255, 255)) ? null : c, Triangles = t };
        mesh.SetSubMeshes(ranges);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Material Convert(MaterialSpec spec)
    {
        string shader = spec.Shader switch
        {
            ShaderKind.CarPaint => ShaderNames.CarPaint,
            ShaderKind.Glass => ShaderNames.Glass,
            ShaderKind.Unlit => ShaderNames.Unlit,
            _ => ShaderNames.WorldLit,
        };
        var m = new Material(shader, spec.Name);
        // Paint and glass keep their colour in "_DiffuseColor" alone (main colour white), as the
        // customisation setters write it; the renderer multiplies the two.
        if (spec.Shader is ShaderKind.CarPaint or ShaderKind.Glass)
        {
            m.MainColor = Color.White;
            m.SetColor(MaterialProperty.DiffuseColor, spec.Colour);
        }
        else m.MainColor = spec.Colour;
        foreach (var (name, value) in spec.Floats) m.SetFloat(name, value);
        foreach (var (name, texture) in spec.Textures)
        {
            m.SetTexture(name, texture);
            if (name == MaterialProperty.DiffuseMap && spec.Shader != ShaderKind.CarPaint) m.MainTexture = texture;
        }
        if (spec.Emission > 0f) m.SetColor(MaterialProperty.EmissionColor, spec.Colour * spec.Emission);
        return m;
    }
}
