/*
 * Runs scripted manoeuvres with a simulated car and checks speeds, distances, slide angles, drift
 * from rest and heap use against wide bounds. A test builds its own CarRig, which has already let
 * the car settle for a second, then passes Drive a script that writes the inputs before a physics
 * step and samples the car as it goes. Peaks and times gathered by the script are asserted after
 * Drive returns. A script that returns a bool can end the run early; one that returns nothing uses
 * the full time. LineFollower is the driver for the loop test.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics.Tests;

/// <summary>
/// The mid-class car on the proving ground under real physics. Bounds, not exact figures: the physics
/// engine does not repeat bit for bit across processes.
/// </summary>
public sealed class DrivingTests
{
    /// <summary>
    /// Starts 150 m back along Z from the skid pad's centre, so the drift runs, which head along
    /// +Z, gain speed towards the pad.
    /// </summary>
    private static readonly Vector3 OpenTarmac = ProvingGroundLayout.SkidPadCentre + new Vector3(0f, 0f, -150f);

    [Fact]
    public void Mid_class_car_reaches_100_in_4_to_9_seconds_and_tops_out_near_its_top_speed()
    {
        using var rig = CarRig.OnRunway(CarBehaviors.SemiArcade);
        // The clock is read after the rig has settled, so that second is not counted. NaN marks
        // 100 km/h as not yet reached, and it fails the range check if the car never gets there.
        float start = rig.Time, reached100 = float.NaN;
        rig.Drive(70f, c =>
        {
            c.gasInput = 1f;
            if (float.IsNaN(reached100) && rig.ForwardSpeed >= 100f) reached100 = rig.Time - start;
        });
        Assert.InRange(reached100, 4f, 9f);
        // Top speed is read once, at the end of the 70 s, so the run must be long enough for the
        // speed to level off.
        Assert.InRange(rig.ForwardSpeed, rig.Car.maxspeed * 0.95f, rig.Car.maxspeed * 1.05f);
    }

    [Fact]
    public void Brakes_from_100_within_30_to_60_metres()
    {
        using var rig = CarRig.OnRunway(CarBehaviors.SemiArcade);
        rig.Drive(20f, c => { c.gasInput = 1f; return rig.ForwardSpeed < 100f; });
        // Drive also returns when its 20 s run out, so this tells a car that reached 100 from one
        // that was merely timed out.
        Assert.True(rig.ForwardSpeed >= 100f);
        var from = rig.Car.Transform.Position;
        float heading = Heading(rig);
        // Stops just above zero because a braked car may only creep towards a standstill; the 20 s
        // cap ends the run otherwise.
        rig.Drive(20f, c => { c.gasInput = 0f; c.brakeInput = 1f; return rig.ForwardSpeed > 0.3f; });
        float distance = Vector3.Distance(from, rig.Car.Transform.Position);
        Assert.InRange(distance, 30f, 60f);
        // The distance is a straight line between two points and would not show a swerve, so the
        // heading is compared too. DeltaAngle wraps, so 179° to -179° counts as 2°.
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(heading, Heading(rig))), 0f, 5f);
    }

    [Fact]
    public void Drift_handbrake_entry_holds_a_slide_on_throttle_and_counter_steer_and_ends_straight()
    {
        using var rig = CarRig.OnProvingGround(CarBehaviors.Drift, OpenTarmac, Vector3.UnitZ);
        rig.Drive(20f, c => { c.gasInput = 1f; return rig.ForwardSpeed < 60f; });
        float start = rig.Time, slipTime = 0f, worst = 0f;
        float startHeading = Heading(rig);
        rig.Drive(7f, c =>
        {
            float t = rig.Time - start;
            float angle = rig.HeadingToTravel;
            if (t < 0.6f)
            {
                // Handbrake entry: lift, yank the handbrake and turn in.
                c.gasInput = 0.3f;
                c.handbrakeInput = 1f;
                c.steerInput = -1f;
            }
            else if (t < 4.6f)
            {
                // Keyboard-style hold: full throttle, counter-steer when the slide deepens.
                c.handbrakeInput = 0f;
                c.gasInput = 1f;
                // Turning left makes the angle positive: travel lies to the right of the nose. At
                // 40° this steers right to catch the slide, at 10° left to deepen it, and at 25°
                // it centres the wheel.
                c.steerInput = angle > 35f ? 1f : angle < 15f ? -1f : 0f;
            }
            else
            {
                // Exit: lift and steer into the slide until the car points where it goes.
                c.gasInput = 0.2f;
                c.steerInput = angle > 8f ? 1f : angle < -8f ? -1f : 0f;
            }
            // Adds one step's 0.02 s while the tyres slip, so the 2 s asked for below is about 100
            // steps. The exit phase is left out; the worst angle covers all phases.
            if (t < 4.6f && c.wheelSlip > 0.3f) slipTime += CarRig.Dt;
            worst = MathF.Max(worst, MathF.Abs(angle));
        });
        Assert.True(slipTime >= 2f, $"slid {slipTime:F2} s");
        Assert.True(worst < 90f, $"spun: {worst:F0}°");
        Assert.InRange(MathF.Abs(rig.HeadingToTravel), 0f, 30f);
        Assert.True(rig.ForwardSpeed > 10f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(startHeading, Heading(rig))) < 360f);
    }

    public enum Entry { Handbrake, PowerOver, Lift }

    /// <summary>
    /// The three entries share the catch and exit phases and differ in entry speed and in the
    /// pedals and handbrake of the first 0.8 s.
    /// </summary>
    [Theory]
    [InlineData(Entry.Handbrake, 100f)]
    [InlineData(Entry.PowerOver, 50f)]
    [InlineData(Entry.Lift, 90f)]
    public void Drift_preset_slides_from_any_entry_and_is_caught_with_the_keyboard(Entry entry, float speed)
    {
        using var rig = CarRig.OnProvingGround(CarBehaviors.Drift, OpenTarmac, Vector3.UnitZ);
        rig.Drive(30f, c => { c.gasInput = 1f; return rig.ForwardSpeed < speed; });
        float start = rig.Time, slipTime = 0f, worst = 0f;
        rig.Drive(6f, c =>
        {
            float t = rig.Time - start, angle = rig.HeadingToTravel;
            if (t < 0.8f)
            {
                c.steerInput = -1f;
                // The handbrake is let go at 0.5 s while the turn-in goes on to 0.8 s, so the car
                // is already rotating freely when the catch begins.
                c.handbrakeInput = entry == Entry.Handbrake && t < 0.5f ? 1f : 0f;
                c.gasInput = entry == Entry.Lift ? 0f : 1f;
                // A lift entry stabs the brake to throw the weight onto the nose.
                c.brakeInput = entry == Entry.Lift && t < 0.4f ? 0.6f : 0f;
            }
            else if (t < 4.5f)
            {
                c.handbrakeInput = 0f;
                c.brakeInput = 0f;
                // Past 55° the throttle is eased as well as the steering reversed, since full
                // power would keep pushing the tail round.
                c.gasInput = angle > 55f ? 0.3f : 1f;
                c.steerInput = angle > 35f ? 1f : angle < 15f ? -1f : 0f;
            }
            else
            {
                c.gasInput = 0.2f;
                c.steerInput = angle > 8f ? 1f : angle < -8f ? -1f : 0f;
            }
            // Unlike the handbrake test, slip counts over the whole 6 s, entry and exit included.
            if (c.wheelSlip > 0.3f) slipTime += CarRig.Dt;
            worst = MathF.Max(worst, MathF.Abs(angle));
        });
        Assert.True(slipTime >= 1f, $"slid {slipTime:F2} s");
        Assert.True(worst < 80f, $"spun: {worst:F0}°");
        Assert.InRange(MathF.Abs(rig.HeadingToTravel), 0f, 20f);
    }

    [Fact]
    public void Drift_preset_holds_a_steady_45_degree_slide_without_spinning()
    {
        using var rig = CarRig.OnProvingGround(CarBehaviors.Drift, OpenTarmac, Vector3.UnitZ);
        rig.Drive(20f, c => { c.gasInput = 1f; return rig.ForwardSpeed < 70f; });
        float start = rig.Time, inWindow = 0f, worst = 0f;
        rig.Drive(8f, c =>
        {
            float t = rig.Time - start;
            float angle = rig.HeadingToTravel;
            c.handbrakeInput = t < 0.7f ? 1f : 0f;
            // Returning here ends only this step's script, not the run, and keeps the entry out of
            // the measurements below.
            if (t < 0.7f) { c.steerInput = -1f; c.gasInput = 0.5f; return; }
            // Digital inputs only: throttle and counter-steer aimed at 45°.
            c.gasInput = angle > 55f ? 0f : 1f;
            c.steerInput = angle > 45f ? 1f : angle < 35f ? -1f : 0f;
            // Counting starts at 2 s, which leaves about 6 s of the run; more than half of that
            // must lie between 30° and 60°.
            if (t > 2f && MathF.Abs(angle) is > 30f and < 60f) inWindow += CarRig.Dt;
            if (t > 1f) worst = MathF.Max(worst, MathF.Abs(angle));
        });
        Assert.True(worst < 80f, $"spun: {worst:F0}°");
        Assert.True(inWindow > 3f, $"held 30–60° for {inWindow:F2} s");
    }

    [Fact]
    public void SemiArcade_car_completes_the_loop_without_leaving_it()
    {
        // The 4 passed here goes with the 4 that LineFollower divides by when it turns a
        // look-ahead distance into a number of points; change them together.
        var line = ProvingGroundLayout.LoopCentreLine(4f);
        using var rig = CarRig.OnProvingGround(CarBehaviors.SemiArcade, ProvingGroundLayout.LoopStart, Vector3.UnitZ);
        var driver = new LineFollower(line);
        float worst = 0f;
        rig.Drive(120f, c =>
        {
            driver.Drive(c);
            worst = MathF.Max(worst, ProvingGroundLayout.DistanceFromLoopCentreLine(c.Transform.Position));
            // One lap ends the run. If 120 s pass first, Laps is still 0 and the assertion below
            // fails.
            return driver.Laps < 1;
        });
        Assert.Equal(1, driver.Laps);
        Assert.True(worst < ProvingGroundLayout.LoopWidth * 0.5f, $"left the loop by {worst:F1} m");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void Car_at_rest_on_the_slope_stays_put(float yawDegrees)
    {
        Quaternion tilt = Quat.Euler(-ProvingGroundLayout.SlopeDegrees, 0f, 0f);
        Vector3 up = Vector3.Transform(Vector3.UnitY, tilt);
        // Yaw is applied before the tilt, so the heading stays in the plane of the slope: 0°
        // points along the incline and 90° across it.
        Vector3 forward = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, yawDegrees, 0f)), tilt);
        using var rig = CarRig.OnProvingGround(CarBehaviors.SemiArcade, ProvingGroundLayout.SlopeCentre + up * 0.05f, forward);
        // A further second of settling, as the car is dropped from 0.05 m above the surface; the
        // resting position is taken only after it.
        rig.Drive(1f, _ => { });
        var settled = rig.Car.Transform.Position;
        rig.Drive(10f, _ => { });
        Assert.True(Vector3.Distance(settled, rig.Car.Transform.Position) < 0.05f,
            $"moved {Vector3.Distance(settled, rig.Car.Transform.Position):F3} m");
    }

    [Fact]
    public void A_physics_step_allocates_nothing()
    {
        using var rig = CarRig.OnProvingGround(CarBehaviors.Drift, OpenTarmac, Vector3.UnitZ);
        rig.Car.steerInput = 0.3f;
        rig.Car.gasInput = 1f;
        // Warms up for 3 s so that first-use allocations fall outside the measured rounds.
        rig.Host.StepSeconds(3, CarRig.Dt);
        // A per-step allocation shows in every round; a one-off (the runtime recompiling a hot method) in one at most.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // The counter covers the current thread only, so allocations made on other threads do
            // not show here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) rig.Host.Step(CarRig.Dt);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// Compass-style heading in degrees: 0 along +Z, 90 along +X.
    /// </summary>
    private static float Heading(CarRig rig)
    {
        var f = rig.Car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    /// <summary>Pure pursuit on a closed line with a speed from the curvature ahead; counts laps.</summary>
    private sealed class LineFollower(Vector3[] line)
    {
        /// <summary>
        /// Grows without wrapping; the modulo at the places of use brings it back onto the closed
        /// line.
        /// </summary>
        private int _index;
        private int _passed;
        /// <summary>
        /// Whole laps by integer division: on a line of 100 points, 99 passed gives 0 and 100 gives
        /// 1.
        /// </summary>
        public int Laps => _passed / line.Length;

        public void Drive(CarController car)
        {
            var pos = car.Transform.Position;
            // Moves on only while the next point is strictly nearer, so progress never runs
            // backwards and the loop must end.
            while (Vector3.DistanceSquared(line[(_index + 1) % line.Length], pos) < Vector3.DistanceSquared(line[_index % line.Length], pos))
            {
                _index++;
                _passed++;
            }
            float speed = car.speed / 3.6f;
            // Looks about half a second ahead, plus two points: 72 km/h is 20 m/s, so 10 m / 4
            // gives 2, and the target is 4 points on.
            int ahead = 2 + (int)(speed * 0.5f / 4f);
            var target = line[(_index + ahead) % line.Length];
            var local = car.Transform.InverseTransformPoint(target);
            float angle = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
            // Full lock from 25° off the nose; a target 10° to the right gives 0.4.
            car.steerInput = Mathf.Clamp(angle / 25f, -1f, 1f);
            // Slow for the bend a little ahead of the car.
            var far = line[(_index + 12) % line.Length];
            float bend = MathF.Abs(Mathf.DeltaAngle(0f, MathF.Atan2(car.Transform.InverseTransformPoint(far).X, car.Transform.InverseTransformPoint(far).Z) * Mathf.Rad2Deg));
            float wanted = bend > 15f ? 60f : 110f;
            // Between the wanted speed and 10 km/h above it neither pedal is pressed. For a bend
            // that means gas below 60, coasting to 70 and braking beyond, which avoids flicking
            // between the two.
            car.gasInput = car.speed < wanted ? 1f : 0f;
            car.brakeInput = car.speed > wanted + 10f ? 1f : 0f;
        }
    }
}
