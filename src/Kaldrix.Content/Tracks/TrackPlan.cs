using Kaldrix.Content.Data;
using Kaldrix.Engine;

namespace Kaldrix.Content.Tracks;

/// <summary>
/// A track's data worked out into places: the sampled centre line, the racing-line nodes, the grid slots
/// and the drift start points. Pure data; no scene objects.
/// </summary>
public sealed class TrackPlan
{
    /// <summary>Half the width of a car: spawn places keep this much road on both sides.</summary>
    public const float CarHalfWidth = 1.0f;

    public TrackPlan(TrackInfo info)
    {
        Info = info;
        Layout = TrackLayout.Build(info.CentreLine);
        Profile = SpeedProfile.Compute(Layout);
        Nodes = RacingLine.Build(Layout, info.RoadWidth, info.NodeSpacing, Profile);
        Grid = info.Grid.Select(g => PoseAt(-g.Back, g.Side)).ToArray();
        DriftStarts = info.DriftStarts.Select(d => PoseAt(d.At, d.Side)).ToArray();
    }

    public TrackInfo Info { get; }
    public TrackLayout Layout { get; }
    public SpeedProfile Profile { get; }
    public IReadOnlyList<RacingLineNodeInfo> Nodes { get; }

    /// <summary>Grid slots in the order of <see cref="TrackInfo.Grid"/>.</summary>
    public IReadOnlyList<Pose> Grid { get; }

    public IReadOnlyList<Pose> DriftStarts { get; }

    /// <summary>The finish plane: at node 1, facing the direction of travel.</summary>
    public Pose Finish => new(Nodes[0].Position, Nodes[0].Rotation);

    public Pose GridSlot(GridRole role)
    {
        for (int i = 0; i < Info.Grid.Count; i++)
            if (Info.Grid[i].Role == role) return Grid[i];
        throw new ArgumentException($"Track {Info.Id} has no {role} slot.", nameof(role));
    }

    private Pose PoseAt(float s, float side)
    {
        var (p, t, r) = Layout.At(s);
        return new Pose(p + r * side + new System.Numerics.Vector3(0f, 0.05f, 0f), Quat.LookRotation(t));
    }

    /// <summary>Faults of the worked-out geometry: bends that fold the road, overlapping stretches, off-road spawns.</summary>
    internal void Check(ProblemList p)
    {
        var info = Info;
        float half = info.RoadWidth / 2f;
        float foldRadius = half + info.KerbWidth + 0.5f;
        float worst = 0f; int worstAt = -1;
        for (int i = 0; i < Layout.Count; i++)
            if (MathF.Abs(Layout.Curvature[i]) > worst) { worst = MathF.Abs(Layout.Curvature[i]); worstAt = i; }
        if (worst > 1f / foldRadius)
            p.Add("centreLine", "", $"bends tighter than a {foldRadius:0.#} m radius {worstAt * Layout.Step:0} m after the finish (radius {1f / worst:0.#} m); the road would fold");

        // Stretches far apart along the loop must not come close unless one passes over the other.
        float corridor = info.RoadWidth + 2f * info.KerbWidth + 1f;
        var near = new List<int>();
        for (int i = 0; i < Layout.Count; i += 2)
        {
            Layout.SamplesNear(Layout.Positions[i], corridor, near);
            foreach (int j in near)
            {
                if (Layout.LoopDistance(i * Layout.Step, j * Layout.Step) < corridor * 3f) continue;
                if (MathF.Abs(Layout.Positions[i].Y - Layout.Positions[j].Y) > 5.5f) continue;
                p.Add("centreLine", "", $"runs into itself: {i * Layout.Step:0} m and {j * Layout.Step:0} m after the finish are {System.Numerics.Vector3.Distance(Layout.Positions[i], Layout.Positions[j]):0.#} m apart");
                return;
            }
        }

        for (int i = 0; i < info.Grid.Count; i++)
        {
            var g = info.Grid[i];
            if (MathF.Abs(g.Side) + CarHalfWidth > half)
                p.Add($"grid {i} ({g.Role})", "side", $"puts the car off the road: |side| + {CarHalfWidth} must be at most {half:0.#}");
            if (g.Back < 2f || g.Back > Layout.Length / 4f)
                p.Add($"grid {i} ({g.Role})", "back", $"must be between 2 and {Layout.Length / 4f:0} m behind the finish");
        }
        for (int i = 0; i < info.DriftStarts.Count; i++)
        {
            var d = info.DriftStarts[i];
            if (MathF.Abs(d.Side) + CarHalfWidth > half)
                p.Add($"driftStarts {i}", "side", $"puts the car off the road: |side| + {CarHalfWidth} must be at most {half:0.#}");
            if (d.At < 0f || d.At >= Layout.Length)
                p.Add($"driftStarts {i}", "at", $"must lie on the loop, 0 to {Layout.Length:0} m");
        }
        if (Nodes.Count * info.Laps + 1 != info.Targets.NormalPoint)
            p.Add("targets", "normalPoint", $"must be nodes × laps + 1 = {Nodes.Count * info.Laps + 1} (the progress of a finished race), got {info.Targets.NormalPoint}");
    }
}
