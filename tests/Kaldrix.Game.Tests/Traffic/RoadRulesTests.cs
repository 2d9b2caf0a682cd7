/*
 * Drives cars through a small street plan in simulated time and checks their behaviour from flags,
 * speeds and positions. Cars are placed by node number, counted back from the end of road A so
 * they start just before the junction. The green time picks the situation: 10 s gives a red that
 * turns green during the test, 1000 s keeps the lights out of the way. Some tests wait for a
 * condition with RunUntil, while others step in 0.02 s ticks to record the worst value over the
 * whole run, which a check at the end would miss.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.Traffic;

/// <summary>Stopping at lights, queueing, obstacles and the blocked routine, with real physics on the fixture streets.</summary>
public class RoadRulesTests
{
    /// <summary>
    /// Nodes are numbered from 1, so the child count of a road is also the number of its last node,
    /// and last - 1 is the node before it.
    /// </summary>
    private static int LastOf(TrafficWorld world, string road) => world.Network.Roads[road].Transform.ChildCount;

    [Fact]
    public void A_car_stops_before_a_red_junction_and_goes_on_green_taking_another_exit()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 10f));
        int last = LastOf(world, "A");
        var car = world.Place("A", last - 1, WayMove.Right, lane: 4f);
        var body = car.GetComponent<Rigidbody>()!;
        var exit = world.Network.LastNode("A").Transform;

        // Nine seconds end inside the first 10 s phase, so the light facing A is still red when
        // the car is examined.
        world.Run(9f);
        Assert.Equal(TrafficMode.Stop, world.Junction.waysConnected[1]!.trafficMode);
        Assert.True(car.trafficStop);
        Assert.True(body.Velocity.Length() < 0.3f, $"still moving at {body.Velocity.Length():0.00} m/s");
        // Held on its own side of the junction, short of the junction node's reach.
        Assert.True(car.Transform.Position.X > exit.Position.X - 6f);
        Assert.Same(exit, car.currentNode);

        Assert.True(world.RunUntil(() => car.currentNode == world.Junction.Transform, 12f), "never entered the junction");
        // The wait began at 9 s, so a car that crept over during the red would give a time below
        // 13 s here.
        Assert.True(world.Host.Time.Time > 13f, "left before the green");
        // The junction's next node must not be the end of A, which would send the car back the way
        // it came.
        Assert.NotSame(exit, car.nextNode);
        Assert.True(world.RunUntil(() => car.currentNode != world.Junction.Transform, 8f), "never left the junction");
    }

    [Fact]
    public void A_car_queues_behind_a_car_held_at_the_light_without_touching_it()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 10f));
        int last = LastOf(world, "A");
        var first = world.Place("A", last - 1, WayMove.Right, lane: 4f);
        var second = world.Place("A", last - 2, WayMove.Right, lane: 4f, seed: 2);
        float closest = float.MaxValue;
        // The gap is measured on every step of the 9 s approach, because a brief touch followed by
        // rolling apart would not show at the end.
        for (int i = 0; i < 9 * 50; i++)
        {
            world.Host.Step(0.02);
            closest = MathF.Min(closest, Vector3.Distance(first.Transform.Position, second.Transform.Position));
        }
        Assert.True(first.trafficStop);
        // The second car brakes without trafficStop being set: it is held by the car ahead and not
        // by the light.
        Assert.True(second.AIBrake);
        Assert.False(second.trafficStop);
        Assert.True(second.GetComponent<Rigidbody>()!.Velocity.Length() < 0.3f);
        Assert.True(closest > new TrafficCarShape().Length + 0.5f, $"came within {closest:0.00} m");

        Assert.True(world.RunUntil(() => second.currentNode == world.Junction.Transform, 20f), "the queue never moved on");
    }

    [Fact]
    public void The_whole_queue_waits_in_file_behind_the_car_at_the_light()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 10f));
        int last = LastOf(world, "A");
        var cars = new[]
        {
            world.Place("A", last - 1, WayMove.Right, lane: 4f),
            world.Place("A", last - 2, WayMove.Right, lane: 4f, seed: 2),
            world.Place("A", last - 3, WayMove.Right, lane: 4f, seed: 3),
        };
        // The last stretch of A runs straight to the junction.
        var exit = world.Network.LastNode("A").Transform;
        // The unit direction of the lane towards the junction splits a car's position into
        // progress along the road and distance from its line.
        var along = Vector3.Normalize(exit.Position - world.Network.Node("A", last - 1).Transform.Position);
        float widest = 0f;
        for (int i = 0; i < 9 * 50; i++)
        {
            world.Host.Step(0.02);
            // The last of them starts at the corner before the straight: its lane is looked at once they wait.
            if (i < 7 * 50) continue;
            foreach (var car in cars)
            {
                var offset = car.Transform.Position - exit.Position;
                // Taking away the part along the road leaves the offset from the centre line. A
                // car 20 m back and 4.5 m to the side keeps 4.5, which is 0.5 m away from its 4 m
                // lane.
                offset -= along * Vector3.Dot(offset, along);
                widest = MathF.Max(widest, MathF.Abs(offset.Length() - 4f));
            }
        }
        Assert.True(cars[0].trafficStop);
        for (int k = 1; k < cars.Length; k++)
        {
            Assert.True(cars[k].queued && cars[k].AIBrake, $"car {k} is not waiting in the queue");
            Assert.True(cars[k].GetComponent<Rigidbody>()!.Velocity.Length() < 0.3f, $"car {k} still rolls");
            // Still behind the one ahead: none drew up beside it.
            float gap = Vector3.Dot(cars[k - 1].Transform.Position - cars[k].Transform.Position, along);
            Assert.True(gap > new TrafficCarShape().Length, $"car {k} is {gap:0.0} m behind the car ahead");
        }
        Assert.True(widest < 1.5f, $"a waiting car strayed {widest:0.0} m from its lane");
    }

    /// <summary>
    /// The seed decides which exit is drawn; six of them give the test a spread of turns, and the
    /// path checks apply to each.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_car_at_a_junction_makes_its_exit_slowing_for_a_left_turn(int seed)
    {
        // A's end (way 2) has the green for good; the car takes whichever exit it draws.
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f, phases: [0b1010, 0b0101]));
        int last = LastOf(world, "A");
        var car = world.Place("A", last - 2, WayMove.Right, lane: 4f, seed: seed);
        var body = car.GetComponent<Rigidbody>()!;
        var junction = world.Junction.Transform;
        Assert.True(world.RunUntil(() => car.currentNode == junction, 10f), "never reached the junction");
        var exit = car.nextNode!;
        // Turning left crosses the oncoming lane: the long, sharp turn the car must slow for.
        bool left = Vector3.Dot(Vector3.Normalize(exit.Position - junction.Position), car.Transform.Right) < -0.5f;
        float slowest = float.MaxValue, farthest = 0f;
        // The condition doubles as a recorder: each time RunUntil evaluates it, it updates the
        // lowest speed in km/h and the widest swing from the junction, then answers whether the
        // exit is reached.
        bool made = world.RunUntil(() =>
        {
            slowest = MathF.Min(slowest, body.Velocity.Length() * 3.6f);
            farthest = MathF.Max(farthest, Vector3.Distance(car.Transform.Position, junction.Position));
            return car.currentNode == exit;
        }, 10f);
        Assert.True(made, $"circled the junction without reaching its exit at {exit.Position} (last at {car.Transform.Position})");
        Assert.True(farthest < 16f, $"ran {farthest:0.0} m wide of the junction");
        // Only left turns carry a speed limit, with 3 km/h of tolerance above TurnSpeed, since the
        // car need not settle exactly on the target.
        if (left) Assert.True(slowest < TrafficAIVehicle.TurnSpeed + 3f, $"took the turn at {slowest:0} km/h");
    }

    [Fact]
    public void A_car_steers_round_a_post_at_the_edge_of_its_path()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var car = world.Place("A", 1, WayMove.Right, lane: 4f);
        // Northbound at x = 4: a post whose right side reaches 0.4 m into the car's width.
        var post = world.Wall(new Vector3(2.8f, 1f, 40f), new Vector3(0.6f, 2f, 0.6f));
        // NaN stands for not having passed yet. The loop ends at the first step where the car's
        // centre is level with the post, where the sideways gap is measured.
        float xAtPost = float.NaN;
        for (int i = 0; i < 10 * 50 && float.IsNaN(xAtPost); i++)
        {
            world.Host.Step(0.02);
            if (car.Transform.Position.Z >= post.Transform.Position.Z) xAtPost = car.Transform.Position.X;
        }
        Assert.False(float.IsNaN(xAtPost), "never got past the post");
        // The post's right side lies at 2.8 + 0.3 = 3.1 m. Taking that and half the car's width
        // from the car's x leaves the free gap, which is negative when the two overlapped.
        float clearance = xAtPost - (post.Transform.Position.X + 0.3f) - new TrafficCarShape().Width / 2f;
        Assert.True(clearance > 0f, $"overlapped the post by {-clearance:0.00} m");
    }

    [Fact]
    public void A_blocked_car_honks_waits_brakes_then_backs_off_until_the_road_is_clear()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var car = world.Place("A", 1, WayMove.Right, lane: 4f);
        var body = car.GetComponent<Rigidbody>()!;
        // The wall spans x from -20 to 20, far wider than the road, so steering round it is no way
        // out and the blocked routine has to run.
        world.Wall(new Vector3(0f, 1f, 45f), new Vector3(40f, 2f, 1f));

        // The waits follow the stages of the routine in order: RearGear is set first, then the
        // stop timer reaches its braked value, then the car rolls backwards, and finally RearGear
        // clears. Each wait starts from the state the one before it left, so they cannot be
        // reordered.
        Assert.True(world.RunUntil(() => car.RearGear, 10f), "never reacted to the wall");
        Assert.True(car.horn!.IsPlaying);
        Assert.InRange(car.waitingTime, 0.01f, 10f);

        Assert.True(world.RunUntil(() => car.stopTimer == TrafficAIVehicle.BrakedStopTimer, 5f), "never finished braking");
        // The velocity along the car's own forward axis is below zero only when it rolls
        // backwards; 0.5 m/s rules out mere rocking on the brakes.
        Assert.True(world.RunUntil(() => Vector3.Dot(body.Velocity, car.Transform.Forward) < -0.5f, 5f), "never reversed");
        Assert.True(car.AIAccel < 0f);

        Assert.True(world.RunUntil(() => !car.RearGear, 10f), "kept reversing");
        Assert.Equal(0f, car.stopTimer);
    }
}
