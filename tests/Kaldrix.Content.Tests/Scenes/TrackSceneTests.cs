/*
 * Builds track scenes in a headless host and checks what the player and the physics would meet:
 * the racing line, the grid, the road, run-off and ice colliders, the sky and the landmarks. Most
 * tests go through Build, which registers the content scenes, loads one and returns its
 * TrackScene; they then look up children by name or cast rays down onto the colliders. The last
 * tests register their own builder instead, to build a track inside another scene or to load a
 * damaged copy of the content. The object names and tags used here are therefore part of what the
 * scene builder must keep.
 */
using System.Numerics;
using Kaldrix.Content.Models;
using Kaldrix.Content.Tracks;
using Kaldrix.Engine;

namespace Kaldrix.Content.Tests.Scenes;

public class TrackSceneTests
{
    /// <summary>
    /// Makes the new host current before loading, since later calls such as Physics.Raycast name no
    /// host. A scene must have exactly one root object, and it must carry the TrackScene.
    /// </summary>
    private static (GameHost Host, TrackScene Track) Build(int scene)
    {
        var host = HeadlessHost.Create();
        host.MakeCurrent();
        ContentScenes.RegisterAll(host.SceneManager);
        var s = host.SceneManager.LoadSceneNow(scene);
        var root = Assert.Single(s.RootObjects);
        return (host, root.GetComponent<TrackScene>()!);
    }

