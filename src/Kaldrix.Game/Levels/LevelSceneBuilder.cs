using Kaldrix.CarPhysics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Tracks;
using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Hud;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Levels;

/// <summary>
/// Builds the game side of a Drift/Race level scene from a track plan: the racing line as
/// <see cref="AINode"/> objects "1".."N", the grid slots and drift starts, the star targets,
/// <see cref="AIControl"/> and <see cref="GameUI"/> with its HUD. The static world and the car models
/// come from the content and car-physics packages through <see cref="CarTemplates"/> and <see cref="World"/>.
/// </summary>
public sealed class LevelSceneBuilder : ISceneBuilder
{
    private readonly TrackPlan _plan;

    public LevelSceneBuilder(TrackPlan plan) => _plan = plan;

    /// <summary>A level with the track's full world (scenery, run-off, barriers, sky), the catalogue's cars and a chase camera.</summary>
    public static LevelSceneBuilder Playable(TrackPlan plan, Action<AIControl, GameUI>? configure = null) => new(plan)
    {
        World = static (scene, p) => TrackSceneBuilder.BuildTrack(scene, p, gridCamera: false),
        CarTemplate = RaceCarTemplates.Create,
        SharedAssets = true,
        ChaseCamera = true,
        Configure = configure,
    };

    /// <summary>Adds the chase camera and hands it the player's car.</summary>
    public bool ChaseCamera { get; init; }

    /// <summary>Makes the car templates indexed by car number (kept inactive).</summary>
    public Func<GameObject[]>? CarTemplates { get; init; }

    /// <summary>Makes the template of one car number when a car of it is first spawned.</summary>
    public Func<int, GameObject?>? CarTemplate { get; init; }

    /// <summary>Puts the content's customisation assets in the scene's <see cref="VPM"/> and the parts catalogue.</summary>
    public bool SharedAssets { get; init; }

    /// <summary>Builds the static world of the track, in slices.</summary>
    public Func<Scene, TrackPlan, IEnumerable<float>>? World { get; init; }

    /// <summary>Called with the finished set-up objects, before the scene wakes (autopilot, camera).</summary>
    public Action<AIControl, GameUI>? Configure { get; init; }

    public IEnumerable<float> Build(Scene scene)
    {
        if (World is not null)
            foreach (float p in World(scene, _plan)) yield return 0.7f * p;

        // The race clock's texts, made once for every race of the run.
        TimeText.Prepare();
        yield return 0.72f;

        // The track's world already holds the racing line's objects; the lap tracker's nodes go onto them.
        // Without a world (tests of the bare plan) the line is made here.
        var built = BuiltLine(scene);
        var line = built is null ? new GameObject("RacingLine") : null;
        var nodes = new AINode[_plan.Nodes.Count];
        foreach (var info in _plan.Nodes)
        {
            GameObject obj;
            if (built is not null && built.TryGetValue(info.Number, out var existing))
            {
                obj = existing;
            }
            else
            {
                obj = new GameObject(info.Name);
                obj.Transform.SetParent((line ??= new GameObject("RacingLine")).Transform, false);
                obj.Transform.SetPositionAndRotation(info.Position, info.Rotation);
            }
            var node = obj.AddComponent<AINode>();
            node.nodeSetting = new AINodeSetting { brakeing = info.Brakeing, nitro = info.Nitro };
            var profile = _plan.Profile;
            node.targetSpeed = profile.Speeds[(int)(info.Distance / profile.Step) % profile.Speeds.Length] * 3.6f;
            node.roadWidth = _plan.Info.RoadWidth;
            nodes[info.Number - 1] = node;
        }
        foreach (var info in _plan.Nodes)
        {
            nodes[info.Number - 1].nextNode = nodes[info.Next - 1];
            nodes[info.Number - 1].previousNode = nodes[info.Previous - 1];
        }
        yield return 0.75f;

        var ui = CreateGameUI();
        if (_plan.Info.Atmosphere.Night) ui.GameObject.AddComponent<NightHeadlights>();
        var targets = _plan.Info.Targets;
        var stars = ui.panels.gameFinish.stars;
        stars.normalTime = targets.NormalTime;
        stars.normalScore = targets.NormalScore;
        stars.normalPoint = targets.NormalPoint;
        ui.panels.gameFinish.levelRank = targets.LevelRank;
        yield return 0.85f;

        var places = new GameObject("Start Points");
        Transform Place(string name, Pose pose)
        {
            var obj = new GameObject(name);
            obj.Transform.SetParent(places.Transform, false);
            obj.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            return obj.Transform;
        }

        var controlObject = new GameObject("AIControl");
        var control = controlObject.AddComponent<AIControl>();
        control.firstAINode = nodes[0];
        control.laps = _plan.Info.Laps;
        control.gameUI = ui;
        control.startPointPlayer = Place("Player", _plan.GridSlot(GridRole.Player));
        control.startPointAI1 = Place("AI1", _plan.GridSlot(GridRole.AI1));
        control.startPointAI2 = Place("AI2", _plan.GridSlot(GridRole.AI2));
        control.startPointAI3 = Place("AI3", _plan.GridSlot(GridRole.AI3));
        control.startPointsPlayerDrift = _plan.DriftStarts.Select((p, i) => Place("Drift " + (i + 1), p)).ToArray();
        if (SharedAssets) RaceCarTemplates.ShareAssets();
        control.CarTemplates = CarTemplates?.Invoke() ?? [];
        control.TemplateSource = CarTemplate;
        if (ChaseCamera)
        {
            var camera = CreateChaseCamera();
            control.myCarCamera = camera;
            ui.myCarCamera = camera;
        }
        Replays.ReplaySetup.AddTo();
        Configure?.Invoke(control, ui);
        yield return 1f;
    }

    /// <summary>The scene's <see cref="GameUI"/> with the race HUD and its sounds, for level builders of other kinds.</summary>
    public static GameUI CreateGameUI()
    {
        var uiObject = new GameObject("GameUI");
        var ui = uiObject.AddComponent<GameUI>();
        RaceHudBuilder.Build(ui);
        RaceSounds.Assign(ui);
        return ui;
    }

    /// <summary>The chase camera rig with its lens; the level hands it the player's car.</summary>
    public static CarCamera CreateChaseCamera(float farClip = 1500f)
    {
        var camera = CarCameraRig.Create(GameHost.Current!, null);
        var lens = camera.GetComponentInChildren<CameraShake>()!.GameObject.AddComponent<Camera>();
        lens.FieldOfView = 60f;
        lens.FarClipPlane = farClip;
        return camera;
    }

    /// <summary>The racing-line objects the world builder made, by node number; null when it made none.</summary>
    private static Dictionary<int, GameObject>? BuiltLine(Scene scene)
    {
        var found = new Dictionary<int, GameObject>();
        foreach (var root in scene.RootObjects)
            foreach (var marker in root.GetComponentsInChildren<RacingLineNode>(includeInactive: true))
                found[marker.Info.Number] = marker.GameObject;
        return found.Count == 0 ? null : found;
    }
}
