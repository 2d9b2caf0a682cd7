using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;

    /// <summary>Fraction of its life lived, 0 to 1.</summary>
    public readonly float Life => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

public enum ParticleRenderMode
{
    /// <summary>Square quads facing the camera (smoke, snow).</summary>
    Billboard,

    /// <summary>Quads stretched along the velocity (rain streaks).</summary>
    StretchedBillboard,
}
