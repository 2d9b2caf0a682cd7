/*
 * Tests one-way streets at three levels: the exit a single hand-stepped driver picks, the lights
 * and posts of the whole city network, and a car driving up to a red light. The first and last use
 * the small world with road B altered by OneWayPlan, while the city test builds its network from
 * the real plan.
 */
using System.Numerics;
using Kaldrix.Content.City;
using Kaldrix.Engine;
using Kaldrix.Game.Levels;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.Traffic;

/// <summary>One-way streets at lit junctions: the end traffic arrives by has a light and a post, and is never an exit.</summary>
public class OneWayLightTests
{
    /// <summary>J of the small world with road B made one-way: B's first node (south) leads out, its last (west) only in.</summary>
    private static RoadNetworkInfo OneWayPlan()
    {
        var plan = TrafficWorld.Plan();
        // The road's mode and its exits are held separately, so both have to be changed for the
        // plan to agree with itself.
        var roads = plan.Roads.Select(r => r.Name == "B" ? r with { Mode = RoadMode.OnWay } : r).ToArray();
        var j = plan.Junctions[0];
        // Both ends of B lose TwoWay, but only the exit at its last node becomes entry-only.
        var exits = j.Exits.Select(e => e.Road == "B" ? e with { TwoWay = false, EntryOnly = e.End == RoadEnd.Last } : e).ToArray();
        return plan with { Roads = roads, Junctions = [j with { Exits = exits }] };
    }

    [Fact]
    public void A_one_way_streets_in_leading_end_is_never_chosen_as_an_exit()
    {
        using var world = new TrafficWorld(OneWayPlan());
        var junction = world.Junction;
        var taken = new HashSet<int>();
        for (int seed = 0; seed < 60; seed++)
        {
            var go = new GameObject("Driver");
            go.Transform.Position = junction.Transform.Position;
            var driver = go.AddComponent<TrafficAIVehicle>();
            driver.Enabled = false;
            driver.random = new Random(seed);
            driver.lastNode = junction.Way(1);
            driver.nextNode = junction.Transform;
            driver.Drive(1f / 60f);
            taken.Add(driver.randomWays);
            GameObject.Destroy(go);
        }
        // Of exits 1 to 4, 1 is where the car came from and 4 is B's entry-only end, leaving 2 and
        // 3; equality also demands that both are taken.
        Assert.Equal(new HashSet<int> { 2, 3 }, taken);
    }

    [Fact]
    public void Every_end_traffic_arrives_by_at_a_lit_city_junction_has_a_light_state_and_a_post()
    {
        var plan = FreeStyleTraffic.Network(CityLibrary.Plan);
        using var world = new TrafficWorld(plan, new TrafficSetup { Spawning = false }, Vector3.Zero);
        world.Run(0.1f);
        // Gathers the nodes that have a post, so each arriving end can be looked up below.
        var shown = world.Network.LightPosts.Select(p => p.nodeComponent).ToHashSet();
        int inLeading = 0;
        foreach (var info in plan.Junctions.Where(j => j.Lights))
        {
            var junction = world.Network.Junctions[info.Name];
            for (int k = 0; k < info.Exits.Count; k++)
            {
                var exit = info.Exits[k];
                // An end that no traffic arrives by needs no light, so it is passed over.
                if (!exit.Arrival) continue;
                var node = junction.waysConnected[k]!;
                Assert.True(node.trafficNode, $"{exit.Road} at {info.Name} has no light");
                Assert.Contains(node, shown);
                if (exit.EntryOnly) inLeading++;
            }
        }
        // Without this the test could pass on a city that has no entry-only end to check.
        Assert.True(inLeading > 0, "no one-way street leads into a lit junction");
    }

    [Fact]
    public void A_car_on_a_one_way_street_stops_at_its_red_light()
    {
        // Vehicles and humans are not created, so no other traffic can hold the placed car up.
        using var world = new TrafficWorld(OneWayPlan(), new TrafficSetup { Spawning = true, CreateVehicles = false, CreateHumans = false }, new Vector3(200f, 0f, 200f));
        // B comes back from the west: its last node is exit 4, red while phase 1 (exits 1 and 3) is green.
        var end = world.Network.LastNode("B");
        int count = world.Network.Roads["B"].Transform.ChildCount;
        // Moving Right heads for B's last node, the end at the junction, and lane 0 keeps the car
        // in the middle of the street.
        var car = world.Place("B", count - 2, WayMove.Right, lane: 0f);
        world.Run(6f);
        // Confirms the light is still red after the 6 seconds, as the distance below means nothing
        // under a green one.
        Assert.Equal(TrafficMode.Stop, end.trafficMode);
        float distance = Vector3.Distance(car.Transform.Position, world.Junction.Transform.Position);
        Assert.True(distance > TrafficWorld.JunctionGap - 2f, $"the car ran the red light and stands {distance:0.0} m from the junction");
    }
}
