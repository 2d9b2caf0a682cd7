/*
 * Turns the city JSON into a checked CityInfo and caches the CityPlan built from it. Plan goes
 * through Load, and Load and Parse both end in Read, which holds the validation. Read gathers
 * problems in one ProblemList and throws near its end, so a single run can report several
 * mistakes. For that to work the helpers return usable fallback values after reporting a problem,
 * which lets later checks continue. The cached plan is shared state behind a lock; Reset clears it
 * so that the next access reads the file again.
 */
using System.Numerics;
using Kaldrix.Content.Data;

namespace Kaldrix.Content.City;

/// <summary>Reads content/city.json once per run, checks it and works it out into a <see cref="CityPlan"/>.</summary>
public static class CityLibrary
{
    /// <summary>
    /// Held by both Plan and Reset, so two threads asking for the plan at once cannot build it
    /// twice.
    /// </summary>
    private static readonly object Gate = new();
    private static CityPlan? _plan;

    public static string FilePath => Path.Combine(ContentPaths.Root, "city.json");

    /// <summary>The shipped city; a broken file throws a <see cref="ContentException"/> naming the field.</summary>
    public static CityPlan Plan
    {
        // Loading and building run inside the lock, so other callers wait for the first one. If
        // either throws, _plan stays null and the next access tries again.
        get { lock (Gate) return _plan ??= new CityPlan(Load(FilePath)); }
    }

    public static void Reset()
    {
        // Callers that already hold the old plan keep it; just the next read of Plan builds a new
        // one.
        lock (Gate) _plan = null;
    }

    /// <summary>
    /// Bypasses the cache: a call reads and checks the file anew and leaves Plan untouched.
    /// </summary>
    public static CityInfo Load(string path)
    {
        string display = ContentPaths.Display(path);
        return Read(JsonFiles.Read<CityFile>(path, display), display);
    }

    public static CityInfo Parse(string json, string displayName = "city.json") =>
        Read(JsonFiles.Parse<CityFile>(json, displayName), displayName);

    /// <summary>
    /// Entry label for problems that concern top-level fields and not one list item.
    /// </summary>
    private const string E = "city";

