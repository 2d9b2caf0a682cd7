/*
 * Checks the motor and brake torque of traffic cars by role, and how braking and fleeing cars
 * behave in a small TrafficWorld. The first test sets a driver's state by hand and calls
 * Drivetrain directly; the others run frames and read the car afterwards.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.Traffic;

public class CarPhysicsTests
{
    /// <summary>
    /// Each role is tried on both sides of its cap. A chaser facing a standing car still pulls at
    /// 26 and brakes at 31; with the other car at 120 km/h it still pulls at 100, but at 141 it
    /// brakes even if the other does 200.
    /// </summary>
    [Theory]
    // Role, own speed figure, the chased or fleeing-from car's speed (km/h), expected motor torque and brake.
    [InlineData("traffic", 20f, 0f, 4000f, 0f)]
    [InlineData("traffic", 26f, 0f, 0f, 1000f)]
    [InlineData("chasing", 26f, 0f, 4000f, 0f)]
    [InlineData("chasing", 31f, 0f, 0f, 1000f)]
    [InlineData("chasing", 100f, 120f, 4000f, 0f)]
    [InlineData("chasing", 141f, 200f, 0f, 1000f)]
    [InlineData("fleeing", 24f, 0f, 2000f, 0f)]
    [InlineData("fleeing", 26f, 0f, 0f, 1000f)]
    [InlineData("fleeing", 70f, 75f, 2000f, 0f)]
    [InlineData("fleeing", 81f, 200f, 0f, 1000f)]
    [InlineData("parked", 0f, 0f, 0f, 12000f)]
    public void Each_role_accelerates_up_to_its_own_speed_cap(string role, float speed, float otherKmh, float torque, float brake)
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var driver = world.Place("A", 3, WayMove.Right);
        var physics = driver.GetComponent<TrafficCarPhysics>()!;
        physics.brakeTorque = 12000f;
        var other = new GameObject("Other");
        var body = other.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // The frame runs before velocity, inputs and role are set, so it cannot alter them.
        world.Host.Step(0.02);
        // Converts km/h to m/s: 120 becomes about 33.3.
        body.Velocity = new Vector3(0f, 0f, otherKmh / 3.6f);
        driver.AIAccel = 0.4f;
        driver.AIBrake = false;
        switch (role)
        {
            case "chasing": driver.fallowMe = true; driver.nextNode = other.Transform; break;
            case "fleeing": driver.thiefing = true; driver.player = other.Transform; break;
            case "parked": driver.vehicleStatus = VehicleStatus.Empty; break;
        }
        // Written last and read straight away, with no frame in between to replace it.
        physics.speed = speed;
        physics.Drivetrain(out float motor, out float applied);
        Assert.Equal(torque, motor, 0.01f);
        Assert.Equal(brake, applied, 0.01f);
    }

    [Fact]
    public void A_braking_car_comes_to_rest_and_is_held_there()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var driver = world.Place("A", 1, WayMove.Right);
        var body = driver.GetComponent<Rigidbody>()!;
        world.Run(3f);
        // Proves the car was really moving, so that the later standstill means something.
        Assert.True(body.Velocity.Length() > 6f);
        // With the driver off, nothing in it resets the inputs below. The throttle stays at 0.4,
        // so the brake has to win over it.
        driver.Enabled = false;
        driver.AIBrake = true;
        driver.AIAccel = 0.4f;
        world.Run(3f);
        Assert.True(body.Velocity.Length() < 0.1f, $"still at {body.Velocity.Length():0.00} m/s");
    }

    [Fact]
    public void A_fleeing_thief_keeps_to_the_middle_and_looks_farther_ahead()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var thief = world.Place("A", 2, WayMove.Right, status: VehicleStatus.Theif);
        thief.thiefing = true;
        world.MovePlayer(thief.Transform.Position - thief.Transform.Forward * 8f);
        world.Host.Step(0.02);
        Assert.Equal((0f, 0.6f, 30f, 10f), (thief.widthDistance, thief.steerSpeed, thief.nextNodeDistance, thief.forwardSpeed));
        // Measured from the thief's present position, since it moved during the last frame. With
        // the player 8 m behind, forwardSpeed is 10; at 40 m it drops to 5.
        world.MovePlayer(thief.Transform.Position - thief.Transform.Forward * 40f);
        world.Host.Step(0.02);
        Assert.Equal(5f, thief.forwardSpeed);
    }
}
