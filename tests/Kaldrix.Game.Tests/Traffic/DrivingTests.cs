/*
 * Drives one car with real physics along road A and measures how far it strays from the centre
 * line. Long green phases keep the lights from changing during the run.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.Traffic;

public class DrivingTests
{
    [Fact]
    public void A_car_rests_on_its_four_wheels_and_drives_its_lane_round_the_loop()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var car = world.Place("A", 2, WayMove.Right);
        var physics = car.GetComponent<TrafficCarPhysics>()!;
        world.Run(1f);
        Assert.Equal(4, physics.groundedWheels);

        var road = TrafficWorld.Corners(new(0, 0, 1), new(1, 0, 0));
        float worst = 0f;
        var reached = new HashSet<string>();
        // At most 3000 steps of 0.02 s, which is 60 s of driving.
        for (int i = 0; i < 60 * 50; i++)
        {
            world.Host.Step(0.02);
            worst = MathF.Max(worst, DistanceToLine(road, car.Transform.Position));
            // Node names are numbers that repeat from road to road, so the parent must be A. The
            // last node's name equals the number of road points.
            if (car.currentNode is { } n && n.Parent?.GameObject.Name == "A") reached.Add(n.GameObject.Name);
            if (reached.Contains(road.Count.ToString())) break;
        }
        Assert.Contains(road.Count.ToString(), reached);
        // Lane offsets reach the node's width, so a centre may touch the edge in a corner but no farther.
        Assert.True(worst < TrafficWorld.HalfWidth + 0.5f, $"left the road by {worst - TrafficWorld.HalfWidth:0.00} m");
        Assert.True(car.Transform.Position.Y is > -0.5f and < 1f);
    }

    /// <summary>
    /// Projects `p` onto each segment, clamped to its ends, and keeps the smallest distance in the
    /// XZ plane. For a segment from z 0 to 10 and `p` at (3, 5, 4), `t` is 0.4 and the result 3.
    /// Neighbouring points must differ, or `t` divides zero by zero.
    /// </summary>
    private static float DistanceToLine(IReadOnlyList<Vector3> points, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            var q = a + ab * t;
            best = MathF.Min(best, new Vector2(p.X - q.X, p.Z - q.Z).Length());
        }
        return best;
    }
}
