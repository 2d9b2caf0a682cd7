/*
 * Puts a driver on or near a node, sets by hand the fields that say where it came from and which
 * way it travels, calls Drive for a frame or two, then reads the decision from those same fields.
 * Because the driver is disabled, nothing moves on between the calls. Tests of random choices
 * repeat over many seeds and check both that no result breaks the rule and that the results vary.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.Traffic;

/// <summary>The driver's node, junction and lane rules, stepped by hand on a driver with no body.</summary>
public class DriverRulesTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Leaves the node and direction fields unset, so a test must fill in at least nextNode and
    /// wayMove, or lastNode at a junction, before its first Drive.
    /// </summary>
    private static TrafficAIVehicle BareDriver(TrafficWorld world, Vector3 at, int seed)
    {
        var go = new GameObject("Driver");
        go.Transform.Position = at;
        var driver = go.AddComponent<TrafficAIVehicle>();
        // Stepped by the test alone.
        driver.Enabled = false;
        // A fixed seed makes the random choices repeatable, and it has to be in place before Drive
        // makes the first one.
        driver.random = new Random(seed);
        return driver;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void At_a_junction_a_car_never_takes_the_exit_it_came_from(int cameFrom)
    {
        using var world = new TrafficWorld();
        var junction = world.Junction;
        var taken = new HashSet<int>();
        for (int seed = 0; seed < 100; seed++)
        {
            // Standing exactly on the junction makes the first Drive treat it as reached and pick
            // an exit at once.
            var driver = BareDriver(world, junction.Transform.Position, seed);
            driver.lastNode = junction.Way(cameFrom);
            driver.nextNode = junction.Transform;
            driver.Drive(Frame);

            Assert.True(driver.waysActive);
            int k = driver.randomWays;
            Assert.NotEqual(cameFrom, k);
            Assert.Same(junction.Way(k), driver.nextNode);
            var exit = junction.Way(k)!.GameObject.GetComponent<TNode>()!;
            // An exit at a road's node "1" is driven forwards, one at its last node backwards.
            Assert.Equal(exit.firistNode ? WayMove.Right : WayMove.Left, driver.wayMove);
            // The car takes over the marker of the end it enters by; the stop rule later compares
            // this with the marker of the node it reaches.
            Assert.Equal(exit.nodeState, driver.myStatue);
            Assert.False(driver.oneWay);
            taken.Add(k);

            // The choice holds until the car reaches the exit.
            driver.Drive(Frame);
            Assert.Same(junction.Way(k), driver.nextNode);
            GameObject.Destroy(driver.GameObject);
        }
        // Four exits less the one it came from leave three, and all of them must turn up over the
        // 100 seeds.
        Assert.Equal(3, taken.Count);
    }

    /// <summary>
    /// The two-way offset has a floor of 3 for narrow roads and stays within 12 even at half-width
    /// 30; a half-width of 4.5 gives 3.25 to 4.25. One-way lanes lie round the middle, by at most
    /// 0.5 or the half-width if that is smaller, as with 0.2.
    /// </summary>
    [Theory]
    // Road kind, node half-width, lowest and highest lane offset.
    [InlineData(RoadMode.TwoWay, 2f, 3f, 3f)]
    [InlineData(RoadMode.TwoWay, 4.5f, 3.25f, 4.25f)]
    [InlineData(RoadMode.TwoWay, 8f, 5f, 6f)]
    [InlineData(RoadMode.TwoWay, 30f, 11f, 12f)]
    [InlineData(RoadMode.OnWay, 4f, -0.5f, 0.5f)]
    [InlineData(RoadMode.OnWay, 0.2f, -0.2f, 0.2f)]
    public void The_lane_offset_keeps_within_the_rules_of_the_road(RoadMode mode, float halfWidth, float min, float max)
    {
        var plan = new RoadNetworkInfo
        {
            Roads = [new RoadInfo("R", mode, TrafficWorld.Line(new(0, 0, 0), new(0, 0, 100), 6, halfWidth))],
        };
        using var world = new TrafficWorld(plan);
        var lanes = new List<float>();
        for (int seed = 0; seed < 40; seed++)
        {
            var driver = BareDriver(world, new Vector3(0f, 0.5f, 38f), seed);
            // No junction has been passed to set the road kind and direction, so both are given
            // here.
            driver.oneWay = mode == RoadMode.OnWay;
            driver.wayMove = WayMove.Right;
            driver.nextNode = world.Network.Node("R", 3).Transform;
            driver.Drive(Frame);
            float lane = driver.widthDistance;
            Assert.InRange(lane, min, max);
            // The lane holds while the road keeps its width.
            driver.Drive(Frame);
            // Exact equality is meant: a lane drawn afresh on each step would differ.
            Assert.Equal(lane, driver.widthDistance);
            lanes.Add(lane);
            GameObject.Destroy(driver.GameObject);
        }
        // A range one wide must show a spread above a third. The case with equal limits is left
        // out, since its spread of 0 could not exceed 0.
        if (max > min) Assert.True(lanes.Max() - lanes.Min() > (max - min) / 3f, "lanes are not spread over the road");
    }

    [Fact]
    public void A_car_runs_its_road_forwards_or_backwards_as_it_entered_it()
    {
        using var world = new TrafficWorld();
        var forwards = BareDriver(world, world.Network.Node("A", 3).Transform.Position, 1);
        forwards.wayMove = WayMove.Right;
        forwards.nextNode = world.Network.Node("A", 3).Transform;
        forwards.Drive(Frame);
        Assert.Same(world.Network.Node("A", 4).Transform, forwards.nextNode);
        Assert.Same(world.Network.Node("A", 3).Transform, forwards.lastNode);

        // Same start and seed as the first car, so only wayMove can explain going to node 2
        // instead of 4.
        var backwards = BareDriver(world, world.Network.Node("A", 3).Transform.Position, 1);
        backwards.wayMove = WayMove.Left;
        backwards.nextNode = world.Network.Node("A", 3).Transform;
        backwards.Drive(Frame);
        Assert.Same(world.Network.Node("A", 2).Transform, backwards.nextNode);
    }

    [Fact]
    public void At_a_road_end_that_leads_nowhere_a_car_turns_back_along_its_road()
    {
        // With no junctions in the plan, node 4 of 4 has nothing to lead on to.
        var plan = new RoadNetworkInfo { Roads = [new RoadInfo("R", RoadMode.TwoWay, TrafficWorld.Line(new(0, 0, 0), new(0, 0, 60), 4, 6f))] };
        using var world = new TrafficWorld(plan);
        var end = world.Network.Node("R", 4);
        var driver = BareDriver(world, end.Transform.Position, 1);
        driver.wayMove = WayMove.Right;
        driver.myStatue = RoadInfo.PreviousPoint;
        driver.nextNode = end.Transform;
        driver.Drive(Frame);
        Assert.Equal(WayMove.Left, driver.wayMove);
        Assert.Same(world.Network.Node("R", 3).Transform, driver.nextNode);
        // The marker flips with the direction, as if the car had just entered at this end, so the
        // light at the other end will apply to it.
        Assert.Equal(RoadInfo.NextPoint, driver.myStatue);
    }

    /// <summary>
    /// All three must hold for a stop: the node has an end marker, it differs from the one entered
    /// by, and the light is not Go. Equal markers mean the car is leaving by the end it entered at,
    /// so Stop is ignored there; an empty marker is no road end.
    /// </summary>
    [Theory]
    // The end marker of the node reached, the marker the car entered by, the light, whether it stops.
    [InlineData(RoadInfo.NextPoint, RoadInfo.PreviousPoint, TrafficMode.Stop, true)]
    [InlineData(RoadInfo.NextPoint, RoadInfo.PreviousPoint, TrafficMode.Wait, true)]
    [InlineData(RoadInfo.NextPoint, RoadInfo.PreviousPoint, TrafficMode.Go, false)]
    [InlineData(RoadInfo.PreviousPoint, RoadInfo.NextPoint, TrafficMode.Stop, true)]
    [InlineData(RoadInfo.PreviousPoint, RoadInfo.PreviousPoint, TrafficMode.Stop, false)]
    [InlineData("", RoadInfo.PreviousPoint, TrafficMode.Stop, false)]
    public void A_car_stops_only_at_the_far_end_of_its_road_when_the_light_is_not_green(string marker, string entered, TrafficMode light, bool stops)
    {
        using var world = new TrafficWorld();
        // A node within the road serves as the end: marker and light are written straight onto it,
        // and the world is not run before Drive reads them.
        var node = world.Network.Node("A", 3);
        node.nodeState = marker;
        node.trafficMode = light;
        var driver = BareDriver(world, node.Transform.Position, 1);
        driver.wayMove = WayMove.Right;
        driver.myStatue = entered;
        driver.forwardSpeed = 20f;
        driver.nextNode = node.Transform;
        driver.Drive(Frame);
        Assert.Equal(stops, driver.trafficStop);
        Assert.Equal(stops, driver.AIBrake);
    }
}
