/*
 * Builds a track's scenery from its plan, as one model tree for each entry in the step list. The
 * step methods share one road generator, plus a height field and a palette that are created on
 * first use and then reused, so road, ground and objects agree on heights and materials. Nodes
 * carry drawn meshes and, where cars can touch them, a StaticSurface that holds a collision mesh
 * or box. Landmarks and scattered scenery seed separate random streams from the track's seed, so
 * neither step depends on how many numbers the other drew. Within a stream the order of draws
 * decides the result.
 */
using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.Tracks;

/// <summary>
/// Generates a track's static world as model trees, one part per step so a scene build can spread the
/// work over frames. Every choice comes from the track's seed.
/// </summary>
public sealed class TrackWorldGenerator
{
    /// <summary>
    /// The plan is the input for the whole generator: seed, theme, layout, landmarks and grid slots
    /// are read from here and not changed.
    /// </summary>
    private readonly TrackPlan _plan;
    private readonly RoadGenerator _road;
    private TerrainField? _ground;
    private TrackPalette? _palette;

    public TrackWorldGenerator(TrackPlan plan)
    {
        _plan = plan;
        _road = new RoadGenerator(plan);
    }

    public TrackPlan Plan => _plan;
    /// <summary>
    /// Created on the first request, because only some steps need heights; later steps then sample
    /// the same field instance.
    /// </summary>
    public TerrainField Ground => _ground ??= new TerrainField(_plan);
    public TrackPalette Palette => _palette ??= new TrackPalette(_plan.Info);

    /// <summary>
    /// Follows the theme, not the runoff setting. It turns on road ice, puts lakes and rivers in
    /// the ice mesh, and is passed on to the landmark and pine models.
    /// </summary>
    private bool Snowy => _plan.Info.Theme == TrackTheme.Snow;

    /// <summary>The steps in build order; each makes one child of the track root.</summary>
    public IReadOnlyList<(string Name, Func<ModelNode> Make)> Steps => new (string, Func<ModelNode>)[]
    {
        ("Sky", Sky),
        ("Terrain", Terrain),
        ("Road", Road),
        ("Roadside", Roadside),
        ("Barriers", Barriers),
        ("Landmarks", Landmarks),
        ("Scenery", Scenery),
        ("StartFinish", StartFinish),
    };

    /// <summary>
    /// On a snow track the road is split into a dry mesh and an ice mesh, each with its own tag and
    /// surface; other themes pass no filter and get a single mesh. The mesh that is drawn also
    /// serves as the collision surface, so picture and grip line up.
    /// </summary>
    public ModelNode Road()
    {
        var node = new ModelNode("Road") { Tag = SurfaceInfo.Road.Tag };
        // This filter is the exact opposite of the one used for the ice mesh below, so a segment
        // belongs to one of the two and never to both. Changing one filter alone would leave holes
        // or overlapping road.
        Func<int, bool>? dry = Snowy ? k => !IsIcy(k) : null;
        var mesh = _road.Road(dry);
        node.WithMesh(mesh, Palette.Road);
        node.Surface = new StaticSurface { Mesh = mesh, Surface = SurfaceInfo.Road };
        if (Snowy)
        {
            var iceMesh = _road.Road(IsIcy, "RoadIce");
            var ice = node.Child("Ice");
            ice.Tag = SurfaceInfo.Ice.Tag;
            ice.WithMesh(iceMesh, Palette.RoadIce);
            ice.Surface = new StaticSurface { Mesh = iceMesh, Surface = SurfaceInfo.Ice };
        }
        // The deck needs the terrain heights as well as the road. Its skirts and pillars are only
        // drawn; no surface is attached to them.
        var (skirts, pillars) = _road.Deck(Ground);
        node.Child("Deck").WithMesh(skirts, Palette.Concrete).WithMesh(pillars, Palette.Concrete);
        return node;
    }

    /// <summary>Length of a frozen stretch of road on a snow track, and the road between two of them, metres.</summary>
    public const float IcePatchLength = 30f, IcePatchSpacing = 400f;

