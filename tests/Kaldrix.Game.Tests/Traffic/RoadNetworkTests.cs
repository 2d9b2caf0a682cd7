/*
 * Checks the road plan on its way to a built network: `Validate` lists the problems of a plan, and
 * `RoadNetworkBuilder.Build` throws on a plan that has any of those tried here. `Broken` feeds
 * faulty plans to both. The last test builds a good plan through `TrafficWorld` and checks the
 * links, end markers and road kinds that drivers rely on.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.Traffic;

public class RoadNetworkTests
{
    /// <summary>
    /// A 40 m road that is valid as it stands, so a row below can spoil just the part it is about.
    /// `nodes: 1` gives the too-short road.
    /// </summary>
    private static RoadInfo Road(string name, RoadMode mode = RoadMode.TwoWay, int nodes = 3) =>
        new(name, mode, TrafficWorld.Line(new(0, 0, 0), new(0, 0, 40), nodes, 5f));

    /// <summary>
    /// Pairs a fragment of the expected message with a plan that must provoke it. In the
    /// two-junction row, R's first node is an exit of both J and K, while S is used once at each
    /// end and is allowed. In the phase row, 0b100 names exit 3 of a junction that has two.
    /// </summary>
    public static TheoryData<string, RoadNetworkInfo> Broken => new()
    {
        { "needs at least two nodes", new RoadNetworkInfo { Roads = [Road("R", nodes: 1)] } },
        { "named twice", new RoadNetworkInfo { Roads = [Road("R"), Road("R")] } },
        { "positive half-width", new RoadNetworkInfo { Roads = [new RoadInfo("R", RoadMode.TwoWay, [new(Vector3.Zero, 0f), new(Vector3.UnitZ, 5f)])] } },
        { "finite position", new RoadNetworkInfo { Roads = [new RoadInfo("R", RoadMode.TwoWay, [new(new Vector3(float.NaN, 0, 0)), new(Vector3.UnitZ)])] } },
        { "names no road", new RoadNetworkInfo { Roads = [Road("R")], Junctions = [new JunctionInfo("J", Vector3.Zero, [new("Q", RoadEnd.First)])] } },
        { "one to four exits", new RoadNetworkInfo { Roads = [Road("R")], Junctions = [new JunctionInfo("J", Vector3.Zero, [])] } },
        { "exit of two junctions", new RoadNetworkInfo
            {
                Roads = [Road("R"), Road("S")],
                Junctions = [new JunctionInfo("J", Vector3.Zero, [new("R", RoadEnd.First), new("S", RoadEnd.First)]), new JunctionInfo("K", Vector3.One, [new("R", RoadEnd.First), new("S", RoadEnd.Last)])],
            } },
        { "exits it does not have", new RoadNetworkInfo
            {
                Roads = [Road("R"), Road("S")],
                Junctions = [new JunctionInfo("J", Vector3.Zero, [new("R", RoadEnd.First), new("S", RoadEnd.First)]) { Phases = [0b001, 0b100] }],
            } },
        { "positive green time", new RoadNetworkInfo
            {
                Roads = [Road("R"), Road("S")],
                Junctions = [new JunctionInfo("J", Vector3.Zero, [new("R", RoadEnd.First), new("S", RoadEnd.First)]) { GreenTime = 0f }],
            } },
        { "unknown junction", new RoadNetworkInfo { Roads = [Road("R") with { EndJunction = "Nowhere" }] } },
        { "ring road", new RoadNetworkInfo { Roads = [Road("R") with { Closed = true }], Junctions = [new JunctionInfo("J", Vector3.Zero, [new("R", RoadEnd.First)]) { Lights = false }] } },
        { "Sidewalk 1 needs at least two points", new RoadNetworkInfo { Sidewalks = [new SidewalkInfo([Vector3.Zero])] } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_plan_is_refused_with_a_reason(string reason, RoadNetworkInfo plan)
    {
        // A plan may report several problems, so it is enough that one contains the fragment. The
        // exception must carry the same reason, so a caller of `Build` learns it without calling
        // `Validate`.
        Assert.Contains(plan.Validate(), p => p.Contains(reason, StringComparison.Ordinal));
        var e = Assert.Throws<ArgumentException>(() => RoadNetworkBuilder.Build(plan));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_builder_links_roads_into_their_junctions_and_gives_exit_roads_their_kind()
    {
        // B is declared one-way, but its first node joins the junction as two-way and its last as
        // one-way. The two flags and the road's own kind disagree, which shows which of them
        // decides.
        var plan = TrafficWorld.Plan() with
        {
            Roads = [.. TrafficWorld.Plan().Roads.Select(r => r.Name == "B" ? r with { Mode = RoadMode.OnWay } : r)],
            Junctions = [TrafficWorld.Plan().Junctions[0] with { Exits = [new("A", RoadEnd.First), new("A", RoadEnd.Last), new("B", RoadEnd.First), new("B", RoadEnd.Last, TwoWay: false)] }],
        };
        using var world = new TrafficWorld(plan);
        world.Host.Step(0.02);
        var net = world.Network;
        var j = world.Junction.Transform;
        var a1 = net.Node("A", 1);
        var aLast = net.LastNode("A");
        // Nodes are named by their number from 1 in road order. Lookups by number and the tests
        // that compare names depend on this.
        Assert.Equal(new[] { "1", "2", "3" }, net.Roads["A"].Transform.Children.Take(3).Select(c => c.GameObject.Name));
        // A road is closed off at both ends by the junction: it comes before the first node and
        // after the last, so a car reaches it whichever way it drives.
        Assert.Same(j, a1.previousNode);
        Assert.Same(j, aLast.nextNode);
        Assert.Same(net.Node("A", 2).Transform, a1.nextNode);
        Assert.True(a1.firistNode && aLast.lastNode && !net.Node("A", 2).firistNode);
        Assert.Equal((RoadInfo.PreviousPoint, RoadInfo.NextPoint), (a1.nodeState, aLast.nodeState));
        Assert.Equal("", net.Node("A", 2).nodeState);
        Assert.Same(a1.Transform, net.Roads["A"].firstNode);
        Assert.Equal(4, world.Junction.ways);

        // The junction's flag for B's first node (two-way) wins over the road's own one-way kind, for every node.
        Assert.All(net.Roads["B"].Transform.Children, n => Assert.Equal(TNode.TwoWay, n.GameObject.GetComponent<TNode>()!.mode));
        // Park is no exit of this plan's junction, so no exit flag replaces its own kind.
        Assert.Equal(TNode.ParkWay, net.Node("Park", 2).mode);
        Assert.All(world.Junction.waysConnected, Assert.NotNull);
    }
}
