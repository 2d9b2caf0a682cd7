/*
 * Checks what makes a police car give chase, how it behaves during the chase, and how it reacts to
 * touching or finding the player's car in its lane. Each test builds its own TrafficWorld with a
 * very long green, so the lights do not change during the run, and gets its car from PoliceCar.
 * Where the game mode matters, Modes puts a GameUI with the wanted flags in the scene before the
 * decision is made. The outcome is read from the car's fallowMe flag and the manager's PoliceCars
 * list, which a chasing car joins and a removed one leaves.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.Traffic;

public class PoliceTests
{
    /// <summary>
    /// One silent second; the start tone is a different clip of a tenth of a second, so the tests
    /// can tell by reference which of the two the horn holds.
    /// </summary>
    private static readonly AudioClip Siren = AudioClip.Create("siren", new float[44100], 1, 44100);
    private static readonly AudioClip StartTone = AudioClip.Create("start", new float[4410], 1, 44100);

    private static TrafficAIVehicle PoliceCar(TrafficWorld world, int node = 3)
    {
        // The light bar starts switched off, so finding it on later proves the chase did it. All
        // four siren slots hold one clip, so the siren check holds whichever slot is picked.
        var car = world.Place("A", node, WayMove.Right, status: VehicleStatus.Police);
        var lights = new GameObject("LightBar");
        lights.Transform.SetParent(car.Transform, false);
        lights.SetActive(false);
        car.police.lights = lights;
        car.police.startTone = StartTone;
        car.police.tons = [Siren, Siren, Siren, Siren];
        return car;
    }

    private static GameUI Modes(bool catchingThief, bool targetRun)
    {
        // The in-memory store goes in before GameUI is added, so the component starts against it.
        // The component is then disabled, which keeps its own updates from running while its flags
        // stay readable.
        Preferences.Use(PreferenceStores.InMemory());
        var ui = new GameObject("GameUI").AddComponent<GameUI>();
        ui.Enabled = false;
        ui.CatuchingTheif = catchingThief;
        ui.TargetPoint = targetRun;
        return ui;
    }

    /// <summary>
    /// The rows bracket the limits: at 20 m a speed of 130 km/h is enough and 100 is not, while 130
    /// at 30 m is too far. Another chasing car or a target run makes 100 enough, and a thief chase
    /// overrules everything.
    /// </summary>
    [Theory]
    // Distance to the player, the player's speed (km/h), another police car chasing, thief chase, target run, chases.
    [InlineData(20f, 130f, false, false, false, true)]
    [InlineData(20f, 100f, false, false, false, false)]
    [InlineData(20f, 100f, true, false, false, true)]
    [InlineData(20f, 100f, false, false, true, true)]
    [InlineData(30f, 130f, false, false, false, false)]
    [InlineData(20f, 130f, false, true, false, false)]
    [InlineData(20f, 130f, true, true, true, false)]
    public void A_police_car_gives_chase_to_a_near_fast_player(float distance, float speed, bool othersChasing, bool thiefChase, bool targetRun, bool chases)
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var police = PoliceCar(world);
        Modes(thiefChase, targetRun);
        world.Run(0.1f);
        if (othersChasing) world.Manager.PoliceCars.Add(new GameObject("Other").Transform);
        // Counted after the other chaser is added, so only this car's own entry makes a
        // difference: in the third row the list goes from 1 to 2.
        int before = world.Manager.PoliceCars.Count;

        // The body is made dynamic so it can carry a set velocity, and gravity is off so that
        // velocity is purely the row's speed.
        world.Player.GetComponent<Rigidbody>()!.IsKinematic = false;
        world.Player.GetComponent<Rigidbody>()!.UseGravity = false;
        world.MovePlayer(police.Transform.Position + new Vector3(distance, 0f, 0f));
        world.Player.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, speed / 3.6f);
        // One driver update is called directly, with no physics step in between, so the decision
        // sees exactly the distance and speed of the row (130 km/h is 36.1 m/s).
        police.Drive(1f / 60f);

        Assert.Equal(chases, police.fallowMe);
        Assert.Equal(before + (chases ? 1 : 0), world.Manager.PoliceCars.Count);
        if (chases) Assert.Same(StartTone, police.horn!.Clip);
    }

    [Fact]
    public void A_chasing_police_car_hunts_the_player_with_siren_and_lights_and_is_let_go_only_far_away()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var police = PoliceCar(world);
        world.Run(0.1f);
        // Starts the chase directly, without its distance and speed conditions. The 1.5 s that
        // follow outlast the 0.1 s start tone, so the horn has gone over to the looping siren.
        police.StartChase();
        world.Run(1.5f);

        Assert.Same(world.Player.Transform, police.nextNode);
        Assert.Equal(0f, police.widthDistance);
        Assert.True(police.police.lights!.ActiveSelf);
        Assert.True(police.horn!.IsPlaying && police.horn.Loop);
        Assert.Same(Siren, police.horn.Clip);
        Assert.Equal(TrafficAIVehicle.ChasingWaitRate, police.waitTimer);
        Assert.Equal(25f, police.forwardSpeed);

        // It closes in, and stops pushing once within 15 m.
        float start = Vector3.Distance(police.Transform.Position, world.Player.Transform.Position);
        Assert.True(world.RunUntil(() => Vector3.Distance(police.Transform.Position, world.Player.Transform.Position) < 15f, 20f),
            $"never came within 15 m (from {start:0} m)");
        // RunUntil stops as soon as the gap is under 15 m; the driver needs further updates to
        // react to it.
        world.Run(0.1f);
        Assert.Equal(0f, police.forwardSpeed);

        // A chase is never given up: out of sight at 200 m it stays, past 250 m it is removed.
        world.MovePlayer(police.Transform.Position + new Vector3(0f, 0f, 200f));
        world.Run(0.2f);
        Assert.False(police.IsDestroyed);
        world.MovePlayer(police.Transform.Position + new Vector3(0f, 0f, 260f));
        world.Run(0.2f);
        Assert.True(police.IsDestroyed);
        Assert.Empty(world.Manager.PoliceCars);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Running_into_a_police_car_starts_a_chase_unless_a_thief_is_being_caught(bool thiefChase, bool chases)
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var police = PoliceCar(world);
        police.forwardSpeed = 0f;
        Modes(thiefChase, false);
        world.Run(1f);
        var body = world.Player.GetComponent<Rigidbody>()!;
        var target = police.Transform.Position;
        world.MovePlayer(target - police.Transform.Forward * 8f + Vector3.UnitY * 0.75f);
        // Each step pushes the player 0.15 m in 0.02 s, about 27 km/h, far below the speeds that
        // provoke a chase, so only the contact can start one. Sixty steps cover 9 m, more than the
        // 8 m gap.
        for (int i = 0; i < 60 && !police.fallowMe; i++)
        {
            body.MovePosition(body.Position + police.Transform.Forward * 0.15f);
            world.Host.Step(0.02);
        }
        Assert.Equal(chases, police.fallowMe);
    }

    [Fact]
    public void A_police_car_coming_up_behind_the_standing_player_waits_behind_it_without_touching_it()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var police = PoliceCar(world, node: 1);
        Modes(false, false);
        // The player's car stands in the police car's lane a little way up the road, facing the same way.
        var ahead = world.Network.Node("A", 3).Transform.Position + police.Transform.Right * 3f + Vector3.UnitY * 0.75f;
        world.Player.Transform.Rotation = police.Transform.Rotation;
        world.MovePlayer(ahead);
        // Steering round it instead, the police car drew up beside it, where the two touch as soon as the player turns.
        float closest = float.MaxValue, nearestAlongside = float.MinValue;
        for (int i = 0; i < 10 * 50 && !police.fallowMe; i++)
        {
            world.Host.Step(0.02);
            closest = MathF.Min(closest, Vector3.Distance(police.Transform.Position, world.Player.Transform.Position));
            // In the player's own frame a negative Z means behind it. Keeping the largest value
            // records how far forward the police car ever got, so a car that drew alongside and
            // fell back is still caught.
            nearestAlongside = MathF.Max(nearestAlongside, world.Player.Transform.InverseTransformPoint(police.Transform.Position).Z);
        }
        float length = new TrafficCarShape().Length;
        Assert.False(police.fallowMe, "the police car ran into the player's car and gave chase");
        Assert.True(nearestAlongside < -length, $"the police car came alongside the player's car ({nearestAlongside:0.0} m along it) instead of waiting behind it");
        // The distance runs from centre to centre, so for cars in line one length plus 0.5 m means
        // half a metre of clear road between the bumpers.
        Assert.True(closest > length + 0.5f, $"came within {closest:0.00} m");
    }
}