    /// <summary>Road kept dry either side of the grid and of each drift start, metres.</summary>
    private const float DryAroundStarts = 40f;

    /// <summary>
    /// True where road segment <paramref name="k"/> lies on a frozen stretch: one every
    /// <see cref="IcePatchSpacing"/> metres after the first, never on the grid or under a drift start,
    /// so no car is put down on ice.
    /// </summary>
    public bool IsIcy(int k)
    {
        // Turns the segment index into metres along the lap. With a spacing of 400 and a length of
        // 30, ice covers 200 to 230 m, then 600 to 630 m, and so on.
        float s = k * _road.SegmentLength;
        // Drops the first 200 m and the last 40 m. The lower limit also keeps the remainder below
        // from seeing a negative number.
        if (s < IcePatchSpacing * 0.5f || s > _plan.Layout.Length - DryAroundStarts) return false;
        // A drift start at 650 m dries the road between 610 and 690 m, which cuts the patch at 600
        // to 630 m down to its first 10 m. The plain difference needs no wrap across the start
        // line, because both ends of the lap have already returned false.
        foreach (var d in _plan.Info.DriftStarts)
            if (MathF.Abs(s - d.At) < DryAroundStarts) return false;
        return (s - IcePatchSpacing * 0.5f) % IcePatchSpacing < IcePatchLength;
    }

    /// <summary>
    /// Makes three strips beside the road, each drawn and collided with through the same mesh.
    /// Kerbs and shoulders differ only in material: both count as kerb to a car.
    /// </summary>
    public ModelNode Roadside()
    {
        var node = new ModelNode("Roadside");
        var kerbs = _road.Edge(kerbs: true);
        var shoulders = _road.Edge(kerbs: false);
        var k = node.Child("Kerbs");
        k.Tag = SurfaceInfo.Kerb.Tag;
        k.WithMesh(kerbs, Palette.Kerb);
        k.Surface = new StaticSurface { Mesh = kerbs, Surface = SurfaceInfo.Kerb };
        var s = node.Child("Shoulders");
        s.Tag = SurfaceInfo.Kerb.Tag;
        s.WithMesh(shoulders, Palette.Shoulder);
        s.Surface = new StaticSurface { Mesh = shoulders, Surface = SurfaceInfo.Kerb };
        // Grass and sand are matched and anything else becomes snow. Terrain derives its tag from
        // the same setting in a switch of its own, so a new runoff kind has to be added in both
        // places.
        var surface = _plan.Info.Runoff switch
        {
            RunoffSurface.Grass => SurfaceInfo.Grass,
            RunoffSurface.Sand => SurfaceInfo.Sand,
            _ => SurfaceInfo.Snow,
        };
        var runoff = _road.Runoff();
        var r = node.Child("Runoff");
        r.Tag = surface.Tag;
        r.WithMesh(runoff, Palette.Runoff);
        r.Surface = new StaticSurface { Mesh = runoff, Surface = surface };
        return node;
    }

    /// <summary>
    /// What is seen and what is hit are separate here: the detailed meshes go on the node itself,
    /// while the child holds only a collision wall and draws nothing.
    /// </summary>
    public ModelNode Barriers()
    {
        var node = new ModelNode("Barriers");
        // Each mesh comes with a function that picks its material, so the road generator does not
        // need the palette until this point.
        foreach (var (mesh, material) in _road.Barriers()) node.WithMesh(mesh, material(Palette));
        var wall = node.Child("BarrierWall");
        wall.Surface = new StaticSurface { Mesh = _road.BarrierWall(), Surface = SurfaceInfo.Barrier };
        return node;
    }

