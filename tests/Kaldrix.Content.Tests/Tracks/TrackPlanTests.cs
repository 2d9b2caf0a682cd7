/*
 * Checks the road geometry and the star targets of the shipped track plans. The theories run once
 * per entry of Shipped.Scenes and fetch their plan through Plan, while the facts go over the whole
 * plan list or pick one track by id. Each track is a closed loop, so neighbour lookups and
 * distances wrap past the finish. The two star helpers turn the estimator's score and lap time
 * into stars, so the targets are judged by what a player would earn.
 */
using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Tracks;

namespace Kaldrix.Content.Tests.Tracks;

public class TrackPlanTests
{
    private static TrackPlan Plan(int scene) => Shipped.Tracks.ForScene(scene);

    [Theory]
    [MemberData(nameof(Shipped.Scenes), MemberType = typeof(Shipped))]
    public void Racing_line_is_a_closed_chain_named_1_to_N_facing_the_next_node(int scene)
    {
        var nodes = Plan(scene).Nodes;
        int n = nodes.Count;
        for (int i = 0; i < n; i++)
        {
            var node = nodes[i];
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), node.Name);
            // Names and links count from 1 while the list counts from 0: with 50 nodes, index 0
            // has Next 2 and Previous 50, and index 49 has Next 1 and Previous 49.
            Assert.Equal(i == n - 1 ? 1 : i + 2, node.Next);
            Assert.Equal(i == 0 ? n : i, node.Previous);
            var next = nodes[node.Next - 1];
            var toNext = Vector3.Normalize(next.Position - node.Position);
            // The rotation must turn local +Z towards the next node; a dot product above 0.999
            // allows about 2.5 degrees of error.
            var forward = Vector3.Transform(Vector3.UnitZ, node.Rotation);
            Assert.True(Vector3.Dot(forward, toNext) > 0.999f, $"node {node.Name} faces away from node {next.Name}");
        }
        Assert.Equal(0f, nodes[0].Distance);
    }

    [Theory]
    [MemberData(nameof(Shipped.Scenes), MemberType = typeof(Shipped))]
    public void Node_spacing_keeps_the_line_smooth(int scene)
    {
        var nodes = Plan(scene).Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            // The modulo brings in the closing gap from the last node back to the first.
            float gap = Vector3.Distance(nodes[i].Position, nodes[(i + 1) % nodes.Count].Position);
            Assert.InRange(gap, 6f, 26f);
        }
    }

    [Theory]
    [MemberData(nameof(Shipped.Scenes), MemberType = typeof(Shipped))]
    public void Grid_slots_and_drift_starts_lie_on_the_road_facing_along_it(int scene)
    {
        var plan = Plan(scene);
        float half = plan.Info.RoadWidth / 2f;
        foreach (var pose in plan.Grid.Concat(plan.DriftStarts))
        {
            var hit = plan.Layout.Nearest(pose.Position, half * 2f);
            Assert.NotNull(hit);
            // Adding the car's half width asks for the whole car on the road, not just its centre:
            // with a 12 m road and a half width of 1 m, the centre could be at most 5 m off.
            Assert.True(MathF.Abs(hit!.Value.Lateral) + TrackPlan.CarHalfWidth <= half, $"{pose.Position} is {hit.Value.Lateral:0.0} m off the centre");
            Assert.InRange(hit.Value.Height, 0f, 0.5f);
            var (_, tangent, _) = plan.Layout.At(hit.Value.S);
            Assert.True(Vector3.Dot(pose.Forward, tangent) > 0.95f);
        }
        Assert.True(plan.DriftStarts.Count >= 4);
    }

    [Theory]
    [MemberData(nameof(Shipped.Scenes), MemberType = typeof(Shipped))]
    public void The_grid_is_behind_the_finish_at_node_1(int scene)
    {
        var plan = Plan(scene);
        var finish = plan.Finish;
        Assert.Equal(plan.Nodes[0].Position, finish.Position);
        foreach (var slot in plan.Grid)
        {
            // The offset is projected on the finish's forward direction, so a positive value means
            // the slot is behind the line, and sideways stagger does not count.
            float ahead = Vector3.Dot(finish.Position - slot.Position, finish.Forward);
            Assert.InRange(ahead, 3f, 40f);
        }
    }

    [Theory]
    [MemberData(nameof(Shipped.Scenes), MemberType = typeof(Shipped))]
    public void Brake_nodes_lead_into_every_slow_bend(int scene)
    {
        var plan = Plan(scene);
        var layout = plan.Layout;
        var v = plan.Profile.Speeds;
        int n = layout.Count;
        // Where the speed profile reaches the bottom of a bend slower than the racers' braking speed, a
        // brake node must lie in the stretch leading into it.
        int bends = 0;
        for (int i = 0; i < n; i++)
        {
            // Strict on one side only, so a flat bottom counts once: speeds 20, 15, 15, 18 give a
            // single bottom, at the first 15.
            bool bottom = v[i] < v[(i - 1 + n) % n] && v[i] <= v[(i + 1) % n];
            // The factor 3.6 turns m/s into km/h. Bends within 10 km/h of the braking threshold
            // are left out, as a small difference there could decide either way.
            if (!bottom || v[i] * 3.6f >= RacingLine.BrakeBelowKmh - 10f) continue;
            bends++;
            float s = i * layout.Step;
            // The distance runs forward from node to bend and wraps at the finish: on a 1000 m
            // loop, a node at 980 m leads a bend at 10 m by 30 m. A node just past the bend is
            // almost a whole loop away and does not count.
            bool covered = plan.Nodes.Any(node => node.Brakeing && layout.Wrap(s - node.Distance) <= RacingLine.BrakeLeadMetres + 20f);
            Assert.True(covered, $"no brake node before the bend {s:0} m after the finish");
        }
        // Without this, a track on which no slow bend was found would pass untested.
        Assert.True(bends > 0);
        Assert.DoesNotContain(plan.Nodes, n => n.Brakeing && n.Nitro);
    }

    // The results screen's tables, as the game applies them.
    private static int DriftStars(float score, float normalScore) =>
        score > 5 * normalScore ? 5 : score > 4 * normalScore ? 4 : score > 3 * normalScore ? 3 : score > 2 * normalScore ? 2 : score > normalScore ? 1 : 0;

    /// <summary>
    /// Gives 5 stars below the normal time and one less for each further 5 s: with a normal time of
    /// 60, a lap of 67 misses 60 and 65 but beats 70, so it earns 3.
    /// </summary>
    private static int RaceStarsAtRank1(float lap, float normalTime)
    {
        int[] margins = { 0, 5, 10, 15, 20 };
        for (int k = 0; k < margins.Length; k++)
            if (lap < normalTime + margins[k]) return 5 - k;
        return 0;
    }

    [Theory]
    [MemberData(nameof(Shipped.Scenes), MemberType = typeof(Shipped))]
    public void A_good_player_earns_three_or_four_stars(int scene)
    {
        var plan = Plan(scene);
        var targets = plan.Info.Targets;
        float goodScore = TargetEstimator.GoodDriftScore(plan.Layout);
        float goodLap = TargetEstimator.GoodLapSeconds(plan.Layout);
        // Three or four stars mean a score above 3 times and at most 5 times the normal score.
        Assert.InRange(DriftStars(goodScore, targets.NormalScore), 3, 4);
        Assert.InRange(RaceStarsAtRank1(goodLap, targets.NormalTime), 3, 4);
        // A sloppy run (a fifth slower, half the drift) drops below three stars.
        Assert.True(RaceStarsAtRank1(goodLap * 1.2f + 3f, targets.NormalTime) < 3);
        Assert.True(DriftStars(goodScore * 0.5f, targets.NormalScore) < 3);
    }

    [Fact]
    public void Level_rank_grows_with_the_map_and_normal_point_is_a_finished_race()
    {
        var plans = Shipped.Tracks.Plans;
        for (int i = 0; i < plans.Count; i++)
        {
            // For example, 40 nodes over 3 laps must give 121.
            Assert.Equal(plans[i].Nodes.Count * plans[i].Info.Laps + 1, plans[i].Info.Targets.NormalPoint);
            // The rank must rise strictly in list order, so two equal ranks fail as well.
            if (i > 0) Assert.True(plans[i].Info.Targets.LevelRank > plans[i - 1].Info.Targets.LevelRank);
        }
    }

    [Fact]
    public void The_figure_eight_crosses_itself_on_a_bridge()
    {
        var plan = Shipped.Tracks.ById("CrossoverEight")!;
        var layout = plan.Layout;
        var near = new List<int>();
        float bestGap = 0f;
        for (int i = 0; i < layout.Count; i++)
        {
            layout.SamplesNear(layout.Positions[i], 2f, near);
            // A sample's neighbours on its own stretch are close too, so only samples over 100 m
            // away along the loop count as the other road. For the gap to exceed 5.5 m, the 2 m
            // search must disregard height.
            foreach (int j in near)
                if (layout.LoopDistance(i * layout.Step, j * layout.Step) > 100f)
                    bestGap = MathF.Max(bestGap, MathF.Abs(layout.Positions[i].Y - layout.Positions[j].Y));
        }
        Assert.True(bestGap > 5.5f, "the crossing needs clearance under the bridge");
    }
}
