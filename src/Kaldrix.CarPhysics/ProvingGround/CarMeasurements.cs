using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>A car's figures on the proving ground's pad: times in seconds, speeds in km/h, distance in metres.</summary>
public readonly record struct CarFigures(float ZeroTo100, float ZeroTo200, float TopSpeed, float Brake100, float LateralG);

/// <summary>
/// Straight-line, braking and cornering figures of one car under real physics: full throttle from rest
/// down the pad, a stop from 100 km/h with full brake, and the highest speed held on a 50 m circle.
/// </summary>
public static class CarMeasurements
{
    public const float CircleRadius = 50f;

    private const float Dt = 0.02f;
    private const float AccelerationSeconds = 60f;

    /// <summary>Measures a car built from <paramref name="spec"/>; <paramref name="tune"/> adjusts it after it is built (upgrades).</summary>
    public static CarFigures Measure(CarSpec spec, CarBehavior behavior, Action<CarController>? tune = null)
    {
        var (zeroTo100, zeroTo200, top) = Straight(spec, behavior, tune);
        float brake = Braking(spec, behavior, tune);
        float g = Circle(spec, behavior, tune);
        return new CarFigures(zeroTo100, zeroTo200, top, brake, g);
    }

    private static (GameHost Host, CarController Car, Rigidbody Body) Pad(CarSpec spec, CarBehavior behavior, Action<CarController>? tune, Vector3 at, Vector3 forward)
    {
        var host = HeadlessHost.Create();
        var pad = new GameObject("Pad", host);
        pad.Transform.Position = new Vector3(0f, -ProvingGroundLayout.PadSize.Y * 0.5f, 0f);
        pad.AddComponent<BoxCollider>().Size = ProvingGroundLayout.PadSize;
        var car = CarFactory.Create(spec, at, Quat.LookRotation(forward, Vector3.UnitY), host);
        car.behaviorOverride = behavior;
        car.canControl = false;
        tune?.Invoke(car);
        for (int i = 0; i < 50; i++) host.Step(Dt);
        return (host, car, car.GetComponent<Rigidbody>()!);
    }

    private static (float, float, float) Straight(CarSpec spec, CarBehavior behavior, Action<CarController>? tune)
    {
        var (host, car, body) = Pad(spec, behavior, tune, ProvingGroundLayout.RunwayStart, Vector3.UnitX);
        using var _ = host;
        float t100 = float.NaN, t200 = float.NaN, top = 0f, t = 0f;
        float end = ProvingGroundLayout.PadSize.X * 0.5f - 50f;
        while (t < AccelerationSeconds && car.Transform.Position.X < end)
        {
            car.gasInput = 1f;
            host.Step(Dt);
            t += Dt;
            float v = Vector3.Dot(body.Velocity, Vector3.UnitX) * 3.6f;
            if (float.IsNaN(t100) && v >= 100f) t100 = t;
            if (float.IsNaN(t200) && v >= 200f) t200 = t;
            top = MathF.Max(top, v);
        }
        return (t100, t200, top);
    }

    private static float Braking(CarSpec spec, CarBehavior behavior, Action<CarController>? tune)
    {
        var (host, car, body) = Pad(spec, behavior, tune, ProvingGroundLayout.RunwayStart, Vector3.UnitX);
        using var _ = host;
        for (int i = 0; i < 3000 && body.Velocity.X * 3.6f < 100f; i++)
        {
            car.gasInput = 1f;
            host.Step(Dt);
        }
        var from = car.Transform.Position;
        for (int i = 0; i < 3000 && body.Velocity.X > 0.1f; i++)
        {
            car.gasInput = 0f;
            car.brakeInput = 1f;
            host.Step(Dt);
        }
        return Vector3.Distance(from, car.Transform.Position);
    }

    /// <summary>
    /// Speed creeps up while the car follows the circle; the figure is the highest centripetal acceleration
    /// held for two seconds within two metres of the line.
    /// </summary>
    private static float Circle(CarSpec spec, CarBehavior behavior, Action<CarController>? tune)
    {
        var centre = new Vector3(0f, 0f, 0f);
        var start = centre + new Vector3(CircleRadius, 0f, 0f);
        var (host, car, body) = Pad(spec, behavior, tune, start, Vector3.UnitZ);
        using var _ = host;
        float target = 40f, best = 0f, window = 0f, sum = 0f;
        int samples = 0;
        for (float t = 0f; t < 90f; t += Dt)
        {
            var p = car.Transform.Position;
            var radial = new Vector3(p.X - centre.X, 0f, p.Z - centre.Z);
            float r = radial.Length();
            // Counter-clockwise seen from above: the travel is the radial turned left.
            var tangent = Vector3.Normalize(new Vector3(-radial.Z, 0f, radial.X));
            var aim = centre + Vector3.Normalize(radial + tangent * 0.25f) * CircleRadius;
            var local = car.Transform.InverseTransformPoint(aim);
            float angle = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
            car.steerInput = Mathf.Clamp(angle / MathF.Max(car.SteerAngleLimit, 1f) * 1.5f, -1f, 1f);
            float v = body.Velocity.Length() * 3.6f;
            car.gasInput = v < target ? Mathf.Clamp01((target - v) * 0.2f) : 0f;
            car.brakeInput = v > target + 3f ? 0.3f : 0f;
            host.Step(Dt);

            float error = MathF.Abs(r - CircleRadius);
            if (error > 2f)
            {
                window = 0f; sum = 0f; samples = 0;
                if (error > 6f) break;
                continue;
            }
            float ms = body.Velocity.Length();
            sum += ms * ms / r;
            samples++;
            window += Dt;
            if (window >= 2f)
            {
                best = MathF.Max(best, sum / samples / 9.81f);
                window = 0f; sum = 0f; samples = 0;
            }
            target += 1.5f * Dt;
        }
        return best;
    }
}
