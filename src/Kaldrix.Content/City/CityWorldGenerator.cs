/*
 * Turns a CityPlan and one of its variants into ModelNode trees, with Steps naming each stage and
 * the method that makes it. Ground lays tiles, one collider box, the land outside and a ring of
 * walls. Markings paints streets, then parking roads, then junctions, gathering flat quads in
 * chunks that become one node. Street and parking paint is placed by distance along a Polyline,
 * crossings and stop lines from a junction's centre; CrossingKerb serves both, so lane paint ends
 * just behind the stop line.
 */
using System.Numerics;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.City;

/// <summary>
/// Generates one look of the city as model trees, one part per step so a scene build can spread the work
/// over frames: ground, road markings, blocks with their sidewalks, buildings, street furniture, the
/// open lots and their features, the skyline and the objective volumes. Every choice comes from the seed.
/// </summary>
public sealed partial class CityWorldGenerator
{
    /// <summary>
    /// Paint lies 2 cm above the asphalt at y 0, so the two surfaces do not flicker against each
    /// other.
    /// </summary>
    private const float MarkY = 0.02f;
    private readonly CityPlan _plan;
    private readonly CityVariantInfo _variant;
    private CityPalette? _palette;

    public CityWorldGenerator(CityPlan plan, CityVariant variant)
    {
        _plan = plan;
        _variant = plan.Info.Variants[variant];
    }

    public CityPlan Plan => _plan;
    public CityVariantInfo Variant => _variant;
    public CityPalette Palette => _palette ??= new CityPalette(_plan.Info, _variant);
    private CityInfo Info => _plan.Info;
    private bool Snowy => _variant.Snow;
    private bool Lit => _variant.Atmosphere.Night || _variant.Wet;

    /// <summary>The steps in build order; each makes one child of the city root.</summary>
    public IReadOnlyList<(string Name, Func<ModelNode> Make)> Steps => new (string, Func<ModelNode>)[]
    {
        ("Ground", Ground),
        ("Markings", Markings),
        ("Blocks", Blocks),
        ("Buildings", Buildings),
        ("Furniture", Furniture),
        ("Lots", Lots),
        ("Skyline", Skyline),
        ("Zones", Zones),
    };

    private static Vector3 Up(float y) => new(0f, y, 0f);

    // ---- ground ----

    public ModelNode Ground()
    {
        var node = new ModelNode("Ground");
        var (min, max) = _plan.Bounds;
        var chunks = new CityChunks("Asphalt");
        const float tile = 55f;
        // The last tile in each direction is cut at the bound: a span of 120 m gives 55, 55 and
        // 10. The 0.01 stops float error from adding a sliver when the span is a whole number of
        // tiles.
        for (float x = min.X; x < max.X - 0.01f; x += tile)
            for (float z = min.Y; z < max.Y - 0.01f; z += tile)
            {
                float x1 = MathF.Min(max.X, x + tile), z1 = MathF.Min(max.Y, z + tile);
                var b = chunks.At(new Vector3((x + x1) / 2f, 0f, (z + z1) / 2f))[Palette.Asphalt];
                // Texture coordinates come from world position, so the pattern runs on unbroken
                // from tile to tile.
                b.Projection = static (p, n) => new Vector2(p.X / 12f, p.Z / 12f);
                b.QuadFacing(new(x, 0, z), new(x, 0, z1), new(x1, 0, z1), new(x1, 0, z), Vector3.UnitY);
            }
        node.Add(chunks.ToNode("AsphaltTiles"));
        var size = max - min;
        var collider = node.Child("GroundCollider", new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f));
        collider.Tag = SurfaceInfo.Road.Tag;
        // The box is 2 m thick and centred 1 m down, so its top is level with the tiles; the extra
        // 40 m carry it 20 m past each edge, under the walls.
        collider.Surface = new StaticSurface { BoxSize = new Vector3(size.X + 40f, 2f, size.Y + 40f), BoxCentre = new Vector3(0f, -1f, 0f), Surface = SurfaceInfo.Road };

