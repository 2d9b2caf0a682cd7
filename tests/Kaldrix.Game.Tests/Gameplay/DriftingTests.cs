/*
 * Exercises the two halves of drift scoring. DriftBookkeeping, the physics half, gathers raw units
 * and drift time; Drifting, the frame half, turns units into points, applies the multiplier,
 * writes the texts and banks a finished drift. They meet in driftTime, driftAmount and canDrift:
 * the physics half clears canDrift when a drift has decayed, and the frame half sets it again
 * after banking. Several tests write these fields directly to reach a state without driving.
 */
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.Gameplay;

public class DriftingTests
{
    /// <summary>
    /// Inverse of the scoring, which drops the first 100 units and halves the rest: 251 points need
    /// 602 units.
    /// </summary>
    private static int RawFor(int points) => points * 2 + 100;

    /// <summary>A drift in progress (drift timer running) with the given points and label before the frame.</summary>
    private static void Frame(TrackFixture f, int points, string label)
    {
        // A running timer marks the drift as still in progress; at 0 the same call would bank it.
        f.Player.driftTime = 1f;
        f.UI.driftX = label;
        f.UI.driftAmount = RawFor(points);
        f.UI.Drifting();
    }

    /// <summary>
    /// The total is the points times the multiplier of the tier they fall in, so 251 gives 502 and
    /// 2501 gives 12505. A call-out appears just in the rows where the label changes.
    /// </summary>
    [Theory]
    [InlineData(250, DriftTiers.X1, DriftTiers.X1, 250, null)]
    [InlineData(251, DriftTiers.X1, DriftTiers.X2, 502, "GOOD DRIFT !")]
    [InlineData(600, DriftTiers.X2, DriftTiers.X2, 1200, null)]
    [InlineData(601, DriftTiers.X2, DriftTiers.X3, 1803, "BEST DRIFT !")]
    [InlineData(1000, DriftTiers.X3, DriftTiers.X3, 3000, null)]
    [InlineData(1001, DriftTiers.X3, DriftTiers.X4, 4004, "GREAT DRIFT !")]
    [InlineData(2500, DriftTiers.X4, DriftTiers.X4, 10000, null)]
    [InlineData(2501, DriftTiers.X4, DriftTiers.X5, 12505, "AWESOME DRIFT !")]
    public void Tier_boundaries_set_the_multiplier_and_call_out_once(int points, string before, string after, int total, string? callOut)
    {
        using var f = new TrackFixture();
        var callOuts = new List<string>();
        f.UI.CallOut += callOuts.Add;

        Frame(f, points, before);
        Assert.Equal(after, f.UI.driftX);
        Assert.Equal(total, f.UI.totalEarnCoins);
        Assert.Equal(callOut is null ? [] : [callOut], callOuts);
        if (callOut is not null) Assert.Equal(callOut, f.UI.panels.gamePlay.drift360.Value);

        // The same points next frame: no second call-out.
        f.UI.driftAmount = RawFor(points);
        // driftX already holds the new label, so the step up is not seen a second time.
        f.UI.Drifting();
        Assert.True(callOuts.Count <= 1);
    }

    /// <summary>
    /// 100 units are the threshold and give 0; 102 leave 2 above it, which halve to 1 point.
    /// </summary>
    [Theory]
    [InlineData(100, 0)]
    [InlineData(102, 1)]
    public void Drifts_of_100_raw_units_or_less_earn_nothing(int raw, int points)
    {
        using var f = new TrackFixture();
        f.Player.driftTime = 1f;
        f.UI.driftAmount = raw;
        f.UI.Drifting();
        Assert.Equal(points, f.UI.earnCoins);
        Assert.Equal(points, f.UI.totalDriftCoins);
    }

    [Fact]
    public void A_long_frame_skips_the_call_outs_for_the_rest_of_the_drift()
    {
        using var f = new TrackFixture();
        var callOuts = new List<string>();
        f.UI.CallOut += callOuts.Add;

        Frame(f, 200, DriftTiers.X1);
        // The points go from 200 to 700 between two frames, past the whole X 2 range. The total
        // follows the points, 700 times 3, while the label stays at X 1 and no call-out is raised,
        // then or at 1200 points.
        f.UI.driftAmount = RawFor(700);
        f.UI.Drifting();
        Assert.Equal(2100, f.UI.totalEarnCoins);
        Assert.Equal(DriftTiers.X1, f.UI.driftX);

        f.UI.driftAmount = RawFor(1200);
        f.UI.Drifting();
        Assert.Equal(4800, f.UI.totalEarnCoins);
        Assert.Equal(DriftTiers.X1, f.UI.driftX);
        Assert.Empty(callOuts);
        Assert.Equal("1200<color=white><size=30> X 1</size></color>", f.UI.panels.gamePlay.driftText.Value);
    }

