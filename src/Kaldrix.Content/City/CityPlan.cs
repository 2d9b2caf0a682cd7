using System.Numerics;

namespace Kaldrix.Content.City;

/// <summary>
/// The city worked out from its data: the road network (roads as node chains, junctions with exits and
/// light phases, light posts, parking lanes), sidewalk paths, block outlines, start points and the
/// places of every FreeStyle objective. Pure data; the same file always gives the same plan.
/// </summary>
public sealed partial class CityPlan
{
    /// <summary>Distance from the kerb line of a crossing street to a road's end node.</summary>
    public const float EndNodeClearance = 4f;

    /// <summary>Distance from the kerb line of a crossing street to the stop line.</summary>
    public const float StopLineClearance = 3.5f;

    /// <summary>Lanes keep this much asphalt between a car's centre and the painted edge.</summary>
    public const float LaneMargin = 1.5f;

    /// <summary>Radius of the kerb where two streets meet.</summary>
    public const float KerbCornerRadius = 5f;

    /// <summary>Length of a parking bay.</summary>
    public const float BayLength = 6f;

    private readonly int[,] _junctionAt;
    private readonly List<CityRoad> _roads = new();
    private readonly List<CityJunction> _junctions = new();
    private readonly List<SegmentSpan> _spans = new();

    /// <summary>Where a stretch of a street lies along a road's centre line.</summary>
    private readonly record struct SegmentSpan(StreetId Street, int Segment, int Road, float From, float To, bool Aligned);

    public CityPlan(CityInfo info)
    {
        Info = info;
        _junctionAt = new int[info.CountX, info.CountZ];
        MakeJunctionSlots();
        MakeStreetRoads();
        var exits = Exits();
        MakeJunctions(exits);
        MakeParking();
        LightPosts = MakeLightPosts();
        WalkPaths = MakeWalkPaths();
        MakePlaces();
    }

    public CityInfo Info { get; }
    public IReadOnlyList<CityRoad> Roads => _roads;
    public IReadOnlyList<CityJunction> Junctions => _junctions;
    public IReadOnlyList<CityLightPost> LightPosts { get; }
    public IReadOnlyList<CityWalkPath> WalkPaths { get; }

    public float X(int i) => Info.StreetsX[i];
    public float Z(int j) => Info.StreetsZ[j];

    public bool IsCorner(int i, int j) => (i == 0 || i == Info.CountX - 1) && (j == 0 || j == Info.CountZ - 1);

    /// <summary>The junction at street crossing (i, j), or −1 at a rounded corner of the ring.</summary>
    public int JunctionAt(int i, int j) => _junctionAt[i, j];

    public bool IsOneWay(StreetId s) => Info.OneWay.ContainsKey(s);

    /// <summary>Half the carriageway: centre line to the edge of the driving lanes.</summary>
    public float LaneHalfWidth(StreetId s) => IsOneWay(s) ? Info.OneWayHalfWidth : Info.TwoWayHalfWidth;

    /// <summary>Half the asphalt: centre line to the kerb, parking bays included.</summary>
    public float PavedHalfWidth(StreetId s) => LaneHalfWidth(s) + (Info.Parking.Contains(s) ? Info.ParkingWidth : 0f);

    private static StreetId AlongZ(int i) => new(true, i);
    private static StreetId AlongX(int j) => new(false, j);

    private Vector3 Crossing(int i, int j) => new(X(i), 0f, Z(j));

    private void MakeJunctionSlots()
    {
        int n = 0;
        for (int j = 0; j < Info.CountZ; j++)
            for (int i = 0; i < Info.CountX; i++)
                _junctionAt[i, j] = IsCorner(i, j) ? -1 : n++;
    }

    /// <summary>Distance from a crossing's centre to the end node of a road along <paramref name="road"/> that ends there.</summary>
    private float EndClearance(StreetId road, int i, int j, float extra)
    {
        var crossing = road.AlongZ ? AlongX(j) : AlongZ(i);
        return PavedHalfWidth(crossing) + extra;
    }

    private void MakeStreetRoads()
    {
        // Straight stretches between two junctions.
        for (int i = 0; i < Info.CountX; i++)
            for (int j = 0; j + 1 < Info.CountZ; j++)
                if (!IsCorner(i, j) && !IsCorner(i, j + 1)) Straight(AlongZ(i), j, (i, j), (i, j + 1));
        for (int j = 0; j < Info.CountZ; j++)
            for (int i = 0; i + 1 < Info.CountX; i++)
                if (!IsCorner(i, j) && !IsCorner(i + 1, j)) Straight(AlongX(j), i, (i, j), (i + 1, j));
        // The ring bends round its four corners, from the junction on one side to the junction on the other.
        int lastX = Info.CountX - 1, lastZ = Info.CountZ - 1;
        foreach (var (ci, cj) in new[] { (0, 0), (lastX, 0), (lastX, lastZ), (0, lastZ) })
            Corner(ci, cj);
    }