        // Land beyond the city wall, seen over it and between the distant towers.
        var out_ = new ShapeBuilder("Outskirts") { Projection = static (p, n) => new Vector2(p.X / 20f, p.Z / 20f) };
        const float far = 1800f;
        // The first two strips run the full depth and take the corners; the other two fill the gap
        // between them, so none overlap.
        out_.QuadFacing(new(min.X - far, -0.05f, min.Y - far), new(min.X - far, -0.05f, max.Y + far), new(min.X, -0.05f, max.Y + far), new(min.X, -0.05f, min.Y - far), Vector3.UnitY);
        out_.QuadFacing(new(max.X, -0.05f, min.Y - far), new(max.X, -0.05f, max.Y + far), new(max.X + far, -0.05f, max.Y + far), new(max.X + far, -0.05f, min.Y - far), Vector3.UnitY);
        out_.QuadFacing(new(min.X, -0.05f, min.Y - far), new(min.X, -0.05f, min.Y), new(max.X, -0.05f, min.Y), new(max.X, -0.05f, min.Y - far), Vector3.UnitY);
        out_.QuadFacing(new(min.X, -0.05f, max.Y), new(min.X, -0.05f, max.Y + far), new(max.X, -0.05f, max.Y + far), new(max.X, -0.05f, max.Y), Vector3.UnitY);
        node.Child("Outskirts").WithMesh(out_.Build(), Snowy ? Palette.Grass : Palette.Outskirts);

