/*
 * Builds three separate parts of the city as ModelNode trees: street furniture, a distant skyline
 * and the trigger zones. Furniture and Skyline seed their own Rng from Info.Seed, so a seed
 * repeats its layout as long as the order of random draws stays the same. Both drop geometry into
 * CityChunks by position and turn it into nodes once everything is placed; Furniture gathers its
 * collision boxes in SolidChunks the same way. Zones uses no randomness: it makes a trigger node
 * per CityZone of _plan and draws the marker in that node's local space.
 */
using System.Numerics;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.City;

public sealed partial class CityWorldGenerator
{
    /// <summary>
    /// A lower limit for the gap between lamps, not the gap itself: counts are rounded down and the
    /// lamps then spread over the whole run, so with two or more lamps the gaps lie from 30 to just
    /// under 60.
    /// </summary>
    private const float LampSpacing = 30f;

    public ModelNode Furniture()
    {
        var node = new ModelNode("Furniture");
        var chunks = new CityChunks("Furniture");
        var solids = new SolidChunks("FurnitureSolids", SurfaceInfo.Scenery);
        var lights = node.Child("StreetLights");
        var rng = new Rng(Info.Seed * 5 + 9);
        float kerb = Info.KerbHeight;
        int lamp = 0;

        // Where a street bends round a block the kerb curves in; nothing stands on the asphalt there.
        bool OnStreet(Vector3 at) => _plan.DistanceOffStreets(at) < 0.5f;

        // Expects toRoad to be a horizontal unit vector, as it both turns the lamp and carries the
        // light 2.4 out over the road. The number in the light's name goes up only when a light is
        // made, so names have no gaps.
        void Lamp(Vector3 at, Vector3 toRoad)
        {
            if (OnStreet(at)) return;
            CityModels.StreetLamp(chunks.Placed(at, YawOf(toRoad)), Palette);
            solids.Box(at, new Vector3(0.4f, 8f, 0.4f));
            if (Lit) lights.Add(LampLight("Lamp" + ++lamp, at + toRoad * 2.4f + Up(CityModels.LampHeight - 0.4f), 22f, 1.25f));
        }

        void Tree(Vector3 at)
        {
            // The test comes before the random draws, so a rejected spot uses none and the trees
            // after it take the numbers it would have had.
            if (OnStreet(at)) return;
            CityModels.Tree(chunks.Placed(at, rng.Range(0f, 360f), rng.Range(0.85f, 1.15f)), Palette, rng, Snowy);
            solids.Box(at, new Vector3(0.5f, 4f, 0.5f));
        }

        // Along each side of every raised block: lamps at the kerb, trees between them where the street has parking.
        for (int j = 0; j + 1 < Info.CountZ; j++)
            for (int i = 0; i + 1 < Info.CountX; i++)
            {
                if (Info.BlockAt(i, j) is not (BlockKind.Buildings or BlockKind.Park)) continue;
                var (min, max) = _plan.BlockRect(i, j);
                // Block (i, j) lies between street lines i and i + 1 on X, and j and j + 1 on Z,
                // which is how each side finds the street it faces. ToRoad points out of the
                // block.
                var sides = new (Vector2 A, Vector2 B, Vector3 ToRoad, StreetId Street)[]
                {
                    (new(min.X, min.Y), new(max.X, min.Y), -Vector3.UnitZ, new StreetId(false, j)),
                    (new(max.X, min.Y), new(max.X, max.Y), Vector3.UnitX, new StreetId(true, i + 1)),
                    (new(max.X, max.Y), new(min.X, max.Y), Vector3.UnitZ, new StreetId(false, j + 1)),
                    (new(min.X, max.Y), new(min.X, min.Y), -Vector3.UnitX, new StreetId(true, i)),
                };
                foreach (var (a, b, toRoad, street) in sides)
                {
                    float len = Vector2.Distance(a, b);
                    var dir = (b - a) / len;
                    float clear = CityPlan.KerbCornerRadius + 6f;
                    // With a side of 100 and clear at 10, 80 is usable: 80 / 30 cuts to 2, plus 1
                    // gives 3 lamps, 40 apart. Under 30 usable gives one lamp, placed mid-side,
                    // and Max keeps that true when the corners leave a negative length.
                    int count = Math.Max(1, (int)((len - 2f * clear) / LampSpacing) + 1);
                    float step = count > 1 ? (len - 2f * clear) / (count - 1) : 0f;
                    bool trees = Info.Parking.Contains(street) || Info.BlockAt(i, j) == BlockKind.Park;
                    for (int k = 0; k < count; k++)
                    {
                        float s = count > 1 ? clear + k * step : len / 2f;
                        var p = a + dir * s;
                        var at = new Vector3(p.X, kerb, p.Y) - toRoad * 0.7f;
                        Lamp(at, toRoad);
                        // Trees go halfway to the next lamp, so the last lamp has none after it
                        // and a side with a single lamp, where step is 0, gets no tree.
                        if (trees && k + 1 < count)
                        {
                            var q = a + dir * (s + step / 2f);
                            Tree(new Vector3(q.X, kerb, q.Y) - toRoad * 1.6f);
                        }
                    }
                }
            }

        // The outer side of the ring road.
        {
            var (min, max) = _plan.RingOuterRect();
            float r = Info.CornerRadius + 12f;
            // Here the road is inside the rectangle, so ToRoad points inward, the reverse of the
            // block sides above. The runs stop r short of the corners to stay off the bends.
            var sides = new (Vector2 A, Vector2 B, Vector3 ToRoad)[]
            {
                (new(min.X + r, min.Y), new(max.X - r, min.Y), Vector3.UnitZ),
                (new(max.X, min.Y + r), new(max.X, max.Y - r), -Vector3.UnitX),
                (new(max.X - r, max.Y), new(min.X + r, max.Y), -Vector3.UnitZ),
                (new(min.X, max.Y - r), new(min.X, min.Y + r), Vector3.UnitX),
            };
            foreach (var (a, b, toRoad) in sides)
            {
                float len = Vector2.Distance(a, b);
                var dir = (b - a) / len;
                int count = (int)(len / LampSpacing) + 1;
                for (int k = 0; k < count; k++)
                {
                    // Lamps include both ends of the run: a length of 100 gives 4 lamps at 0,
                    // 33.3, 66.7 and 100.
                    var p = a + dir * (k * len / (count - 1));
                    var at = new Vector3(p.X, kerb, p.Y) - toRoad * 0.7f;
                    Lamp(at, toRoad);
                    // The lamp spot is already 0.7 back from the edge, so the tree stands 1.7
                    // back, half a gap further along.
                    if (k + 1 < count) Tree(at - toRoad * 1f + new Vector3(dir.X, 0f, dir.Y) * (len / (count - 1) / 2f));
                }
            }
        }

        // Speed cameras stand on the right-hand sidewalk, looking at the oncoming cars.
        foreach (var zone in _plan.SpeedCameras)
        {
            // Yaw 0 looks along +Z and 90 along +X, the same convention as YawOf, so -forward
            // below turns the camera exactly against the zone's direction.
            var forward = new Vector3(MathF.Sin(zone.Yaw * MathF.PI / 180f), 0f, MathF.Cos(zone.Yaw * MathF.PI / 180f));
            var at = zone.Centre with { Y = kerb } + Polyline.RightOf(forward) * (zone.Size.X / 2f + 1.2f) + forward * 6f;
            CityModels.SpeedCamera(chunks.Placed(at, YawOf(-forward)), Palette);
            solids.Box(at, new Vector3(0.3f, 4.8f, 0.3f));
        }

        node.Add(chunks.ToNode("FurnitureMeshes"));
        solids.AddTo(node.Child("FurnitureColliders"));
        return node;
    }

