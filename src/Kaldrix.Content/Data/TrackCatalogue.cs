/*
 * Loads the track JSON files of a folder into a catalogue that can be looked up by scene number or
 * id. Load reads each file through LoadOne, gathers faults from the files that fail, and passes
 * the plans to FromPlans for the rules that span tracks. ReadTrack does the work for one file in
 * two stages: it checks the fields and throws if any is bad, then builds a TrackPlan and runs the
 * checks that need the finished layout. An existing catalogue therefore holds a full, gapless run
 * of scenes in order.
 */
using System.Numerics;
using Kaldrix.Content.Tracks;

namespace Kaldrix.Content.Data;

/// <summary>The Drift/Race maps, scenes 2..9 in menu order, read from tracks/*.json and validated.</summary>
public sealed class TrackCatalogue
{
    public const int FirstScene = 2;
    public const int TrackCount = 8;
    /// <summary>
    /// Exposed so that other code can rely on this many start points; ReadTrack refuses a track
    /// with fewer.
    /// </summary>
    public const int MinimumDriftStarts = 4;

    /// <summary>
    /// Sorted by scene with no gaps, as FromPlans ensures before calling the constructor. ForScene
    /// depends on this when it turns a scene into an index.
    /// </summary>
    private readonly TrackPlan[] _plans;

    private TrackCatalogue(TrackPlan[] plans) => _plans = plans;

    /// <summary>Tracks in map order: entry i is scene i + 2.</summary>
    public IReadOnlyList<TrackInfo> Tracks => _plans.Select(p => p.Info).ToArray();

    public IReadOnlyList<TrackPlan> Plans => _plans;

    /// <summary>
    /// Scene 5 gives index 3. A scene outside the range throws, while ById answers an unknown id
    /// with null.
    /// </summary>
    public TrackPlan ForScene(int scene) =>
        scene >= FirstScene && scene < FirstScene + _plans.Length
            ? _plans[scene - FirstScene]
            : throw new ArgumentOutOfRangeException(nameof(scene), $"No track is scene {scene}.");

    public TrackPlan? ById(string id) => _plans.FirstOrDefault(p => p.Info.Id == id);

    public static TrackCatalogue Load(string folder)
    {
        string display = ContentPaths.Display(folder);
        if (!Directory.Exists(folder))
            throw new ContentException(new[] { new ContentProblem(display, "folder", "", "is missing") });
        // Sorting by path makes the order of reported faults the same on each run; menu order
        // comes from the scene numbers in FromPlans, not from file names.
        var files = Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        var problems = new List<ContentProblem>();
        var plans = new List<TrackPlan>();
        foreach (var path in files)
        {
            // Catches per file, so one broken track does not hide the faults in the others.
            try
            {
                plans.Add(LoadOne(path));
            }
            catch (ContentException e)
            {
                problems.AddRange(e.Problems);
            }
        }
        // Thrown before FromPlans runs; otherwise a track that failed to load would also be
        // reported as a wrong count and a gap in the scenes.
        if (problems.Count > 0) throw new ContentException(problems);
        return FromPlans(plans, display);
    }

    /// <summary>Builds a catalogue from already read tracks (tests use small hand-made sets).</summary>
    internal static TrackCatalogue FromPlans(List<TrackPlan> plans, string display)
    {
        var p = new ProblemList(display);
        if (plans.Count != TrackCount) p.Add("folder", "", $"must hold {TrackCount} tracks, got {plans.Count}");
        // After sorting, position i must hold scene i + 2, so one comparison finds both gaps and
        // repeats. Scenes 2, 3, 3, 5 fail at position 2, where 4 is expected and 3 is found.
        var byScene = plans.OrderBy(t => t.Info.Scene).ToArray();
        for (int i = 0; i < byScene.Length; i++)
        {
            int expected = FirstScene + i;
            if (byScene[i].Info.Scene != expected)
                p.Add(byScene[i].Info.File, "scene", $"scenes must run {FirstScene}..{FirstScene + TrackCount - 1} without gaps or repeats; expected {expected}, got {byScene[i].Info.Scene}");
        }
        // Looks at the lowest scene present; the length test covers an empty set, which the count
        // check has already reported.
        if (byScene.Length > 0 && byScene[0].Info.Locked)
            p.Add(byScene[0].Info.File, "locked", "must be false: the first map is open from the start");
        // Gives one fault per repeated theme, labelled with the last file that uses it and naming
        // the first.
        foreach (var dup in plans.GroupBy(t => t.Info.Theme).Where(g => g.Count() > 1))
            p.Add(dup.Last().Info.File, "theme", $"\"{dup.Key}\" is already used by {dup.First().Info.File}; every map is a different place");
        p.ThrowIfAny();
        return new TrackCatalogue(byScene);
    }

    /// <summary>
    /// Reads a single track with its own checks only; the rules on scene order, count and distinct
    /// themes are applied in FromPlans.
    /// </summary>
    public static TrackPlan LoadOne(string path)
    {
        string display = ContentPaths.Display(path);
        return ReadTrack(JsonFiles.Read<TrackFile>(path, display), display);
    }

