namespace Kaldrix.CarPhysics;

/// <summary>
/// The tyre: slip maths and the combined-slip force. Longitudinal and lateral slip are normalised by
/// their curves' peak slips and combined into one slip magnitude; each direction's grip is read from
/// its own curve at that combined slip and the force is split along the normalised slip direction. The
/// result lies inside a friction ellipse whose axes are the two grips, so a spinning or locked wheel
/// loses side grip: that is what lets the throttle steer a slide.
/// </summary>
public static class TyreModel
{
    /// <summary>Below this contact speed (m/s) slip angles are measured against this speed instead.</summary>
    public const float SlipAngleSpeedGuard = 1f;

    /// <summary>Below this contact speed (m/s) slip ratios are measured against this speed instead.</summary>
    public const float SlipRatioSpeedGuard = 3f;

    /// <summary>Slip angle α = atan2(vy, |vx|) in radians, with the low-speed guard on vx.</summary>
    public static float SlipAngle(float vx, float vy) =>
        MathF.Atan2(vy, MathF.Max(MathF.Abs(vx), SlipAngleSpeedGuard));

    /// <summary>Slip ratio κ = (ω·r − vx) / max(|vx|, guard).</summary>
    public static float SlipRatio(float wheelSurfaceSpeed, float vx) =>
        (wheelSurfaceSpeed - vx) / MathF.Max(MathF.Abs(vx), SlipRatioSpeedGuard);

    /// <summary>
    /// Combined-slip force for normal load <paramref name="load"/> (N). Positive slip ratio pushes
    /// forward, positive slip angle (sliding to the right) pushes to the left.
    /// <see cref="TyreForce.LongitudinalStiffness"/> is dFx/dκ, never below the secant, for the wheel-spin solve.
    /// </summary>
    public static TyreForce Evaluate(in GripCurve longitudinal, in GripCurve lateral, float slipRatio, float slipAngle, float load)
    {
        if (load <= 0f) return default;
        float sx = slipRatio / longitudinal.PeakSlip;
        float sy = slipAngle / lateral.PeakSlip;
        float s = MathF.Sqrt(sx * sx + sy * sy);
        if (s < 1e-6f)
            return new TyreForce(0f, 0f, load * longitudinal.Slope(0f));
        float muX = longitudinal.Evaluate(s * longitudinal.PeakSlip);
        float muY = lateral.Evaluate(s * lateral.PeakSlip);
        float fx = muX * load * sx / s;
        float fy = -muY * load * sy / s;
        float secant = muX / (s * longitudinal.PeakSlip);
        float slope = longitudinal.Slope(s * longitudinal.PeakSlip);
        return new TyreForce(fx, fy, load * MathF.Max(secant, slope));
    }
}
