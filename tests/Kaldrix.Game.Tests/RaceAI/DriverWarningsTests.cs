using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.RaceAI;

/// <summary>The wrong-way flag and the brake warning the lap tracker raises for the player.</summary>
public class DriverWarningsTests
{
    private static void Put(TrackFixture f, int node, Vector3 facing, Vector3 velocity, float sideways = 0f)
    {
        var here = TrackFixture.NodePosition(node);
        var along = Vector3.Normalize(TrackFixture.NodePosition((node + 1) % TrackFixture.NodeCount) - here);
        var body = f.Player.GetComponent<Rigidbody>()!;
        var right = new Vector3(along.Z, 0f, -along.X);
        body.Teleport(here - along * 4f + right * sideways, Quat.LookRotation(facing));
        body.Velocity = velocity;
        body.AngularVelocity = Vector3.Zero;
    }

    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(-1f, false, true)]
    [InlineData(-1f, true, false)]
    public void Facing_back_along_the_line_raises_the_wrong_way_flag_until_the_finish(float facing, bool finished, bool wrongWay)
    {
        using var f = new TrackFixture(GameMode.Drift);
        f.StepSeconds(5.1);
        if (finished) f.UI.GameFinished();
        var along = Vector3.Normalize(TrackFixture.NodePosition(2) - TrackFixture.NodePosition(1));
        Put(f, 1, along * facing, Vector3.Zero);
        f.StepSeconds(0.1);
        Assert.Equal(wrongWay, f.UI.carWrongWay);
    }

    [Theory]
    [InlineData(true, 150f, true)]
    [InlineData(true, 100f, false)]
    [InlineData(false, 150f, false)]
    public void The_brake_warning_shows_at_a_braking_node_when_fast_and_turning(bool brakingNode, float kmh, bool warned)
    {
        using var f = new TrackFixture(GameMode.Drift);
        f.StepSeconds(5.1);
        var tracker = f.PlayerTracker;
        var along = Vector3.Normalize(TrackFixture.NodePosition(2) - TrackFixture.NodePosition(1));
        // Beside the line, so the tracker steers toward it.
        Put(f, 1, along, Vector3.Zero, sideways: 2f);
        f.Host.Step();
        // Every node of the line flagged (or not) for braking, whichever one the tracker is at.
        var node = f.Control.firstAINode!;
        do
        {
            node.nodeSetting.brakeing = brakingNode;
            node = node.nextNode!;
        } while (!ReferenceEquals(node, f.Control.firstAINode));
        // The bare test car has no wheels to measure its speed: the read-out is set as the physics would.
        f.Player.speed = kmh;
        // One frame holding a physics step, where the tracker drives.
        f.Host.Step(0.04);
        Assert.NotEqual(0f, tracker.AISteer);
        Assert.Equal(warned, f.UI.carBrakeWarning);
    }
}
