using System.Numerics;

namespace Kaldrix.Online.Laps;

/// <summary>What a recorded car shows besides its pose.</summary>
[Flags]
public enum CarSampleFlags : byte
{
    None = 0,
    Lights = 1,
    Brake = 2,
    Smoke = 4,
    Nitro = 8,
    Reverse = 16,
}

/// <summary>One recorded moment of a car: its pose, front-wheel steer, wheel spin and lamps.</summary>
public struct CarSample
{
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>Front-wheel steer angle, degrees (positive to the right).</summary>
    public float Steer;

    /// <summary>Wheel spin, revolutions a second.</summary>
    public float WheelSpin;

    public CarSampleFlags Flags;

    /// <summary>The pose between two samples: positions blended, rotations slerped.</summary>
    public static CarSample Lerp(in CarSample a, in CarSample b, float t) => new()
    {
        Position = Vector3.Lerp(a.Position, b.Position, t),
        Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t),
        Steer = a.Steer + (b.Steer - a.Steer) * t,
        WheelSpin = a.WheelSpin + (b.WheelSpin - a.WheelSpin) * t,
        Flags = t < 0.5f ? a.Flags : b.Flags,
    };
}

/// <summary>A racing-line checkpoint passed: the node's number and the time since the recording began.</summary>
public readonly record struct CheckpointPass(int Node, float Time);
