using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>
/// The one smoothing stage of keyboard steering: the steering input follows the keys at a fixed rate
/// (input units a second) and passes straight through zero when the keys reverse, so a counter-steer
/// tap does not wait for the wheel to unwind first.
/// </summary>
public static class KeyboardSteering
{
    /// <summary>Returning to centre is this much faster than turning in.</summary>
    public const float ReturnBoost = 1.5f;

    /// <summary>The steering after one step of <paramref name="dt"/> seconds toward the keys' <paramref name="target"/> (−1, 0 or 1).</summary>
    public static float Follow(float current, float target, float rate, float dt)
    {
        float step = MathF.Max(rate, 0.01f) * dt;
        bool returning = MathF.Abs(target) < MathF.Abs(current) || MathF.Sign(target) != MathF.Sign(current);
        if (returning) step *= ReturnBoost;
        return Mathf.MoveTowards(current, Mathf.Clamp(target, -1f, 1f), step);
    }
}
