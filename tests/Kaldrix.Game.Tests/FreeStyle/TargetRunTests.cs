/*
 * Checks the target run from the draw of a point to its reward, refusal or cancellation.
 * GoTargetPoint starts a run, and after a frame the tests take the chosen point from
 * topArrowTarget. Entering that point through the car's hooks should end the run and pay, unless
 * police exist.
 */
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Tests.FreeStyle;

public class TargetRunTests
{
    [Fact]
    public void Every_run_picks_one_of_the_first_eight_points_even_with_ten()
    {
        var picked = new HashSet<int>();
        // Each seed builds a fresh level with its own draws. Forty runs must stay within indexes 0
        // to 7 and hit at least five different points, so a constant choice fails too; a point not
        // in the array would give -1 and fail the range.
        for (int seed = 0; seed < 40; seed++)
        {
            using var f = new FreeStyleFixture(seed);
            f.UI.GoTargetPoint(true);
            f.Host.Step();
            int index = Array.IndexOf(f.Control.TargetPoints, f.Police.topArrowTarget!.GameObject);
            picked.Add(index);
            Assert.Single(f.Control.TargetPoints, p => p.ActiveSelf);
        }
        Assert.All(picked, i => Assert.InRange(i, 0, 7));
        Assert.True(picked.Count > 4);
    }

    [Fact]
    public void Reaching_the_point_pays_2500_and_2_stars_hides_it_and_ends_the_run()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        f.UI.GoTargetPoint(true);
        f.Host.Step();
        var point = f.Police.topArrowTarget!.GameObject;
        f.Enter(point);
        Assert.False(f.UI.TargetPoint);
        Assert.Equal(2500, f.UI.totalFSCoins);
        Assert.Equal(2, f.UI.currentStarts);
        Assert.False(point.ActiveSelf);
        Assert.True(f.UI.driftStar!.ActiveSelf);
        Assert.False(f.Police.topArrow!.GameObject.ActiveSelf);
        // The reward reaches totalFSCoins at once, while totalDriftCoins is checked only after
        // another frame.
        f.Host.Step();
        Assert.Equal(2500, f.UI.totalDriftCoins);
    }

    [Fact]
    public void A_point_reached_while_police_exist_is_not_collected_and_the_run_goes_on()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        // The police car is 400 m away: its existence alone blocks the collection, whatever the
        // distance.
        f.Traffic.PoliceCars.Add(f.TrafficCar("Police", new Vector3(400f, 0f, 0f)));
        f.UI.GoTargetPoint(true);
        f.Host.Step();
        var point = f.Police.topArrowTarget!.GameObject;
        f.Enter(point);
        Assert.True(f.UI.TargetPoint);
        Assert.Equal(0, f.UI.totalFSCoins);
        Assert.True(point.ActiveSelf);
    }

    [Fact]
    public void Stopping_a_run_hides_every_point()
    {
        using var f = new FreeStyleFixture();
        f.UI.GoTargetPoint(true);
        f.Host.Step();
        // ExitDance ends a target run as well as a dance, and must also clear the arrow's target.
        f.UI.ExitDance();
        Assert.All(f.Control.TargetPoints, p => Assert.False(p.ActiveSelf));
        Assert.False(f.UI.TargetPoint);
        Assert.Null(f.Police.topArrowTarget);
    }
}
