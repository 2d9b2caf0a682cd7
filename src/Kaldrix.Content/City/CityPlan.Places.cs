/*
 * Turns the abstract spots and block kinds of the city data into world positions: start and police
 * points, tagged box volumes, ramps, the canopy and the paths along sidewalks and over crossings.
 * A street spot goes through Resolve, which finds its stretch of road in the shared span list and
 * gives a point and a facing; StreetZones then wraps that in a numbered box. Lots and the plaza
 * are placed from their block's kerb rectangle instead. The constructor must have built roads,
 * spans and junctions before MakeWalkPaths and MakePlaces run, as both read them.
 */
using System.Numerics;

namespace Kaldrix.Content.City;

public sealed partial class CityPlan
{
    /// <summary>
    /// Zones rest on the ground, so a box of this height covers y 0 to 6.
    /// </summary>
    private const float ZoneHeight = 6f;

    /// <summary>Height of the plaza's paving above the street.</summary>
    public const float PlazaHeight = 0.03f;

    /// <summary>
    /// Like the lists below, this is empty until MakePlaces, the constructor's last step, assigns
    /// it.
    /// </summary>
    public IReadOnlyList<CitySpot> Starts { get; private set; } = Array.Empty<CitySpot>();
    public IReadOnlyList<CitySpot> PolicePoints { get; private set; } = Array.Empty<CitySpot>();
    public IReadOnlyList<CityZone> DriftZones { get; private set; } = Array.Empty<CityZone>();
    public IReadOnlyList<CityZone> Drift360Zones { get; private set; } = Array.Empty<CityZone>();
    public IReadOnlyList<CityZone> DanceZones { get; private set; } = Array.Empty<CityZone>();
    public IReadOnlyList<CityZone> TargetPoints { get; private set; } = Array.Empty<CityZone>();
    public IReadOnlyList<CityZone> Thieves { get; private set; } = Array.Empty<CityZone>();
    public IReadOnlyList<CityZone> Places { get; private set; } = Array.Empty<CityZone>();
    public IReadOnlyList<CityZone> SpeedCameras { get; private set; } = Array.Empty<CityZone>();
    public IReadOnlyList<CityZone> JumpZones { get; private set; } = Array.Empty<CityZone>();
    public IReadOnlyList<CityZone> WeatherZones { get; private set; } = Array.Empty<CityZone>();
    public IReadOnlyList<CityZone> ResetZones { get; private set; } = Array.Empty<CityZone>();
    public IReadOnlyList<CityRamp> Ramps { get; private set; } = Array.Empty<CityRamp>();

    /// <summary>The canopy over the car park's fuel stand: centre on the ground and size (x, height, z).</summary>
    public (Vector3 Centre, Vector3 Size) Canopy { get; private set; }

    /// <summary>Every tagged volume of the city.</summary>
    public IEnumerable<CityZone> AllZones => DriftZones.Concat(Drift360Zones).Concat(DanceZones).Concat(TargetPoints)
        .Concat(Thieves).Concat(Places).Concat(SpeedCameras).Concat(JumpZones).Concat(WeatherZones).Concat(ResetZones);

