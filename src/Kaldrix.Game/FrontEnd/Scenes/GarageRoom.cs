/*
 * Furnishes the menu's 3D backdrop in one call: Build sets the scene's sky, fog and ambient light,
 * then hangs the camera, lights, floor, walls and glowing strips under the garage transform and
 * gives the turntable its disc. Point and Solid each create one object, parent it and attach its
 * components. Solids are placed relative to the garage, while the camera, point lights and
 * turntable are set through Position, so the numbers fit together with the garage unrotated at the
 * origin.
 */
using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>
/// The lit garage behind the menu: floor, back walls, a turntable, warm and neon lights and the camera;
/// and a stand-in body per car (its proportions and showroom colour) until the car models arrive.
/// </summary>
public static class GarageRoom
{
    /// <summary>
    /// Both textures are generated by the first Build and kept in static fields, so a later Build
    /// reuses them instead of generating them again.
    /// </summary>
    private static Texture2D? _matcap;
    private static Texture2D? _reflection;

    /// <summary>Builds the room around <paramref name="turntable"/> and sets the scene's sky and fog.</summary>
    public static void Build(Scene scene, Transform garage, Transform turntable)
    {
        var sky = new Color(0.08f, 0.09f, 0.12f);
        var settings = RenderSettings.For(scene);
        settings.SkyTopColor = sky;
        settings.SkyHorizonColor = new Color(0.16f, 0.17f, 0.2f);
        settings.SkyGroundColor = new Color(0.1f, 0.1f, 0.11f);
        settings.FogColor = new Color(0.09f, 0.1f, 0.12f);
        // The camera stands at z 6.2 and the back wall at z -7, about 13 units straight ahead, so
        // fog only touches the wall's farther parts. The far clip plane at 80 lies well past full
        // fog at 40.
        settings.FogStartDistance = 14f;
        settings.FogEndDistance = 40f;
        settings.AmbientSkyColor = new Color(0.36f, 0.38f, 0.46f);
        settings.AmbientGroundColor = new Color(0.16f, 0.15f, 0.15f);
        _reflection ??= ProceduralTextures.ReflectionSky(new Color(0.5f, 0.52f, 0.6f), new Color(0.95f, 0.78f, 0.55f), new Color(0.12f, 0.12f, 0.14f));
        _matcap ??= ProceduralTextures.MatCap(256);
        settings.ReflectionMap = _reflection;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.SetParent(garage, false);
        camera.Transform.Position = new Vector3(-4.6f, 1.9f, 6.2f);
        // Must follow the Position assignment, because the direction is worked out from where the
        // camera stands at that moment.
        camera.Transform.LookAt(new Vector3(0.4f, 0.6f, 0f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 46f;
        cam.FarClipPlane = 80f;

        var key = new GameObject("KeyLight");
        key.Transform.SetParent(garage, false);
        key.Transform.Rotation = Quat.Euler(52f, 30f, 0f);
        var sun = key.AddComponent<Light>();
        sun.Color = new Color(1f, 0.92f, 0.82f);
        sun.Intensity = 0.9f;
        sun.Shadows = LightShadows.Soft;
        settings.Sun = sun;
        // Point gives each light a range of 7, so moving one can leave a surface dark: the white
        // light, 4 above the floor, is 6.8 from the back wall's face and only just reaches it.
        Point(garage, new Vector3(-3f, 2.6f, 2.2f), new Color(0f, 0.82f, 1f), 2f);
        Point(garage, new Vector3(3.2f, 2.4f, -1.8f), new Color(1f, 0.77f, 0f), 1.8f);
        Point(garage, new Vector3(0f, 4f, 0f), new Color(1f, 1f, 1f), 1.2f);

        var floorMaterial = new Material(ShaderNames.WorldLit, "GarageFloor")
        {
            MainTexture = ProceduralTextures.Noise(256, new Color(0.2f, 0.21f, 0.24f), 0.18f, 5, "GarageFloor"),
        };
        floorMaterial.SetFloat(MaterialProperty.Glossiness, 0.35f);
        Solid(garage, "Floor", MeshPrimitives.Plane(40f, 40f, 8, 8, 6f), floorMaterial, Vector3.Zero);
        var wall = new Material(ShaderNames.WorldLit, "GarageWall") { MainColor = new Color(0.24f, 0.26f, 0.31f) };
        // The wall is 8 high and centred at y 4, so it stands on the floor. Its 0.4 depth puts the
        // front face at z -6.8; the strips at z -6.7 are 0.12 deep and clear it by 0.04, so move
        // wall and strips together.
        Solid(garage, "BackWall", MeshPrimitives.ChamferedBox(new Vector3(30f, 8f, 0.4f), 0.05f, 1), wall, new Vector3(0f, 4f, -7f));
        Solid(garage, "SideWall", MeshPrimitives.ChamferedBox(new Vector3(0.4f, 8f, 30f), 0.05f, 1), wall, new Vector3(8f, 4f, 0f));
        var strip = new Material(ShaderNames.WorldLit, "LightStrip") { MainColor = new Color(1f, 0.77f, 0f) };
        // Emission repeats the main colour, which the yellow point light also uses; change all
        // three together to keep tube and glow matching.
        strip.SetColor(MaterialProperty.EmissionColor, new Color(1f, 0.77f, 0f));
        // Neon tubes along the walls: yellow on the back wall, cyan on the side wall, as in a tuning shop.
        Solid(garage, "LightStrip", MeshPrimitives.ChamferedBox(new Vector3(14f, 0.12f, 0.12f), 0.04f, 1), strip, new Vector3(0f, 2.1f, -6.7f));
        var cyan = new Material(ShaderNames.WorldLit, "LightStripCyan") { MainColor = new Color(0f, 0.82f, 1f) };
        cyan.SetColor(MaterialProperty.EmissionColor, new Color(0f, 0.82f, 1f));
        Solid(garage, "LightStripSide", MeshPrimitives.ChamferedBox(new Vector3(0.12f, 0.12f, 12f), 0.04f, 1), cyan, new Vector3(7.7f, 1.4f, -0.5f));
        Solid(garage, "LightStripLow", MeshPrimitives.ChamferedBox(new Vector3(14f, 0.12f, 0.12f), 0.04f, 1), cyan, new Vector3(0f, 0.5f, -6.7f));

        var plate = new Material(ShaderNames.WorldLit, "Turntable") { MainColor = new Color(0.35f, 0.37f, 0.43f) };
        plate.SetFloat(MaterialProperty.Glossiness, 0.6f);
        // Twice StandTop as the height puts the upper face StandTop above the turntable's own
        // origin, so the disc follows that constant.
        turntable.GameObject.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Cylinder(3.1f, 2f * Vehicles.Garage.GarageStance.StandTop, 64);
        turntable.GameObject.AddComponent<MeshRenderer>().Material = plate;
        turntable.Position = new Vector3(0f, 0.06f, 0f);
    }

    private static void Point(Transform parent, Vector3 position, Color color, float intensity)
    {
        var obj = new GameObject("Neon");
        obj.Transform.SetParent(parent, false);
        obj.Transform.Position = position;
        var light = obj.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = 7f;
    }

    /// <summary>
    /// The material is assigned, not created here: both walls share one, as do the two cyan strips,
    /// so editing it changes each user.
    /// </summary>
    private static GameObject Solid(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }
}
