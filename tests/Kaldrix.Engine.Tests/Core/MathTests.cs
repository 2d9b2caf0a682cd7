/*
 * Pins the conventions of the engine's maths helpers with known values: clamping, angle ranges,
 * rotation order and colour parsing. Angles are in degrees, forward is +Z and up is +Y. Rotations
 * are compared by angle or by where they send a vector, since one rotation can be written as
 * several Euler triples.
 */
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Engine.Tests.Core;

public class MathTests
{
    /// <summary>
    /// The step is a distance without direction: 10 to 0 by 4 gives 6. From 9, a step of 3 would
    /// overshoot, so the result is exactly 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void Move_towards_steps_and_stops_exactly_on_the_target(float current, float target, float step, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(current, target, step));

    [Theory]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, 1.5f, 10f)]
    [InlineData(0f, 10f, -1f, 0f)]
    public void Lerp_clamps_its_factor(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Mathf.Lerp(a, b, t), 5);

    /// <summary>
    /// At 0.25: 3 × 0.0625 − 2 × 0.015625 = 0.15625. A factor of 2 is clamped to 1 first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(2f, 1f)]
    public void Smooth_step_follows_three_t_squared_minus_two_t_cubed(float t, float expected) =>
        Assert.Equal(expected, Mathf.SmoothStep(0f, 1f, t), 5);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 270f)]
    [InlineData(30f, 200f, 10f)]
    [InlineData(89f, 10f, 0f)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        var back = Quat.ToEuler(Quat.Euler(x, y, z));
        // Compare as rotations: several triples describe the same one.
        Assert.True(Quat.Angle(Quat.Euler(x, y, z), Quat.Euler(back)) < 0.05f, $"{back}");
        // Only for pitches within 90 degrees of level are the angles compared one by one. They
        // come back in 0 to 360, so 350 must not return as −10.
        if (x < 90f || x > 270f)
        {
            Assert.Equal(x, back.X, 2);
            Assert.Equal(y, back.Y, 2);
            Assert.Equal(z, back.Z, 2);
        }
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // Roll 90 about z sends right to up; pitch 90 about x then sends up to forward... checked step by step.
        var q = Quat.Euler(90, 90, 0);
        var expected = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Quat.AngleAxis(90, Vector3.UnitX)), Quat.AngleAxis(90, Vector3.UnitY));
        var actual = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{expected} vs {actual}");
        // Pitch takes +Z to −Y, which yaw about Y leaves alone. Yaw first would end at +X instead.
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), actual) < 1e-5f);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target_with_up_kept_up()
    {
        // The direction need not have unit length; this one is √2 long.
        var q = Quat.LookRotation(new Vector3(1, 0, 1));
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), forward) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-5f);
        // The steering angle toward a point in a car's frame is atan2(x, z).
        Assert.Equal(45f, MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg, 3);
    }

    /// <summary>
    /// 10 to 350 is 340 the long way, so the answer is −20. An exact half turn stays +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    public void Delta_angle_takes_the_short_way(float a, float b, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(a, b), 4);

    /// <summary>
    /// The "#" is optional. Six digits mean full alpha, eight end with it (80 hex is 128), and five
    /// are refused.
    /// </summary>
    [Fact]
    public void Colours_parse_hex_with_and_without_alpha()
    {
        Assert.True(Color.TryParseHex("#FFC400", out var accent));
        Assert.Equal(new Color32(255, 196, 0, 255), Color32.FromColor(accent));
        Assert.True(Color.TryParseHex("ff000080", out var red));
        Assert.Equal(128, Color32.FromColor(red).A);
        Assert.False(Color.TryParseHex("#12345", out _));
    }
}
