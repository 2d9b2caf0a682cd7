using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Tracks;
using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Levels;

/// <summary>
/// A plain drivable world for a track plan: the road with its kerbs, run-off strips tagged with the
/// track's penalty surface ("Grass"/"Sand"), a ground plate below everything, the sky, the sun and a
/// finish line. Used until the content package's full track scenery is wired in; its colliders follow
/// the same tags, so the rules see the same surfaces.
/// </summary>
public static class TrackWorld
{
    /// <summary>How far the run-off reaches past the kerbs when the track gives none, metres.</summary>
    private const float DefaultRunoff = 12f;

    /// <summary>Drop of the run-off below the road so a wheel on the road edge finds the road first.</summary>
    private const float RunoffDrop = 0.03f;

    private const float GroundMargin = 400f;

    /// <summary>Thick enough that a falling car cannot pass through it in one physics step.</summary>
    private const float GroundThickness = 20f;

    public static readonly PhysicsMaterial Tarmac = new("Tarmac") { DynamicFriction = 0.9f, StaticFriction = 1f };
    public static readonly PhysicsMaterial Turf = new("Turf") { DynamicFriction = 0.6f, StaticFriction = 0.7f };

    /// <summary>Builds the world into the scene being built, in slices.</summary>
    public static IEnumerable<float> Build(Scene scene, TrackPlan plan)
    {
        var info = plan.Info;
        var air = info.Atmosphere;
        var settings = RenderSettings.For(scene);
        settings.SkyTopColor = air.SkyTop;
        settings.SkyHorizonColor = air.SkyHorizon;
        settings.FogColor = air.Fog;
        settings.FogStartDistance = air.FogStart;
        settings.FogEndDistance = air.FogEnd;
        settings.AmbientSkyColor = air.Ambient;
        settings.AmbientGroundColor = air.Ground;
        settings.SkyGroundColor = air.Ground;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(air.SunDirection));
        var light = sun.AddComponent<Light>();
        light.Color = air.Sun;
        light.Intensity = air.Night ? 0.5f : 1.05f;
        light.Shadows = LightShadows.Soft;
        settings.Sun = light;
        yield return 0.1f;

        var root = new GameObject("Track " + info.Id);
        var layout = plan.Layout;
        float half = info.RoadWidth / 2f;
        float kerb = info.KerbWidth;
        float runoff = info.RunoffWidth > 0f ? info.RunoffWidth : DefaultRunoff;

        var road = Strip(root, "Road", layout, -half - kerb, half + kerb, 0f, Tarmac, "Road");
        Paint(road, Hex(0x34373D));
        yield return 0.4f;

        string penalty = info.Runoff == RunoffSurface.Sand ? CarGameHooks.SandTag : CarGameHooks.GrassTag;
        Paint(Strip(root, "Runoff Left", layout, -half - kerb - runoff, -half - kerb, -RunoffDrop, Turf, penalty), air.Runoff);
        Paint(Strip(root, "Runoff Right", layout, half + kerb, half + kerb + runoff, -RunoffDrop, Turf, penalty), air.Runoff);
        Paint(Strip(root, "Kerb Left", layout, -half - kerb, -half, 0.01f, null, "Kerb"), Hex(0xD8363A));
        Paint(Strip(root, "Kerb Right", layout, half, half + kerb, 0.01f, null, "Kerb"), Hex(0xD8363A));
        yield return 0.7f;

        // A plate under everything: a car that leaves the run-off lands on penalty ground, never falls away.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in layout.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var ground = new GameObject("Ground") { Tag = penalty };
        ground.Transform.SetParent(root.Transform, false);
        var centre = (min + max) / 2f;
        var size = new Vector3(max.X - min.X + 2 * GroundMargin, GroundThickness, max.Z - min.Z + 2 * GroundMargin);
        ground.Transform.Position = new Vector3(centre.X, min.Y - 0.1f, centre.Z);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, -GroundThickness / 2f, 0f);
        box.Material = Turf;
        ground.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Plane(size.X, size.Z, 8, 8, 40f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Material = new Material(ShaderNames.WorldLit, "Ground") { MainColor = Darker(air.Ground) };
        groundRenderer.CastShadows = false;

        // The finish line across the road at node 1.
        var finish = new GameObject("Finish Line");
        finish.Transform.SetParent(root.Transform, false);
        finish.Transform.SetPositionAndRotation(plan.Finish.Position + new Vector3(0f, 0.02f, 0f), plan.Finish.Rotation);
        finish.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Plane(info.RoadWidth, 1.2f, 1, 1, 0f);
        var finishRenderer = finish.AddComponent<MeshRenderer>();
        finishRenderer.Material = new Material(ShaderNames.WorldLit, "Finish") { MainColor = Hex(0xF2F4F7) };
        finishRenderer.CastShadows = false;
        yield return 1f;
    }

    /// <summary>A band along the centre line from <paramref name="from"/> to <paramref name="to"/> metres right of it.</summary>
    private static GameObject Strip(GameObject parent, string name, TrackLayout layout, float from, float to, float lift,
        PhysicsMaterial? material, string tag)
    {
        int n = layout.Count;
        var vertices = new Vector3[(n + 1) * 2];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var triangles = new int[n * 6];
        for (int i = 0; i <= n; i++)
        {
            int k = i % n;
            var p = layout.Positions[k] + new Vector3(0f, lift, 0f);
            var r = layout.Rights[k];
            vertices[2 * i] = p + r * from;
            vertices[2 * i + 1] = p + r * to;
            normals[2 * i] = normals[2 * i + 1] = Vector3.UnitY;
            float v = i * layout.Step / 4f;
            uv[2 * i] = new Vector2(0f, v);
            uv[2 * i + 1] = new Vector2(1f, v);
        }
        for (int i = 0; i < n; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            // The engine's winding for faces that point up (as its plane primitive).
            triangles[6 * i] = a; triangles[6 * i + 1] = b; triangles[6 * i + 2] = d;
            triangles[6 * i + 3] = a; triangles[6 * i + 4] = d; triangles[6 * i + 5] = c;
        }
        var obj = new GameObject(name) { Tag = tag };
        obj.Transform.SetParent(parent.Transform, false);
        if (material is not null)
        {
            // The physics faces the side (b − a) × (c − a) points to: the drawing order reversed.
            var solid = new int[triangles.Length];
            for (int t = 0; t < triangles.Length; t += 3)
            {
                solid[t] = triangles[t];
                solid[t + 1] = triangles[t + 2];
                solid[t + 2] = triangles[t + 1];
            }
            var collider = obj.AddComponent<MeshCollider>();
            collider.SetMesh(vertices, solid);
            collider.Material = material;
        }
        var mesh = new Mesh(name) { Vertices = vertices, Normals = normals, Uv = uv, Triangles = triangles };
        mesh.RecalculateBounds();
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        return obj;
    }

    private static void Paint(GameObject obj, Color colour)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material(ShaderNames.WorldLit, obj.Name) { MainColor = colour };
        renderer.CastShadows = false;
    }

    private static Color Darker(Color c) => new(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f, 1f);

    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
