namespace Kaldrix.CarPhysics;

/// <summary>The figures of a probe battery that say whether the slide belongs to the driver.</summary>
public readonly record struct FeelSummary(
    float HoldFraction, float SpinFraction, float StraightenFraction,
    float HandsOffMaxSlideSeconds, float HandsOffSpinFraction, float HandsOffStraightenFraction,
    float HeldSlideSpeedChange, int HeldSlides)
{
    public static FeelSummary Of(IReadOnlyList<ProbeOutcome> runs)
    {
        int n = Math.Max(1, runs.Count);
        var handsOff = runs.Where(r => r.Driver.Strategy is ProbeStrategy.HandsOffGas or ProbeStrategy.HandsOffLift).ToList();
        // A held slide near 40°: the drivers aiming there that kept the band for the full time.
        var held = runs.Where(r => r.Driver.TargetAngle == 40f && r.LongestHoldSeconds >= FeelProbe.HoldSeconds && r.EntrySpeed > 1f).ToList();
        float change = held.Count > 0 ? held.Average(r => (r.EndSpeed - r.EntrySpeed) / r.EntrySpeed) : float.NaN;
        int h = Math.Max(1, handsOff.Count);
        return new FeelSummary(
            runs.Count(r => r.LongestHoldSeconds >= FeelProbe.HoldSeconds) / (float)n,
            runs.Count(r => r.Spun) / (float)n,
            runs.Count(r => r.Straightened) / (float)n,
            handsOff.Count > 0 ? handsOff.Max(r => r.SlideSeconds) : 0f,
            handsOff.Count(r => r.Spun) / (float)h,
            handsOff.Count(r => r.Straightened) / (float)h,
            change,
            held.Count);
    }
}
