using System.Globalization;
using System.Numerics;

namespace Kaldrix.Online.Laps;

/// <summary>
/// Decides whether a ghost is a lap a car really drove: one car, every checkpoint of the course passed
/// once in driving order near its node, a timeline that runs to the claimed time, and motion that a car
/// can make — no step faster than <see cref="MaxSpeed"/>, no gain of speed faster than
/// <see cref="MaxSpeedGainPerSecond"/>, no jump from one place to another.
/// </summary>
public static class LapCheck
{
    /// <summary>Fastest any car of the line-up goes, with nitro, downhill, and a margin: 400 km/h.</summary>
    public const float MaxSpeed = 400f / 3.6f;

    /// <summary>Most speed a car can gain in one second (about 2.5 g, nitro and a tow included), m/s.</summary>
    public const float MaxSpeedGainPerSecond = 25f;

    /// <summary>
    /// Most a car's velocity can change in one second, m/s: cornering, braking and a glancing knock
    /// together stay well under 3.5 g held for a second.
    /// </summary>
    public const float MaxVelocityChangePerSecond = 35f;

    /// <summary>Shortest lap any track allows, seconds.</summary>
    public const float MinLapSeconds = 10f;

    /// <summary>Longest lap a board keeps, seconds.</summary>
    public const float MaxLapSeconds = 900f;

    private const float CheckpointSlack = 8f;
    private const float GainWindow = 1f;

    /// <summary>Null when the ghost checks out; otherwise what is wrong with it, in words.</summary>
    public static string? Problem(LapRecording ghost, LapCourse course, float claimedLapTime)
    {
        if (ghost.Kind != RecordingKind.Ghost || ghost.Cars.Count != 1) return "A lap record holds exactly one car's lap.";
        if (ghost.Scene != course.Scene) return "The ghost was recorded on another track.";
        if (ghost.Mode is not ("Drift" or "Race")) return "Lap boards are kept for Drift and Race only.";
        float dt = ghost.SampleInterval;
        if (MathF.Abs(ghost.LapTime - claimedLapTime) > 0.0015f)
            return $"The claimed time {Seconds(claimedLapTime)} is not the ghost's lap time {Seconds(ghost.LapTime)}.";
        if (!float.IsFinite(claimedLapTime) || claimedLapTime < MinLapSeconds || claimedLapTime > MaxLapSeconds)
            return $"A lap time must be between {MinLapSeconds:0} and {MaxLapSeconds:0} seconds.";

        var car = ghost.Cars[0];
        if (car.Count < 2) return "The ghost holds no driving.";
        float duration = car.Duration(dt);
        if (MathF.Abs(duration - claimedLapTime) > dt + 0.0015f)
            return $"The ghost's samples run for {Seconds(duration)}, not the claimed {Seconds(claimedLapTime)}.";

        return OrderProblem(car, course, claimedLapTime, dt) ?? MotionProblem(car, dt) ?? PlaceProblem(car, course, dt);
    }

    private static string? OrderProblem(CarRecording car, LapCourse course, float lapTime, float dt)
    {
        var passes = car.Checkpoints;
        if (passes.Count != course.NodeCount)
            return $"The lap passes {passes.Count} checkpoints; the track has {course.NodeCount}.";
        int expected = passes[0].Node;
        float last = 0f;
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            if (pass.Node != expected)
                return $"Checkpoint {expected} was skipped (checkpoint {pass.Node} came after {(i == 0 ? "the start" : passes[i - 1].Node.ToString(CultureInfo.InvariantCulture))}).";
            if (pass.Time < last || pass.Time > lapTime + 0.0015f) return "The checkpoint times run backwards or past the lap's end.";
            last = pass.Time;
            expected = course.Next(pass.Node);
        }
        if (MathF.Abs(last - lapTime) > dt + 0.0015f)
            return $"The lap's last checkpoint is at {Seconds(last)}, not at the claimed {Seconds(lapTime)}.";
        return null;
    }

    private static string? PlaceProblem(CarRecording car, LapCourse course, float dt)
    {
        foreach (var pass in car.Checkpoints)
        {
            car.TrySampleAt(pass.Time, dt, out var at);
            var node = course.Nodes[pass.Node - 1];
            float off = Vector2.Distance(new Vector2(at.Position.X, at.Position.Z), new Vector2(node.X, node.Z));
            if (off > course.PassRadius + CheckpointSlack)
                return $"Checkpoint {pass.Node} was passed {off:0} m away from the track.";
        }
        return null;
    }

    private static string? MotionProblem(CarRecording car, float dt)
    {
        var samples = car.Samples;
        int window = Math.Max(1, (int)MathF.Round(GainWindow / dt));
        // Velocities between samples, kept in a small ring for the checks over the last second.
        Span<Vector2> recent = stackalloc Vector2[window + 1];
        for (int i = 1; i < samples.Length; i++)
        {
            var step = samples[i].Position - samples[i - 1].Position;
            var flat = new Vector2(step.X, step.Z) / dt;
            float horizontal = flat.Length() * dt;
            float speed = step.Length() / dt;
            if (speed > MaxSpeed)
            {
                float at = i * dt;
                return horizontal > MaxSpeed * dt * 2f
                    ? $"The car jumps {horizontal:0} m at {Seconds(at)}."
                    : $"The car goes {speed * 3.6f:0} km/h at {Seconds(at)}, more than any car can.";
            }
            recent[i % recent.Length] = flat;
            if (i > window)
            {
                var before = recent[(i - window) % recent.Length];
                float gain = flat.Length() - before.Length();
                if (gain > MaxSpeedGainPerSecond * GainWindow)
                    return $"The car gains {gain * 3.6f:0} km/h in a second at {Seconds(i * dt)}, more than any car can.";
                float turn = Vector2.Distance(flat, before);
                if (turn > MaxVelocityChangePerSecond * GainWindow)
                    return $"The car changes its velocity by {turn * 3.6f:0} km/h in a second at {Seconds(i * dt)}, more than any car can.";
            }
        }
        return null;
    }

    private static string Seconds(float s) => s.ToString("0.000", CultureInfo.InvariantCulture) + " s";
}
