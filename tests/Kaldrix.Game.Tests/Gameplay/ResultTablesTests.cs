/*
 * Pins the pure functions that turn a score, or a rank and a lap time, into stars, coins and a
 * track prize. No scene is needed: each row passes its numbers in and compares the result fields.
 * The rows sit on or next to the band edges, where a changed comparison would show first.
 */
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Tests.Gameplay;

public class ResultTablesTests
{
    /// <summary>
    /// With a normal score of 1000, a score of 5001 passes five multiples and earns 5 stars, while
    /// exactly 5000 earns 4. The prize for 0 stars and for 1 star is the same.
    /// </summary>
    [Theory]
    [InlineData(5001f, 5, 10)]
    [InlineData(5000f, 4, 8)]
    [InlineData(4001f, 4, 8)]
    [InlineData(3500f, 3, 7)]
    [InlineData(2500f, 2, 6)]
    [InlineData(1000.5f, 1, 5)]
    [InlineData(1000f, 0, 5)]
    [InlineData(0f, 0, 5)]
    public void Drift_stars_need_strictly_more_than_each_multiple_of_the_normal_score(float score, int stars, int prizePerScore)
    {
        var result = ResultTables.Drift(score, 1000f, raceScore: 3);
        Assert.Equal(stars, result.Stars);
        Assert.Equal(3 * prizePerScore, result.TrackPrize);
        Assert.Equal(0, result.RaceCoins);
        Assert.True(result.FillStars);
    }

    /// <summary>
    /// Stars follow the same bands as offline, but the pay differs: 2500 points give 2 stars and 2
    /// * 7 = 14 here, where the offline row pays 6 per race score.
    /// </summary>
    [Theory]
    [InlineData(6000f, 5, 15)]
    [InlineData(4500f, 4, 10)]
    [InlineData(3500f, 3, 8)]
    [InlineData(2500f, 2, 7)]
    [InlineData(1500f, 1, 6)]
    [InlineData(10f, 0, 5)]
    public void Online_drift_pays_its_own_prize_row(float score, int stars, int prizePerScore)
    {
        var result = ResultTables.OnlineDrift(score, 1000f, raceScore: 2);
        Assert.Equal(stars, result.Stars);
        Assert.Equal(2 * prizePerScore, result.TrackPrize);
    }

    /// <summary>
    /// The limits are strict here too: 99.9 s earns a winner 5 stars and 100.0 s only 4. Ranks 1 to
    /// 3 keep their pay however slow the lap, while from rank 4 it falls with time. The fill is
    /// refused only to slow laps in the top three.
    /// </summary>
    [Theory]
    // rank, last lap, stars, coins per level rank, prize per race score, fill
    [InlineData(1, 99.9f, 5, 500, 7, true)]
    [InlineData(1, 100.0f, 4, 500, 7, true)]
    [InlineData(1, 124.9f, 0, 500, 7, true)]
    [InlineData(1, 125.0f, 0, 500, 7, false)]
    [InlineData(2, 99.0f, 4, 400, 6, true)]
    [InlineData(2, 110.0f, 2, 400, 6, true)]
    [InlineData(3, 100.0f, 3, 300, 5, true)]
    [InlineData(3, 130.0f, 0, 300, 5, false)]
    [InlineData(4, 100.0f, 2, 200, 4, true)]
    [InlineData(4, 117.0f, 1, 150, 3, true)]
    [InlineData(4, 124.0f, 0, 100, 2, true)]
    [InlineData(4, 140.0f, 0, 80, 1, true)]
    [InlineData(5, 140.0f, 0, 80, 1, true)]
    public void Race_stars_and_prizes_follow_rank_and_time(int rank, float lap, int stars, int coins, int prize, bool fill)
    {
        // The level rank of 2 and race score of 10 are multipliers, so the first row yields 1000
        // race coins and a track prize of 70.
        var result = ResultTables.Race(rank, lap, normalTime: 100f, penaltyPerLap: 0f, levelRank: 2, raceScore: 10);
        Assert.Equal(stars, result.Stars);
        Assert.Equal(2 * coins, result.RaceCoins);
        Assert.Equal(10 * prize, result.TrackPrize);
        Assert.Equal(fill, result.FillStars);
    }

    [Fact]
    public void Penalty_time_per_lap_tightens_every_band()
    {
        Assert.Equal(5, ResultTables.Race(1, 95f, 100f, 0f, 1, 1).Stars);
        // 6 s of penalty on a 95 s lap counts like 101 s against the normal 100 s, which costs the
        // fifth star.
        Assert.Equal(4, ResultTables.Race(1, 95f, 100f, 6f, 1, 1).Stars);
    }
}
