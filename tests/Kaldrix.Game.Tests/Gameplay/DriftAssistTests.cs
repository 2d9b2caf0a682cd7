/*
 * Tests the drift push at three levels: the bare force formula, one physics step on a car in
 * different game modes, and whole scripted slides on a proving ground. The slides run the same key
 * presses with and without the push, so the assisted car is judged against its own unassisted run.
 * Driver feeds those key presses in during FixedUpdate, and KeyboardSlide reduces the run to a few
 * figures.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content.Cars;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Xunit.Abstractions;

namespace Kaldrix.Game.Tests.Gameplay;

public class DriftAssistTests(ITestOutputHelper output)
{
    /// <summary>
    /// The rows bracket the limits from both sides: 25 and 100 km/h give no push while 26 and 99
    /// do. The sign of the slip does not matter, only its size.
    /// </summary>
    public static TheoryData<float, float, float, bool> Window() => new()
    {
        // gas, slip, speed km/h, pushes
        { 1f, 0.5f, 60f, true },
        { 1f, -0.5f, 60f, true },
        { 0.1f, 0.5f, 60f, false },
        { 1f, 0.2f, 60f, false },
        { 1f, -0.2f, 60f, false },
        { 1f, 0.5f, 25f, false },
        { 1f, 0.5f, 100f, false },
        { 1f, 0.5f, 26f, true },
        { 1f, 0.5f, 99f, true },
    };

    [Theory]
    [MemberData(nameof(Window))]
    public void The_push_works_only_sliding_on_the_throttle_at_drifting_speed(float gas, float slip, float speed, bool pushes)
    {
        float force = DriftAssist.Force(gas, slip, speed, 200f);
        Assert.Equal(pushes, force > 0f);
        // The expected force grows in proportion to the gas and to the top speed, here 200. It is
        // compared to three decimals.
        if (pushes) Assert.Equal(gas * 200f * DriftAssist.ForcePerTopSpeed * DriftAssist.Scale, force, 3);
    }

    /// <summary>
    /// A slide entered at 60 km/h is pushed at 59 but no longer at 60 itself, so the push can't
    /// carry the car beyond its entry speed.
    /// </summary>
    [Theory]
    [InlineData(59f, true)]
    [InlineData(60f, false)]
    [InlineData(75f, false)]
    public void The_push_stops_at_the_speed_the_slide_began_with(float speed, bool pushes) =>
        Assert.Equal(pushes, DriftAssist.Force(1f, 0.5f, speed, 200f, entrySpeed: 60f) > 0f);

    [Theory]
    [InlineData(GameMode.Drift, false, true)]
    [InlineData(GameMode.Networking, false, true)]
    [InlineData(GameMode.Race, false, false)]
    [InlineData(GameMode.FreeStyle, false, false)]
    [InlineData(GameMode.Drift, true, false)]
    public void The_push_works_in_drift_and_online_modes_out_of_the_garage(GameMode mode, bool garage, bool pushes)
    {
        using var host = HeadlessHost.Create();
        var car = CarFactory.Create(CarSpec.MidClass, Vector3.Zero, Quaternion.Identity, host);
        var body = car.GetComponent<Rigidbody>()!;
        // Without gravity the car does not fall, and the forward speed read after the step comes
        // from the push.
        body.UseGravity = false;
        host.Step();
        car.PlayerinGarage = garage;
        car.gasInput = 1f;
        car.speed = 60f;
        DriftAssist.Step(car, body, 0.5f, mode);
        host.Step();
        // The car starts at rest, so its forward speed is the whole gain. The small threshold
        // keeps numerical noise from counting as a push.
        float gained = Vector3.Dot(body.Velocity, car.Transform.Forward);
        Assert.True(pushes == gained > 0.005f, $"gained {gained:0.0000} m/s");
    }

    private static readonly Vector3 OpenTarmac = ProvingGroundLayout.SkidPadCentre + new Vector3(0f, 0f, -150f);

    /// <summary>Runs before the car in every physics step, as the player's keys and the game's hooks would.</summary>
    private sealed class Driver : Behaviour
    {
        public Action<CarController>? Script;
        public CarController? Car;
        public bool Assisted;

        protected override void FixedUpdate()
        {
            // The driver object exists before its car and script are assigned, and steps in
            // between must do nothing.
            if (Car is null || Script is null) return;
            Script(Car);
            if (Assisted) DriftAssist.Step(Car, Car.GetComponent<Rigidbody>()!, Car.RearRightWheel!.hit.sidewaysSlip, GameMode.Drift);
        }
    }

    /// <summary>
    /// Seconds spent sliding, largest angle in degrees, highest speed in km/h, and the signed angle
    /// left at the end.
    /// </summary>
    private sealed record Slide(float Slid, float Worst, float Fastest, float End);

    /// <summary>A handbrake entry at 60 km/h, a keyboard hold on full throttle for 4 s, and a lift to straighten.</summary>
    private static Slide KeyboardSlide(int index, bool assisted)
    {
        using var host = HeadlessHost.Create();
        host.SceneManager.Register(0, ProvingGroundScene.SceneName, () => new ProvingGroundScene { SpawnCar = false });
        host.SceneManager.LoadSceneNow(0);
        var driver = new GameObject("Driver", host).AddComponent<Driver>();
        var car = DrivableCars.Create(index, OpenTarmac, Quaternion.Identity, host);
        car.behaviorOverride = CarBehaviors.Drift;
        driver.Car = car;
        driver.Assisted = assisted;
        var body = car.GetComponent<Rigidbody>()!;
        const float dt = 0.02f;
        float time = 0f;
        // Runs one script for a stretch of simulated time. The time variable is shared with the
        // scripts and advances after each step, which lets the slide script work out its phase
        // from it.
        void Drive(float seconds, Action<CarController> script)
        {
            driver.Script = script;
            for (int i = 0; i < (int)(seconds / dt); i++, time += dt) host.Step(dt);
        }
        float Forward() => Vector3.Dot(body.Velocity, car.Transform.Forward) * 3.6f;
        // Angle between the nose and the direction of travel, seen from above: heights are zeroed
        // so pitch and bumps don't count. The scripts treat positive as the slide that steering -1
        // begins.
        float Angle()
        {
            var v = body.Velocity;
            var f = car.Transform.Forward;
            return VectorMath.SignedAngle(new Vector3(f.X, 0f, f.Z), new Vector3(v.X, 0f, v.Z), Vector3.UnitY);
        }

        Drive(1f, _ => { });
        // Full throttle below 60 km/h and none above holds the car near the entry speed until the
        // 20 s are over.
        Drive(20f, c => c.gasInput = Forward() < 60f ? 1f : 0f);
        float start = time, slid = 0f, worst = 0f, fastest = 0f;
        // The 7 s split into 0.6 s of entry, 4 s of holding the slide and 2.4 s of straightening.
        Drive(7f, c =>
        {
            float t = time - start, angle = Angle();
            if (t < 0.6f)
            {
                // Turn in with a handbrake tap.
                c.gasInput = 0.3f;
                c.handbrakeInput = t < 0.45f ? 1f : 0f;
                c.steerInput = -1f;
            }
            else if (t < 4.6f)
            {
                // Keys only: throttle held (eased off when the tail swings past 45°), counter-steer when the slide deepens.
                c.handbrakeInput = 0f;
                c.gasInput = angle > 45f ? 0.3f : 1f;
                // At 40° the keys counter-steer, at 25° they are released, and at 10° they steer
                // back into the turn. The gap between the limits avoids flipping from one full
                // lock to the other.
                c.steerInput = angle > 35f ? 1f : angle < 15f ? -1f : 0f;
                if (MathF.Abs(c.RearRightWheel!.hit.sidewaysSlip) > 0.3f) slid += dt;
                fastest = MathF.Max(fastest, c.speed);
            }
            else
            {
                c.gasInput = 0.2f;
                c.steerInput = angle > 8f ? 1f : angle < -8f ? -1f : 0f;
            }
            // Taken in all three phases, so a spin during entry or recovery counts too, whereas
            // the slide time and top speed cover the hold alone.
            worst = MathF.Max(worst, MathF.Abs(angle));
        });
        return new Slide(slid, worst, fastest, Angle());
    }

    // The starting car, a mid-garage car and a heavy one.
    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(22)]
    public void A_keyboard_holds_an_assisted_slide_without_spinning_or_running_away(int index)
    {
        var plain = KeyboardSlide(index, assisted: false);
        var assisted = KeyboardSlide(index, assisted: true);
        output.WriteLine($"car {index}: plain {plain}, assisted {assisted}");
        Assert.True(assisted.Slid >= 1.5f, $"slid {assisted.Slid:F2} s");
        Assert.True(assisted.Worst < 90f, $"spun: {assisted.Worst:F0}°");
        // The push keeps the slide's pace up; it must not fire the car out of it on full throttle.
        Assert.True(assisted.Fastest < plain.Fastest + 15f, $"{assisted.Fastest:F0} km/h against {plain.Fastest:F0} without the assist");
        Assert.InRange(MathF.Abs(assisted.End), 0f, 30f);
    }
}