    private static CityInfo Read(CityFile f, string display)
    {
        var p = new ProblemList(display);
        // Streets hands back at least three rising positions even for bad input, so the counts and
        // gaps below can be relied on.
        var xs = Streets(p, "streetsX", f.StreetsX);
        var zs = Streets(p, "streetsZ", f.StreetsZ);
        float twoWay = p.Range(E, "twoWayHalfWidth", f.TwoWayHalfWidth, 4.5f, 12f);
        float oneWay = p.Range(E, "oneWayHalfWidth", f.OneWayHalfWidth, 3.5f, 10f);
        float parking = p.Range(E, "parkingWidth", f.ParkingWidth, 2f, 4f);
        float sidewalk = p.Range(E, "sidewalkWidth", f.SidewalkWidth, 2f, 8f);
        float corner = p.Range(E, "cornerRadius", f.CornerRadius, 12f, 60f);
        float gap = Math.Min(MinGap(xs), MinGap(zs));
        // A block must keep room for its sidewalks and a building between two streets.
        float widest = twoWay + parking;
        // Half a street, its parking lane and a sidewalk are taken off both sides, leaving 20 m
        // for the building. With twoWay 6, parking 2.5 and sidewalk 4 the least gap is 2 * 12.5 +
        // 20 = 45 m.
        if (gap < 2f * (widest + sidewalk) + 20f)
            p.Add(E, "streetsX", $"streets must be at least {2f * (widest + sidewalk) + 20f:0} m apart so blocks fit between them, closest are {gap:0} m");
        // With a gap of 50 m and widest 8 the corner radius may be at most 50 - 8 - 12 = 30 m.
        if (corner + widest + 12f > gap)
            p.Add(E, "cornerRadius", $"must leave the first junction clear: at most {gap - widest - 12f:0} m");

        var oneWays = new Dictionary<StreetId, bool>();
        for (int i = 0; i < (f.OneWay?.Count ?? 0); i++)
        {
            var o = f.OneWay![i];
            string e = $"oneWay {i}";
            // Street has already reported the bad name, so the entry is just skipped.
            if (Street(p, e, o.Street, xs.Count, zs.Count) is not { } s) continue;
            if (IsRing(s, xs.Count, zs.Count)) p.Add(e, "street", $"\"{s}\" is on the outer ring, which stays two-way");
            // Require runs before TryAdd, so a missing direction is reported even when the street
            // is a duplicate.
            if (!oneWays.TryAdd(s, p.Require(e, "forward", o.Forward, true))) p.Add(e, "street", $"\"{s}\" is listed twice");
        }
        var parkingStreets = new HashSet<StreetId>();
        for (int i = 0; i < (f.Parking?.Count ?? 0); i++)
            if (Street(p, $"parking {i}", f.Parking![i], xs.Count, zs.Count) is { } s && !parkingStreets.Add(s))
                p.Add($"parking {i}", "", $"\"{s}\" is listed twice");

        var blocks = new Dictionary<(int, int), BlockKind>();
        for (int i = 0; i < (f.Blocks?.Count ?? 0); i++)
        {
            var b = f.Blocks![i];
            string e = $"blocks {i}";
            var kind = p.Enum<BlockKind>(e, "kind", b.Kind);
            // The kind was read first, so one entry can report both a bad kind and a bad position.
            // The pattern also rejects null and names the array for the range tests; n streets
            // enclose n - 1 blocks, hence the Count - 1 limits.
            if (b.Block is not { Length: 2 } at || at[0] < 0 || at[1] < 0 || at[0] >= xs.Count - 1 || at[1] >= zs.Count - 1)
            {
                p.Add(e, "block", $"must be [i, j] with i in 0..{xs.Count - 2} and j in 0..{zs.Count - 2}");
                continue;
            }
            if (!blocks.TryAdd((at[0], at[1]), kind)) p.Add(e, "block", $"[{at[0]}, {at[1]}] is given twice");
        }
        // Buildings is not demanded, because CityInfo.BlockAt returns it for blocks that are not
        // listed.
        foreach (var needed in new[] { BlockKind.DriftSquare, BlockKind.CarPark, BlockKind.Park, BlockKind.Plaza })
            if (!blocks.ContainsValue(needed)) p.Add(E, "blocks", $"needs a {needed} block");

        // Reads one list of spots, where null counts as empty. Entries with a bad street are
        // dropped, so they can also push the list below its minimum and cause a second message.
        IReadOnlyList<StreetSpot> Spots(string field, List<SpotEntry>? list, int min)
        {
            var spots = new List<StreetSpot>();
            for (int i = 0; i < (list?.Count ?? 0); i++)
            {
                var s = list![i];
                string e = $"{field} {i}";
                if (Street(p, e, s.Street, xs.Count, zs.Count) is not { } street) continue;
                int crossings = street.AlongZ ? zs.Count : xs.Count;
                // A street with n crossings has n - 1 stretches: if there are five z streets, "x1"
                // takes segments 0..3.
                int seg = p.Range(e, "segment", s.Segment, 0, crossings - 2);
                float at = p.Range(e, "at", s.At ?? 0.5f, 0.1f, 0.9f);
                int side = p.Range(e, "side", s.Side ?? 1, -1, 1);
                spots.Add(new StreetSpot(street, seg, at, side));
            }
            if (spots.Count < min) p.Add(E, field, $"needs at least {min} entries, got {spots.Count}");
            return spots;
        }

        var starts = Spots("starts", f.Starts, 4);
        foreach (var s in starts)
            if (oneWays.ContainsKey(s.Street) || s.Side == 0)
                p.Add("starts", s.Street.ToString(), "start points sit in the right-hand lane of a two-way street (side ±1)");

        var variants = new Dictionary<CityVariant, CityVariantInfo>();
        // Looping over the enum, not the file, is what brings missing variants to light; without a
        // variants section all four are reported.
        foreach (var v in Enum.GetValues<CityVariant>())
        {
            if (f.Variants is null || !f.Variants.TryGetValue(v.ToString(), out var entry))
            {
                p.Add("variants", v.ToString(), "is missing");
                continue;
            }
            string e = $"variants {v}";
            var atmosphere = Atmosphere(p, e, entry.Atmosphere);
            var weather = entry.Weather is null ? CityWeather.None : p.Enum<CityWeather>(e, "weather", entry.Weather);
            variants[v] = new CityVariantInfo(v, atmosphere, weather, p.Range(e, "litWindows", entry.LitWindows ?? 0f, 0f, 1f), entry.Wet ?? false, entry.Snow ?? false);
        }
        // The loop above cannot see misspelt keys, so they are looked for separately.
        if (f.Variants is not null)
            foreach (var name in f.Variants.Keys)
                if (!Enum.TryParse<CityVariant>(name, out _)) p.Add("variants", name, $"is not one of {string.Join(", ", Enum.GetNames<CityVariant>())}");

        // The remaining fields are checked while these arguments are evaluated, so the throw has
        // to come after this statement. Until then the object may hold values that failed a check.
        var info = new CityInfo(
            p.Require(E, "seed", f.Seed, 1), xs, zs,
            p.Range(E, "nodeSpacing", f.NodeSpacing, 5f, 30f), corner, twoWay, oneWay, parking, sidewalk,
            p.Range(E, "kerbHeight", f.KerbHeight, 0.05f, 0.3f), p.Range(E, "greenTime", f.GreenTime, 3f, 60f),
            p.Range(E, "borderWidth", f.BorderWidth, 20f, 120f),
            oneWays, parkingStreets, blocks,
            starts, Spots("speedCameras", f.SpeedCameras, 1), Spots("driftZones", f.DriftZones, 2),
            Spots("drift360Zones", f.Drift360Zones, 2), Spots("targetPoints", f.TargetPoints, 8),
            Spots("thieves", f.Thieves, 1), Spots("places", f.Places, 1), Spots("police", f.Police, 0), variants);
        p.ThrowIfAny();
        return info;
    }

