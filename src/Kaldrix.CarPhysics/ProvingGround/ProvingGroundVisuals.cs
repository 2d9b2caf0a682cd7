/*
 * Builds the static scenery of a driving test ground and sets up its sky, fog and sun. Box, Paint
 * and Kerb draw nothing themselves: they pass their piece to Add, which bakes it into a mesh
 * builder kept per material in _batches. Flush then turns the collected builders into objects
 * under a parent, so it has to run after the pieces are added. Pad and ConeOn bypass the batches
 * and put renderers on objects at once, while Sky is static and needs no instance.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;

namespace Kaldrix.CarPhysics;

/// <summary>
/// Looks and light of the proving ground: evening tarmac, white paint, red-white kerbs, orange cones.
/// Pieces sharing a material are merged into one mesh, so the ground draws in a handful of batches.
/// </summary>
internal sealed class ProvingGroundVisuals
{
    /// <summary>
    /// Pieces waiting for Flush, one builder per material; Flush empties it.
    /// </summary>
    private readonly Dictionary<Material, MeshBuilder> _batches = new();
    private readonly Material _tarmac, _road, _paint, _kerbRed, _kerbWhite, _cone;
    /// <summary>
    /// The plane and box measure one unit a side, so the scale given to Add is directly the piece's
    /// size.
    /// </summary>
    private readonly Mesh _unitPlane = MeshPrimitives.Plane(1f, 1f);
    private readonly Mesh _unitBox = MeshPrimitives.ChamferedBox(Vector3.One, 0.02f, 1);
    private readonly Mesh _cylinder = MeshPrimitives.Cylinder(0.18f, 0.7f, 12);

    public ProvingGroundVisuals()
    {
        _tarmac = World("Tarmac", ProceduralTextures.Noise(256, new Color(0.25f, 0.26f, 0.29f), 0.25f, 7, "Tarmac"), Color.White);
        _road = World("Road", ProceduralTextures.Noise(256, new Color(0.17f, 0.18f, 0.2f), 0.2f, 9, "Road"), Color.White);
        _paint = World("Paint", null, new Color(0.93f, 0.93f, 0.9f));
        _kerbRed = World("KerbRed", null, new Color(0.85f, 0.1f, 0.1f));
        _kerbWhite = World("KerbWhite", null, new Color(0.94f, 0.94f, 0.94f));
        _cone = World("Cone", null, new Color(1f, 0.45f, 0.08f));
    }

    /// <summary>
    /// Linear fog begins at 120 and is full at 900, so an object 510 away is half fogged.
    /// </summary>
    public static void Sky(Scene scene, GameHost host)
    {
        var settings = RenderSettings.For(scene);
        settings.SkyTopColor = new Color(0.12f, 0.18f, 0.34f);
        settings.SkyHorizonColor = new Color(0.91f, 0.65f, 0.48f);
        settings.SkyGroundColor = new Color(0.16f, 0.16f, 0.18f);
        settings.FogColor = new Color(0.72f, 0.6f, 0.55f);
        settings.FogMode = FogMode.Linear;
        settings.FogStartDistance = 120f;
        settings.FogEndDistance = 900f;
        settings.AmbientSkyColor = new Color(0.45f, 0.48f, 0.6f);
        settings.AmbientGroundColor = new Color(0.25f, 0.22f, 0.2f);
        var sun = new GameObject("Sun", host);
        sun.Transform.Rotation = Quat.Euler(40f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.9f, 0.78f);
        light.Intensity = 1.05f;
        light.Shadows = LightShadows.Soft;
    }

    /// <summary>The pad: one big plane with a tiled texture.</summary>
    public void Pad(GameObject pad, Vector3 size)
    {
        var go = new GameObject("Surface", pad.Host);
        go.Transform.SetParent(pad.Transform, false);
        // Half the height lifts the plane from the pad's centre to its top: a pad 0.4 high gets
        // its surface at 0.2.
        go.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        go.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Plane(size.X, size.Z, 40, 10, 6f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = _tarmac;
        renderer.CastShadows = false;
    }

    /// <summary>A solid box (the slope plate).</summary>
    public void Box(Vector3 position, Quaternion rotation, Vector3 size) => Add(_tarmac, _unitBox, position, rotation, size);

    /// <summary>A flat painted piece (road surface or white line) lying on the ground.</summary>
    public void Paint(Vector3 position, Quaternion rotation, Vector3 size, bool road = false) =>
        Add(road ? _road : _paint, _unitPlane, position, rotation, new Vector3(size.X, 1f, size.Z));

    /// <summary>Cones move when hit, so each keeps its own renderer (sharing mesh and material).</summary>
    public void ConeOn(GameObject cone)
    {
        cone.AddComponent<MeshFilter>().Mesh = _cylinder;
        cone.AddComponent<MeshRenderer>().Material = _cone;
    }

    /// <summary>
    /// Even indices are red and odd ones white, so numbering neighbouring pieces consecutively
    /// gives the stripes.
    /// </summary>
    public void Kerb(Vector3 position, Quaternion rotation, Vector3 size, int index) =>
        Add(index % 2 == 0 ? _kerbRed : _kerbWhite, _unitBox, position, rotation, size);

    /// <summary>One object per material with everything added so far merged into it.</summary>
    public void Flush(GameObject parent)
    {
        foreach (var (material, builder) in _batches)
        {
            var go = new GameObject(material.Name, parent.Host);
            go.Transform.SetParent(parent.Transform, false);
            go.AddComponent<MeshFilter>().Mesh = builder.ToMesh(material.Name);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Material = material;
            renderer.CastShadows = material == _cone;
        }
        // Clearing keeps a second Flush from building the same pieces again; pieces added later go
        // into fresh builders.
        _batches.Clear();
    }

    private void Add(Material material, Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (!_batches.TryGetValue(material, out var builder)) _batches[material] = builder = new MeshBuilder();
        // System.Numerics applies these products left to right: size along the mesh's own axes,
        // then turn, then move. Another order would skew rotated pieces or swing them around the
        // origin.
        builder.Append(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
    }

    /// <summary>
    /// A null texture leaves the plain colour; the textured surfaces pass white so that their
    /// colour comes from the texture.
    /// </summary>
    private static Material World(string name, Texture2D? texture, Color color)
    {
        var m = new Material(ShaderNames.WorldLit, name) { MainColor = color, MainTexture = texture };
        m.SetFloat(MaterialProperty.Glossiness, 0.08f);
        return m;
    }
}