        // The city wall keeps cars inside.
        var wall = new MeshBatch("CityWall");
        const float h = 3.2f, t = 0.8f;
        // Each wall stands outside the bounds with its inner face on the edge, hence the t / 2
        // offsets. The two walls along x are 2t longer, which closes the corners.
        var walls = new (Vector3 Centre, Vector3 Size)[]
        {
            (new Vector3((min.X + max.X) / 2f, h / 2f, min.Y - t / 2f), new Vector3(size.X + 2f * t, h, t)),
            (new Vector3((min.X + max.X) / 2f, h / 2f, max.Y + t / 2f), new Vector3(size.X + 2f * t, h, t)),
            (new Vector3(min.X - t / 2f, h / 2f, (min.Y + max.Y) / 2f), new Vector3(t, h, size.Y)),
            (new Vector3(max.X + t / 2f, h / 2f, (min.Y + max.Y) / 2f), new Vector3(t, h, size.Y)),
        };
        var wallNode = new ModelNode("CityWall");
        for (int i = 0; i < walls.Length; i++)
        {
            var (c, s) = walls[i];
            wall[Palette.Concrete].ChamferBox(c, s, 0.1f);
            // The centre c is at half height, so this cap spans 3.2 to 3.32 m and rests on the
            // wall top.
            wall[Snowy ? Palette.Snow : Palette.Pole].Box(c + Up(h / 2f + 0.06f), new Vector3(s.X + 0.1f, 0.12f, s.Z + 0.1f));
            var piece = wallNode.Child("Wall" + (i + 1), c);
            piece.Surface = new StaticSurface { BoxSize = s, Surface = SurfaceInfo.Barrier };
        }
        foreach (var (mesh, material) in wall.ToNode("CityWall").Meshes) wallNode.WithMesh(mesh, material);
        node.Add(wallNode);
        return node;
    }

    // ---- markings ----

    /// <summary>Position and sideways direction at <paramref name="d"/> along a line, the direction averaged over vertices so strips do not kink.</summary>
    private static (Vector3 P, Vector3 Right) Frame(Polyline line, float d)
    {
        // On a straight stretch both samples agree; at a right-angled corner (0, 0, 1) and (1, 0,
        // 0) average to the diagonal. At clamps distances past the ends. A path must not turn
        // straight back on itself, as the two tangents would cancel to zero.
        var (_, t0) = line.At(d - 0.05f);
        var (_, t1) = line.At(d + 0.05f);
        var (q, _) = line.At(d);
        return (q, Polyline.RightOf(Vector3.Normalize(t0 + t1)));
    }

    /// <summary>A painted strip along a line between two distances, <paramref name="lateral"/> metres right of it.</summary>
    private static void Strip(ShapeBuilder b, Polyline line, float from, float to, float lateral, float width, float y = MarkY)
    {
        // Also drops reversed ranges, which arise when the stop distances at both ends use up a
        // short road.
        if (to - from < 0.05f) return;
        var stops = new List<float> { from };
        float run = 0f;
        var pts = line.Points;
        for (int i = 1; i < pts.Count; i++)
        {
            run += Vector3.Distance(pts[i] with { Y = 0 }, pts[i - 1] with { Y = 0 });
            // Vertices inside the range become extra stops so the strip follows bends: from 10 to
            // 50 with vertices at 0, 30 and 60 gives 10, 30, 50. Those within 5 cm of an end are
            // left out to avoid sliver quads.
            if (run > from + 0.05f && run < to - 0.05f) stops.Add(run);
        }
        stops.Add(to);
        for (int i = 0; i + 1 < stops.Count; i++)
        {
            var (p0, r0) = Frame(line, stops[i]);
            var (p1, r1) = Frame(line, stops[i + 1]);
            // Neighbouring quads call Frame with the same stop, so they share an edge exactly and
            // leave no gap at a bend.
            var a = p0 + r0 * (lateral - width / 2f) + Up(y);
            var bb = p0 + r0 * (lateral + width / 2f) + Up(y);
            var c = p1 + r1 * (lateral + width / 2f) + Up(y);
            var d = p1 + r1 * (lateral - width / 2f) + Up(y);
            b.QuadFacing(a, bb, c, d, Vector3.UnitY);
        }
    }

    private static void Dashes(ShapeBuilder b, Polyline line, float from, float to, float lateral, float width, float dash, float gap)
    {
        // The last dash is cut at the end: 0 to 20 with dash 3 and gap 6 gives 0-3, 9-12 and
        // 18-20. The sum of dash and gap must be above zero or the loop does not end.
        for (float d = from; d < to; d += dash + gap) Strip(b, line, d, MathF.Min(to, d + dash), lateral, width);
    }

    public ModelNode Markings()
    {
        var chunks = new CityChunks("Markings");
        foreach (var road in _plan.Roads)
        {
            if (road.Street is not { } street) continue;
            var line = road.Centre;
            // The middle of the road picks the chunk for its whole length, so one road's paint is
            // not split between chunks.
            var mid = line.At(line.Length / 2f).Position;
            var white = chunks.At(mid)[Palette.White];
            var yellow = chunks.At(mid)[Palette.Yellow];
            // From stop line to stop line.
            float from = StopDistance(road, atStart: true), to = line.Length - StopDistance(road, atStart: false);
            float lanes = _plan.LaneHalfWidth(street);
            if (road.Mode == CityRoad.TwoWay)
            {
                // The double centre line: two 0.12 m strips with 0.2 m between them.
                Strip(yellow, line, from, to, -0.16f, 0.12f);
                Strip(yellow, line, from, to, 0.16f, 0.12f);
                // Half of each side's width, so each direction gets two lanes.
                Dashes(white, line, from + 2f, to - 2f, -lanes / 2f, 0.13f, 3f, 6f);
                Dashes(white, line, from + 2f, to - 2f, lanes / 2f, 0.13f, 3f, 6f);
            }
            else
            {
                Dashes(white, line, from + 2f, to - 2f, 0f, 0.13f, 3f, 6f);
                // Arrows in both lanes a little after the stop line say which way the street runs.
                foreach (float d in new[] { from + 12f, to - 18f })
                    foreach (float lane in new[] { -lanes / 2f, lanes / 2f })
                        Arrow(white, line, d, lane);
            }
            Strip(white, line, from, to, -(lanes - 0.25f), 0.15f);
            Strip(white, line, from, to, lanes - 0.25f, 0.15f);
        }
        // Parking bays: a tick at the end of every bay.
        foreach (var road in _plan.Roads)
        {
            if (road.Mode != CityRoad.Parking) continue;
            var line = road.Centre;
            var white = chunks.At(line.At(line.Length / 2f).Position)[Palette.White];
            float half = Info.ParkingWidth / 2f;
            // The line's ends are the centres of the first and last bays, so ticks start half a
            // bay early and end half a bay late: a line two bays long gets four ticks around three
            // bays. The 0.01 keeps the last tick despite rounding.
            for (float d = -CityPlan.BayLength / 2f; d <= line.Length + CityPlan.BayLength / 2f + 0.01f; d += CityPlan.BayLength)
            {
                var (p, t) = line.At(Math.Clamp(d, 0f, line.Length));
                // At clamps to the line, so the part of d beyond either end is added back along
                // the tangent.
                var q = p + t * (d - Math.Clamp(d, 0f, line.Length));
                var r = Polyline.RightOf(t);
                white.QuadFacing(q - r * half - t * 0.07f + Up(MarkY), q + r * half - t * 0.07f + Up(MarkY), q + r * half + t * 0.07f + Up(MarkY), q - r * half + t * 0.07f + Up(MarkY), Vector3.UnitY);
            }
        }
        // Stop lines and zebra crossings at every arm of every junction.
        foreach (var junction in _plan.Junctions)
        {
            var white = chunks.At(junction.Position)[Palette.White];
            foreach (var exit in junction.Exits)
            {
                var road = _plan.Roads[exit.Road];
                var d = _plan.Approach(exit);
                // Approach points towards the junction, so arm points outwards along the road, and
                // right is the arriving driver's right.
                var arm = -d;
                var right = Polyline.RightOf(d);
                float kerb = CrossingKerb(junction, exit);
                float paved = road.PavedHalfWidth;
                // Zebra: bars along the road, across its whole width.
                for (float s = -paved + 0.3f; s < paved - 0.2f; s += 1.1f)
                {
                    var c0 = junction.Position + arm * (kerb + 0.6f) + right * s;
                    var c1 = junction.Position + arm * (kerb + 3.0f) + right * s;
                    white.QuadFacing(c0 + Up(MarkY), c1 + Up(MarkY), c1 + right * 0.55f + Up(MarkY), c0 + right * 0.55f + Up(MarkY), Vector3.UnitY);
                }
                // Stop line across the lanes that arrive here.
                bool arrives = exit.TwoWay || !exit.AtStart;
                // A one-way road brings cars only to the junction at its end, so its starting arm
                // gets a zebra but no stop line.
                if (!arrives) continue;
                float lanes = road.Street is { } st ? _plan.LaneHalfWidth(st) : paved;
                // On a two-way road the line covers just the arriving side, starting clear of the
                // yellow lines, whose outer edge is at 0.22 m. One-way traffic fills both lanes,
                // so there it spans the full width.
                float s0 = exit.TwoWay ? 0.3f : -lanes, s1 = lanes;
                var a = junction.Position + arm * (kerb + CityPlan.StopLineClearance) + right * s0;
                var b = junction.Position + arm * (kerb + CityPlan.StopLineClearance) + right * s1;
                white.QuadFacing(a + Up(MarkY), b + Up(MarkY), b + arm * 0.45f + Up(MarkY), a + arm * 0.45f + Up(MarkY), Vector3.UnitY);
            }
        }
        return chunks.ToNode("Markings");
    }

    /// <summary>A painted arrow pointing along the line, its tail at <paramref name="d"/>.</summary>
    private static void Arrow(ShapeBuilder b, Polyline line, float d, float lateral)
    {
        var (p, t) = line.At(d);
        var r = Polyline.RightOf(t);
        var c = p + r * lateral + Up(MarkY);
        b.QuadFacing(c - r * 0.12f, c - r * 0.12f + t * 3.2f, c + r * 0.12f + t * 3.2f, c + r * 0.12f, Vector3.UnitY);
        // The first and last corners coincide, which folds the quad into a triangle for the arrow
        // head.
        b.QuadFacing(c + t * 4.8f, c + t * 3.2f + r * 0.6f, c + t * 3.2f - r * 0.6f, c + t * 4.8f, Vector3.UnitY);
    }

    /// <summary>Distance from a junction's centre to the kerb line of the street crossing the given exit's road.</summary>
    private float CrossingKerb(CityJunction junction, CityJunctionExit exit)
    {
        var d = _plan.Approach(exit);
        var (i, j) = junction.Grid;
        bool alongZ = MathF.Abs(d.Z) >= MathF.Abs(d.X);
        // An arm running along z is crossed by the street with grid index j, an arm along x by the
        // one with index i; that street's half width is the distance wanted.
        return _plan.PavedHalfWidth(alongZ ? new StreetId(false, j) : new StreetId(true, i));
    }

    private float StopDistance(CityRoad road, bool atStart)
    {
        int junction = atStart ? road.StartJunction : road.EndJunction;
        // A negative index means no junction at this end, so the paint runs to the end of the
        // line.
        if (junction < 0) return 0f;
        var j = _plan.Junctions[junction];
        // Both the road and the end must match, since a road may meet one junction twice. First
        // throws if the plan lists no such exit.
        var exit = j.Exits.First(e => e.Road == road.Index && e.AtStart == atStart);
        // The stop line is 0.45 m deep, so 0.5 leaves 5 cm between it and the lane paint.
        return CrossingKerb(j, exit) + CityPlan.StopLineClearance + 0.5f;
    }
}