    /// <summary>
    /// Same rule as CityInfo.IsRing, but usable before a CityInfo exists.
    /// </summary>
    private static bool IsRing(StreetId s, int nx, int nz) => s.Index == 0 || s.Index == (s.AlongZ ? nx : nz) - 1;

    /// <summary>
    /// Null means the problem is already recorded. With five x streets "x4" is the last one
    /// accepted; TryParse allows digits only, so the index cannot be negative.
    /// </summary>
    private static StreetId? Street(ProblemList p, string entry, string? text, int nx, int nz)
    {
        if (!StreetId.TryParse(text, out var s) || s.Index >= (s.AlongZ ? nx : nz))
        {
            p.Add(entry, "street", $"must name a street \"x0\"..\"x{nx - 1}\" or \"z0\"..\"z{nz - 1}\", got \"{text}\"");
            return null;
        }
        return s;
    }

    /// <summary>
    /// Needs rising values: 0, 110, 200 gives 90. Fewer than two values would give float.MaxValue.
    /// </summary>
    private static float MinGap(IReadOnlyList<float> v)
    {
        float gap = float.MaxValue;
        for (int i = 1; i < v.Count; i++) gap = Math.Min(gap, v[i] - v[i - 1]);
        return gap;
    }

    private static IReadOnlyList<float> Streets(ProblemList p, string field, List<float>? values)
    {
        if (values is null || values.Count < 3)
        {
            p.Add(E, field, "needs at least 3 street positions");
            return new float[] { 0f, 100f, 200f };
        }
        // The negated comparison refuses equal neighbours and NaN as well as falling values.
        for (int i = 1; i < values.Count; i++)
            if (!(values[i] > values[i - 1]))
            {
                p.Add(E, field, "positions must rise from west to east and south to north");
                return new float[] { 0f, 100f, 200f };
            }
        return values.ToArray();
    }

    private static AtmosphereInfo Atmosphere(ProblemList p, string e, AtmosphereEntry? a)
    {
        if (a is null)
        {
            p.Add(e, "atmosphere", "is missing");
            // The fallback keeps a valid light direction and a fog end beyond its start, so it
            // adds no further problems.
            return new AtmosphereInfo(default, default, default, 0, 100, -Vector3.UnitY, default, default, default, default, false);
        }
        var sun = p.Vector(e, "sunDirection", a.SunDirection);
        // Tested on the vector as written, before it is normalised below.
        if (sun.Y >= -0.05f) p.Add(e, "sunDirection", "must point downward (negative y): it is the direction the light travels");
        // Normalising a zero vector would give NaN, so straight down is used instead.
        var info = new AtmosphereInfo(
            p.Colour(e, "skyTop", a.SkyTop), p.Colour(e, "skyHorizon", a.SkyHorizon), p.Colour(e, "fog", a.Fog),
            p.Range(e, "fogStart", a.FogStart, 0f, 5000f), p.Range(e, "fogEnd", a.FogEnd, 10f, 10000f),
            sun == Vector3.Zero ? -Vector3.UnitY : Vector3.Normalize(sun), p.Colour(e, "sun", a.Sun), p.Colour(e, "ambient", a.Ambient),
            p.Colour(e, "ground", a.Ground), p.Colour(e, "runoff", a.Runoff), a.Night ?? false);
        if (info.FogEnd <= info.FogStart) p.Add(e, "fogEnd", "must be beyond fogStart");
        return info;
    }
}