    /// <summary>
    /// Samples the height field on a 10 m grid reaching 260 m past the layout, joins the samples
    /// into triangles, then adds flat sheets for sea, lakes and rivers in a child node. The ground
    /// gets a tag but no StaticSurface here.
    /// </summary>
    public ModelNode Terrain()
    {
        var (min, max) = _plan.Layout.Bounds();
        const float margin = 260f, cell = 10f;
        min -= new Vector2(margin);
        max += new Vector2(margin);
        // Rounding up makes the grid reach at least the far edge: 1,234 m gives 124 cells, which
        // need 125 samples, hence the extra row and column in the array. The Y of these
        // two-dimensional bounds is world z.
        int nx = (int)MathF.Ceiling((max.X - min.X) / cell), nz = (int)MathF.Ceiling((max.Y - min.Y) / cell);
        var h = new float[nx + 1, nz + 1];
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= nz; j++)
                h[i, j] = Ground.Height(min.X + i * cell, min.Y + j * cell);
        // Texture coordinates come from world x and z, one repeat per 12 m, so the pattern runs on
        // across cell borders without a seam.
        var b = new ShapeBuilder("Terrain") { Projection = (p, n) => new Vector2(p.X / 12f, p.Z / 12f) };
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float x0 = min.X + i * cell, z0 = min.Y + j * cell;
                var p00 = new Vector3(x0, h[i, j], z0);
                var p10 = new Vector3(x0 + cell, h[i + 1, j], z0);
                var p01 = new Vector3(x0, h[i, j + 1], z0 + cell);
                var p11 = new Vector3(x0 + cell, h[i + 1, j + 1], z0 + cell);
                // Both triangles share the diagonal from p00 to p11 and list their corners so that
                // the cross product of their edges points up. Swapping two corners would turn the
                // ground to face down.
                b.Tri(p00, p01, p11);
                b.Tri(p00, p11, p10);
            }
        var node = new ModelNode("Terrain")
        {
            Tag = _plan.Info.Runoff switch { RunoffSurface.Grass => SurfaceInfo.Grass.Tag, RunoffSurface.Snow => SurfaceInfo.Snow.Tag, _ => SurfaceInfo.Sand.Tag },
        };
        node.WithMesh(b.Build(), Palette.Ground);

        // Water: the sea at the docks, lakes and rivers.
        var water = new ShapeBuilder("Water");
        // Frozen and open water are collected apart because they take different materials.
        var ice = new ShapeBuilder("Ice");
        // A track without a sea has a sea line that is not finite, and this test skips it.
        // Otherwise the sheet covers the low-x side, from 800 m beyond the grid to 2 m past the
        // sea line.
        if (float.IsFinite(Ground.SeaLine))
            water.Quad(new(min.X - 800, TerrainField.SeaLevel, min.Y - 400), new(min.X - 800, TerrainField.SeaLevel, max.Y + 400),
                new(Ground.SeaLine + 2, TerrainField.SeaLevel, max.Y + 400), new(Ground.SeaLine + 2, TerrainField.SeaLevel, min.Y - 400));
        foreach (var l in _plan.Info.Landmarks)
        {
            if (l.Kind is not ("lake" or "river")) continue;
            var target = Snowy ? ice : water;
            var half = SceneryKinds.Footprints[l.Kind] * l.Scale;
            float y = Ground.WaterLevel(l);
            // The ring below is written around the origin, and this transform moves it to the
            // landmark and turns it. The matching Pop keeps the next landmark from inheriting it.
            target.Push(new Vector3(l.At.X, y, l.At.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, l.Rotation * MathF.PI / 180f));
            // Twenty points 18 degrees apart trace an ellipse from the half sizes. The angle runs
            // negative, from +x towards -z, so the winding agrees with the upward normal given to
            // Polygon.
            var ring = Enumerable.Range(0, 20).Select(k => new Vector3(MathF.Cos(-k * MathF.Tau / 20) * half.X, 0, MathF.Sin(-k * MathF.Tau / 20) * half.Y)).ToList();
            target.Polygon(ring, Vector3.UnitY);
            target.Pop();
        }
        var w = node.Child("Water");
        w.WithMesh(water.Build(), Palette.Water).WithMesh(ice.Build(), Palette.Ice);
        return node;
    }

    public ModelNode Sky()
    {
        // The renderer paints the sky gradient from the scene's render settings; this node carries the colours.
        var node = new ModelNode("Sky");
        // The callback captures this generator, so a Sky node that is kept also keeps the
        // generator and its plan in memory.
        node.Components.Add(go =>
        {
            var a = go.AddComponent<TrackAtmosphere>();
            a.Info = _plan.Info.Atmosphere;
        });
        return node;
    }

    public ModelNode Landmarks()
    {
        var node = new ModelNode("Landmarks");
        // One stream serves the landmarks in list order, so inserting or moving one can change the
        // random details of those after it.
        var rng = new Rng(_plan.Info.Seed * 31 + 7);
        int index = 0;
        foreach (var l in _plan.Info.Landmarks)
        {
            // Counts before lakes and rivers are skipped, so the number in a node's name is the
            // landmark's place in the plan: a ship listed after one lake becomes ship2.
            index++;
            if (l.Kind is "lake" or "river") continue;
            var batch = new MeshBatch(l.Kind);
            SceneryModels.Draw(l.Kind, batch, Palette, rng, Snowy);
            var child = batch.ToNode($"{l.Kind}{index}");
            // Ships float at sea level and a runway rests on the highest ground under its
            // footprint. Everything else is sunk 0.2 m below the ground height at its centre,
            // which hides small gaps on a slope.
            float y = l.Kind switch { "ship" => TerrainField.SeaLevel, "runway" => FlatTop(l), _ => Ground.Height(l.At.X, l.At.Y) - 0.2f };
            child.Position = new Vector3(l.At.X, y, l.At.Y);
            child.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, l.Rotation * MathF.PI / 180f);
            child.Scale = new Vector3(l.Scale);
            // The footprint stays unscaled here, unlike in Blocks and Terrain, because the child
            // node already carries the scale. The box is 12 units high with its base at the node's
            // origin; a runway gets none, so it does not stand as an obstacle.
            var half = SceneryKinds.Footprints[l.Kind];
            if (l.Kind != "runway")
                child.Surface = new StaticSurface { BoxSize = new Vector3(half.X * 2f, 12f, half.Y * 2f), BoxCentre = new Vector3(0, 6f, 0), Surface = SurfaceInfo.Scenery };
            node.Add(child);
        }
        return node;
    }

    /// <summary>Trees, rocks, cacti and lamps scattered off the road, merged per material.</summary>
    public ModelNode Scenery()
    {
        var info = _plan.Info;
        // Any draw added, removed or reordered in this method shifts all the scenery that follows,
        // even though the seed is unchanged.
        var rng = new Rng(info.Seed * 17 + 3);
        var batch = new MeshBatch("Scatter");
        var (min, max) = _plan.Layout.Bounds();
        min -= new Vector2(200f);
        max += new Vector2(200f);
        float clear = _road.BarrierOffset + 6f;
        int count = info.Theme switch
        {
            TrackTheme.Forest => 700, TrackTheme.Snow => 520, TrackTheme.Mountain => 520, TrackTheme.Desert => 160,
            TrackTheme.Stadium => 160, TrackTheme.Airfield => 120, TrackTheme.Docks => 70, _ => 60,
        };
        int placed = 0;
        // Random spots are tried until enough are accepted, with at most four tries per wanted
        // item. Forest stops at 700 objects or 2,800 tries, so a crowded map ends up sparser
        // rather than looping on.
        for (int attempt = 0; attempt < count * 4 && placed < count; attempt++)
        {
            float x = rng.Range(min.X, max.X), z = rng.Range(min.Y, max.Y);
            var p = new Vector3(x, 0, z);
            float d = Ground.DistanceToRoad(p, clear + 30f);
            if (d < clear) continue;
            if (x < Ground.SeaLine + 10f) continue;
            if (info.Landmarks.Any(l => Blocks(l, x, z))) continue;
            float y = Ground.Height(x, z);
            // Sets the position, turn and scale for whatever is drawn next, so it has to come
            // before the model calls. The 0.1 m drop keeps bases from showing above sloping
            // ground.
            batch.Place(new Vector3(x, y - 0.1f, z), rng.Range(0f, 360f), rng.Range(0.75f, 1.3f));
            float pick = rng.Next();
            switch (info.Theme)
            {
                case TrackTheme.Forest:
                case TrackTheme.Mountain:
                case TrackTheme.Snow:
                    // A pick of 0.85 gives a broadleaf tree in Forest and Mountain, but falls
                    // through to a rock in Snow.
                    if (pick < 0.82f) SceneryModels.Pine(batch, Palette, rng.Range(7f, 14f), Snowy);
                    else if (pick < 0.9f && info.Theme != TrackTheme.Snow) SceneryModels.Broadleaf(batch, Palette, rng);
                    else SceneryModels.Rock(batch[Palette.Rock], new Vector3(rng.Range(1.5f, 4f), rng.Range(1.2f, 3f), rng.Range(1.5f, 4f)), rng);
                    break;
                case TrackTheme.Desert:
                    if (pick < 0.55f) SceneryModels.Cactus(batch, Palette, rng);
                    else SceneryModels.Rock(batch[Palette.Rock], new Vector3(rng.Range(1.5f, 5f), rng.Range(1f, 4f), rng.Range(1.5f, 5f)), rng);
                    break;
                case TrackTheme.Docks:
                    SceneryModels.Draw("containers", batch, Palette, rng, false);
                    break;
                case TrackTheme.City:
                    SceneryModels.Draw(pick < 0.7f ? "tower" : "neonBlock", batch, Palette, rng, false);
                    break;
                default:
                    if (pick < 0.8f) SceneryModels.Broadleaf(batch, Palette, rng);
                    else SceneryModels.Pine(batch, Palette, rng.Range(7f, 12f), false);
                    break;
            }
            placed++;
        }
        // Street lamps along the road where the track runs at night or through the docks.
        if (info.Atmosphere.Night || info.Theme == TrackTheme.Docks || info.Theme == TrackTheme.Stadium)
        {
            var l = _plan.Layout;
            // Converts a gap of about 40 m into layout points: a step of 3 m gives 13 points, or
            // 39 m. The minimum of 1 matters for steps above 40 m, where a zero would stop the
            // loop from advancing.
            int every = Math.Max(1, (int)(40f / l.Step));
            for (int i = 0; i < l.Count; i += every)
            {
                int side = (i / every) % 2 == 0 ? 1 : -1;
                var at = _road.Offset(i, side, _road.BarrierOffset + 1.2f);
                // Points from the lamp back to the road. Atan2 would aim the model's +Z that way,
                // and taking off 90 degrees aims its +X instead: for a facing of (1, 0, 0) the
                // angle is 90 - 90 = 0.
                var facing = -l.Rights[i] * side;
                batch.Place(at, MathF.Atan2(facing.X, facing.Z) * 180f / MathF.PI - 90f);
                SceneryModels.StreetLamp(batch, Palette);
            }
        }
        return batch.ToNode("Scenery");
    }

    /// <summary>The highest ground under a flat landmark, so it lies on top rather than half buried.</summary>
    private float FlatTop(LandmarkInfo l) =>
        SceneryKinds.FootprintPoints(l.Kind, l.At, l.Rotation, l.Scale).Max(p => Ground.Height(p.X, p.Z)) + 0.05f;

    private static bool Blocks(LandmarkInfo l, float x, float z)
    {
        if (l.Kind is "lake" or "river") return TerrainField.EllipseInside(l, x, z) > -0.15f;
        // Solid landmarks are treated as a circle of the larger half size plus 4 m, which ignores
        // their rotation. Half sizes of 10 and 25 m give a radius of 29 m.
        var half = SceneryKinds.Footprints[l.Kind] * l.Scale;
        float r = MathF.Max(half.X, half.Y) + 4f;
        return (x - l.At.X) * (x - l.At.X) + (z - l.At.Y) * (z - l.At.Y) < r * r;
    }

    /// <summary>The gantry over node 1, the chequered line and the grid boxes.</summary>
    public ModelNode StartFinish()
    {
        var node = new ModelNode("StartFinish");
        var l = _plan.Layout;
        var (p, t, r) = l.At(0f);
        var rot = Quat.LookRotation(t with { Y = 0 });
        var gantry = new MeshBatch("Gantry");
        // Half the distance between the posts, which puts them just outside the runoff.
        float span = _road.RunoffOuter + 0.8f;
        // Uses only the horizontal part of the track direction, so the gantry stands upright on a
        // sloping start. Its local z then runs along the road.
        gantry.Place(p, MathF.Atan2(t.X, t.Z) * 180f / MathF.PI);
        foreach (int side in new[] { -1, 1 })
            gantry[Palette.DarkMetal].ChamferBox(new Vector3(side * span, 3.6f, 0), new Vector3(0.7f, 7.2f, 0.7f), 0.1f);
        gantry[Palette.DarkMetal].ChamferBox(new Vector3(0, 7.6f, 0), new Vector3(span * 2f + 0.8f, 1.0f, 0.8f), 0.12f);
        var banner = gantry[Palette.Checker];
        // The two banner faces sit 2 cm in front of and behind the beam, which is 0.8 m deep.
        // Their corners run in opposite directions so that each faces outwards.
        banner.Quad(new(-span, 6.4f, -0.42f), new(-span, 8.6f, -0.42f), new(span, 8.6f, -0.42f), new(span, 6.4f, -0.42f),
            new(0, 0.5f), new(0, 0), new(span / 4f, 0), new(span / 4f, 0.5f));
        banner.Quad(new(span, 6.4f, 0.42f), new(span, 8.6f, 0.42f), new(-span, 8.6f, 0.42f), new(-span, 6.4f, 0.42f),
            new(0, 0.5f), new(0, 0), new(span / 4f, 0), new(span / 4f, 0.5f));
        var gantryNode = gantry.ToNode("Gantry");
        node.Add(gantryNode);

        var line = new ShapeBuilder("FinishLine");
        float half = _plan.Info.RoadWidth / 2f;
        // The line reaches 0.8 m to either side of the start, so PointAt is also asked for a
        // negative distance. The 2 cm lift keeps it from flickering against the road.
        var a = l.PointAt(-0.8f, -half) + new Vector3(0, 0.02f, 0);
        var b = l.PointAt(0.8f, -half) + new Vector3(0, 0.02f, 0);
        var c = l.PointAt(0.8f, half) + new Vector3(0, 0.02f, 0);
        var d = l.PointAt(-0.8f, half) + new Vector3(0, 0.02f, 0);
        line.Quad(a, b, c, d, new(0, 0), new(0.25f, 0), new(0.25f, half), new(0, half));
        node.Child("FinishLine").WithMesh(line.Build(), Palette.Checker);

        var boxes = new ShapeBuilder("GridBoxes");
        foreach (var slot in _plan.Grid)
        {
            // The three strips are given in the slot's own frame: one across the front and one
            // down each side, with the rear left open.
            boxes.Push(slot.Position + new Vector3(0, -0.03f, 0), slot.Rotation);
            boxes.Quad(new(-1.3f, 0, 2.6f), new(-1.3f, 0, 2.9f), new(1.3f, 0, 2.9f), new(1.3f, 0, 2.6f));
            boxes.Quad(new(-1.3f, 0, -2.4f), new(-1.3f, 0, 2.6f), new(-1.1f, 0, 2.6f), new(-1.1f, 0, -2.4f));
            boxes.Quad(new(1.1f, 0, -2.4f), new(1.1f, 0, 2.6f), new(1.3f, 0, 2.6f), new(1.3f, 0, -2.4f));
            boxes.Pop();
        }
        node.Child("GridBoxes").WithMesh(boxes.Build(), Palette.White);
        _ = rot;
        return node;
    }
}
