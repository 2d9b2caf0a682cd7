/*
 * Checks the tyre model on its own: the grip curve's shape and slope, the force that TyreModel
 * combines from slip ratio, slip angle and load, and the curves in the CarBehaviors presets. The
 * curve and force tests share two fixed curves, one made here for the lateral direction and the
 * Drift preset's longitudinal one, so retuning Drift also changes the input of the force tests.
 */
using Kaldrix.CarPhysics;

namespace Kaldrix.CarPhysics.Tests;

public sealed class TyreTests
{
    /// <summary>
    /// Three slip and grip pairs in order: peak, sliding level, tail. The rows of the first test
    /// repeat these numbers and must change with them.
    /// </summary>
    private static readonly GripCurve Lateral = new(0.1f, 1.1f, 0.35f, 0.85f, 1.3f, 0.8f);
    private static readonly GripCurve Longitudinal = CarBehaviors.Drift.Longitudinal;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 1.1f)]   // the peak
    [InlineData(0.35f, 0.85f)] // the sliding level
    [InlineData(1.3f, 0.8f)]   // the tail
    [InlineData(3f, 0.8f)]     // beyond the tail it stays
    [InlineData(-0.1f, 1.1f)]  // sign ignored
    public void Grip_curve_passes_through_its_points(float slip, float grip) =>
        Assert.Equal(grip, Lateral.Evaluate(slip), 3);

    [Fact]
    public void Grip_curve_rises_to_its_peak_then_falls_without_a_cliff()
    {
        // Walks slip from 0.005 to 1.5, past the tail at 1.3. From peak to sliding level grip
        // loses 0.25 over 50 steps, about 0.005 a step, so the 0.02 limit leaves room for a curved
        // fall but not for a jump.
        float previous = 0f;
        for (int i = 1; i <= 300; i++)
        {
            float x = i * 0.005f;
            float g = Lateral.Evaluate(x);
            if (x <= Lateral.PeakSlip) Assert.True(g >= previous);
            else Assert.True(g <= previous + 1e-5f && previous - g < 0.02f, $"at {x}: {previous} → {g}");
            previous = g;
        }
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.2f)]
    [InlineData(0.8f)]
    public void Grip_curve_slope_matches_its_values(float x)
    {
        const float h = 1e-3f;
        // Central difference; the three slips lie on the rise, the fall and the tail stretch, away
        // from the joins.
        float numeric = (Lateral.Evaluate(x + h) - Lateral.Evaluate(x - h)) / (2f * h);
        Assert.Equal(numeric, Lateral.Slope(x), 2);
    }

    [Theory]
    [InlineData(0.05f, 0.05f)]
    [InlineData(1f, 0.02f)]
    [InlineData(-1f, 0.3f)]
    [InlineData(0.3f, -0.6f)]
    [InlineData(0f, 1.2f)]
    public void Combined_force_stays_inside_the_friction_ellipse(float kappa, float alpha)
    {
        const float load = 4000f;
        var f = TyreModel.Evaluate(Longitudinal, Lateral, kappa, alpha, load);
        // Each axis is scaled by its own peak force, 1.1 * 4000 = 4400 laterally, which turns the
        // ellipse into a unit circle.
        float x = f.Longitudinal / (Longitudinal.PeakGrip * load);
        float y = f.Lateral / (Lateral.PeakGrip * load);
        Assert.True(x * x + y * y <= 1.0001f);
    }

    [Fact]
    public void Positive_slip_ratio_pushes_forward_and_sliding_right_pushes_left()
    {
        var f = TyreModel.Evaluate(Longitudinal, Lateral, 0.05f, 0.05f, 4000f);
        Assert.True(f.Longitudinal > 0f);
        Assert.True(f.Lateral < 0f);
    }

    [Fact]
    public void A_spinning_wheel_loses_side_grip()
    {
        float rolling = MathF.Abs(TyreModel.Evaluate(Longitudinal, Lateral, 0f, 0.15f, 4000f).Lateral);
        float spinning = MathF.Abs(TyreModel.Evaluate(Longitudinal, Lateral, 1f, 0.15f, 4000f).Lateral);
        Assert.True(spinning < rolling * 0.5f, $"{spinning} vs {rolling}");
    }

    [Fact]
    public void No_load_no_force() => Assert.Equal(default, TyreModel.Evaluate(Longitudinal, Lateral, 0.5f, 0.5f, 0f));

    /// <summary>
    /// The standstill row implies a guard speed of 1: atan(0.5 / 1) = 0.4636.
    /// </summary>
    [Theory]
    [InlineData(20f, 3.64f, 0.18f)]   // about 10°
    [InlineData(20f, 6.18f, 0.30f)]   // about 17°
    [InlineData(-20f, 3.64f, 0.18f)]  // backwards: measured against |vx|
    [InlineData(0f, 0.5f, 0.4636f)]   // standstill: the guard speed stands in for vx
    public void Slip_angle_is_atan_of_lateral_over_absolute_longitudinal(float vx, float vy, float expected) =>
        Assert.Equal(expected, TyreModel.SlipAngle(vx, vy), 2);

    [Fact]
    public void Every_preset_has_valid_curves()
    {
        foreach (BehaviorType t in Enum.GetValues<BehaviorType>())
        {
            var b = CarBehaviors.For(t);
            Assert.True(b.FrontLateral.IsValid && b.RearLateral.IsValid && b.Longitudinal.IsValid, t.ToString());
        }
    }

    [Fact]
    public void Drift_preset_lets_the_rear_go_first()
    {
        var d = CarBehaviors.Drift;
        Assert.True(d.RearLateral.PeakGrip < d.FrontLateral.PeakGrip);
        Assert.True(d.RearLateral.SlideGrip < d.FrontLateral.SlideGrip);
        var s = CarBehaviors.SemiArcade;
        Assert.True(s.RearLateral.PeakGrip > s.FrontLateral.PeakGrip);
    }
}
