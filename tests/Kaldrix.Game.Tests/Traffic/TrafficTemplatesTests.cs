/*
 * Checks the ready-made traffic templates by running them in a small headless street world instead
 * of only inspecting them. Each test builds a TrafficWorld, asks TrafficTemplates.Setup for its
 * templates, puts a copy of a car on loop A and steps the host until the behaviour shows. The
 * templates are inactive, so a copy does nothing until it is activated, by the test itself or by
 * TrafficWorld.Place.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.Traffic;

public class TrafficTemplatesTests
{
    [Fact]
    public void The_city_templates_are_wired_for_the_spawner_with_police_last_and_lamps_and_limbs_found()
    {
        // A green time of 1000 s far outlasts the simulated seconds, so no signal change falls
        // inside the test.
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var setup = TrafficTemplates.Setup(lightPosts: true);
        var cars = setup.VehicleTemplates;
        Assert.All(cars, c => Assert.False(c.ActiveSelf));
        // The order matters below: cars[^1] is spawned as the police car on the strength of this
        // check.
        Assert.Equal([VehicleStatus.Police, VehicleStatus.Police], cars[^2..].Select(c => c.GetComponent<TrafficAIVehicle>()!.vehicleStatus));
        Assert.Contains(cars, c => c.GetComponent<TrafficAIVehicle>()!.vehicleStatus == VehicleStatus.Theif);

        // A spawned police car's light bar is its own, off until the chase, and flashes once switched on.
        var police = GameObject.Instantiate(cars[^1], world.Network.Node("A", 3).Transform.Position + Vector3.UnitY * 0.5f, Quaternion.Identity);
        police.SetActive(true);
        var driver = police.GetComponent<TrafficAIVehicle>()!;
        Assert.True(driver.police.lights!.Transform.IsChildOf(police.Transform));
        Assert.False(driver.police.lights.ActiveSelf);
        Assert.True(driver.police.tons.Length >= 4 && driver.police.startTone is not null && driver.horn?.Clip is not null);
        driver.police.lights.SetActive(true);
        var flash = driver.police.lights.GetComponent<FlashingLights>()!;
        // Collects each distinct pair of lamp states over 40 frames, about 0.67 s; both lamps dark
        // is allowed, both lit is not.
        var seen = new HashSet<(bool, bool)>();
        for (int i = 0; i < 40; i++)
        {
            world.Host.Step(1.0 / 60.0);
            seen.Add((flash.first!.ActiveSelf, flash.second!.ActiveSelf));
        }
        Assert.Contains((true, false), seen);
        Assert.Contains((false, true), seen);
        Assert.DoesNotContain((true, true), seen);
        // One second is 50 physics steps, time for the car spawned 0.5 above the node to drop onto
        // all four wheels.
        world.Run(1f);
        Assert.Equal(4, police.GetComponent<TrafficCarPhysics>()!.groundedWheels);

        foreach (var human in setup.HumanTemplates)
        {
            var walker = human.GetComponent<Pedestrian>()!;
            Assert.All(new[] { walker.leftArm, walker.rightArm, walker.leftLeg, walker.rightLeg }, Assert.NotNull);
            Assert.Equal(Pedestrian.HumanTag, human.Tag);
        }

        var post = setup.LightPost!(world.Network.Root.Transform);
        Assert.All(new[] { post.Red, post.Amber, post.Green }, Assert.NotNull);
    }

    [Fact]
    public void A_traffic_car_hums_on_the_car_group_and_lights_its_brake_lamps_when_it_stops_for_a_wall()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var setup = TrafficTemplates.Setup(lightPosts: false);
        // The real template is passed in because Place would otherwise use one without a visible
        // model, which has no lamp material to read.
        var driver = world.Place("A", 1, WayMove.Right, template: setup.VehicleTemplates[0]);
        var signals = driver.GetComponent<TrafficCarSignals>()!;
        var physics = driver.GetComponent<TrafficCarPhysics>()!;
        Assert.True(world.RunUntil(() => physics.speed > 15f, 20f), $"never got going: {physics.speed}");
        world.Run(0.5f);
        Assert.False(signals.Braking, $"speed {physics.speed} brake {physics.appliedBrakeTorque} of {physics.brakeTorque} motor {physics.motorTorque}");
        var renderer = signals.lights!.GameObject.GetComponent<MeshRenderer>()!;
        // Looks the material up again on each call, so the readings before and during braking are
        // both current.
        Color Glow() => renderer.Materials.First(m => m!.Name.Contains("TailLamp"))!.GetColor(MaterialProperty.EmissionColor);
        var running = Glow();
        Assert.Contains(world.Host.Audio.Voices, v => v.Source == signals.engine && v.Group == world.Host.Audio.Mixer.Car);

        // Centred one unit up, the box of height 2 starts at the height of the car's origin. It is
        // 40 wide along X and 1 thick along Z, so it blocks the car only while that drives the
        // first, Z-running leg of loop A.
        var ahead = driver.Transform.Position + driver.Transform.Forward * 20f + Vector3.UnitY;
        world.Wall(ahead, new Vector3(40f, 2f, 1f));
        // These extremes serve the failure message alone, which is built after the run has ended.
        float most = 0f, slowest = float.MaxValue;
        Assert.True(world.RunUntil(() =>
        {
            most = MathF.Max(most, physics.appliedBrakeTorque);
            slowest = MathF.Min(slowest, physics.speed);
            return signals.Braking;
        }, 6f), $"the brake lamps never lit: brake at most {most} of {physics.brakeTorque}, speed down to {slowest}, motor {physics.motorTorque}");
        var braking = Glow();
        Assert.True(braking.R > running.R * 2f, $"brake glow {braking} against running {running}");
    }
}