    [Theory]
    [MemberData(nameof(Shipped.Scenes), MemberType = typeof(Shipped))]
    public void Built_scene_has_a_closed_racing_line_named_1_to_N_facing_the_next_node(int scene)
    {
        var (_, track) = Build(scene);
        var line = track.GameObject.Transform.Find("RacingLine")!;
        int n = line.ChildCount;
        Assert.True(n >= 40);
        for (int i = 0; i < n; i++)
        {
            var node = line.GetChild(i);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), node.GameObject.Name);
            // The modulo closes the loop: with 40 nodes, the node at index 39 is named 40 and must
            // point to node 1.
            var next = line.GetChild((i + 1) % n);
            var info = node.GameObject.GetComponent<RacingLineNode>()!.Info;
            Assert.Equal(next.GameObject.Name, info.Next.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Both vectors have length one, so the dot product is the cosine of the angle between
            // them; 0.999 allows about 2.6 degrees.
            Assert.True(Vector3.Dot(node.Forward, Vector3.Normalize(next.Position - node.Position)) > 0.999f, $"node {i + 1} does not face node {next.GameObject.Name}");
        }
        Assert.Same(line.GetChild(0).GameObject, track.FirstNode);
        Assert.Equal(track.FirstNode.Transform.Position, track.Finish.Transform.Position);
        Assert.True(track.Finish.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Theory]
    [MemberData(nameof(Shipped.Scenes), MemberType = typeof(Shipped))]
    public void Every_grid_slot_and_drift_start_stands_on_the_road_collider(int scene)
    {
        var (_, track) = Build(scene);
        // Order matters as well as names: the player's slot comes first, then the three AI slots.
        Assert.Equal(new[] { "startPointPlayer", "startPointAI1", "startPointAI2", "startPointAI3" }, track.Grid.Select(g => g.Name));
        Assert.True(track.DriftStarts.Count >= 4);
        foreach (var spot in track.Grid.Concat(track.DriftStarts))
        {
            var p = spot.Transform.Position;
            // Probe under both sides of a car standing there, not just its centre.
            foreach (float side in new[] { -0.9f, 0f, 0.9f })
            {
                // Starts 2 above the spot and reaches 4 down, so it finds ground up to 2 below.
                // The spot itself may sit at most 0.3 above the hit and only 0.01 under it.
                var origin = p + spot.Transform.Right * side + Vector3.UnitY * 2f;
                Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out var hit, 4f), $"{spot.Name} has no ground under it");
                Assert.Equal("Road", hit.Collider.GameObject.Tag);
                Assert.InRange(p.Y - hit.Point.Y, -0.01f, 0.3f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shipped.Scenes), MemberType = typeof(Shipped))]
    public void Run_off_is_tagged_and_has_its_own_physics_material(int scene)
    {
        var (_, track) = Build(scene);
        var runoff = track.GameObject.Transform.FindDeep("Runoff")!.GameObject;
        Assert.Equal(track.Plan.Info.Runoff.ToString(), runoff.Tag);
        var collider = runoff.GetComponent<MeshCollider>()!;
        Assert.True(collider.TriangleCount > 100);
        var road = track.GameObject.Transform.Find("Road")!.GameObject.GetComponent<MeshCollider>()!;
        Assert.NotSame(road.Material, collider.Material);
        // Friction is compared between the two materials, so the surfaces can be retuned as long
        // as the run-off stays more slippery than the road.
        Assert.True(collider.Material!.DynamicFriction < road.Material!.DynamicFriction);
        // A probe beside the road, past the kerb, lands on the run-off. It stays off the mesh's
        // vertices: rays exactly through a vertex can slip between the triangles that share it.
        var plan = track.Plan;
        // Half the road, the whole kerb and half the run-off, measured from the centre line, lands
        // in the middle of the run-off strip.
        float lateral = plan.Info.RoadWidth / 2f + plan.Info.KerbWidth + plan.Info.RunoffWidth / 2f;
        var (p, _, r) = plan.Layout.At(plan.Layout.Length / 2f + 0.37f);
        Assert.True(Physics.Raycast(p + r * lateral + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 6f));
        Assert.Equal(runoff.Tag, hit.Collider.GameObject.Tag);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void The_snow_track_has_frozen_stretches_of_road_and_the_others_none(int scene)
    {
        var (_, track) = Build(scene);
        var ice = track.GameObject.Transform.FindDeep("Ice");
        // The theme decides which half of the test applies, not the scene number. Other themes may
        // still have an object called Ice, as long as it lacks the ice tag that marks frozen road.
        if (track.Plan.Info.Theme != Kaldrix.Content.Data.TrackTheme.Snow)
        {
            Assert.True(ice is null || ice.GameObject.Tag != SurfaceInfo.Ice.Tag, $"scene {scene} has road ice");
            return;
        }
        Assert.Equal(SurfaceInfo.Ice.Tag, ice!.GameObject.Tag);
        var collider = ice.GameObject.GetComponent<MeshCollider>()!;
        var road = track.GameObject.Transform.Find("Road")!.GameObject.GetComponent<MeshCollider>()!;
        Assert.True(collider.Material!.DynamicFriction < road.Material!.DynamicFriction);
        // Down the middle of the lap: a few frozen stretches, most of the road dry.
        var plan = track.Plan;
        int icy = 0, probes = 0;
        // Probes every 5 along the lap; the odd start and the sideways shift of 1.13 keep the rays
        // off the mesh vertices, as in the run-off test.
        for (float at = 0.37f; at < plan.Layout.Length; at += 5f, probes++)
        {
            var (p, _, r) = plan.Layout.At(at);
            Assert.True(Physics.Raycast(p + r * 1.13f + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 6f));
            if (hit.Collider.GameObject.CompareTag(SurfaceInfo.Ice.Tag)) icy++;
        }
        // Integer division sets the ceiling: 400 probes would allow 5 to 50 icy hits, at most an
        // eighth of the lap.
        Assert.InRange(icy, 5, probes / 8);
    }

    [Fact]
    public void A_level_can_build_the_track_into_its_own_scene_without_the_grid_camera()
    {
        var host = HeadlessHost.Create();
        host.MakeCurrent();
        var plan = Shipped.Tracks.ForScene(5);
        // Registers a builder that calls BuildTrack directly with the grid camera turned off. The
        // checks below show that only the camera goes: the nodes and the sun must still be there.
        host.SceneManager.Register(5, "Level", () => new Kaldrix.Engine.Scenes.DelegateSceneBuilder(scene => TrackSceneBuilder.BuildTrack(scene, plan, gridCamera: false)));
        var s = host.SceneManager.LoadSceneNow(5);
        var track = Assert.Single(s.RootObjects).GetComponent<TrackScene>()!;
        Assert.Null(track.GameObject.Transform.FindDeep(TrackSceneBuilder.GridCameraName));
        Assert.Equal(plan.Nodes.Count, track.Nodes.Count);
        Assert.NotNull(RenderSettings.For(s).Sun);
    }

    [Fact]
    public void Scene_carries_its_sky_and_the_places_look_different()
    {
        var skies = new HashSet<Color32>();
        // Eight scenes, numbers 2 to 9. The set keeps distinct sky colours, so at least seven
        // means that no more than one may repeat.
        foreach (int scene in Enumerable.Range(2, 8))
        {
            var (_, track) = Build(scene);
            var atmosphere = track.GameObject.Transform.Find("Sky")!.GameObject.GetComponent<TrackAtmosphere>()!;
            Assert.Same(track.Plan.Info.Atmosphere, atmosphere.Info);
            skies.Add(atmosphere.Info.SkyTop);
            Assert.NotEmpty(track.GameObject.Transform.Find("Landmarks")!.Children);
        }
        Assert.True(skies.Count >= 7);
    }

    [Fact]
    public void A_broken_track_file_leaves_the_scene_empty_and_logs_the_fault()
    {
        // The random suffix gives each run its own folder, so the shipped content stays untouched
        // and parallel runs do not collide.
        string folder = Path.Combine(Path.GetTempPath(), "kaldrix-broken-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "tracks"));
            foreach (var f in new[] { "cars.json", "parts.json" }) File.Copy(Path.Combine(ContentPaths.Root, f), Path.Combine(folder, f));
            foreach (var f in Directory.GetFiles(Path.Combine(ContentPaths.Root, "tracks")))
                File.Copy(f, Path.Combine(folder, "tracks", Path.GetFileName(f)));
            string docks = Path.Combine(folder, "tracks", "2-saltmere-docks.json");
            File.WriteAllText(docks, File.ReadAllText(docks).Replace("\"laps\": 2", "\"laps\": 0"));
            // Also proves that the text replacement took effect: if the file's spacing or lap
            // count changed, nothing would be replaced and this message would be missing.
            Assert.Contains("2-saltmere-docks.json: track, field 'laps': must be between 1 and 10, got 0", ContentLibrary.Validate(folder));
            var host = HeadlessHost.Create();
            host.MakeCurrent();
            // The builder receives a function that loads the catalogue from the damaged copy, so
            // the shipped tracks are not used here.
            host.SceneManager.Register(2, "SaltmereDocks", () => new TrackSceneBuilder(2, () => Kaldrix.Content.Data.TrackCatalogue.Load(Path.Combine(folder, "tracks"))));
            var scene = host.SceneManager.LoadSceneNow(2);
            Assert.Empty(scene.RootObjects);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
