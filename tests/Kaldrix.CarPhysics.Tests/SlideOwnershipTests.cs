using Kaldrix.CarPhysics;

namespace Kaldrix.CarPhysics.Tests;

/// <summary>
/// The slide belongs to the driver: scripted keyboard drivers (the feel bench's) on the Drift preset.
/// Hands off, the slide dies or the car spins; too much lock and throttle spins it; a practised driver
/// holds a slide; and the throttle, not only the steering, moves the angle.
/// </summary>
public sealed class SlideOwnershipTests
{
    private static ProbeOutcome Run(ProbeDriver d) => FeelProbe.RunOne(d, CarSpec.MidClass, CarBehaviors.Drift);

    [Theory]
    [InlineData(65f, 0.4f, 1f)]
    [InlineData(80f, 0.2f, 0.5f)]
    // The lazy one: a short tap and a lift, where the car used to coast sideways to a crawl.
    [InlineData(80f, 0.2f, 0f)]
    [InlineData(95f, 0.4f, 0f)]
    public void Hands_off_after_a_tap_the_slide_dies_or_spins_within_a_few_seconds(float speed, float hand, float gas)
    {
        var o = Run(new ProbeDriver(speed, hand, gas > 0f ? ProbeStrategy.HandsOffGas : ProbeStrategy.HandsOffLift, 0f, gas));
        Assert.True(o.Spun || o.Straightened, $"still sliding after {FeelProbe.DriveSeconds} s");
        Assert.True(o.SlideSeconds <= 3f, $"slid {o.SlideSeconds:F1} s on its own");
    }

    [Fact]
    public void Full_lock_into_the_slide_on_full_throttle_spins_the_car()
    {
        var o = Run(new ProbeDriver(65f, 0.4f, ProbeStrategy.LockAndGas, 0f, 1f));
        Assert.True(o.Spun);
    }

    [Fact]
    public void A_driver_who_reads_the_slide_holds_it_on_the_keys_and_keeps_its_pace()
    {
        var o = Run(new ProbeDriver(80f, 0.2f, ProbeStrategy.SteerAndThrottleToTarget, 40f, 1f, 0.3f));
        Assert.False(o.Spun);
        Assert.True(o.LongestHoldSeconds >= FeelProbe.HoldSeconds, $"held 30-50° for {o.LongestHoldSeconds:F1} s");
        Assert.InRange(o.EndSpeed / o.EntrySpeed, 0.8f, 1.15f);
    }

    [Fact]
    public void More_throttle_with_the_same_steering_swings_the_tail_wider()
    {
        var gentle = Run(new ProbeDriver(65f, 0.4f, ProbeStrategy.FullCounter, 0f, 0.4f));
        var hard = Run(new ProbeDriver(65f, 0.4f, ProbeStrategy.FullCounter, 0f, 1f));
        Assert.True(hard.Spun || hard.SlideSeconds > gentle.SlideSeconds + 0.5f,
            $"throttle 0.4: slid {gentle.SlideSeconds:F1} s; throttle 1: slid {hard.SlideSeconds:F1} s, spun {hard.Spun}");
    }
}