    private void Straight(StreetId street, int segment, (int I, int J) a, (int I, int J) b)
    {
        bool forward = !Info.OneWay.TryGetValue(street, out bool f) || f;
        var from = forward ? a : b;
        var to = forward ? b : a;
        var line = new Polyline(new[] { Crossing(from.I, from.J), Crossing(to.I, to.J) });
        string mode = IsOneWay(street) ? CityRoad.OneWay : CityRoad.TwoWay;
        float c0 = EndClearance(street, from.I, from.J, EndNodeClearance);
        float c1 = EndClearance(street, to.I, to.J, EndNodeClearance);
        int index = _roads.Count;
        _roads.Add(new CityRoad(index, mode, line, Sample(line, c0, c1, LaneHalfWidth(street) - LaneMargin, Info.NodeSpacing),
            _junctionAt[from.I, from.J], _junctionAt[to.I, to.J], PavedHalfWidth(street), street));
        _spans.Add(new SegmentSpan(street, segment, index, 0f, line.Length, forward));
    }

    private void Corner(int ci, int cj)
    {
        int lastX = Info.CountX - 1, lastZ = Info.CountZ - 1;
        int ai = ci == 0 ? 1 : lastX - 1;
        int bj = cj == 0 ? 1 : lastZ - 1;
        var k = Crossing(ci, cj);
        float r = Info.CornerRadius;
        float dx = MathF.Sign(X(ai) - X(ci)), dz = MathF.Sign(Z(bj) - Z(cj));
        var centre = k + new Vector3(dx * r, 0f, dz * r);
        var points = new List<Vector3> { Crossing(ai, cj) };
        var start = new Vector3(0f, 0f, -dz * r);
        var end = new Vector3(-dx * r, 0f, 0f);
        float a0 = MathF.Atan2(start.Z, start.X), a1 = MathF.Atan2(end.Z, end.X);
        float sweep = a1 - a0;
        if (sweep > MathF.PI) sweep -= MathF.Tau;
        if (sweep < -MathF.PI) sweep += MathF.Tau;
        const int steps = 10;
        for (int s = 0; s <= steps; s++)
        {
            float a = a0 + sweep * s / steps;
            points.Add(centre + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r));
        }
        points.Add(Crossing(ci, bj));
        var line = new Polyline(points);
        var alongX = AlongX(cj);
        var alongZ = AlongZ(ci);
        float c0 = EndClearance(alongX, ai, cj, EndNodeClearance);
        float c1 = EndClearance(alongZ, ci, bj, EndNodeClearance);
        int index = _roads.Count;
        float half = MathF.Min(LaneHalfWidth(alongX), LaneHalfWidth(alongZ));
        _roads.Add(new CityRoad(index, CityRoad.TwoWay, line, Sample(line, c0, c1, half - LaneMargin, Info.NodeSpacing),
            _junctionAt[ai, cj], _junctionAt[ci, bj], MathF.Min(PavedHalfWidth(alongX), PavedHalfWidth(alongZ)), alongX));
        // Each street's stretch runs from its junction to the middle of the bend.
        float straightX = MathF.Abs(X(ai) - X(ci)) - r;
        float arc = MathF.Abs(sweep) * r;
        float mid = straightX + arc / 2f;
        _spans.Add(new SegmentSpan(alongX, Math.Min(ai, ci), index, 0f, mid + arc / 2f, dx < 0f));
        _spans.Add(new SegmentSpan(alongZ, Math.Min(bj, cj), index, mid - arc / 2f, line.Length, dz > 0f));
    }

    private static List<CityRoadNode> Sample(Polyline line, float c0, float c1, float width, float spacing)
    {
        float usable = line.Length - c0 - c1;
        int n = Math.Max(2, (int)MathF.Round(usable / spacing) + 1);
        var nodes = new List<CityRoadNode>(n);
        for (int k = 0; k < n; k++)
        {
            var (p, t) = line.At(c0 + usable * k / (n - 1));
            string state = k == 0 ? CityRoad.FirstEnd : k == n - 1 ? CityRoad.LastEnd : "";
            nodes.Add(new CityRoadNode((k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), p, width, t, state));
        }
        return nodes;
    }

    private Dictionary<int, List<CityJunctionExit>> Exits()
    {
        var exits = new Dictionary<int, List<CityJunctionExit>>();
        foreach (var road in _roads)
        {
            bool twoWay = road.Mode == CityRoad.TwoWay;
            if (road.StartJunction >= 0) Add(road.StartJunction, new CityJunctionExit(road.Index, true, twoWay));
            if (road.EndJunction >= 0) Add(road.EndJunction, new CityJunctionExit(road.Index, false, twoWay));
        }
        return exits;

        void Add(int junction, CityJunctionExit exit)
        {
            if (!exits.TryGetValue(junction, out var list)) exits[junction] = list = new List<CityJunctionExit>();
            list.Add(exit);
        }
    }

    /// <summary>True when a car at the junction may leave by this exit: two-way roads, and one-way roads that start here.</summary>
    public static bool Choosable(CityJunctionExit e) => e.TwoWay || e.AtStart;

    /// <summary>The way traffic travels at an exit's end of its road, pointing into the junction.</summary>
    public Vector3 Approach(CityJunctionExit e)
    {
        var line = _roads[e.Road].Centre;
        return e.AtStart ? -line.At(0f).Tangent : line.At(line.Length).Tangent;
    }

    private void MakeJunctions(Dictionary<int, List<CityJunctionExit>> exits)
    {
        for (int j = 0; j < Info.CountZ; j++)
            for (int i = 0; i < Info.CountX; i++)
            {
                int index = _junctionAt[i, j];
                if (index < 0) continue;
                var list = exits[index].OrderBy(e => Choosable(e) ? 0 : 1).ThenBy(e => e.Road).ToList();
                int ways = list.Count(Choosable);
                int alongZ = 0, alongX = 0;
                for (int k = 0; k < list.Count; k++)
                {
                    var d = Approach(list[k]);
                    if (MathF.Abs(d.Z) >= MathF.Abs(d.X)) alongZ |= 1 << k;
                    else alongX |= 1 << k;
                }
                int[] phases = alongZ != 0 && alongX != 0 ? new[] { alongZ, alongX } : new[] { alongZ | alongX };
                _junctions.Add(new CityJunction(index, Crossing(i, j), list, ways, phases, Info.GreenTime, (i, j)));
            }
    }

    private void MakeParking()
    {
        foreach (var street in Info.Parking.OrderBy(s => s.ToString(), StringComparer.Ordinal))
        {
            int crossings = Info.Crossings(street);
            bool oneWay = Info.OneWay.TryGetValue(street, out bool forward);
            for (int seg = 0; seg + 1 < crossings; seg++)
            {
                var (a, b) = street.AlongZ ? ((street.Index, seg), (street.Index, seg + 1)) : ((seg, street.Index), (seg + 1, street.Index));
                if (IsCorner(a.Item1, a.Item2) || IsCorner(b.Item1, b.Item2)) continue;
                var pa = Crossing(a.Item1, a.Item2);
                var pb = Crossing(b.Item1, b.Item2);
                var dir = Vector3.Normalize(pb - pa);
                var right = Polyline.RightOf(dir);
                float lateral = LaneHalfWidth(street) + Info.ParkingWidth / 2f;
                float c0 = EndClearance(street, a.Item1, a.Item2, 9f), c1 = EndClearance(street, b.Item1, b.Item2, 9f);
                float length = Vector3.Distance(pa, pb);
                foreach (int side in new[] { 1, -1 })
                {
                    // Cars park facing the traffic beside them: on a one-way street all face its direction.
                    bool facesForward = oneWay ? forward : side > 0;
                    var s = pa + dir * c0 + right * (side * lateral);
                    var e = pa + dir * (length - c1) + right * (side * lateral);
                    var line = new Polyline(facesForward ? new[] { s, e } : new[] { e, s });
                    int bays = Math.Max(2, (int)(line.Length / BayLength) + 1);
                    float spacing = line.Length / (bays - 1);
                    int index = _roads.Count;
                    _roads.Add(new CityRoad(index, CityRoad.Parking, line, Sample(line, 0f, 0f, Info.ParkingWidth / 2f, spacing), -1, -1, Info.ParkingWidth / 2f, null));
                }
            }
        }
    }

    private List<CityLightPost> MakeLightPosts()
    {
        var posts = new List<CityLightPost>();
        foreach (var junction in _junctions)
        {
            if (!junction.LightsActive) continue;
            var (i, j) = junction.Grid;
            for (int k = 0; k < junction.Exits.Count; k++)
            {
                var exit = junction.Exits[k];
                // Only approaches that traffic arrives by get a post: not the start of a one-way road.
                if (!exit.TwoWay && exit.AtStart) continue;
                var road = _roads[exit.Road];
                var d = Approach(exit);
                bool alongZ = MathF.Abs(d.Z) >= MathF.Abs(d.X);
                var crossing = alongZ ? AlongX(j) : AlongZ(i);
                float back = PavedHalfWidth(crossing) + StopLineClearance + 0.6f;
                var at = junction.Position - d * back + Polyline.RightOf(d) * (road.PavedHalfWidth + 1.2f);
                var facing = -d;
                posts.Add(new CityLightPost(at, MathF.Atan2(facing.X, facing.Z) * 180f / MathF.PI, junction.Index, k));
            }
        }
        return posts;
    }

    /// <summary>The nearest distance from <paramref name="p"/> to the asphalt of a street (lots left out): 0 or less is on it.</summary>
    public float DistanceOffStreets(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var road in _roads)
        {
            if (road.Mode == CityRoad.Parking) continue;
            best = MathF.Min(best, road.Centre.DistanceTo(p) - road.PavedHalfWidth);
        }
        return best;
    }

    /// <summary>The nearest distance from <paramref name="p"/> to the street asphalt or an open lot: 0 or less is on it.</summary>
    public float DistanceOffRoad(Vector3 p)
    {
        float best = DistanceOffStreets(p);
        foreach (var (i, j) in OpenBlocks())
        {
            var (min, max) = BlockRect(i, j);
            float ox = MathF.Max(min.X - p.X, p.X - max.X), oz = MathF.Max(min.Y - p.Z, p.Z - max.Y);
            best = MathF.Min(best, MathF.Max(ox, oz));
        }
        return best;
    }

    /// <summary>Blocks at street level the car may drive onto: the drift square, the car park and the plaza.</summary>
    public IEnumerable<(int I, int J)> OpenBlocks()
    {
        for (int i = 0; i + 1 < Info.CountX; i++)
            for (int j = 0; j + 1 < Info.CountZ; j++)
                if (Info.BlockAt(i, j) is BlockKind.DriftSquare or BlockKind.CarPark or BlockKind.Plaza) yield return (i, j);
    }

    /// <summary>The kerb line of block (i, j) between streets x i..i+1 and z j..j+1, as (min x, min z) and (max x, max z).</summary>
    public (Vector2 Min, Vector2 Max) BlockRect(int i, int j) => (
        new Vector2(X(i) + PavedHalfWidth(AlongZ(i)), Z(j) + PavedHalfWidth(AlongX(j))),
        new Vector2(X(i + 1) - PavedHalfWidth(AlongZ(i + 1)), Z(j + 1) - PavedHalfWidth(AlongX(j + 1))));

    /// <summary>The block's kerb outline, anticlockwise seen from above, its corners rounded (wider where the ring bends).</summary>
    public List<Vector3> BlockOutline(int i, int j, float inset = 0f)
    {
        var (min, max) = BlockRect(i, j);
        min += new Vector2(inset);
        max -= new Vector2(inset);
        float Radius(int ci, int cj)
        {
            float r = IsCorner(ci, cj) ? Info.CornerRadius - PavedHalfWidth(AlongZ(ci)) : KerbCornerRadius;
            return MathF.Max(0.5f, r - inset);
        }
        // Corners in anticlockwise order (seen from +y looking down, x right and z up).
        var corners = new (Vector2 At, Vector2 Inward, int CI, int CJ)[]
        {
            (new Vector2(min.X, min.Y), new Vector2(1, 1), i, j),
            (new Vector2(max.X, min.Y), new Vector2(-1, 1), i + 1, j),
            (new Vector2(max.X, max.Y), new Vector2(-1, -1), i + 1, j + 1),
            (new Vector2(min.X, max.Y), new Vector2(1, -1), i, j + 1),
        };
        var points = new List<Vector3>();
        foreach (var (at, inward, ci, cj) in corners)
        {
            float r = Radius(ci, cj);
            var c = at + inward * r;
            // The arc runs from the outward x direction to the outward z direction, anticlockwise.
            float a0 = MathF.Atan2(-inward.Y, -inward.X) - MathF.PI / 4f;
            const int steps = 6;
            for (int s = 0; s <= steps; s++)
            {
                float a = a0 + MathF.PI / 2f * s / steps;
                points.Add(new Vector3(c.X + MathF.Cos(a) * r, 0f, c.Y + MathF.Sin(a) * r));
            }
        }
        return points;
    }
}
