using Kaldrix.Content.Data;
using Kaldrix.Content.Models;
using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.Scenes;

namespace Kaldrix.Content.Tracks;

/// <summary>
/// Builds a track's static world into a scene in slices: sky and atmosphere, terrain and water, road with
/// its collider, kerbs, tagged run-off, barriers, landmarks, scenery, the start gantry, and the markers the
/// level needs: "RacingLine" with nodes "1".."N", "StartPoints", "DriftStartPoints" and "Finish".
/// </summary>
public sealed class TrackSceneBuilder : ISceneBuilder
{
    private readonly int _scene;
    private readonly Func<TrackCatalogue> _catalogue;

    public TrackSceneBuilder(int scene) : this(scene, () => ContentLibrary.Tracks) { }

    /// <summary>Builds from another catalogue (tools, tests with their own content folder).</summary>
    public TrackSceneBuilder(int scene, Func<TrackCatalogue> catalogue)
    {
        _scene = scene;
        _catalogue = catalogue;
    }

    public IEnumerable<float> Build(Scene scene)
    {
        TrackPlan plan;
        try
        {
            plan = _catalogue().ForScene(_scene);
        }
        catch (ContentException e)
        {
            // Nothing has been created yet, so the scene stays empty rather than half-built.
            Log.Error(e.Message);
            yield break;
        }
        yield return 0.02f;
        foreach (var progress in BuildTrack(scene, plan, gridCamera: true)) yield return 0.02f + 0.98f * progress;
    }

    /// <summary>
    /// Builds one track's world, markers, sun and render settings into the scene being built, in slices,
    /// for level scenes that add their own controllers. <paramref name="gridCamera"/> adds the main camera
    /// behind the grid; a level with its own chase camera leaves it out.
    /// </summary>
    public static IEnumerable<float> BuildTrack(Scene scene, TrackPlan plan, bool gridCamera)
    {
        var generator = new TrackWorldGenerator(plan);
        var root = new GameObject("Track");
        var steps = generator.Steps;
        for (int i = 0; i < steps.Count; i++)
        {
            var (name, make) = steps[i];
            TrackWorldCache.Get(generator, name, make).Instantiate(root.Transform);
            yield return 0.9f * (i + 1) / steps.Count;
        }

        ApplyAtmosphere(scene, plan, root, gridCamera);
        var track = root.AddComponent<TrackScene>();
        track.Plan = plan;
        foreach (var marker in MarkerNodes(plan)) marker.Instantiate(root.Transform);
        var markers = root.Transform;
        track.Nodes = Children(markers.Find("RacingLine")!);
        track.Grid = Children(markers.Find("StartPoints")!);
        track.DriftStarts = Children(markers.Find("DriftStartPoints")!);
        track.Finish = markers.Find("Finish")!.GameObject;
        yield return 1f;
    }

    /// <summary>Sky, fog and ambient colours into the scene's render settings, a sun, and optionally a camera behind the grid.</summary>
    private static void ApplyAtmosphere(Scene scene, TrackPlan plan, GameObject root, bool gridCamera)
    {
        var a = plan.Info.Atmosphere;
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
        settings.AmbientGroundColor = ((Color)a.Ground) * 0.35f;
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(root.Transform, false);
        sun.Transform.Rotation = Quat.LookRotation(a.SunDirection, MathF.Abs(a.SunDirection.Y) > 0.99f ? System.Numerics.Vector3.UnitZ : System.Numerics.Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = a.Sun;
        light.Intensity = a.Night ? 0.45f : 1f;
        light.Shadows = LightShadows.Hard;
        settings.Sun = light;

        if (!gridCamera) return;
        // A view of the grid until the level's chase camera takes over.
        var slot = plan.GridSlot(GridRole.Player);
        var cam = new GameObject(GridCameraName) { Tag = Camera.MainCameraTag };
        cam.Transform.SetParent(root.Transform, false);
        var forward = slot.Forward;
        cam.Transform.Position = slot.Position - forward * 9f + new System.Numerics.Vector3(0, 3.2f, 0);
        cam.Transform.LookAt(slot.Position + forward * 30f + new System.Numerics.Vector3(0, 1f, 0));
        var camera = cam.AddComponent<Camera>();
        camera.FarClipPlane = 2500f;
        camera.FieldOfView = 60f;
    }

    /// <summary>The camera a stand-alone track scene starts with.</summary>
    public const string GridCameraName = "GridCamera";

    private static GameObject[] Children(Transform t) => t.Children.Select(c => c.GameObject).ToArray();

    /// <summary>The grid slot object names, in <see cref="GridRole"/> order.</summary>
    public static readonly string[] GridNames = { "startPointPlayer", "startPointAI1", "startPointAI2", "startPointAI3" };

    /// <summary>The racing line, the grid, the drift starts and the finish plane, as direct children of the track root.</summary>
    public static IReadOnlyList<ModelNode> MarkerNodes(TrackPlan plan)
    {
        var markers = new ModelNode("Markers");
        var line = new ModelNode("RacingLine");
        foreach (var n in plan.Nodes)
        {
            var node = new ModelNode(n.Name) { Position = n.Position, Rotation = n.Rotation };
            var info = n;
            node.Components.Add(go => go.AddComponent<RacingLineNode>().Info = info);
            line.Add(node);
        }
        var grid = new ModelNode("StartPoints");
        foreach (var role in Enum.GetValues<GridRole>())
        {
            var pose = plan.GridSlot(role);
            grid.Add(new ModelNode(GridNames[(int)role]) { Position = pose.Position, Rotation = pose.Rotation });
        }
        var drift = new ModelNode("DriftStartPoints");
        for (int i = 0; i < plan.DriftStarts.Count; i++)
            drift.Add(new ModelNode("DriftStart" + (i + 1)) { Position = plan.DriftStarts[i].Position, Rotation = plan.DriftStarts[i].Rotation });
        var finish = new ModelNode("Finish") { Position = plan.Finish.Position, Rotation = plan.Finish.Rotation, Tag = "Finish" };
        float width = plan.Info.RoadWidth + 2f * (plan.Info.KerbWidth + plan.Info.RunoffWidth);
        finish.Surface = new StaticSurface { BoxSize = new System.Numerics.Vector3(width, 6f, 1f), BoxCentre = new System.Numerics.Vector3(0, 3f, 0), IsTrigger = true, Surface = SurfaceInfo.Scenery };
        return new[] { line, grid, drift, finish };
    }
}