    [Fact]
    public void A_finished_drift_is_banked_once_and_the_total_does_not_jump()
    {
        using var f = new TrackFixture();
        // 300 points fall in X 2, so the running total is 600 before the drift ends.
        Frame(f, 300, DriftTiers.X1);
        Assert.Equal(600, f.UI.totalDriftCoins);

        // The physics half ends the drift: timer at 0, units cleared, hand-over flag cleared.
        f.Player.driftTime = 0f;
        f.UI.driftAmount = 0;
        f.UI.canDrift = false;
        f.UI.Drifting();
        // The 600 moves from the running total to the banked one. Their sum, totalDriftCoins,
        // therefore stays the same in the frame of the hand-over.
        Assert.Equal(600, f.UI.LasttotalDriftCoins);
        Assert.Equal(0, f.UI.totalEarnCoins);
        Assert.Equal(600, f.UI.totalDriftCoins);
        Assert.Equal("", f.UI.panels.gamePlay.driftText.Value);
        Assert.True(f.UI.canDrift);

        // With the running total at 0, a further idle frame has nothing left to bank.
        f.UI.Drifting();
        Assert.Equal(600, f.UI.totalDriftCoins);
    }

    [Fact]
    public void The_drift_wheel_bar_never_passes_seven_tenths()
    {
        using var f = new TrackFixture();
        // Ten points, or 120 raw units, are already enough to fill the bar to its cap.
        Frame(f, 10, DriftTiers.X1);
        Assert.Equal(0.7f, f.UI.panels.gamePlay.driftWheelBar.FillAmount);
    }

    [Fact]
    public void Physics_steps_add_two_units_only_while_sliding_fast_off_penalty_surfaces()
    {
        using var f = new TrackFixture();
        var car = f.Player;
        car.speed = 60f;
        f.UI.canDrift = true;
        // Fifty steps of 2 units give 100, and fifty of 0.02 s give one second of drift time.
        for (int i = 0; i < 50; i++) f.UI.DriftBookkeeping(car, 0.5f, 0.02f);
        Assert.Equal(100, f.UI.driftAmount);
        Assert.Equal(1f, car.driftTime, 3);

        // From here one condition fails at a time: penalty surface, then speed 20, then slip 0.3.
        // The others are restored each time, so an unchanged 100 shows that each condition blocks
        // scoring by itself.
        f.UI.carPenalty = true;
        f.UI.DriftBookkeeping(car, 0.5f, 0.02f);
        Assert.Equal(100, f.UI.driftAmount);
        f.UI.carPenalty = false;

        car.speed = 20f;
        f.UI.DriftBookkeeping(car, 0.5f, 0.02f);
        Assert.Equal(100, f.UI.driftAmount);

        car.speed = 60f;
        f.UI.DriftBookkeeping(car, 0.3f, 0.02f);
        Assert.Equal(100, f.UI.driftAmount);
    }

    [Fact]
    public void A_decayed_drift_clears_its_units_and_stops_counting_until_the_frame_half_hands_over()
    {
        using var f = new TrackFixture();
        var car = f.Player;
        car.speed = 60f;
        f.UI.canDrift = true;
        f.UI.DriftBookkeeping(car, 0.5f, 0.02f);
        // 0.02 s of drift decays in 0.04 s at half rate.
        for (int i = 0; i < 2; i++) f.UI.DriftBookkeeping(car, 0f, 0.02f);
        Assert.Equal(0f, car.driftTime);
        Assert.Equal(0, f.UI.driftAmount);
        Assert.False(f.UI.canDrift);

        // This slide is fast and wide enough to score but adds nothing while canDrift is false.
        // Drifting sets the flag again, and the next step adds its 2 units.
        f.UI.DriftBookkeeping(car, 0.5f, 0.02f);
        Assert.Equal(0, f.UI.driftAmount);
        f.UI.Drifting();
        f.UI.DriftBookkeeping(car, 0.5f, 0.02f);
        Assert.Equal(2, f.UI.driftAmount);
    }

    [Fact]
    public void Penalty_time_grows_by_frame_time_while_on_grass()
    {
        using var f = new TrackFixture();
        // The flag is set by hand instead of driving onto grass. The result is a sum of frame
        // times, hence the comparison to two decimals.
        f.UI.carPenalty = true;
        f.StepSeconds(1.0);
        Assert.Equal(1f, f.UI.penaltyTime, 2);
    }
}
