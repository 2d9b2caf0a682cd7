/*
 * Drives Powertrain directly, without a car or host, by feeding Step fixed wheel spin, road speed
 * and slip and reading back the drive torque and gear. Make sets the tuning values and then calls
 * Configure, which must come before the ratios are used. Gears are counted from zero, so Gear 1 is
 * the second gear. Most cases repeat Step so that engine speed and shifts have time to settle.
 */
using Kaldrix.CarPhysics;

namespace Kaldrix.CarPhysics.Tests;

public sealed class PowertrainTests
{
    private const float Dt = 0.02f;

    private static Powertrain Make(bool automatic = true)
    {
        var p = new Powertrain { MaxSpeed = 200f, MaxEngineRPM = 7000f, MinEngineRPM = 800f, EngineTorque = 1200f, Gears = 6, WheelRadius = 0.34f, DrivenWheels = 2, GearShiftingDelay = 0.5f, AutomaticGear = automatic };
        p.Configure();
        return p;
    }

    /// <summary>
    /// Converts km/h to wheel spin in rad/s for a rolling wheel: 36 km/h is 10 m/s, or about 29.4
    /// rad/s. The 0.34 must match the WheelRadius set in Make.
    /// </summary>
    private static float SpinAt(float kmh) => kmh / 3.6f / 0.34f;

    [Fact]
    public void Gears_reach_their_share_of_top_speed_at_maximum_rpm()
    {
        var p = Make();
        // Engine rpm becomes rad/s, the ratio brings it down to wheel spin, the radius makes it
        // m/s and 3.6 makes it km/h.
        float firstTop = 7000f / Powertrain.RadPerSecToRpm * 0.34f / p.Ratio(0) * 3.6f;
        float lastTop = 7000f / Powertrain.RadPerSecToRpm * 0.34f / p.Ratio(5) * 3.6f;
        Assert.Equal(200f * Powertrain.FirstGearFraction, firstTop, 1);
        Assert.Equal(200f * p.GearTopSpeedFraction, lastTop, 1);
        for (int g = 1; g < 6; g++) Assert.True(p.Ratio(g) < p.Ratio(g - 1));
    }

    [Fact]
    public void First_gear_gives_each_driven_wheel_the_engine_torque_at_the_peak()
    {
        var p = Make(automatic: false);
        float torque = 0f;
        float peakSpin = 7000f * EngineCurve.PeakFraction / Powertrain.RadPerSecToRpm / p.Ratio(0);
        // A hundred steps are two simulated seconds, and the manual box keeps first gear
        // throughout. The result is the sum over both driven wheels, hence 2400.
        for (int i = 0; i < 100; i++) torque = p.Step(Dt, 1f, 0f, peakSpin, peakSpin * 0.34f, 0f, 1f);
        Assert.Equal(1200f * 2f, torque, 0);
    }

    [Fact]
    public void The_limiter_cuts_the_drive_at_maximum_rpm()
    {
        var p = Make(automatic: false);
        // One percent above first gear's top speed puts the engine past its maximum. Torque starts
        // at 1 so that the zero must come from Step.
        float spin = SpinAt(200f * Powertrain.FirstGearFraction * 1.01f);
        float torque = 1f;
        for (int i = 0; i < 100; i++) torque = p.Step(Dt, 1f, 0f, spin, spin * 0.34f, 0f, 1f);
        Assert.Equal(0f, torque);
    }

    [Fact]
    public void A_shift_takes_the_delay_and_drives_nothing_meanwhile()
    {
        var p = Make(automatic: false);
        p.ShiftUp();
        int idle = 0;
        while (p.Step(Dt, 1f, 0f, 20f, 7f, 0f, 1f) == 0f) idle++;
        // Engaged again on the step that ends the half second.
        Assert.Equal(24, idle);
        // Half a second is 25 steps of 0.02 s: 24 return zero and the 25th drives again.
        Assert.Equal(1, p.Gear);
    }

    [Fact]
    public void The_automatic_shifts_up_near_the_limit_and_down_when_slow()
    {
        var p = Make();
        float speed = 200f * Powertrain.FirstGearFraction * 0.97f / 3.6f;
        // Forty steps last 0.8 s, longer than the 0.5 s shift, so the change can finish inside the
        // loop. Spin and road speed agree, so this is real speed and not wheelspin.
        for (int i = 0; i < 40; i++) p.Step(Dt, 1f, 0f, speed / 0.34f, speed, 0.02f, 1f);
        Assert.Equal(1, p.Gear);
        for (int i = 0; i < 40; i++) p.Step(Dt, 0f, 0f, 2f, 0.7f, 0f, 1f);
        Assert.Equal(0, p.Gear);
    }

    [Fact]
    public void A_power_slide_holds_its_gear()
    {
        var p = Make();
        // The rear spins at the limiter while the car moves at half of first gear's speed.
        float road = 200f * Powertrain.FirstGearFraction * 0.5f / 3.6f;
        float spin = SpinAt(200f * Powertrain.FirstGearFraction);
        // Wheel spin alone would call for second gear; the low road speed and the slip of 1.0 must
        // hold it back for two seconds.
        for (int i = 0; i < 100; i++) p.Step(Dt, 1f, 0f, spin, road, 1.0f, 1f);
        Assert.Equal(0, p.Gear);
    }

    [Fact]
    public void Reverse_drives_backwards()
    {
        var p = Make();
        p.SelectDirection(reverse: true);
        float torque = 0f;
        // Gas stays positive in reverse; the direction shows in the negative spin, road speed and
        // torque.
        for (int i = 0; i < 30; i++) torque = p.Step(Dt, 1f, 0f, -3f, -1f, 0f, 1f);
        Assert.True(torque < 0f);
    }

    [Fact]
    public void Engine_curve_peaks_at_70_percent_of_maximum_rpm()
    {
        Assert.Equal(1f, EngineCurve.Evaluate(4900f, 800f, 7000f), 3);
        Assert.True(EngineCurve.Evaluate(3000f, 800f, 7000f) < 1f);
        Assert.Equal(EngineCurve.RedlineTorque, EngineCurve.Evaluate(7000f, 800f, 7000f), 3);
    }
}
