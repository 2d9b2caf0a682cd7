/*
 * Checks the road network and places that CityPlan works out from the shipped city file, and the
 * messages CityLibrary.Parse gives when that file is damaged. The geometry tests read one shared
 * plan and only inspect it, so they can run in any order. They measure roads, junctions, zones,
 * starts and walk paths against one another and against the plan's own settings. The refusal tests
 * take the shipped text, change one thing through Edit, parse the result and look for a telling
 * fragment in the ContentException.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kaldrix.Content.City;
using Kaldrix.Content.Data;

namespace Kaldrix.Content.Tests.City;

/// <summary>The shipped city worked out into its road network and places.</summary>
public class CityPlanTests
{
    private static CityPlan Plan => CityLibrary.Plan;

    [Fact]
    public void Every_road_is_a_chain_named_1_to_N_with_its_end_markers()
    {
        foreach (var road in Plan.Roads)
        {
            // Two nodes is the least that gives a road separate first and last ends, which the
            // marker check below relies on.
            Assert.True(road.Nodes.Count >= 2, road.ToString());
            for (int i = 0; i < road.Nodes.Count; i++)
            {
                var n = road.Nodes[i];
                Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), n.Name);
                // A road of four nodes must read FirstEnd, empty, empty, LastEnd; a marker on an
                // inner node would make the chain appear to end early.
                string marker = i == 0 ? CityRoad.FirstEnd : i == road.Nodes.Count - 1 ? CityRoad.LastEnd : "";
                Assert.Equal(marker, n.NodeState);
                Assert.True(n.WidthDistance > 0f, $"{road.Name} node {n.Name}");
                if (i > 0)
                {
                    float gap = Vector3.Distance(road.Nodes[i - 1].Position, n.Position);
                    // The lower bound catches nodes piled on one another, the upper one a hole in
                    // the chain. Spacing may stretch to twice the configured value so that a
                    // road's length need not divide evenly.
                    Assert.InRange(gap, 3f, 2f * Plan.Info.NodeSpacing);
                    // Each node's heading points at the node after it, so "next" is the way along the chain.
                    var toHere = Vector3.Normalize(n.Position - road.Nodes[i - 1].Position);
                    // For a unit-length heading the dot product is the cosine of the angle between
                    // the two directions, so 0.95 allows a bend of about 18 degrees per step. The
                    // message says node i because names count from 1: Nodes[i - 1] is the node
                    // named i.
                    Assert.True(Vector3.Dot(toHere, road.Nodes[i - 1].Heading) > 0.95f, $"{road.Name} node {i} heads away from node {i + 1}");
                }
            }
        }
    }

    [Fact]
    public void Roads_and_junctions_point_at_each_other_from_both_sides()
    {
        foreach (var road in Plan.Roads)
        {
            foreach (var (junction, atStart) in new[] { (road.StartJunction, true), (road.EndJunction, false) })
            {
                // A negative index marks an end that meets no junction, as both ends of a parking
                // lane do.
                if (junction < 0) continue;
                var j = Plan.Junctions[junction];
                // Matching AtStart as well as the road index catches an exit recorded for the
                // wrong end of the right road.
                Assert.Contains(j.Exits, e => e.Road == road.Index && e.AtStart == atStart);
                // The end node sits just outside the junction, on the road's own line.
                var end = atStart ? road.First : road.Last;
                float d = Vector3.Distance(end.Position, j.Position);
                Assert.InRange(d, CityPlan.EndNodeClearance, 20f);
            }
        }
        // The loop above starts from roads and cannot notice a surplus exit, one whose road does
        // not name this junction at that end. Going from junctions back to roads closes that gap.
        foreach (var j in Plan.Junctions)
            foreach (var e in j.Exits)
            {
                var road = Plan.Roads[e.Road];
                Assert.Equal(j.Index, e.AtStart ? road.StartJunction : road.EndJunction);
                Assert.Equal(road.Mode == CityRoad.TwoWay, e.TwoWay);
            }
    }

    [Fact]
    public void Every_junction_offers_two_to_four_ways_and_its_phases_share_out_the_arriving_traffic()
    {
        // Both sizes must occur in the shipped city, so the checks in the loop are exercised on
        // three-way and four-way junctions alike.
        Assert.Contains(Plan.Junctions, j => j.Exits.Count == 4);
        Assert.Contains(Plan.Junctions, j => j.Exits.Count == 3);
        foreach (var j in Plan.Junctions)
        {
            Assert.InRange(j.Exits.Count, 3, 4);
            // Ways counts the exits a car may leave by. It can be lower than the exit count
            // because a one-way road leading in is listed as an exit too, but at least two must
            // remain.
            Assert.InRange(j.Ways, 2, j.Exits.Count);
            // The exits a car may take come first; the in-leading ends of one-way roads follow them.
            for (int k = 0; k < j.Exits.Count; k++) Assert.Equal(k < j.Ways, CityPlan.Choosable(j.Exits[k]));
            Assert.True(j.LightsActive, j.Name);
            // A phase is a bit mask in which bit k stands for exit k. With three exits the full
            // mask is (1 << 3) - 1 = 7, so phases 5 and 2 pass: they share no bit and together
            // make 7. Each exit thus has its green in exactly one phase.
            Assert.Equal(0, j.Phases[0] & j.Phases[1]);
            int all = (1 << j.Exits.Count) - 1;
            Assert.Equal(all, j.Phases[0] | j.Phases[1]);
            Assert.Equal(Plan.Info.GreenTime, j.GreenTime);
        }
    }

    [Fact]
    public void One_way_roads_are_entered_only_at_their_first_node()
    {
        var oneWay = Plan.Roads.Where(r => r.Mode == CityRoad.OneWay).ToArray();
        Assert.NotEmpty(oneWay);
        foreach (var road in oneWay)
        {
            // Single also demands that the road is listed exactly once at each of its junctions,
            // and an end without a junction would fail here on the index -1.
            var start = Plan.Junctions[road.StartJunction].Exits.Single(e => e.Road == road.Index);
            var end = Plan.Junctions[road.EndJunction].Exits.Single(e => e.Road == road.Index);
            Assert.True(CityPlan.Choosable(start));
            Assert.False(CityPlan.Choosable(end));
            // The street's stated direction decides which end is node 1.
            bool forward = Plan.Info.OneWay[road.Street!.Value];
            // The direction is read from the first node to the last on the street's own axis. For
            // a street along Z whose nodes run from z = -100 to z = 100 the result is 200, which
            // fits forward = true; with forward = false the nodes must run the other way.
            var along = road.Last.Position - road.First.Position;
            float axis = road.Street.Value.AlongZ ? along.Z : along.X;
            Assert.Equal(forward, axis > 0f);
        }
    }

    [Fact]
    public void Parking_lanes_lie_between_the_lanes_and_the_kerb_and_lead_nowhere()
    {
        var bays = Plan.Roads.Where(r => r.Mode == CityRoad.Parking).ToArray();
        Assert.NotEmpty(bays);
        var streets = Plan.Roads.Where(r => r.Street is not null).ToArray();
        foreach (var road in bays)
        {
            Assert.Equal(-1, road.StartJunction);
            Assert.Equal(-1, road.EndJunction);
            foreach (var n in road.Nodes)
            {
                // A bay node is matched to the street whose centre line is nearest, and its
                // distance from that line is then its sideways offset. The offset must lie between
                // the edge of the driving lanes and the edge of the paving.
                var street = streets.OrderBy(s => s.Centre.DistanceTo(n.Position)).First();
                float lateral = street.Centre.DistanceTo(n.Position);
                float lanes = Plan.LaneHalfWidth(street.Street!.Value);
                Assert.InRange(lateral, lanes, street.PavedHalfWidth);
            }
        }
    }

    [Fact]
    public void Start_points_stand_in_a_right_hand_lane_facing_along_the_street()
    {
        Assert.True(Plan.Starts.Count >= 4);
        foreach (var s in Plan.Starts)
        {
            // DistanceOffRoad is negative on the asphalt and grows towards and past the kerb, so
            // below -2 means more than 2 m inside it.
            Assert.True(Plan.DistanceOffRoad(s.Position) < -2f, $"start at {s.Position} is {Plan.DistanceOffRoad(s.Position):0.0} m from the kerb");
            var road = Plan.Roads.Where(r => r.Street is not null).OrderBy(r => r.Centre.DistanceTo(s.Position)).First();
            Assert.Equal(CityRoad.TwoWay, road.Mode);
            // The road's centre line lies to the car's left.
            var left = -Polyline.RightOf(s.Forward);
            // Stepping 1 m to the car's left must bring it nearer the centre line. A car 3 m to
            // the right of the line goes from 3 to 2; facing the other way it would go from 3 to
            // 4.
            float toLeft = road.Centre.DistanceTo(s.Position + left * 1f);
            Assert.True(toLeft < road.Centre.DistanceTo(s.Position), $"start at {s.Position} faces against its lane");
            // Facing along the street, not across it.
            float best = road.Nodes.Max(n => MathF.Abs(Vector3.Dot(n.Heading, s.Forward)));
            Assert.True(best > 0.95f);
        }
    }

    /// <summary>
    /// The first column only labels the case in the test results; the test itself selects zones by
    /// the tag.
    /// </summary>
    public static TheoryData<string, string> OnRoadGroups() => new()
    {
        { "drift", CityTags.DriftZone },
        { "360", CityTags.DriftZone360 },
        { "camera", CityTags.SpeedCamera },
        { "dance", CityTags.DanceZone },
    };

    [Theory]
    [MemberData(nameof(OnRoadGroups))]
    public void Volumes_a_car_drives_through_sit_on_the_asphalt(string _, string tag)
    {
        var zones = Plan.AllZones.Where(z => z.Tag == tag).ToArray();
        // Assert.All passes on an empty list, so a tag that matches no zone has to be caught here.
        Assert.NotEmpty(zones);
        Assert.All(zones, z => Assert.True(Plan.DistanceOffRoad(z.Centre) <= 0f, $"{z.Name} at {z.Centre}"));
        // This is the height of the box's underside: a box 4 high centred at 2 gives 0. It must
        // stand at ground level, give or take a little, for a car to pass through it.
        Assert.All(zones, z => Assert.InRange(z.Centre.Y - z.Size.Y / 2f, -0.01f, 0.2f));
    }

    [Fact]
    public void Target_points_and_job_places_are_at_the_kerb_and_the_target_points_are_enough_for_a_run()
    {
        // Eight is also the limit the parser keeps: the broken-data case below that cuts the list
        // to seven expects a fault.
        Assert.True(Plan.TargetPoints.Count >= 8);
        foreach (var z in Plan.TargetPoints.Concat(Plan.Thieves).Concat(Plan.Places))
        {
            float off = Plan.DistanceOffRoad(z.Centre);
            // Zero is the kerb and -4 is 4 m into the street, so these places lie on the asphalt
            // within reach of its edge.
            Assert.InRange(off, -4f, 0f);
        }
        Assert.NotEmpty(Plan.Thieves);
        Assert.NotEmpty(Plan.Places);
    }

    [Fact]
    public void From_every_start_each_kind_of_objective_has_a_place_more_than_100_m_away()
    {
        foreach (var s in Plan.Starts)
            foreach (var kind in new[] { Plan.DriftZones, Plan.Drift360Zones, Plan.DanceZones })
                Assert.Contains(kind, z => Vector3.Distance(z.Centre with { Y = 0 }, s.Position with { Y = 0 }) > 100f);
    }

    [Fact]
    public void Jump_zones_lie_past_their_ramps_and_the_reset_volume_lies_under_the_whole_city()
    {
        Assert.Equal(Plan.Ramps.Count, Plan.JumpZones.Count);
        // Zones and ramps are paired by position in their lists, so the plan must keep both in the
        // same order.
        for (int i = 0; i < Plan.Ramps.Count; i++)
        {
            var r = Plan.Ramps[i];
            // Yaw is in degrees, with 0 facing +Z and 90 facing +X. Projecting the zone's offset
            // from the ramp's foot on this direction gives how far ahead it lies: past the ramp's
            // length, but at most 25 m past it.
            var forward = new Vector3(MathF.Sin(r.Yaw * MathF.PI / 180f), 0f, MathF.Cos(r.Yaw * MathF.PI / 180f));
            float ahead = Vector3.Dot(Plan.JumpZones[i].Centre - r.Foot, forward);
            Assert.InRange(ahead, r.Length, r.Length + 25f);
        }
        var reset = Assert.Single(Plan.ResetZones);
        var (min, max) = Plan.Bounds;
        Assert.True(reset.Centre.Y + reset.Size.Y / 2f < -5f);
        // Bounds is two-dimensional and its Y holds the world's Z, hence max.Y against Size.Z.
        Assert.True(reset.Size.X > max.X - min.X && reset.Size.Z > max.Y - min.Y);
    }

    [Fact]
    public void Sidewalk_paths_stay_off_the_asphalt_except_where_they_cross_at_a_junction()
    {
        Assert.Contains(Plan.WalkPaths, w => w.Closed);
        foreach (var w in Plan.WalkPaths.Where(w => w.Closed))
            Assert.All(w.Points, p => Assert.True(Plan.DistanceOffStreets(p) > 0.5f, $"{p}"));
        // Open paths are the crossings. Their listed points must be off the asphalt, while the
        // line between them may run over it.
        foreach (var w in Plan.WalkPaths.Where(w => !w.Closed))
            Assert.All(w.Points, p => Assert.True(Plan.DistanceOffStreets(p) > 0f, $"crossing ends at {p} on the asphalt"));
    }

    [Fact]
    public void The_same_file_gives_the_same_plan()
    {
        // A second plan is built from a fresh read of the file, so the comparison is not of the
        // shared plan with itself.
        var again = new CityPlan(CityLibrary.Load(CityLibrary.FilePath));
        Assert.Equal(Plan.Roads.Count, again.Roads.Count);
        for (int i = 0; i < Plan.Roads.Count; i++)
            Assert.Equal(Plan.Roads[i].Nodes.Select(n => n.Position), again.Roads[i].Nodes.Select(n => n.Position));
        Assert.Equal(Plan.AllZones, again.AllZones);
        Assert.Equal(Plan.Starts, again.Starts);
    }

    private static string Shipped() => File.ReadAllText(CityLibrary.FilePath);

    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        { "one-way ring", """{ "street": "x0", "forward": true }""", "outer ring" },
        { "unknown street", """{ "street": "q9", "forward": true }""", "street" },
        { "street out of range", """{ "street": "x9", "forward": true }""", "x0" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_one_way_entry_is_reported_with_its_field(string _, string entry, string message)
    {
        var json = Edit(j => j["oneWay"]!.AsArray().Add(JsonNode.Parse(entry)));
        var e = Assert.Throws<ContentException>(() => CityLibrary.Parse(json));
        Assert.Contains(message, e.Message);
        Assert.Contains("oneWay", e.Message);
    }

    /// <summary>
    /// The first column is also the key of the switch in the test. A row without a matching case
    /// would leave the data valid, and the test would fail because nothing is thrown.
    /// </summary>
    public static TheoryData<string, string> BrokenEdits() => new()
    {
        { "a missing variant", "Snow" },
        { "too few target points", "targetPoints" },
        { "streets out of order", "streetsX" },
        { "a start on a one-way street", "right-hand lane" },
        { "a segment past the last junction", "segment" },
        { "no drift square", "DriftSquare" },
    };

    [Theory]
    [MemberData(nameof(BrokenEdits))]
    public void Broken_city_data_is_refused_with_a_message_naming_what_is_wrong(string fault, string expected)
    {
        var json = Edit(j =>
        {
            switch (fault)
            {
                case "a missing variant": j["variants"]!.AsObject().Remove("Snow"); break;
                case "too few target points": while (j["targetPoints"]!.AsArray().Count > 7) j["targetPoints"]!.AsArray().RemoveAt(0); break;
                case "streets out of order": j["streetsX"]![1] = -400; break;
                case "a start on a one-way street": j["starts"]!.AsArray().Add(JsonNode.Parse("""{ "street": "x2", "segment": 1, "side": 1 }""")); break;
                case "a segment past the last junction": j["speedCameras"]!.AsArray().Add(JsonNode.Parse("""{ "street": "x1", "segment": 9 }""")); break;
                // This relies on the drift square being the first block in the shipped file.
                case "no drift square": j["blocks"]!.AsArray().RemoveAt(0); break;
            }
        });
        var e = Assert.Throws<ContentException>(() => CityLibrary.Parse(json));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Each call parses the shipped text into a new tree, so one case's damage cannot reach
    /// another. Comments and trailing commas are accepted here because JsonNode refuses both by
    /// default; the text handed back no longer contains them.
    /// </summary>
    private static string Edit(Action<JsonObject> change)
    {
        var node = JsonNode.Parse(Shipped(), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        change(node);
        return node.ToJsonString();
    }
}
