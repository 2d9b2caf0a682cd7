/*
 * Checks when the physics step reports trigger contacts, and to whom. Each test builds a small
 * scene in a headless host, places or moves a body, steps the simulation and then reads the text
 * events that PhysicsRecorder components collected. GateAndBody supplies the scene shared by the
 * crossing, ending and layer tests. Positions, layers and flags are set before the steps that
 * should see them, because events appear only as the host steps.
 */
using System.Numerics;
using Kaldrix.Engine;
using static Kaldrix.Engine.Tests.Physics.PhysicsFixture;

namespace Kaldrix.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>A 2 m trigger cube at the origin and a weightless body whose collider sits on a child, 4 m to its left.</summary>
    private static (GameObject gate, Rigidbody body, GameObject shell) GateAndBody(GameHost host)
    {
        var gate = StaticBox("Gate", Vector3.Zero, new Vector3(2f), trigger: true);
        gate.AddComponent<PhysicsRecorder>();
        var root = new GameObject("Car");
        // The gate spans x from -1 to 1 and the ball reaches 0.5 m from its centre, so at -4 they
        // start 2.5 m apart and no event is due yet.
        root.Transform.Position = new Vector3(-4f, 0f, 0f);
        root.AddComponent<PhysicsRecorder>();
        var shell = new GameObject("Shell");
        shell.Transform.SetParent(root.Transform, false);
        shell.AddComponent<SphereCollider>().Radius = 0.5f;
        // Recorders sit on both the collider's own object and the body's root, so a test can tell
        // whether each of them is notified.
        shell.AddComponent<PhysicsRecorder>();
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        return (gate, body, shell);
    }

    [Fact]
    public void A_body_passing_through_reports_enter_then_stays_then_one_exit_to_both_sides()
    {
        using var host = HeadlessHost.Create();
        var (gate, body, shell) = GateAndBody(host);
        // At 5 m/s the ball touches the gate after 0.5 s (x = -1.5) and leaves it after 1.1 s (x =
        // 1.5), so two seconds cover the whole crossing.
        body.Velocity = new Vector3(5f, 0f, 0f);

        host.StepSeconds(2);

        var gateEvents = gate.GetComponent<PhysicsRecorder>()!.Events;
        Assert.Equal("Enter:Shell", gateEvents[0]);
        Assert.Equal("Exit:Shell", gateEvents[^1]);
        // Everything between the first and last event must be a stay, which rules out a second
        // enter or an early exit in mid-crossing.
        Assert.All(gateEvents.Skip(1).SkipLast(1), e => Assert.Equal("Stay:Shell", e));
        // The 1 m ball overlaps the 2 m gate over 3 m of its path: 0.6 s, about 30 steps.
        Assert.InRange(gateEvents.Count - 2, 26, 32);

        // The gate logs the child that holds the collider, while the child and the body's root
        // both log the gate, with the same number of stays.
        foreach (var side in new[] { shell, body.GameObject })
        {
            var events = side.GetComponent<PhysicsRecorder>()!;
            Assert.Equal(1, events.Count("Enter:Gate"));
            Assert.Equal(1, events.Count("Exit:Gate"));
            Assert.Equal(gateEvents.Count - 2, events.Count("Stay:Gate"));
        }
    }

    public enum Ending { DisableTrigger, DisableOther, DestroyOther, DeactivateOther, DestroyTrigger }

    [Theory]
    [InlineData(Ending.DisableTrigger)]
    [InlineData(Ending.DisableOther)]
    [InlineData(Ending.DestroyOther)]
    [InlineData(Ending.DeactivateOther)]
    [InlineData(Ending.DestroyTrigger)]
    public void Exit_is_reported_once_when_a_side_leaves_the_simulation(Ending ending)
    {
        using var host = HeadlessHost.Create();
        var (gate, body, shell) = GateAndBody(host);
        // Moving the root carries the child collider along, so the ball starts at the gate's
        // centre and stays there without gravity or velocity.
        body.Transform.Position = Vector3.Zero;
        host.StepFrames(3);
        var gateLog = gate.GetComponent<PhysicsRecorder>()!;
        var bodyLog = body.GetComponent<PhysicsRecorder>()!;
        // The bare prefix counts enters whatever object they name.
        Assert.Equal(1, gateLog.Count("Enter:"));

        switch (ending)
        {
            case Ending.DisableTrigger: gate.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Ending.DisableOther: shell.GetComponent<SphereCollider>()!.Enabled = false; break;
            case Ending.DestroyOther: GameObject.Destroy(shell); break;
            case Ending.DeactivateOther: body.GameObject.SetActive(false); break;
            case Ending.DestroyTrigger: GameObject.Destroy(gate); break;
        }
        // The log is read from the side that was not switched off or destroyed.
        var survivor = ending is Ending.DisableTrigger or Ending.DestroyTrigger ? bodyLog : gateLog;
        host.Step();
        // Reported in the frame it happened (destroys run at the frame's end), and only once.
        Assert.Equal(1, survivor.Count("Exit:"));
        // Further frames would reveal an exit repeated on every step, or a stay after the exit.
        host.StepFrames(10);
        Assert.Equal(1, survivor.Count("Exit:"));
        Assert.Equal("Exit:", survivor.Events[^1][..5]);
    }

    [Fact]
    public void Two_static_colliders_never_trigger_each_other()
    {
        using var host = HeadlessHost.Create();
        var gate = StaticBox("Gate", Vector3.Zero, new Vector3(2f), trigger: true);
        var log = gate.AddComponent<PhysicsRecorder>();
        // The wall lies inside the gate, so the overlap is real; neither object has a body.
        StaticBox("Wall", Vector3.Zero, Vector3.One);

        host.StepFrames(5);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_trigger_on_a_body_detects_static_scenery()
    {
        using var host = HeadlessHost.Create();
        StaticBox("Wall", new Vector3(3f, 0f, 0f), Vector3.One);
        var sensor = Ball("Sensor", Vector3.Zero);
        sensor.UseGravity = false;
        sensor.GetComponent<SphereCollider>()!.IsTrigger = true;
        var log = sensor.GameObject.AddComponent<PhysicsRecorder>();
        host.StepFrames(3);
        Assert.Empty(log.Events);

        // The wall spans x from 2.5 to 3.5, so a centre at 2.8 is inside it whatever the ball's
        // radius.
        sensor.Transform.Position = new Vector3(2.8f, 0f, 0f);
        host.StepFrames(3);

        Assert.Equal("Enter:Wall", log.Events[0]);
    }

    [Fact]
    public void Ignored_layers_do_not_trigger()
    {
        using var host = HeadlessHost.Create();
        var (gate, body, shell) = GateAndBody(host);
        gate.Layer = 8;
        // The layer goes on the child because that object holds the collider; the body's root
        // keeps its own layer.
        shell.Layer = 9;
        // The full name is needed because plain Physics would mean this test namespace here.
        Kaldrix.Engine.Physics.IgnoreLayerCollision(8, 9);
        body.Transform.Position = Vector3.Zero;

        host.StepFrames(5);

        Assert.Empty(gate.GetComponent<PhysicsRecorder>()!.Events);
    }
}
