using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;

namespace Kaldrix.CarPhysics;

/// <summary>Meshes, colours and light of the proving ground: evening tarmac, white paint, red-white kerbs, orange cones.</summary>
internal static class ProvingGroundVisuals
{
    private static Material? _tarmac, _road, _paint, _kerbRed, _kerbWhite, _cone;

    public static void Sky(Scene scene)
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
        var sun = new GameObject("Sun", GameHost.Current);
        sun.Transform.Rotation = Quat.Euler(40f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.9f, 0.78f);
        light.Intensity = 1.05f;
        light.Shadows = LightShadows.Soft;
    }

    public static void Box(GameObject go, Vector3 size, string name)
    {
        if (name == "Pad")
        {
            // The pad is huge: a flat plane with tiled texture instead of a box.
            _tarmac ??= World("Tarmac", ProceduralTextures.Noise(256, new Color(0.25f, 0.26f, 0.29f), 0.25f, 7, "Tarmac"), Color.White);
            var plane = Child(go, "Surface", MeshPrimitives.Plane(size.X, size.Z, 40, 10, 6f), _tarmac);
            plane.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
            plane.GetComponent<MeshRenderer>()!.CastShadows = false;
            return;
        }
        if (name == "Kerb") return; // coloured by Kerb()
        _tarmac ??= World("Tarmac", ProceduralTextures.Noise(256, new Color(0.25f, 0.26f, 0.29f), 0.25f, 7, "Tarmac"), Color.White);
        Child(go, "Surface", MeshPrimitives.ChamferedBox(size, 0.05f, 1), _tarmac);
    }

    public static void Paint(GameObject go, Vector3 size, bool road = false)
    {
        Material material;
        if (road)
            material = _road ??= World("Road", ProceduralTextures.Noise(256, new Color(0.17f, 0.18f, 0.2f), 0.2f, 9, "Road"), Color.White);
        else
            material = _paint ??= World("Paint", null, new Color(0.93f, 0.93f, 0.9f));
        var plane = Child(go, "Paint", MeshPrimitives.Plane(size.X, size.Z), material);
        plane.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    public static void Cone(GameObject go)
    {
        _cone ??= World("Cone", null, new Color(1f, 0.45f, 0.08f));
        var body = Child(go, "Cone", MeshPrimitives.Cylinder(0.18f, 0.7f, 12), _cone);
        body.Transform.LocalScale = new Vector3(1f, 1f, 1f);
    }

    public static void Kerb(GameObject go, int index)
    {
        var box = go.GetComponent<BoxCollider>();
        if (box is null) return;
        var material = index % 2 == 0
            ? _kerbRed ??= World("KerbRed", null, new Color(0.85f, 0.1f, 0.1f))
            : _kerbWhite ??= World("KerbWhite", null, new Color(0.94f, 0.94f, 0.94f));
        Child(go, "Kerb", MeshPrimitives.ChamferedBox(box.Size, 0.02f, 1), material);
    }

    private static Material World(string name, Texture2D? texture, Color color)
    {
        var m = new Material(ShaderNames.WorldLit, name) { MainColor = color, MainTexture = texture };
        m.SetFloat(MaterialProperty.Glossiness, 0.08f);
        return m;
    }

    private static GameObject Child(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent.Host);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = material;
        return go;
    }
}
