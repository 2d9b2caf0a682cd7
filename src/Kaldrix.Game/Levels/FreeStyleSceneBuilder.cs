using Kaldrix.CarPhysics;
using Kaldrix.Content.City;
using Kaldrix.Content.Data;
using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.Scenes;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Levels;

/// <summary>
/// Builds a FreeStyle level scene ("Day", "Night", "Rain", "Snow"): the city of that look, <see cref="AIControl"/>
/// with the city's start points and objective volumes, <see cref="GameUI"/> with its HUD, the chase camera,
/// and the traffic network with its lights, manager and spawner.
/// </summary>
public sealed class FreeStyleSceneBuilder : ISceneBuilder
{
    private readonly CityVariant _variant;
    private readonly Func<CityPlan> _plan;

    public FreeStyleSceneBuilder(CityVariant variant) : this(variant, () => CityLibrary.Plan) { }

    public FreeStyleSceneBuilder(CityVariant variant, Func<CityPlan> plan)
    {
        _variant = variant;
        _plan = plan;
    }

    /// <summary>The scene names, one per look, in <see cref="CityVariant"/> order.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = Enum.GetNames<CityVariant>();

    /// <summary>A level with the catalogue's cars, the shared customisation assets, a chase camera, and traffic cars and pedestrians from content.</summary>
    public static FreeStyleSceneBuilder Playable(CityVariant variant, Action<AIControl, GameUI>? configure = null) => new(variant)
    {
        CarTemplate = RaceCarTemplates.Create,
        SharedAssets = true,
        ChaseCamera = true,
        Traffic = static () => TrafficTemplates.Setup(lightPosts: true),
        Configure = configure,
    };

    /// <summary>Makes the template of one car number when a car of it is first spawned.</summary>
    public Func<int, GameObject?>? CarTemplate { get; init; }

    /// <summary>Puts the content's customisation assets in the scene's <see cref="VPM"/> and the parts catalogue.</summary>
    public bool SharedAssets { get; init; }

    /// <summary>Adds the chase camera and hands it the player's car; without it the city's overview camera stays.</summary>
    public bool ChaseCamera { get; init; }

    /// <summary>Traffic templates, caps and light posts; null builds the roads with no cars or pedestrians to spawn and the city's own posts.</summary>
    public Func<TrafficSetup>? Traffic { get; init; }

    /// <summary>Leaves the road network out (world-only tests).</summary>
    public bool WithoutTraffic { get; init; }

    /// <summary>Called with the finished set-up objects, before the scene wakes (autopilot, camera).</summary>
    public Action<AIControl, GameUI>? Configure { get; init; }

    /// <summary>Far plane of the chase camera: fog hides the city's end well before it.</summary>
    public const float ViewDistance = 900f;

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
        foreach (float p in CitySceneBuilder.BuildCity(scene, plan, _variant, overviewCamera: !ChaseCamera)) yield return 0.8f * p;
        var city = scene.RootObjects.Select(r => r.GetComponent<CityScene>()).First(c => c is not null)!;

        var ui = LevelSceneBuilder.CreateGameUI();
        // In the dark looks the car starts with its low beams on, as on the night tracks.
        if (_variant is CityVariant.Night or CityVariant.Rain) ui.GameObject.AddComponent<NightHeadlights>();
        yield return 0.85f;

        var controlObject = new GameObject("AIControl");
        var control = controlObject.AddComponent<AIControl>();
        control.gameUI = ui;
        control.startPointPlayer = city.StartPoints[0].Transform;
        control.startPointsPlayerDrift = city.StartPoints.Select(s => s.Transform).ToArray();
        control.DriftZonePoints = city.Zones(ZoneGroups.DriftZones).ToArray();
        control.Drift360ZonePoints = city.Zones(ZoneGroups.Drift360Zones).ToArray();
        control.DancePoints = city.Zones(ZoneGroups.DanceZones).ToArray();
        control.TargetPoints = city.Zones(ZoneGroups.TargetPoints).ToArray();
        // Rain and snow both stop under a roof.
        control.Rain = city.Precipitation;
        if (SharedAssets) RaceCarTemplates.ShareAssets();
        control.TemplateSource = CarTemplate;
        if (ChaseCamera)
        {
            var camera = LevelSceneBuilder.CreateChaseCamera(ViewDistance);
            control.myCarCamera = camera;
            ui.myCarCamera = camera;
        }
        yield return 0.9f;

        if (!WithoutTraffic)
        {
            var setup = Traffic?.Invoke() ?? new TrafficSetup();
            if (setup.LightPost is null)
                setup = new TrafficSetup
                {
                    VehicleTemplates = setup.VehicleTemplates, HumanTemplates = setup.HumanTemplates,
                    MaxVehicles = setup.MaxVehicles, MaxHumans = setup.MaxHumans,
                    CreateVehicles = setup.CreateVehicles, CreateHumans = setup.CreateHumans,
                    Player = setup.Player, Seed = setup.Seed, Spawning = setup.Spawning,
                    LightPost = parent =>
                    {
                        var (post, red, amber, green) = TrafficLightModel.Create(parent);
                        return new LightPostParts(post, red, amber, green);
                    },
                };
            var network = RoadNetworkBuilder.Build(FreeStyleTraffic.Network(plan), setup);
            FreeStyleTraffic.SetPostsOnKerbs(network, plan);
        }
        Configure?.Invoke(control, ui);
        yield return 1f;
    }
}
