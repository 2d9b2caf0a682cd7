/*
 * Checks the spot lights a player's car throws on the road, by loading a whole race scene and
 * reading the lights found by name under the car. One test uses the night track, where low beams
 * and the tail glow are already lit, and the other a day track, where the autopilot first brings
 * the car up to speed before the test brakes it.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Tests.Levels;

namespace Kaldrix.Game.Tests.Vehicles;

/// <summary>
/// CarGameHooks.Autopilot is static, and xUnit runs the tests of one collection one after another,
/// so tests in this collection can't change it under each other.
/// </summary>
[Collection(nameof(AutopilotCollection))]
public class CarLightProjectorsTests
{
    /// <summary>
    /// Inactive lights are searched too, and Single makes the test fail when the name is missing or
    /// occurs twice.
    /// </summary>
    private static Light Beam(CarController car, string name) =>
        car.GameObject.GetComponentsInChildren<Light>(true).Single(l => l.GameObject.Name == name);

    [Fact]
    public void At_night_the_low_beams_light_the_road_ahead_and_the_brakes_light_it_red_behind()
    {
        // Scene 5 is the night track.
        using var host = RaceSceneTests.Load(5, GameMode.Race);
        host.StepSeconds(1);
        var car = AIControl.CurrentVehicle!;
        Assert.True(car.lowBeamHeadLightsOn);
        var low = Beam(car, "LowBeam");
        var high = Beam(car, "HighBeam");
        var brake = Beam(car, "BrakeGlow");
        Assert.All(new[] { low, high, brake }, l => Assert.Equal(LightType.Spot, l.Type));
        Assert.True(low.Intensity > 1f, $"low beam {low.Intensity}");
        Assert.Equal(0f, high.Intensity, 2);
        // Aimed along the car and a little down at the road; the brake glow aims back.
        Assert.True(Vector3.Dot(low.Transform.Forward, car.Transform.Forward) > 0.95f);
        Assert.True(low.Transform.Forward.Y < 0f, $"low beam aims {low.Transform.Forward}");
        Assert.True(Vector3.Dot(brake.Transform.Forward, car.Transform.Forward) < -0.95f);
        // The stand-in lamps' own point lights would light the car's surroundings all round.
        Assert.DoesNotContain(car.GameObject.GetComponentsInChildren<Light>(true), l => l.Type == LightType.Point && l.IsActiveAndEnabled);

        // The glow with the lamps on and no braking is the reference: switching to high beam may
        // not make it brighter, apart from 0.01 of tolerance.
        float tail = brake.Intensity;
        car.highBeamHeadLightsOn = true;
        host.StepSeconds(1);
        Assert.True(high.Intensity > low.Intensity, $"high {high.Intensity} low {low.Intensity}");
        Assert.True(brake.Intensity > 0f && brake.Intensity <= tail + 0.01f);
    }

    [Fact]
    public void A_day_track_starts_with_the_lights_off_and_braking_lights_the_brake_glow()
    {
        CarGameHooks.Autopilot = true;
        try
        {
            using var host = RaceSceneTests.Load(2, GameMode.Race);
            host.StepSeconds(1);
            var car = AIControl.CurrentVehicle!;
            Assert.False(car.lowBeamHeadLightsOn);
            var brake = Beam(car, "BrakeGlow");
            Assert.Equal(0f, Beam(car, "LowBeam").Intensity, 2);
            Assert.Equal(0f, brake.Intensity, 2);
            Assert.True(host.StepUntil(() => car.speed > 40f, maxFrames: 60 * 30), $"at {car.speed:0} km/h");
            // The player takes over and stands on the brake.
            CarGameHooks.Autopilot = false;
            // Both inputs are written again before each of the 30 steps, so a value set during one
            // step can't carry over into the next.
            for (int i = 0; i < 30; i++)
            {
                car.gasInput = 0f;
                car.brakeInput = 1f;
                host.Step();
            }
            // The glow is to be measured while the car still rolls, so a car that has already
            // stopped fails here with its own message.
            Assert.True(car.speed > 5f, "stopped before the check");
            Assert.True(brake.Intensity > 1f, $"brake glow {brake.Intensity} at {car.speed:0} km/h");
        }
        finally
        {
            // The flag outlives the host, so it is cleared even when an assertion throws;
            // otherwise the next test would begin with the autopilot driving.
            CarGameHooks.Autopilot = false;
        }
    }
}
