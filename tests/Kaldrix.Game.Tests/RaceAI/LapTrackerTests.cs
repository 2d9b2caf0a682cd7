/*
 * Checks the lap tracker by placing cars at chosen points of a node loop and stepping the host by
 * single physics steps, so each result follows from a known position. PassNode is the shared move:
 * calling it for rising node numbers drives a lap, and the tests then read the tracker's counters,
 * times and respawns. Other tests place the car far away or behind nodes, or call Respawn and
 * DrivingStep directly. Each test builds its own TrackFixture, so no lap state carries over
 * between them.
 */
using Kaldrix.Engine;
using System.Numerics;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.RaceAI;

public class LapTrackerTests
{
    /// <summary>One frame of exactly one physics step: the tracker runs on the physics step.</summary>
    private const double FixedStep = 0.02;

    /// <summary>Drives the car's nose through node i (0-based) and one frame past it.</summary>
    private static void PassNode(TrackFixture f, int i)
    {
        var here = TrackFixture.NodePosition(i);
        // The modulo lets the last node face node 0, so the same helper can close the lap.
        var next = TrackFixture.NodePosition((i + 1) % TrackFixture.NodeCount);
        var dir = Vector3.Normalize(next - here);
        // Half a metre past the node and facing along the next segment: near enough for the one
        // step below to count this node and no other.
        TrackFixture.Place(f.Player, here + dir * 0.5f, dir);
        f.Host.Step(FixedStep);
    }

    [Fact]
    public void Progress_continues_across_the_finish_without_a_jump()
    {
        using var f = new TrackFixture(GameMode.Race);
        var tracker = f.PlayerTracker;
        int n = TrackFixture.NodeCount;
        // Stops one node short of the lap. posNode runs one ahead of the nodes passed, n after n -
        // 1 of them and n + 1 after the last, so it keeps growing over the line where a wrap would
        // drop it back.
        for (int i = 0; i < n - 1; i++) PassNode(f, i);
        Assert.Equal(n, tracker.posNode);
        Assert.Equal(1, tracker.currentLap);
        PassNode(f, n - 1);
        Assert.Equal(n + 1, tracker.posNode);
        Assert.Equal(2, tracker.currentLap);
        Assert.False(f.Player.playerGameFinished);
    }

    [Fact]
    public void The_first_lap_sets_the_best_time_and_the_last_lap_opens_the_results()
    {
        using var f = new TrackFixture(GameMode.Drift);
        // The start sequence has to be over before a lap can be timed; the assertion below
        // confirms it.
        f.StepSeconds(5.1);
        Assert.True(f.UI.gameStarted);
        f.StepSeconds(10);
        for (int i = 0; i < TrackFixture.NodeCount; i++) PassNode(f, i);
        var tracker = f.PlayerTracker;
        // Ten seconds of waiting, a little left over from the start and one 0.02 s frame per node
        // give a lap just over 10 s; the upper limit leaves room for those extras.
        Assert.InRange(tracker.playerLastTime, 10f, 11f);
        Assert.Equal(tracker.playerLastTime, tracker.playerBestTime);
        Assert.Equal(tracker.playerBestTime, Preferences.Game.GetFloat(PrefKeys.BestTime(GameMode.Drift, TrackFixture.LevelScene)));
        Assert.True(f.UI.gameFinished);
        Assert.True(f.Player.playerGameFinished);
        Assert.True(f.UI.panels.gameFinish.root.ActiveSelf);
    }

