/*
 * Checks the templates that TrafficTemplates.Setup hands to the traffic spawner, with a headless
 * TrafficWorld as the scene. Its one test looks at the inactive car templates first, then
 * instantiates the last one and steps the host to watch its light bar and wheels, and ends with
 * the pedestrians' limbs and the lamps of a light post.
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
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var setup = TrafficTemplates.Setup(lightPosts: true);
        var cars = setup.VehicleTemplates;
        Assert.All(cars, c => Assert.False(c.ActiveSelf));
        Assert.Equal([VehicleStatus.Police, VehicleStatus.Police], cars[^2..].Select(c => c.GetComponent<TrafficAIVehicle>()!.vehicleStatus));
        Assert.Contains(cars, c => c.GetComponent<TrafficAIVehicle>()!.vehicleStatus == VehicleStatus.Theif);

        // A spawned police car's light bar is its own, off until the chase, and flashes once switched on.
        var police = GameObject.Instantiate(cars[^1], world.Network.Node("A", 3).Transform.Position + Vector3.UnitY * 0.5f, Quaternion.Identity);
        // Copied from an inactive template, the car has to be switched on before stepping can move
        // it or flash its lights.
        police.SetActive(true);
        var driver = police.GetComponent<TrafficAIVehicle>()!;
        Assert.True(driver.police.lights!.Transform.IsChildOf(police.Transform));
        Assert.False(driver.police.lights.ActiveSelf);
        Assert.True(driver.police.tons.Length >= 4 && driver.police.startTone is not null && driver.horn?.Clip is not null);
        driver.police.lights.SetActive(true);
        var flash = driver.police.lights.GetComponent<FlashingLights>()!;
        var seen = new HashSet<(bool, bool)>();
        // Forty steps of 1/60 s cover about 0.67 s, so each lamp must have had its turn alone
        // within that time. The set keeps only the distinct pairs.
        for (int i = 0; i < 40; i++)
        {
            world.Host.Step(1.0 / 60.0);
            seen.Add((flash.first!.ActiveSelf, flash.second!.ActiveSelf));
        }
        Assert.Contains((true, false), seen);
        Assert.Contains((false, true), seen);
        Assert.DoesNotContain((true, true), seen);
        // The car was placed half a metre above the node and needs this time to drop and settle on
        // its wheels.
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
}
