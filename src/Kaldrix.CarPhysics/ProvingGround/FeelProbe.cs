using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>How a scripted keyboard driver steers and works the throttle once the slide is entered.</summary>
public enum ProbeStrategy
{
    /// <summary>No steering, throttle held: the car must not drift on its own.</summary>
    HandsOffGas,
    /// <summary>No steering, off the throttle.</summary>
    HandsOffLift,
    /// <summary>Full lock into the turn and full throttle: too much, the car should spin.</summary>
    LockAndGas,
    /// <summary>Full opposite lock held: the slide should straighten.</summary>
    FullCounter,
    /// <summary>Tapping counter-steer toward a target angle with throttle held.</summary>
    SteerToTarget,
    /// <summary>Tapping counter-steer and lifting when the angle grows past the target.</summary>
    SteerAndThrottleToTarget,
    /// <summary>Steering held straight; only the throttle keeps the angle (on above it, off below).</summary>
    ThrottleOnly,
    /// <summary>Fixed half counter-steer, throttle on and off with the angle.</summary>
    HalfCounterThrottle,
}

/// <summary>One scripted keyboard driver: entry speed, handbrake tap, strategy and the angle it aims for.</summary>
/// <param name="Lead">Seconds ahead the driver reads the slide (0: reacts to the angle as it is; a practised driver catches the swing early).</param>
public readonly record struct ProbeDriver(float EntrySpeed, float HandbrakeSeconds, ProbeStrategy Strategy, float TargetAngle, float Throttle, float Lead = 0f);

/// <summary>What one driver's run did.</summary>
public readonly record struct ProbeOutcome(
    ProbeDriver Driver, bool Spun, bool Straightened, float LongestHoldSeconds, float SlideSeconds,
    float EntrySpeed, float EndSpeed, float MeanAngle);

/// <summary>
/// Drives the proving ground's pad with scripted keyboard drivers: each one accelerates to its entry
/// speed, turns in with a handbrake tap, then works digital keys (through the keyboard steering stage
/// the game uses) for a fixed time. What it reports tells whether the slide belongs to the driver:
/// some drivers hold 30–50°, careless ones spin or straighten, and hands-off slides die.
/// </summary>
public static class FeelProbe
{
    /// <summary>Seconds each driver works the keys after the turn-in.</summary>
    public const float DriveSeconds = 8f;

    /// <summary>A slide held in this band (degrees) for <see cref="HoldSeconds"/> counts as held.</summary>
    public const float HoldLow = 30f, HoldHigh = 50f, HoldSeconds = 5f;

    /// <summary>Body slip (degrees) past which the car has spun.</summary>
    public const float SpinAngle = 90f;

    /// <summary>Body slip (degrees) below which the slide is over.</summary>
    public const float SlideEndAngle = 10f;

    private const float Dt = 0.02f;
    private const float TurnInSeconds = 0.5f;

    /// <summary>The battery: four entry speeds, three handbrake taps, and every strategy with its targets and throttle levels.</summary>
    public static List<ProbeDriver> Battery()
    {
        var list = new List<ProbeDriver>();
        foreach (float speed in new[] { 50f, 65f, 80f, 95f })
            foreach (float hand in new[] { 0.2f, 0.4f, 0.7f })
            {
                list.Add(new(speed, hand, ProbeStrategy.HandsOffGas, 0f, 1f));
                list.Add(new(speed, hand, ProbeStrategy.HandsOffGas, 0f, 0.5f));
                list.Add(new(speed, hand, ProbeStrategy.HandsOffLift, 0f, 0f));
                list.Add(new(speed, hand, ProbeStrategy.LockAndGas, 0f, 1f));
                list.Add(new(speed, hand, ProbeStrategy.FullCounter, 0f, 1f));
                list.Add(new(speed, hand, ProbeStrategy.FullCounter, 0f, 0.5f));
                foreach (float target in new[] { 30f, 40f, 50f })
                    foreach (float lead in new[] { 0f, 0.3f })
                    {
                        list.Add(new(speed, hand, ProbeStrategy.SteerToTarget, target, 1f, lead));
                        list.Add(new(speed, hand, ProbeStrategy.SteerToTarget, target, 0.6f, lead));
                        list.Add(new(speed, hand, ProbeStrategy.SteerAndThrottleToTarget, target, 1f, lead));
                        list.Add(new(speed, hand, ProbeStrategy.ThrottleOnly, target, 1f, lead));
                        list.Add(new(speed, hand, ProbeStrategy.HalfCounterThrottle, target, 1f, lead));
                    }
            }
        return list;
    }

