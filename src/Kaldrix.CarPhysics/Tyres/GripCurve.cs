namespace Kaldrix.CarPhysics;

/// <summary>
/// Friction coefficient of a tyre against slip (slip angle in radians or slip ratio): a smooth rise to
/// a peak, an eased fall to the sliding level, then a slow drift to the tail level. The fall after the
/// peak is what makes a slide holdable; a cliff spins the car and a flat curve feels like ice.
/// </summary>
public readonly record struct GripCurve(float PeakSlip, float PeakGrip, float SlideSlip, float SlideGrip, float TailSlip, float TailGrip)
{
    /// <summary>Grip at a slip of <paramref name="slip"/> (sign ignored).</summary>
    public float Evaluate(float slip)
    {
        float x = MathF.Abs(slip);
        if (x < PeakSlip)
        {
            float u = x / PeakSlip;
            return PeakGrip * u * (2f - u);
        }
        if (x < SlideSlip)
        {
            float t = (x - PeakSlip) / (SlideSlip - PeakSlip);
            return PeakGrip + (SlideGrip - PeakGrip) * t * t * (3f - 2f * t);
        }
        if (x < TailSlip)
        {
            float t = (x - SlideSlip) / (TailSlip - SlideSlip);
            return SlideGrip + (TailGrip - SlideGrip) * t;
        }
        return TailGrip;
    }

    /// <summary>Slope of the curve at <paramref name="slip"/> (sign ignored), per unit of slip.</summary>
    public float Slope(float slip)
    {
        float x = MathF.Abs(slip);
        if (x < PeakSlip) return 2f * PeakGrip / PeakSlip * (1f - x / PeakSlip);
        if (x < SlideSlip)
        {
            float width = SlideSlip - PeakSlip;
            float t = (x - PeakSlip) / width;
            return (SlideGrip - PeakGrip) * 6f * t * (1f - t) / width;
        }
        if (x < TailSlip) return (TailGrip - SlideGrip) / (TailSlip - SlideSlip);
        return 0f;
    }

    /// <summary>The same shape with every grip level multiplied by <paramref name="factor"/>.</summary>
    public GripCurve Scaled(float factor) =>
        this with { PeakGrip = PeakGrip * factor, SlideGrip = SlideGrip * factor, TailGrip = TailGrip * factor };

    /// <summary>True when the slips rise strictly and every grip is positive.</summary>
    public bool IsValid =>
        PeakSlip > 0f && SlideSlip > PeakSlip && TailSlip > SlideSlip && PeakGrip > 0f && SlideGrip > 0f && TailGrip > 0f;
}