    /// <summary>Towers beyond the city wall that fade into the fog, so the city seems to go on.</summary>
    public ModelNode Skyline()
    {
        var rng = new Rng(Info.Seed * 3 + 2);
        var chunks = new CityChunks("Skyline", 400f);
        var (min, max) = _plan.Bounds;
        for (int k = 0; k < 220; k++)
        {
            int side = k % 4;
            float depth = rng.Range(60f, 460f);
            float along = rng.Next();
            // The 220 towers go round the four sides in turn, 55 to a side. The two Z sides run
            // 400 past the city at both ends to fill the corners, which the X sides leave open.
            var at = side switch
            {
                0 => new Vector3(min.X - 400f + along * (max.X - min.X + 800f), 0f, min.Y - depth),
                1 => new Vector3(min.X - 400f + along * (max.X - min.X + 800f), 0f, max.Y + depth),
                2 => new Vector3(min.X - depth, 0f, min.Y + along * (max.Y - min.Y)),
                _ => new Vector3(max.X + depth, 0f, min.Y + along * (max.Y - min.Y)),
            };
            // Height grows with distance so that far towers still show above near ones: about 17
            // to 52 at depth 60, and 34 to 130 at depth 460.
            float h = rng.Range(14f, 40f) + depth / 460f * rng.Range(20f, 90f);
            var size = new Vector3(rng.Range(18f, 40f), h, rng.Range(18f, 40f));
            var batch = chunks.At(at);
            batch[Palette.Skyline].ChamferBox(at + Up(h / 2f), size, 0.4f);
            if (_variant.LitWindows > 0f)
                for (float y = 6f; y < h - 3f; y += 3.4f)
                    if (rng.Chance(_variant.LitWindows * 0.5f))
                        batch[Palette.LitWindow].Box(at + Up(y), new Vector3(size.X + 0.1f, 0.9f, size.Z * rng.Range(0.3f, 0.9f)));
            if (Snowy) batch[Palette.Snow].Box(at + Up(h + 0.1f), new Vector3(size.X - 0.6f, 0.2f, size.Z - 0.6f));
        }
        return chunks.ToNode("Skyline");
    }