    /// <summary>Runs <paramref name="drivers"/> on as many threads as the machine offers, each run on its own headless game.</summary>
    public static ProbeOutcome[] Run(IReadOnlyList<ProbeDriver> drivers, CarSpec spec, CarBehavior behavior, int threads = 0)
    {
        var results = new ProbeOutcome[drivers.Count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads > 0 ? threads : Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.For(0, drivers.Count, options, i => results[i] = RunOne(drivers[i], spec, behavior));
        return results;
    }

    /// <summary>One driver on a fresh pad.</summary>
    public static ProbeOutcome RunOne(ProbeDriver driver, CarSpec spec, CarBehavior behavior, TextWriter? trace = null)
    {
        using var host = HeadlessHost.Create();
        var pad = new GameObject("Pad", host);
        pad.Transform.Position = new Vector3(0f, -ProvingGroundLayout.PadSize.Y * 0.5f, 0f);
        pad.AddComponent<BoxCollider>().Size = ProvingGroundLayout.PadSize;
        var start = ProvingGroundLayout.RunwayStart + new Vector3(400f, 0f, 0f);
        var car = CarFactory.Create(spec, start, Quat.LookRotation(Vector3.UnitX, Vector3.UnitY), host);
        car.behaviorOverride = behavior;
        car.canControl = false;
        var body = car.GetComponent<Rigidbody>()!;
        void Step() => host.Step(Dt);

        for (int i = 0; i < 50; i++) Step();
        for (int i = 0; i < 2000 && ForwardSpeed(car, body) < driver.EntrySpeed; i++)
        {
            car.gasInput = 1f;
            Step();
        }

        // Turn-in to the left with the handbrake, keyboard style.
        float steer = 0f;
        float keyRate = CarPhysicsSettings.Instance.keyboardSteeringSpeed;
        float t = 0f;
        while (t < TurnInSeconds + driver.HandbrakeSeconds * 0.5f)
        {
            steer = KeyboardSteering.Follow(steer, -1f, keyRate, Dt);
            car.steerInput = steer;
            car.gasInput = t < driver.HandbrakeSeconds ? 0.3f : driver.Throttle;
            car.handbrakeInput = t < driver.HandbrakeSeconds ? 1f : 0f;
            Step();
            t += Dt;
        }
        car.handbrakeInput = 0f;

        float entrySpeed = car.speed;
        float hold = 0f, longestHold = 0f, gap = 0f, slide = 0f, angleSum = 0f;
        bool spun = false, slideOver = false, straightened = false;
        int samples = 0;
        float last = SlipAngle(car, body);
        for (float s = 0f; s < DriveSeconds; s += Dt)
        {
            // Positive: the slide a left-hand turn-in throws (the travel right of the nose).
            float angle = SlipAngle(car, body);
            float seen = angle + (angle - last) / Dt * driver.Lead;
            last = angle;
            (float key, float gas) = Keys(driver, seen);
            steer = KeyboardSteering.Follow(steer, key, keyRate, Dt);
            car.steerInput = steer;
            car.gasInput = gas;
            car.brakeInput = 0f;
            Step();
            if (trace is not null && (int)MathF.Round(s / Dt) % 10 == 0)
                trace.WriteLine($"t {s,5:0.0} angle {angle,6:0.0} speed {car.speed,5:0.0} steer {steer,5:0.00} wheels {car.SteerAngle,6:0.0} gas {gas:0.0} yaw {body.AngularVelocity.Y,5:0.00}");

            float a = MathF.Abs(angle);
            // A spin: yawed round past the side, or slid to a halt sideways.
            if (a > SpinAngle || (a > 45f && car.speed < 10f)) spun = true;
            if (!slideOver)
            {
                if (a < SlideEndAngle || spun) { slideOver = true; straightened = !spun; }
                else slide += Dt;
            }
            if (a >= HoldLow && a <= HoldHigh && !spun)
            {
                hold += Dt + gap;
                gap = 0f;
                longestHold = MathF.Max(longestHold, hold);
                angleSum += a;
                samples++;
            }
            else if (hold > 0f && (gap += Dt) > 0.3f)
            {
                hold = 0f;
                gap = 0f;
            }
        }
        return new ProbeOutcome(driver, spun, straightened, longestHold, slide, entrySpeed, car.speed, samples > 0 ? angleSum / samples : 0f);
    }

    /// <summary>The digital keys of a strategy at this slide angle: steering key (−1 into the turn, +1 counter) and throttle.</summary>
    private static (float Steer, float Gas) Keys(in ProbeDriver d, float angle)
    {
        float target = d.TargetAngle;
        return d.Strategy switch
        {
            ProbeStrategy.HandsOffGas => (0f, d.Throttle),
            ProbeStrategy.HandsOffLift => (0f, 0f),
            ProbeStrategy.LockAndGas => (-1f, d.Throttle),
            ProbeStrategy.FullCounter => (1f, d.Throttle),
            ProbeStrategy.SteerToTarget => (angle > target + 5f ? 1f : angle < target - 5f ? -1f : 0f, d.Throttle),
            ProbeStrategy.SteerAndThrottleToTarget => (angle > target + 5f ? 1f : angle < target - 5f ? -1f : 0f, angle > target + 8f ? 0.2f : d.Throttle),
            ProbeStrategy.ThrottleOnly => (0f, angle < target ? d.Throttle : 0f),
            ProbeStrategy.HalfCounterThrottle => (0.5f, angle < target ? d.Throttle : 0.1f),
            _ => (0f, 0f),
        };
    }

    private static float ForwardSpeed(CarController car, Rigidbody body) => Vector3.Dot(body.Velocity, car.Transform.Forward) * 3.6f;

    /// <summary>Angle from heading to travel on the ground, degrees, positive when travel is to the right of the nose.</summary>
    private static float SlipAngle(CarController car, Rigidbody body)
    {
        var v = body.Velocity;
        var f = car.Transform.Forward;
        if (v.X * v.X + v.Z * v.Z < 1f) return 0f;
        return VectorMath.SignedAngle(new Vector3(f.X, 0f, f.Z), new Vector3(v.X, 0f, v.Z), Vector3.UnitY);
    }
}
