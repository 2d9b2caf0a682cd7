/*
 * Drives GameUI straight to its results and checks stars, coins, stored records and the text on
 * the finish panel. Most tests set the score, time or rank by hand, then call GameFinished. For
 * drift scores they call Drifting first, so that the coin total is brought up to date from
 * LasttotalDriftCoins. The prize test instead moves the car node by node round the fixture's line.
 * Results are read back from the UI, the account and the preference store, which have to agree.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.Gameplay;

public class ResultsTests
{
    [Fact]
    public void A_drift_running_at_the_finish_is_paid_exactly_once()
    {
        using var f = new TrackFixture(GameMode.Drift);
        var ui = f.UI;
        ui.RandomSource = new Random(3);
        ui.LasttotalDriftCoins = 1000;
        f.Player.driftTime = 1f;
        // 1000 coins are already banked and the expected total is 1600, so this drift adds 2 * 300
        // and the odd 100 earns nothing.
        ui.driftAmount = 2 * 300 + 100;
        ui.Drifting();
        Assert.Equal(1600, ui.totalDriftCoins);

        ui.GameFinished();
        Assert.Equal(1600, ui.LasttotalDriftCoins);
        Assert.Equal(1600, ui.totalDriftCoins);
        Assert.Equal(1600 + ui.trackPrize + ui.giftScore, ui.totalPrize);
        Assert.Equal(ui.totalPrize, f.Account.PlayerCoins);
        Assert.Equal(ui.totalPrize, f.Store.GetInt(PrefKeys.PlayerCoins));
        Assert.InRange(ui.giftScore, 100, 499);
        Assert.True(ui.panels.gameFinish.root.ActiveSelf);
        Assert.Equal("DRIFT", ui.panels.gameFinish.DRText.Value);

        int coins = f.Account.PlayerCoins;
        // A second finish must leave the balance as it was; otherwise repeated calls would pay the
        // prize again.
        ui.GameFinished();
        Assert.Equal(coins, f.Account.PlayerCoins);
        Assert.True(f.Player.playerGameFinished);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void A_drift_laps_track_prize_does_not_depend_on_where_the_run_starts(int startNode)
    {
        int n = TrackFixture.NodeCount;
        var at = TrackFixture.NodePosition(startNode);
        // Adding n - 1 rather than subtracting 1 keeps the index from going negative: for start
        // node 0 it gives the last node.
        var before = TrackFixture.NodePosition((startNode + n - 1) % n);
        // The car starts four fifths of the way from the previous node to the start node, so the
        // start node is the first one ahead of it.
        using var f = new TrackFixture(GameMode.Drift, driftStart: Vector3.Lerp(before, at, 0.8f));
        f.StepSeconds(5.1);
        // Visits at most n nodes, one lap, and stops early once the finish is reported.
        for (int k = 0; k < n && !f.UI.gameFinished; k++)
        {
            int i = (startNode + k) % n;
            var here = TrackFixture.NodePosition(i);
            var dir = Vector3.Normalize(TrackFixture.NodePosition((i + 1) % n) - here);
            // Half a metre past the node and facing the next one, so the car has clearly gone by
            // this node in the direction of the lap.
            TrackFixture.Place(f.Player, here + dir * 0.5f, dir);
            // One physics step per node: the lap tracker runs on the fixed step.
            f.Host.Step(Time.FixedDeltaTime);
        }
        f.Host.Step();
        Assert.True(f.UI.gameFinished);
        // No drift score: the lowest row, five coins per node of the lap (the finish frame counts the
        // node it is reaching or not), wherever round the line the lap began.
        Assert.Equal(0, f.UI.resultStars);
        Assert.InRange(f.UI.trackPrize, (n - 1) * 5, n * 5);
    }

    /// <summary>
    /// The first two rows pin the boundary for five stars: 5000 still pays four, and one point more
    /// pays five.
    /// </summary>
    [Theory]
    [InlineData(5001, 5)]
    [InlineData(5000, 4)]
    [InlineData(1000, 0)]
    public void Drift_results_pay_stars_against_the_normal_score(int score, int stars)
    {
        using var f = new TrackFixture(GameMode.Drift);
        f.UI.LasttotalDriftCoins = score;
        f.UI.Drifting();
        f.UI.GameFinished();
        Assert.Equal(stars, f.UI.resultStars);
        Assert.Equal(stars, f.Account.PlayerScore);
        Assert.Equal(stars, f.Store.GetInt(PrefKeys.LevelStar(GameMode.Drift, TrackFixture.LevelScene)));
        // The fill is a fraction of five stars, so four stars show as 0.8.
        Assert.Equal(stars / 5f, f.UI.panels.gameFinish.stars.StarsFill.FillAmount);
    }

    /// <summary>
    /// The columns are stored best, stars earned now and best afterwards, which is the larger of
    /// the two. The account's score still gains the stars earned: with 4 stored and 3 earned, the
    /// record stays 4 and the score becomes 3.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 4)]
    [InlineData(4, 5, 5)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 0, 3)]
    public void The_levels_best_stars_never_decrease(int stored, int earned, int after)
    {
        // Indexed by the stars wanted, with each score well inside its band: index 3 gives 3500,
        // which earns three stars.
        int[] scoreFor = [0, 1500, 2500, 3500, 4500, 5500];
        using var f = new TrackFixture(GameMode.Drift, prefs: s => s.SetInt(PrefKeys.LevelStar(GameMode.Drift, TrackFixture.LevelScene), stored));
        f.UI.LasttotalDriftCoins = scoreFor[earned];
        f.UI.Drifting();
        f.UI.GameFinished();
        Assert.Equal(earned, f.UI.resultStars);
        Assert.Equal(after, f.Store.GetInt(PrefKeys.LevelStar(GameMode.Drift, TrackFixture.LevelScene)));
        Assert.Equal(earned, f.Account.PlayerScore);
    }

    [Fact]
    public void A_slow_top_three_race_keeps_the_star_fill()
    {
        using var f = new TrackFixture(GameMode.Race);
        var fill = f.UI.panels.gameFinish.stars.StarsFill;
        // A marker value that no whole star count from zero stars would give; finding it unchanged
        // proves that the zero-star race result did not write the fill.
        fill.FillAmount = 0.6f;
        f.PlayerTracker.playerLastTime = 125f;
        f.UI.playerRank = 1;
        // Race rank follows the chase camera's car each frame; set it where the results read it.
        f.UI.GameFinished();
        Assert.Equal(0, f.UI.resultStars);
        Assert.Equal(0.6f, fill.FillAmount);
        Assert.Equal(500, f.UI.totalRaceCoins);
        Assert.Equal("RACE", f.UI.panels.gameFinish.DRText.Value);
    }

    [Fact]
    public void Penalty_time_per_lap_tightens_the_race_stars()
    {
        using var f = new TrackFixture(GameMode.Race);
        // With 99 s and first place, the 2 s of penalty a lap leaves four stars. The panel shows
        // the per-lap figure, not the 4 s total.
        f.PlayerTracker.playerLastTime = 99f;
        f.UI.playerRank = 1;
        f.UI.penaltyTime = 4f; // two laps: 2 s a lap
        f.UI.GameFinished();
        Assert.Equal(4, f.UI.resultStars);
        Assert.Equal("00:02.00", f.UI.panels.gameFinish.penaltyTime.Value);
    }
}
