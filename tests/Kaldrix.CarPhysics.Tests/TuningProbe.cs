/*
 * Measures rather than tests: both methods drive a simulated car through a scripted run and write
 * figures to the test output, with no assertions on them. Brake reports acceleration, top speed
 * and stopping distance; Drift starts a slide and logs how it develops. The callbacks given to
 * rig.Drive set the inputs, and those that return a bool keep the phase going while it is true, up
 * to the given number of seconds.
 */
using Kaldrix.CarPhysics;
using Xunit.Abstractions;

namespace Kaldrix.CarPhysics.Tests;

public sealed class TuningProbe(ITestOutputHelper output)
{
    [Fact]
    public void Brake()
    {
        using var rig = CarRig.OnRunway(CarBehaviors.SemiArcade);
        // A t100 of -1 means 100 was not reached yet; the check for a negative value keeps the
        // first crossing.
        float t100 = -1; float t0 = rig.Time;
        rig.Drive(60f, c => { c.gasInput = 1f; if (t100 < 0 && rig.ForwardSpeed >= 100f) t100 = rig.Time - t0; });
        output.WriteLine($"0-100 {t100:F2}s top {rig.ForwardSpeed:F1} y={rig.Car.Transform.Position.Y:F3}");
        rig.Drive(30f, c => { c.gasInput = 0; c.brakeInput = 1; return rig.ForwardSpeed > 1f; });
        rig.Drive(30f, c => { c.gasInput = 1f; return rig.ForwardSpeed < 100f; });
        // Taken only once the car is back at 100, so the distance covers just the stop that
        // follows.
        var start = rig.Car.Transform.Position;
        rig.Drive(20f, c => { c.gasInput = 0f; c.brakeInput = 1f; return rig.ForwardSpeed > 0.5f; });
        output.WriteLine($"brake distance {(rig.Car.Transform.Position - start).Length():F1} m");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.0f)]
    public void Drift(float counterGain)
    {
        using var rig = CarRig.OnProvingGround(CarBehaviors.Drift, ProvingGroundLayout.SkidPadCentre + new System.Numerics.Vector3(0, 0, -150), System.Numerics.Vector3.UnitZ);
        rig.Drive(30f, c => { c.gasInput = 1f; return rig.ForwardSpeed < 60f; });
        float slipTime = 0f, maxAngle = 0f;
        float t0 = rig.Time;
        rig.Drive(6f, c =>
        {
            float t = rig.Time - t0;
            float angle = rig.HeadingToTravel; // + when travel is to the right of the heading
            // The run has three phases: handbrake and full steer to break the rear loose, powered
            // sliding until 4.5 s, then light gas with the wheel centred.
            if (t < 0.6f) { c.gasInput = 0.3f; c.handbrakeInput = 1f; c.steerInput = -1f; }
            else if (t < 4.5f)
            {
                c.handbrakeInput = 0f;
                c.gasInput = MathF.Abs(angle) > 55f ? 0.4f : 1f;
                // Keyboard-like: counter-steer fully when the slide is deep, centre otherwise.
                c.steerInput = angle > 35f ? counterGain : angle < 15f ? -counterGain : 0f;
            }
            else { c.gasInput = 0.2f; c.steerInput = 0f; }
            if (c.wheelSlip > 0.3f) slipTime += CarRig.Dt;
            maxAngle = MathF.Max(maxAngle, MathF.Abs(angle));
            // True for one 0.02 s slot in ten, so a line appears about every 0.2 s.
            if ((int)(t * 50) % 10 == 0)
                output.WriteLine($"t={t:F1} v={rig.ForwardSpeed:F0} ang={angle:F0} slip={c.wheelSlip:F2} steer={c.SteerAngle:F0} yaw={rig.Body.AngularVelocity.Y:F2} g={c.gear} rpm={c.engineRPM:F0} k={c.RearRightWheel!.hit.forwardSlip:F2}");
        });
        output.WriteLine($"slip>0.3 for {slipTime:F2}s max angle {maxAngle:F0} final {rig.HeadingToTravel:F0}");
    }
}