    public static TrackPlan Parse(string json, string displayName) =>
        ReadTrack(JsonFiles.Parse<TrackFile>(json, displayName), displayName);

    /// <summary>
    /// Shared by LoadOne and Parse. Fallback values let the field checks run to the end, and the
    /// first ThrowIfAny keeps them out of the TrackPlan.
    /// </summary>
    private static TrackPlan ReadTrack(TrackFile f, string display)
    {
        var p = new ProblemList(display);
        const string e = "track";
        int scene = p.Range(e, "scene", f.Scene, FirstScene, FirstScene + TrackCount - 1);
        string id = p.RequireText(e, "id", f.Id);
        string name = p.RequireText(e, "displayName", f.DisplayName);
        var theme = p.Enum<TrackTheme>(e, "theme", f.Theme);
        int laps = p.Range(e, "laps", f.Laps, 1, 10);
        int price = p.Range(e, "price", f.Price, 0, 10_000_000);
        bool locked = p.Require(e, "locked", f.Locked, true);
        float road = p.Range(e, "roadWidth", f.RoadWidth, 7f, 30f);
        float kerb = p.Range(e, "kerbWidth", f.KerbWidth, 0f, 3f);
        float runoff = p.Range(e, "runoffWidth", f.RunoffWidth, 2f, 40f);
        var surface = p.Enum<RunoffSurface>(e, "runoff", f.Runoff);
        var barrier = p.Enum<BarrierStyle>(e, "barrier", f.Barrier);
        float spacing = p.Range(e, "nodeSpacing", f.NodeSpacing, 8f, 25f);
        int seed = p.Require(e, "seed", f.Seed, 1);

        var line = new List<Vector3>();
        // With fewer than 6 points the loop is skipped, so single points are checked only once
        // there are enough of them.
        if (f.CentreLine is null || f.CentreLine.Count < 6) p.Add(e, "centreLine", "needs at least 6 points");
        else
            for (int i = 0; i < f.CentreLine.Count; i++)
            {
                var pt = f.CentreLine[i];
                // A malformed point is left out of the line, so the next one is measured against
                // the last well-formed point.
                if (pt.Length is < 2 or > 3 || !pt.All(float.IsFinite)) { p.Add($"centreLine {i}", "", "must be [x, z] or [x, z, height]"); continue; }
                // The file gives x, z and then an optional height, while the vector wants height
                // in the middle: [10, 20, 3] becomes (10, 3, 20), and [10, 20] lies at height 0.
                var v = new Vector3(pt[0], pt.Length == 3 ? pt[2] : 0f, pt[1]);
                if (line.Count > 0 && Vector3.Distance(v, line[^1]) < 3f) p.Add($"centreLine {i}", "", "is less than 3 m from the point before it");
                line.Add(v);
            }

        var grid = new List<GridSlotInfo>();
        if (f.Grid is null) p.Add(e, "grid", "is missing");
        else
        {
            for (int i = 0; i < f.Grid.Count; i++)
            {
                var g = f.Grid[i];
                grid.Add(new GridSlotInfo(p.Enum<GridRole>($"grid {i}", "role", g.Role),
                    p.Range($"grid {i}", "back", g.Back, 0f, 500f), p.Range($"grid {i}", "side", g.Side, -15f, 15f)));
            }
            // Walks the enum and not the slots, so a role with no slot is reported as well as one
            // with several.
            foreach (var role in Enum.GetValues<GridRole>())
                if (grid.Count(g => g.Role == role) != 1) p.Add(e, "grid", $"must hold exactly one {role} slot");
        }

        var drifts = new List<DriftStartInfo>();
        if (f.DriftStarts is null || f.DriftStarts.Count < MinimumDriftStarts)
            p.Add(e, "driftStarts", $"needs at least {MinimumDriftStarts} start points");
        // Separate from the count check, so the points of a list that is too short are still
        // checked. "side" is optional and defaults to 0; "at" is required.
        if (f.DriftStarts is not null)
            for (int i = 0; i < f.DriftStarts.Count; i++)
                drifts.Add(new DriftStartInfo(p.Range($"driftStarts {i}", "at", f.DriftStarts[i].At, 0f, 20_000f),
                    p.Range($"driftStarts {i}", "side", f.DriftStarts[i].Side ?? 0f, -15f, 15f)));

        StarTargets targets;
        // These numbers only satisfy the constructor; the recorded fault makes ThrowIfAny throw
        // before they are used.
        if (f.Targets is null) { p.Add(e, "targets", "is missing"); targets = new StarTargets(60, 1000, 1, 1); }
        else
            targets = new StarTargets(
                p.Range("targets", "normalTime", f.Targets.NormalTime, 10f, 900f),
                p.Range("targets", "normalScore", f.Targets.NormalScore, 10f, 1_000_000f),
                p.Range("targets", "normalPoint", f.Targets.NormalPoint, 1, 100_000),
                p.Range("targets", "levelRank", f.Targets.LevelRank, 1, 100));

        AtmosphereInfo atmosphere;
        var a = f.Atmosphere;
        // The null cannot reach a TrackInfo, because the fault recorded beside it stops the method
        // at the next ThrowIfAny.
        if (a is null) { p.Add(e, "atmosphere", "is missing"); atmosphere = null!; }
        else
        {
            const string ae = "atmosphere";
            var sun = p.Vector(ae, "sunDirection", a.SunDirection);
            // A missing direction comes back as zero, so it fails this test too and is reported
            // twice.
            if (sun.Y >= -0.05f) p.Add(ae, "sunDirection", "must point downward (negative y): it is the direction the light travels");
            // Normalising a zero vector would give NaN, so straight down stands in for it; a zero
            // has already been reported by then.
            atmosphere = new AtmosphereInfo(
                p.Colour(ae, "skyTop", a.SkyTop), p.Colour(ae, "skyHorizon", a.SkyHorizon), p.Colour(ae, "fog", a.Fog),
                p.Range(ae, "fogStart", a.FogStart, 0f, 5000f), p.Range(ae, "fogEnd", a.FogEnd, 10f, 10000f),
                sun == Vector3.Zero ? -Vector3.UnitY : Vector3.Normalize(sun), p.Colour(ae, "sun", a.Sun), p.Colour(ae, "ambient", a.Ambient),
                p.Colour(ae, "ground", a.Ground), p.Colour(ae, "runoff", a.Runoff), a.Night ?? false);
            // Range cannot catch this because the two intervals overlap: fogStart 400 with fogEnd
            // 300 passes both. Equal values are refused too.
            if (atmosphere.FogEnd <= atmosphere.FogStart) p.Add(ae, "fogEnd", "must be beyond fogStart");
        }

        var landmarks = new List<LandmarkInfo>();
        // Landmarks are optional; a missing list leaves the track with none and is not a fault.
        if (f.Landmarks is not null)
            for (int i = 0; i < f.Landmarks.Count; i++)
            {
                var l = f.Landmarks[i];
                string le = $"landmarks {i}";
                string kind = p.RequireText(le, "kind", l.Kind);
                // The empty case was reported by RequireText. An unknown kind has to be stopped
                // here because the kind is used below to get footprint points.
                if (kind.Length > 0 && !SceneryKinds.Footprints.ContainsKey(kind))
                    p.Add(le, "kind", $"\"{kind}\" is not a scenery model ({string.Join(", ", SceneryKinds.Footprints.Keys)})");
                Vector2 at = Vector2.Zero;
                if (l.At is not { Length: 2 } || !l.At.All(float.IsFinite)) p.Add(le, "at", "must be [x, z]");
                else at = new Vector2(l.At[0], l.At[1]);
                landmarks.Add(new LandmarkInfo(kind, at, l.Rotation ?? 0f, p.Range(le, "scale", l.Scale ?? 1f, 0.2f, 5f)));
            }

        // Ends the field stage. Building the plan needs real values, and up to here fallbacks or a
        // null atmosphere may be in the locals.
        p.ThrowIfAny();
        var info = new TrackInfo(display, scene, id, name, theme, laps, price, locked, road, kerb, runoff, surface, barrier,
            line, grid, drifts, targets, atmosphere, landmarks, spacing, seed);
        TrackPlan plan;
        // An ArgumentException from building the plan is reported as a centre-line fault, so
        // callers see a ContentException with the file name.
        try
        {
            plan = new TrackPlan(info);
        }
        catch (ArgumentException ex)
        {
            p.Add(e, "centreLine", ex.Message);
            p.ThrowIfAny();
            // Not reached, since a fault was added just above; it shows the compiler that plan is
            // assigned on each path that goes on.
            throw;
        }
        // Gets the same list, so what it records is thrown together with the landmark faults
        // below.
        plan.Check(p);
        // Half the road, one kerb and 1 m to spare, measured from the centre line: a 12 m road
        // with a 1 m kerb gives 6 + 1 + 1 = 8 m.
        float clear = road / 2f + kerb + 1f;
        for (int i = 0; i < landmarks.Count; i++)
        {
            var l = landmarks[i];
            // Tests points of the footprint and not just the centre, so a large model placed
            // beside the road is caught when one of its points reaches in.
            foreach (var pt in SceneryKinds.FootprintPoints(l.Kind, l.At, l.Rotation, l.Scale))
            {
                if (plan.Layout.Nearest(pt, clear) is { } hit)
                {
                    p.Add($"landmarks {i} ({l.Kind})", "at", $"stands on the road {hit.S:0} m after the finish");
                    // One point is enough; stopping here gives a single fault per landmark.
                    break;
                }
            }
        }
        // Second gate: a plan is returned only if the layout and landmark checks recorded nothing.
        p.ThrowIfAny();
        return plan;
    }
}