    /// <summary>
    /// The tagged trigger volumes, grouped by kind ("DriftZones", "Drift360Zones", "DanceZones",
    /// "TargetPoints", "Thieves", "Places", "SpeedCameras", "JumpZones", "WeatherZones", "ResetZones"),
    /// each with a glowing marker that shows while the volume is active.
    /// </summary>
    public ModelNode Zones()
    {
        var node = new ModelNode("Zones");
        void Group(string name, IEnumerable<CityZone> zones)
        {
            // The child is made before the loop, so a group with no zones still exists under its
            // name.
            var group = node.Child(name);
            foreach (var z in zones) group.Add(ZoneNode(z));
        }
        Group(ZoneGroups.DriftZones, _plan.DriftZones);
        Group(ZoneGroups.Drift360Zones, _plan.Drift360Zones);
        Group(ZoneGroups.DanceZones, _plan.DanceZones);
        Group(ZoneGroups.TargetPoints, _plan.TargetPoints);
        Group(ZoneGroups.Thieves, _plan.Thieves);
        Group(ZoneGroups.Places, _plan.Places);
        Group(ZoneGroups.SpeedCameras, _plan.SpeedCameras);
        Group(ZoneGroups.JumpZones, _plan.JumpZones);
        Group(ZoneGroups.WeatherZones, _plan.WeatherZones);
        Group(ZoneGroups.ResetZones, _plan.ResetZones);
        return node;
    }

    private ModelNode ZoneNode(CityZone z)
    {
        var node = new ModelNode(z.Name)
        {
            Position = z.Centre,
            Rotation = Yaw(z.Yaw),
            Tag = z.Tag,
            Surface = new StaticSurface { BoxSize = z.Size, IsTrigger = true, Surface = SurfaceInfo.Scenery },
        };
        // A tag without a marker material leaves a working trigger with nothing to see.
        if (!Palette.Markers.TryGetValue(z.Tag, out var glow)) return node;
        var m = new ShapeBuilder("Marker");
        // The ground under the volume, a little above the road or the sidewalk it sits on.
        float ground = -z.Size.Y / 2f + MarkY + 0.02f;
        var half = new Vector2(z.Size.X / 2f, z.Size.Z / 2f);
        switch (z.Tag)
        {
            case CityTags.DriftZone:
                Outline(m, -half, half, 0.45f, ground);
                // Chevrons keep 4 clear of both ends: a zone 40 long gets them at -16, -8, 0 and
                // 8.
                for (float s = -half.Y + 4f; s < half.Y - 4f; s += 8f)
                {
                    // Chevrons pointing along the zone.
                    m.QuadFacing(new(-1.6f, ground, s), new(0f, ground, s + 1.4f), new(0f, ground, s + 2.0f), new(-1.6f, ground, s + 0.6f), Vector3.UnitY);
                    m.QuadFacing(new(0f, ground, s + 1.4f), new(1.6f, ground, s), new(1.6f, ground, s + 0.6f), new(0f, ground, s + 2.0f), Vector3.UnitY);
                }
                break;
            case CityTags.DriftZone360:
                // The radius is the middle of the band, so taking 0.8 off the shorter half keeps
                // the outer edge 0.55 inside the volume.
                Ring(m, Vector3.Zero, MathF.Min(half.X, half.Y) - 0.8f, 0.5f, 40, ground);
                Ring(m, Vector3.Zero, 1.2f, 0.4f, 16, ground);
                break;
            case CityTags.DanceZone:
                Outline(m, -half, half, 0.35f, ground);
                Ring(m, Vector3.Zero, MathF.Min(half.X, half.Y) - 1f, 0.3f, 24, ground);
                Beacon(m, 0.25f, 4f, -z.Size.Y / 2f);
                break;
            default:
                Ring(m, Vector3.Zero, MathF.Min(half.X, half.Y) - 0.4f, 0.35f, 28, ground);
                Beacon(m, 0.35f, 9f, -z.Size.Y / 2f);
                break;
        }
        node.Child("Marker").WithMesh(m.Build(), glow);
        return node;
    }

    /// <summary>A thin glowing column rising from the zone's floor, seen over the traffic.</summary>
    private static void Beacon(ShapeBuilder m, float radius, float height, float floor)
    {
        // Cylinders run along local Z, and a quarter turn back about X stands that axis upright.
        m.Push(new Vector3(0f, floor, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));
        m.Cylinder(radius, 0f, height, 8, false, true, radius * 0.4f);
        m.Pop();
        // The first Pop has undone the column's turn, so this height is measured again from the
        // zone's centre. The cube's underside floats 0.35 above the column.
        m.Push(new Vector3(0f, floor + height + 0.8f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        m.Box(Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f));
        m.Pop();
    }
}

/// <summary>Names of the groups under the city's "Zones" object.</summary>
public static class ZoneGroups
{
    /// <summary>
    /// These strings become node names in Zones, so changing one renames the group for whatever
    /// looks it up.
    /// </summary>
    public const string DriftZones = "DriftZones";
    public const string Drift360Zones = "Drift360Zones";
    public const string DanceZones = "DanceZones";
    public const string TargetPoints = "TargetPoints";
    public const string Thieves = "Thieves";
    public const string Places = "Places";
    public const string SpeedCameras = "SpeedCameras";
    public const string JumpZones = "JumpZones";
    public const string WeatherZones = "WeatherZones";
    public const string ResetZones = "ResetZones";
}
