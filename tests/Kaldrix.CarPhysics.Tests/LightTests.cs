/*
 * Tests the flashing and dimming of CarLight at two levels: FlashTarget as a pure function of mode
 * and timer, and Step or whole host frames on a light attached to a real car. CarWithLight builds
 * that pair on a host which the calling test owns and disposes. The flash timer and beam switch
 * live on the car, while mode, target and intensity live on the light.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics.Tests;

public sealed class LightTests
{
    [Theory]
    [InlineData(0, 0.7f, 1f)]
    [InlineData(1, 0.2f, 0.8f)]
    [InlineData(1, 0.5f, 0f)]
    [InlineData(2, 0.05f, 0.9f)]
    [InlineData(2, 0.2f, 0f)]
    [InlineData(2, 0.3f, 0.9f)]
    [InlineData(2, 0.4f, 0f)]
    public void Flash_modes_pick_their_targets(int mode, float t, float target) =>
        Assert.Equal(target, CarLight.FlashTarget(mode, t));

    /// <summary>
    /// Null means "no new target", not dark. In mode 2 the times 0.125 and 0.25 separate bright
    /// from dark phases, and 0.7 lies past the pattern.
    /// </summary>
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(2, 0.125f)]
    [InlineData(2, 0.25f)]
    [InlineData(2, 0.7f)]
    [InlineData(7, 0.1f)]
    public void Flash_modes_set_no_target_at_their_edges_and_unknown_modes_never(int mode, float t) =>
        Assert.Null(CarLight.FlashTarget(mode, t));

    [Fact]
    public void Double_flash_keeps_its_previous_target_on_an_edge()
    {
        using var host = HeadlessHost.Create();
        var (car, light) = CarWithLight(host);
        light.mode = 2;
        car.lowBeamHeadLightsOn = true;
        car.headLightTimer = 0.3f;
        light.Step(car, 0.01f);
        // At 0.3 the target became 0.9; 0.125 gives null, so this second step must leave that 0.9
        // in place.
        car.headLightTimer = 0.125f;
        light.Step(car, 0.01f);
        Assert.Equal(0.9f, light.target);
    }

    [Fact]
    public void At_speed_two_one_flash_cycle_takes_half_a_second()
    {
        using var host = HeadlessHost.Create();
        var (car, light) = CarWithLight(host);
        car.lowBeamHeadLightsOn = true;
        light.mode = 1;
        int wraps = 0;
        float last = 0f;
        for (int i = 0; i < 60; i++) // one second of frames
        {
            host.Step();
            // The timer rises until it starts over, so a value below the previous frame's marks
            // one finished cycle; two in a second means half a second each.
            if (car.headLightTimer < last) wraps++;
            last = car.headLightTimer;
        }
        Assert.Equal(2, wraps);
    }

    [Fact]
    public void Lights_off_ease_to_dark_and_computer_racers_drop_their_beams()
    {
        using var host = HeadlessHost.Create();
        var (car, light) = CarWithLight(host);
        light.intensity = 1f;
        light.inertia = 0.1f;
        // The step is 0.05 against an inertia of 0.1, a ratio of 0.5, so intensity goes from 1 to
        // 0.5.
        light.Step(car, 0.05f); // closes half the gap
        Assert.Equal(0.5f, light.intensity, 3);
        car.AICarActive = true;
        car.lowBeamHeadLightsOn = true;
        light.mode = 2;
        // Beam and flash mode are set just before this step, so finding both cleared shows that
        // Step itself resets them for a computer racer.
        light.Step(car, 0.05f);
        Assert.False(car.lowBeamHeadLightsOn);
        Assert.Equal(0, light.mode);
    }

    private static (CarController car, CarLight light) CarWithLight(GameHost host)
    {
        var car = CarFactory.Create(CarSpec.MidClass, Vector3.Zero, Quaternion.Identity, host);
        var go = new GameObject("Headlight", host);
        go.Transform.SetParent(car.Transform, false);
        var light = go.AddComponent<CarLight>();
        return (car, light);
    }
}