    /// <summary>The world's ground extent, border included: (min x, min z) and (max x, max z).</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var (min, max) = RingOuterRect();
            return (min - new Vector2(Info.BorderWidth), max + new Vector2(Info.BorderWidth));
        }
    }

    /// <summary>The kerb line on the outside of the ring road.</summary>
    public (Vector2 Min, Vector2 Max) RingOuterRect()
    {
        // The first and last street in each direction form the ring. Each side uses its own
        // street's paved width, so with X(0) = 0 and a paved half width of 8 the west edge lies at
        // -8.
        int lx = Info.CountX - 1, lz = Info.CountZ - 1;
        return (new Vector2(X(0) - PavedHalfWidth(AlongZ(0)), Z(0) - PavedHalfWidth(AlongX(0))),
            new Vector2(X(lx) + PavedHalfWidth(AlongZ(lx)), Z(lz) + PavedHalfWidth(AlongX(lz))));
    }

    /// <summary>The outer kerb of the ring, moved out by <paramref name="outset"/>, anticlockwise, corners following the ring's bends.</summary>
    public List<Vector3> RingOuterOutline(float outset = 0f)
    {
        var (min, max) = RingOuterRect();
        min -= new Vector2(outset);
        max += new Vector2(outset);
        // The ring's centre line bends with CornerRadius, so the kerb outside it needs that radius
        // plus the half width to stay concentric. The outset is added to both the rectangle and
        // the radius, which leaves the arc centres where they were.
        float r = Info.CornerRadius + PavedHalfWidth(AlongZ(0)) + outset;
        var corners = new (Vector2 At, Vector2 Inward)[]
        {
            (new Vector2(min.X, min.Y), new Vector2(1, 1)), (new Vector2(max.X, min.Y), new Vector2(-1, 1)),
            (new Vector2(max.X, max.Y), new Vector2(-1, -1)), (new Vector2(min.X, max.Y), new Vector2(1, -1)),
        };
        var points = new List<Vector3>();
        foreach (var (at, inward) in corners)
        {
            var c = at + inward * r;
            // The outward diagonal less 45 degrees is where the quarter turn begins. At the first
            // corner inward is (1, 1): the diagonal is -135 degrees and the arc runs from -180
            // (towards -x) to -90 (towards -z).
            float a0 = MathF.Atan2(-inward.Y, -inward.X) - MathF.PI / 4f;
            const int steps = 10;
            for (int s = 0; s <= steps; s++)
            {
                float a = a0 + MathF.PI / 2f * s / steps;
                points.Add(new Vector3(c.X + MathF.Cos(a) * r, 0f, c.Y + MathF.Sin(a) * r));
            }
        }
        return points;
    }

    /// <summary>A place on a street: position <paramref name="lateral"/> metres to the spot's side, and the way a car there faces.</summary>
    public (Vector3 Position, Vector3 Facing) Resolve(StreetSpot spot, float lateral)
    {
        // First throws when no road covers the spot's street and segment, so bad data stops the
        // plan from being built.
        var span = _spans.First(s => s.Street == spot.Street && s.Segment == spot.Segment);
        // The spot's At is a fraction of the span: 0 gives From, 1 gives To, and 0.5 on a span
        // from 0 to 120 gives 60 along the road.
        var (p, t) = _roads[span.Road].Centre.At(span.From + spot.At * (span.To - span.From));
        // Roads may run against their street's index order; turning the tangent round there makes
        // side and facing relate to the street and not to the road.
        var forward = span.Aligned ? t : -t;
        var facing = spot.Side < 0 ? -forward : forward;
        return (p + Polyline.RightOf(forward) * (spot.Side * lateral), facing);
    }

    /// <summary>
    /// Yaw is in degrees from +z towards +x: (0, 0, 1) gives 0 and (1, 0, 0) gives 90.
    /// </summary>
    private static float YawOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;

    /// <summary>
    /// Takes the point under the box and stores the box's middle, so a zone 5 high on the ground is
    /// centred at y 2.5.
    /// </summary>
    private CityZone Zone(string name, string tag, Vector3 ground, Vector3 size, float yaw) =>
        new(name, tag, ground + new Vector3(0f, size.Y / 2f, 0f), size, yaw);

    /// <summary>
    /// Names count from 1 in data order, so reordering the spots renames the zones. Yaw follows the
    /// facing, which makes size X the width across the street and Z the length along it.
    /// </summary>
    private List<CityZone> StreetZones(string prefix, string tag, IReadOnlyList<StreetSpot> spots, Func<StreetSpot, float> lateral, Func<StreetSpot, Vector3> size)
    {
        var zones = new List<CityZone>();
        for (int i = 0; i < spots.Count; i++)
        {
            var (p, facing) = Resolve(spots[i], lateral(spots[i]));
            zones.Add(Zone(prefix + (i + 1), tag, p, size(spots[i]), YawOf(facing)));
        }
        return zones;
    }

    private (int I, int J) FirstBlock(BlockKind kind) => Info.Blocks.Where(b => b.Value == kind).Select(b => b.Key).OrderBy(k => k).First();

    /// <summary>
    /// Plan rectangles keep world z in the vector's Y.
    /// </summary>
    private static Vector3 Ground(Vector2 v) => new(v.X, 0f, v.Y);

    private void MakePlaces()
    {
        Starts = Info.Starts.Select(s =>
        {
            // Just over halfway from the centre line to the lane edge: a half width of 8 gives 4.4
            // to the spot's side.
            var (p, f) = Resolve(s, LaneHalfWidth(s.Street) * 0.55f);
            return new CitySpot(p + new Vector3(0f, 0.05f, 0f), YawOf(f));
        }).ToArray();
        PolicePoints = Info.Police.Select(s =>
        {
            var (p, f) = Resolve(s, LaneHalfWidth(s.Street) * 0.55f);
            return new CitySpot(p + new Vector3(0f, 0.05f, 0f), YawOf(f));
        }).ToArray();

        var square = BlockRect(FirstBlock(BlockKind.DriftSquare).I, FirstBlock(BlockKind.DriftSquare).J);
        var carPark = BlockRect(FirstBlock(BlockKind.CarPark).I, FirstBlock(BlockKind.CarPark).J);
        var plaza = BlockRect(FirstBlock(BlockKind.Plaza).I, FirstBlock(BlockKind.Plaza).J);
        Vector2 Centre((Vector2 Min, Vector2 Max) r) => (r.Min + r.Max) / 2f;
        // The shrink is the total per axis, so 2 leaves a 1 metre gap on each side.
        Vector3 Size((Vector2 Min, Vector2 Max) r, float shrink) => new(r.Max.X - r.Min.X - shrink, ZoneHeight, r.Max.Y - r.Min.Y - shrink);

        var drift = StreetZones("DriftZone", CityTags.DriftZone, Info.DriftZones, _ => 0f, s => new Vector3(2f * PavedHalfWidth(s.Street), ZoneHeight, 60f));
        // The count is read before the zone is added, so numbering carries on from the street
        // zones: after four of them, the square is 5 and the car park 6.
        drift.Add(Zone("DriftZone" + (drift.Count + 1), CityTags.DriftZone, Ground(Centre(square)), Size(square, 2f), 0f));
        drift.Add(Zone("DriftZone" + (drift.Count + 1), CityTags.DriftZone, Ground(Centre(carPark)), Size(carPark, 2f), 0f));
        DriftZones = drift;

        var spin = StreetZones("DriftZone360_", CityTags.DriftZone360, Info.Drift360Zones, _ => 0f, s => new Vector3(2f * PavedHalfWidth(s.Street), ZoneHeight, 22f));
        spin.Add(Zone("DriftZone360_" + (spin.Count + 1), CityTags.DriftZone360, Ground(Centre(square)), new Vector3(26f, ZoneHeight, 26f), 0f));
        Drift360Zones = spin;

        var dance = new List<CityZone>();
        // Numbers come from the list's length, so the order of the calls below fixes the names.
        void Dance(Vector2 at) => dance.Add(Zone("DanceZone" + (dance.Count + 1), CityTags.DanceZone, Ground(at), new Vector3(7f, 5f, 7f), 0f));
        Dance(new Vector2(carPark.Min.X + 14f, carPark.Min.Y + 12f));
        Dance(new Vector2(carPark.Max.X - 14f, carPark.Min.Y + 12f));
        Dance(new Vector2(square.Min.X + 10f, square.Max.Y - 10f));
        Dance(new Vector2(plaza.Min.X + 10f, Centre(plaza).Y));
        Dance(new Vector2(plaza.Max.X - 10f, Centre(plaza).Y));
        DanceZones = dance;

        // The middle is 1.8 inside the kerb and the box 6 wide, so it reaches 1.2 over the
        // sidewalk.
        TargetPoints = StreetZones("TargetPoint", CityTags.TargetPoint, Info.TargetPoints, s => PavedHalfWidth(s.Street) - 1.8f, _ => new Vector3(6f, 5f, 6f));
        Thieves = StreetZones("Thief", CityTags.Thief, Info.Thieves, s => PavedHalfWidth(s.Street) - 2f, _ => new Vector3(8f, 5f, 8f));
        Places = StreetZones("Place", CityTags.Place, Info.Places, s => PavedHalfWidth(s.Street) - 2f, _ => new Vector3(8f, 5f, 8f));
        SpeedCameras = StreetZones("SpeedCamera", CityTags.SpeedCamera, Info.SpeedCameras, _ => 0f, s => new Vector3(2f * PavedHalfWidth(s.Street), ZoneHeight, 3f));

        // Two ramps across the drift square, facing each other, each with its jump zone over the landing.
        var c = Centre(square);
        // The ramps sit a quarter of the depth either side of the middle, so their lines are half
        // the depth apart: 40 metres in a square 80 deep.
        float depth = square.Max.Y - square.Min.Y;
        var ramps = new[]
        {
            new CityRamp(new Vector3(square.Min.X + 10f, 0f, c.Y - depth * 0.25f), 90f, 9f, 6f, 1.3f),
            new CityRamp(new Vector3(square.Max.X - 10f, 0f, c.Y + depth * 0.25f), -90f, 9f, 6f, 1.3f),
        };
        Ramps = ramps;
        JumpZones = ramps.Select((r, k) =>
        {
            // The inverse of YawOf: yaw 90 gives +x, -90 gives -x.
            var f = new Vector3(MathF.Sin(r.Yaw * MathF.PI / 180f), 0f, MathF.Cos(r.Yaw * MathF.PI / 180f));
            // The 9 is half the zone's length of 18, so the zone begins one ramp length from the
            // foot. Raised by 0.6, it covers y 0.6 to 6.1; change the offset and the size
            // together.
            var at = r.Foot + f * (r.Length + 9f) + new Vector3(0f, 0.6f, 0f);
            return Zone("JumpZone" + (k + 1), CityTags.JumpZone, at, new Vector3(r.Width + 4f, 5.5f, 18f), r.Yaw);
        }).ToArray();

        var canopy = (Centre: new Vector3(carPark.Max.X - 17f, 0f, carPark.Max.Y - 14f), Size: new Vector3(22f, 5.5f, 15f));
        Canopy = canopy;
        // Same footprint as the canopy but 5 high, so its top stays below the canopy's 5.5.
        WeatherZones = new[] { Zone("Shelter1", CityTags.Weather, canopy.Centre, new Vector3(canopy.Size.X, 5f, canopy.Size.Z), 0f) };

        var (min, max) = Bounds;
        var mid = (min + max) / 2f;
        // Built without Zone because -30 is already the box's middle: it covers y -40 to -20,
        // under the whole city and 200 metres past the bounds on each side.
        ResetZones = new[] { new CityZone("Reset1", CityTags.Reset, new Vector3(mid.X, -30f, mid.Y), new Vector3(max.X - min.X + 400f, 20f, max.Y - min.Y + 400f), 0f) };
    }

    private List<CityWalkPath> MakeWalkPaths()
    {
        var paths = new List<CityWalkPath>();
        // Used as an inset on blocks and an outset on the ring, this puts the paths in the middle
        // of the sidewalk.
        float half = Info.SidewalkWidth / 2f;
        for (int j = 0; j + 1 < Info.CountZ; j++)
            for (int i = 0; i + 1 < Info.CountX; i++)
                if (Info.BlockAt(i, j) is BlockKind.Buildings or BlockKind.Park or BlockKind.Plaza)
                {
                    // The plaza is paved at street level; the other blocks are raised by the kerb.
                    float y = Info.BlockAt(i, j) == BlockKind.Plaza ? PlazaHeight : Info.KerbHeight;
                    paths.Add(new CityWalkPath(BlockOutline(i, j, half).Select(p => p + new Vector3(0f, y, 0f)).ToArray(), true));
                }
        paths.Add(new CityWalkPath(RingOuterOutline(half).Select(p => p + new Vector3(0f, Info.KerbHeight, 0f)).ToArray(), true));
        // Zebra crossings over every arm of every junction join the sidewalks.
        foreach (var junction in _junctions)
        {
            var (i, j) = junction.Grid;
            foreach (var exit in junction.Exits)
            {
                // Approach points into the junction; negated, it points out along the arm.
                var arm = -Approach(exit);
                bool alongZ = MathF.Abs(arm.Z) >= MathF.Abs(arm.X);
                // An arm along z is crossed by the street along x, whose half width sets the kerb
                // line. Adding 3.5 / 2 = 1.75 centres the crossing between that line and the stop
                // line.
                float at = PavedHalfWidth(alongZ ? AlongX(j) : AlongZ(i)) + StopLineClearance / 2f;
                var centre = junction.Position + arm * at;
                // Reaches half a sidewalk past each kerb, so the ends meet the lines of the
                // sidewalk paths.
                var across = Polyline.RightOf(arm) * (_roads[exit.Road].PavedHalfWidth + half);
                var up = new Vector3(0f, Info.KerbHeight, 0f);
                paths.Add(new CityWalkPath(new[] { centre - across + up, centre + across + up }, false));
            }
        }
        return paths;
    }
}