    [Fact]
    public void A_car_more_than_250_m_from_its_next_node_is_put_back_at_its_checkpoint()
    {
        using var f = new TrackFixture(GameMode.Drift);
        f.StepSeconds(0.2);
        PassNode(f, 0);
        PassNode(f, 1);
        int respawns = 0;
        // Subscribed after the two nodes are passed, so the count covers only what the jump to x =
        // 300 causes.
        f.PlayerTracker.Respawned += _ => respawns++;
        TrackFixture.Place(f.Player, new Vector3(300f, 0f, 0f));
        f.Host.Step(FixedStep);
        Assert.Equal(1, respawns);
        var checkpoint = f.PlayerTracker.wrongNode!;
        Assert.Equal(checkpoint.Transform.Position + new Vector3(0f, 1f, 0f), f.Player.Transform.Position);
        // The put-back takes three frames: the first moves the car, the second still finds its
        // body kinematic, and the third hands it back to physics and clears restCar.
        f.Host.Step(FixedStep);
        Assert.True(f.Player.GetComponent<Rigidbody>()!.IsKinematic);
        f.Host.Step(FixedStep);
        Assert.False(f.Player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(f.PlayerTracker.restCar);
    }

    [Fact]
    public void A_car_put_back_at_one_checkpoint_three_times_goes_on_to_the_next_node()
    {
        using var f = new TrackFixture(GameMode.Drift);
        f.StepSeconds(0.2);
        PassNode(f, 0);
        PassNode(f, 1);
        // Taken before the respawns because the third one moves wrongNode on. The three calls run
        // with no frame between them, so the tracker sees no progress that would restart its
        // count.
        var checkpoint = f.PlayerTracker.wrongNode!;
        var above = new Vector3(0f, 1f, 0f);
        // Wedged: every respawn lands it back at the same checkpoint with no progress in between.
        f.PlayerTracker.Respawn();
        Assert.Equal(checkpoint.Transform.Position + above, f.Player.Transform.Position);
        f.PlayerTracker.Respawn();
        Assert.Equal(checkpoint.Transform.Position + above, f.Player.Transform.Position);
        f.PlayerTracker.Respawn();
        var further = checkpoint.nextNode!;
        Assert.Same(further, f.PlayerTracker.wrongNode);
        Assert.Equal(further.Transform.Position + above, f.Player.Transform.Position);
    }

    [Fact]
    public void Driving_five_nodes_backwards_respawns_but_four_do_not()
    {
        using var f = new TrackFixture(GameMode.Drift);
        for (int i = 0; i < 7; i++) PassNode(f, i);
        int respawns = 0;
        f.PlayerTracker.Respawned += _ => respawns++;
        // Starts the backwards count from zero, so the seven forward passes above add nothing to
        // it.
        f.PlayerTracker.carPreviousNodes = 0;
        // Back behind nodes 7, 6, 5, 4 (1-based), one frame each.
        for (int i = 6; i >= 3; i--)
        {
            // Half a metre short of node i, measured back along the segment that leaves it.
            var behind = TrackFixture.NodePosition(i) - Vector3.Normalize(TrackFixture.NodePosition(i + 1) - TrackFixture.NodePosition(i)) * 0.5f;
            TrackFixture.Place(f.Player, behind);
            f.Host.Step(FixedStep);
        }
        Assert.Equal(0, respawns);
        // Index 2 is the fifth node back, after 6, 5, 4 and 3, and it alone tips the count into a
        // respawn.
        var last = TrackFixture.NodePosition(2) - Vector3.Normalize(TrackFixture.NodePosition(3) - TrackFixture.NodePosition(2)) * 0.5f;
        TrackFixture.Place(f.Player, last);
        f.Host.Step(FixedStep);
        Assert.Equal(1, respawns);
    }

    [Fact]
    public void Racers_do_not_brake_at_a_braking_node_when_driving_straight()
    {
        using var f = new TrackFixture(GameMode.Race);
        f.Host.Step(FixedStep);
        var racer = f.Control.SpawnedCars[0];
        var tracker = racer.GetComponent<AIVehicle>()!;
        tracker.currentNode!.nodeSetting.brakeing = true;
        racer.speed = 130f;
        tracker.AISteer = 0f;
        tracker.nextNode = null;
        // Called directly, not through a frame, so the decision rests on the speed and steer set
        // here. The second call changes only AISteer, from 0 to 0.2, which shows that turning is
        // what brings the brake on.
        tracker.DrivingStep();
        Assert.False(tracker.AIBrake);
        Assert.Equal(1f, tracker.AIAccel);

        tracker.AISteer = 0.2f;
        tracker.DrivingStep();
        Assert.True(tracker.AIBrake);
        Assert.Equal(-25f, tracker.AIAccel);
    }

    [Fact]
    public void Racers_aim_two_metres_to_their_side_of_the_node()
    {
        using var f = new TrackFixture(GameMode.Race);
        var cars = f.Control.SpawnedCars;
        // All three cars stand on one spot with the same heading, so a difference in the sign of
        // targetAngle can come only from the side each car aims for, which alternates with its
        // index.
        foreach (var car in cars.Take(3)) TrackFixture.Place(car, new Vector3(0f, 0f, 2f), Vector3.UnitZ);
        f.Host.Step(FixedStep);
        float Steer(int i) => cars[i].GetComponent<AIVehicle>()!.targetAngle;
        Assert.True(Steer(0) < 0f);
        Assert.True(Steer(1) > 0f);
        Assert.True(Steer(2) < 0f);
    }
}
