using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Models;
using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.Scenes;

namespace Kaldrix.Content.City;

/// <summary>
/// Builds one look of the FreeStyle city into a scene in slices: the world parts of
/// <see cref="CityWorldGenerator"/>, sky, sun and fog, falling weather, and the places a level needs
/// ("StartPoints", "PolicePoints"), all under a root "City" carrying <see cref="CityScene"/>.
/// </summary>
public sealed class CitySceneBuilder : ISceneBuilder
{
    private readonly CityVariant _variant;
    private readonly Func<CityPlan> _plan;

    public CitySceneBuilder(CityVariant variant) : this(variant, () => CityLibrary.Plan) { }

    public CitySceneBuilder(CityVariant variant, Func<CityPlan> plan)
    {
        _variant = variant;
        _plan = plan;
    }

    public IEnumerable<float> Build(Scene scene)
    {
        CityPlan plan;
        try
        {
            plan = _plan();
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            yield break;
        }
        foreach (var p in BuildCity(scene, plan, _variant, overviewCamera: true)) yield return p;
        if (FromAbove && scene.RootObjects.Select(r => r.Transform.Find(OverviewCameraName)).FirstOrDefault(t => t is not null) is { } main)
        {
            var (min, max) = plan.Bounds;
            main.Position = new Vector3(min.X - 60f, 320f, min.Y - 120f);
            main.LookAt(new Vector3((min.X + max.X) * 0.45f, 0f, (min.Y + max.Y) * 0.4f));
        }
    }

    /// <summary>Looks over the whole city from high above a corner instead of along the first start's street.</summary>
    public bool FromAbove { get; init; }

    /// <summary>The camera of a stand-alone city scene.</summary>
    public const string OverviewCameraName = "OverviewCamera";

    /// <summary>
    /// Builds the city's world, sky, weather and places into the scene being built, in slices. A level with
    /// its own chase camera leaves <paramref name="overviewCamera"/> off.
    /// </summary>
    public static IEnumerable<float> BuildCity(Scene scene, CityPlan plan, CityVariant variant, bool overviewCamera)
    {
        var generator = new CityWorldGenerator(plan, variant);
        var root = new GameObject("City");
        var steps = generator.Steps;
        for (int i = 0; i < steps.Count; i++)
        {
            var (name, make) = steps[i];
            CityWorldCache.Get(generator, name, make).Instantiate(root.Transform);
            yield return 0.92f * (i + 1) / steps.Count;
        }
        var city = root.AddComponent<CityScene>();
        city.Plan = plan;
        city.Variant = variant;
        var zones = root.Transform.Find("Zones")!;
        foreach (var group in zones.Children)
            city._zones[group.GameObject.Name] = group.Children.Select(c => c.GameObject).ToArray();
        city.StartPoints = Places(root, "StartPoints", "Start", plan.Starts);
        city.PolicePoints = Places(root, "PolicePoints", "Police", plan.PolicePoints);
        ApplyAtmosphere(scene, generator.Variant, root);
        if (generator.Variant.Weather != CityWeather.None) city.Precipitation = Precipitation(root, generator.Variant.Weather, plan);
        if (overviewCamera) OverviewCamera(root, plan);
        yield return 1f;
    }

    private static GameObject[] Places(GameObject root, string group, string prefix, IReadOnlyList<CitySpot> spots)
    {
        var parent = new GameObject(group);
        parent.Transform.SetParent(root.Transform, false);
        var list = new GameObject[spots.Count];
        for (int i = 0; i < spots.Count; i++)
        {
            var go = new GameObject(prefix + (i + 1));
            go.Transform.SetParent(parent.Transform, false);
            go.Transform.SetPositionAndRotation(spots[i].Position, spots[i].Rotation);
            list[i] = go;
        }
        return list;
    }

    private static GameObject Precipitation(GameObject root, CityWeather weather, CityPlan plan)
    {
        var go = new GameObject(weather == CityWeather.Rain ? "Rain" : "Snowfall");
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = new Vector3(plan.Starts[0].Position.X, 10f, plan.Starts[0].Position.Z);
        // Configured while inactive so the emitter sizes its pool once, for these settings.
        go.SetActive(false);
        var emitter = go.AddComponent<ParticleEmitter>();
        CityPrecipitation.Configure(emitter, weather);
        go.AddComponent<CityPrecipitation>();
        go.SetActive(true);
        return go;
    }

    private static void ApplyAtmosphere(Scene scene, CityVariantInfo variant, GameObject root)
    {
        var a = variant.Atmosphere;
        var settings = RenderSettings.For(scene);
        settings.SkyTopColor = a.SkyTop;
        settings.SkyHorizonColor = a.SkyHorizon;
        settings.SkyGroundColor = ((Color)a.Ground) * 0.6f;
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = a.Fog;
        settings.FogStartDistance = a.FogStart;
        settings.FogEndDistance = a.FogEnd;
        settings.AmbientSkyColor = a.Ambient;
        settings.AmbientGroundColor = ((Color)a.Ambient) * 0.45f;
        var sun = new GameObject(a.Night ? "Moon" : "Sun");
        sun.Transform.SetParent(root.Transform, false);
        sun.Transform.Rotation = Quat.LookRotation(a.SunDirection, MathF.Abs(a.SunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = a.Sun;
        light.Intensity = a.Night ? 0.35f : variant.Wet ? 0.6f : 1f;
        light.Shadows = LightShadows.Hard;
        settings.Sun = light;
    }

    /// <summary>A view over the drift square from above a street corner, for the stand-alone scene.</summary>
    private static void OverviewCamera(GameObject root, CityPlan plan)
    {
        var start = plan.Starts[0];
        var cam = new GameObject(OverviewCameraName) { Tag = Camera.MainCameraTag };
        cam.Transform.SetParent(root.Transform, false);
        cam.Transform.Position = start.Position - start.Forward * 10f + new Vector3(0f, 4f, 0f);
        cam.Transform.LookAt(start.Position + start.Forward * 40f + new Vector3(0f, 1.5f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FarClipPlane = 1500f;
        camera.FieldOfView = 60f;
    }
}
