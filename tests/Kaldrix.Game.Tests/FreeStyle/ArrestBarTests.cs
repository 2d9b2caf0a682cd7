/*
 * Checks the arrest bar of the free style mode: police close to the player's car fill it, getting
 * away drains it, and a full bar ends the run and pays out. Tests park the player's car at the
 * origin and add police to the traffic list themselves, so number and distance are under their
 * control. UI.policeTime holds the fill as a fraction, and the widgets under Police must follow
 * it.
 */
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Tests.FreeStyle;

public class ArrestBarTests
{
    /// <summary>
    /// Each car adds 0.04 a second: 12.5 × 0.04 = 0.5 for one, 6.25 × 0.08 = 0.5 for two, and 5 ×
    /// 0.04 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(1, 12.5, 0.5)]
    [InlineData(2, 6.25, 0.5)]
    [InlineData(1, 5.0, 0.2)]
    public void Police_within_20_m_fill_the_arrest_bar_each_with_its_own_share(int cars, double seconds, float expected)
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        for (int i = 0; i < cars; i++) f.Traffic.PoliceCars.Add(f.TrafficCar("Police " + i, new Vector3(5f + i, 0f, 5f)));
        f.StepSeconds(seconds);
        Assert.Equal(expected, f.UI.policeTime, 2);
        Assert.True(f.Police.policeArrested!.ActiveSelf);
        Assert.Equal(f.UI.policeTime, f.Police.arrestedFill!.Transform.LocalScale.X, 3);
        Assert.True(f.Police.policeLights!.ActiveSelf);
    }

    [Fact]
    public void Police_19_m_away_fill_the_bar_and_police_21_m_away_do_not()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        var police = f.TrafficCar("Police", new Vector3(21f, 0f, 0f));
        f.Traffic.PoliceCars.Add(police);
        f.StepSeconds(1.0);
        Assert.Equal(0f, f.UI.policeTime);
        Assert.False(f.Police.policeArrested!.ActiveSelf);
        // The same car moves from just outside the 20 m limit to just inside, so distance alone
        // makes the difference.
        police.Transform.Position = new Vector3(19f, 0f, 0f);
        f.StepSeconds(1.0);
        Assert.True(f.UI.policeTime > 0f);
    }

    [Fact]
    public void Getting_away_empties_the_bar_at_an_eighth_a_second_and_hides_it()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        var police = f.TrafficCar("Police", new Vector3(5f, 0f, 0f));
        f.Traffic.PoliceCars.Add(police);
        // Fills the bar to 0.5. Two seconds at 0.125 then leave 0.25, and the last 2.1 seconds run
        // slightly past empty, where the bar must stop at exactly 0.
        f.StepSeconds(12.5);
        police.Transform.Position = new Vector3(500f, 0f, 0f);
        f.StepSeconds(2.0);
        Assert.Equal(0.25f, f.UI.policeTime, 2);
        Assert.True(f.Police.policeArrested!.ActiveSelf);
        f.StepSeconds(2.1);
        Assert.Equal(0f, f.UI.policeTime);
        Assert.False(f.Police.policeArrested.ActiveSelf);
    }

    [Fact]
    public void A_full_bar_ends_the_run_and_pays_its_score_and_stars_once()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        f.Traffic.PoliceCars.Add(f.TrafficCar("Police", new Vector3(5f, 0f, 0f)));
        f.Traffic.PoliceCars.Add(f.TrafficCar("Police 2", new Vector3(-5f, 0f, 0f)));
        int coins = f.Account.PlayerCoins, stars = f.Account.PlayerScore;
        f.UI.LasttotalDriftCoins = 700;
        f.UI.totalFSCoins = 3000;
        f.UI.currentStarts = 3;
        // Two cars fill the bar in 12.5 seconds; the rest leaves time for a repeated payment to
        // show. The payout is 700 + 3000 = 3700 coins and 3 stars.
        f.StepSeconds(13.0);
        Assert.True(f.UI.gameFinished);
        Assert.True(f.UI.panels.gameFinish.root.ActiveSelf);
        // Both cars reach the full bar in the same frame; the second GameFinished pays nothing.
        Assert.Equal(coins + 3700, f.Account.PlayerCoins);
        Assert.Equal(stars + 3, f.Account.PlayerScore);
        Assert.Equal("SCORE :  <color=yellow>3700</color>", f.Police.coins!.Value);
        Assert.Equal("STARS :  <color=yellow>3</color>", f.Police.stars!.Value);
        // The prefix accepts 10 to 19 seconds, so the test does not depend on the exact second of
        // the arrest.
        Assert.StartsWith("TIME :  00:1", f.Police.playTime!.Value);
    }

    [Fact]
    public void While_police_exist_no_drift_scores_and_without_them_the_lights_go_out()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        // Far too distant to fill the bar: being on the police list is enough to wipe the drift
        // and keep the lights on.
        var police = f.TrafficCar("Police", new Vector3(300f, 0f, 0f));
        f.Traffic.PoliceCars.Add(police);
        f.UI.driftAmount = 800;
        f.Host.Step();
        Assert.Equal(0, f.UI.driftAmount);
        Assert.Equal("", f.UI.panels.gamePlay.driftText.Value);
        Assert.True(f.Police.policeLights!.ActiveSelf);
        f.Traffic.PoliceCars.Clear();
        f.Host.Step();
        Assert.False(f.Police.policeLights.ActiveSelf);
    }
}
