/*
 * Checks how the FreeStyle zones offer, start, place and pay their activities, on a headless level
 * that FreeStyleFixture builds anew for each case. The tests enter and leave zones by calling the
 * car's trigger hooks, then read the GameUI, AIControl and account state that those calls change.
 * Where no frame is stepped in between, the result must already stand when the call returns. The
 * test of zones that are all too near needs no level and calls ZonePlacement directly.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Gameplay.FreeStyle;

namespace Kaldrix.Game.Tests.FreeStyle;

public class FreeStyleZoneTests
{
    /// <summary>
    /// What already runs when the car enters the zone; the switch in the theory turns each value
    /// except Nothing into a running activity.
    /// </summary>
    public enum Busy { Nothing, Police, ThiefChase, TargetRun }

    /// <summary>
    /// A row holds the zone's tag, what already runs, and whether the offer must show. A new kind
    /// of zone also needs its own arm in the switch that computes shown, or the last arm would
    /// judge it by the 360 bar.
    /// </summary>
    public static TheoryData<string, Busy, bool> Offers => new()
    {
        { FreeStyleRules.DanceZoneTag, Busy.Nothing, true },
        { FreeStyleRules.DanceZoneTag, Busy.Police, false },
        { FreeStyleRules.DanceZoneTag, Busy.ThiefChase, false },
        { FreeStyleRules.DanceZoneTag, Busy.TargetRun, false },
        { FreeStyleRules.ThiefTag, Busy.Nothing, true },
        { FreeStyleRules.ThiefTag, Busy.Police, false },
        { FreeStyleRules.PlaceTag, Busy.Nothing, true },
        { FreeStyleRules.PlaceTag, Busy.TargetRun, false },
        { CarGameHooks.DriftZoneTag, Busy.Nothing, true },
        { CarGameHooks.DriftZoneTag, Busy.ThiefChase, false },
        { CarGameHooks.DriftZone360Tag, Busy.Police, false },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void Zones_offer_their_activity_only_while_nothing_else_runs(string tag, Busy busy, bool offered)
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        switch (busy)
        {
            // PoliceCount is the length of this list, so one car 300 m away is already enough to
            // block the offers.
            case Busy.Police: f.Traffic.PoliceCars.Add(f.TrafficCar("Police", new Vector3(300f, 0f, 0f))); break;
            case Busy.ThiefChase: f.UI.CatuchTheif(true); break;
            case Busy.TargetRun: f.UI.GoTargetPoint(true); break;
        }
        var zone = FreeStyleFixture.Zone("Zone", new Vector3(0f, 0f, 5f), tag);
        f.Enter(zone);
        var p = f.Police;
        // The sign of an offer differs by tag: a dance starts at once and hides its zone, thief
        // and place open a panel, and the drift zones set a flag on the car and show a bar.
        bool shown = tag switch
        {
            FreeStyleRules.DanceZoneTag => f.UI.panels.gamePlay.carDance && !zone.ActiveSelf,
            FreeStyleRules.ThiefTag => p.CatchTheifPanel!.ActiveSelf,
            FreeStyleRules.PlaceTag => p.PlacePanel!.ActiveSelf,
            CarGameHooks.DriftZoneTag => f.Car.canDriftZone && p.driftBarRoot!.ActiveSelf,
            _ => f.Car.canDrift360 && p.drift360BarRoot!.ActiveSelf,
        };
        Assert.Equal(offered, shown);
    }

    [Fact]
    public void Leaving_an_offer_volume_withdraws_the_offer_and_its_button_starts_the_job()
    {
        using var f = new FreeStyleFixture();
        var place = FreeStyleFixture.Zone("Place", new Vector3(0f, 0f, 5f), FreeStyleRules.PlaceTag);
        f.Enter(place);
        Assert.True(f.Police.PlacePanel!.ActiveSelf);
        f.Exit(place);
        Assert.False(f.Police.PlacePanel.ActiveSelf);

        var thief = FreeStyleFixture.Zone("Thief", new Vector3(0f, 0f, 5f), FreeStyleRules.ThiefTag);
        f.Enter(thief);
        // Clicking the panel's own button tests its wiring to the chase, which a direct call would
        // bypass.
        f.Police.CatchTheifPanel!.GetComponentInChildren<Engine.UI.Button>()!.OnClick.Invoke();
        Assert.True(f.UI.CatuchingTheif);
        Assert.False(f.Police.CatchTheifPanel.ActiveSelf);
    }

    [Fact]
    public void The_first_objectives_are_placed_more_than_100_m_from_the_car_and_no_target_point_shows()
    {
        using var f = new FreeStyleFixture();
        var dance = f.Control.DanceTarget;
        Assert.NotNull(dance);
        // Of the three dance places, the one at z = 10 is about 10 m from the car, so only those
        // 150 m and 300 m away can pass.
        Assert.True(Vector3.Distance(dance!.Transform.Position, f.Car.Transform.Position) > 100f);
        Assert.Single(f.Control.DancePoints, p => p.ActiveSelf);
        Assert.All(f.Control.TargetPoints, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void Zones_all_within_100_m_leave_the_kind_without_an_active_point()
    {
        using var host = HeadlessHost.Create();
        var a = new GameObject("A", host);
        var b = new GameObject("B", host);
        // Exactly 100 m does not count as away: the distance must be greater, so neither A at the
        // origin nor B qualifies.
        b.Transform.Position = new Vector3(100f, 0f, 0f);
        Assert.Null(ZonePlacement.PlaceAway([a, b], Vector3.Zero, 50, new Random(3)));
        Assert.False(a.ActiveSelf || b.ActiveSelf);
    }

    [Fact]
    public void Leaving_a_run_for_the_menu_banks_its_score_and_stars_in_the_account()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        f.UI.GoTargetPoint(true);
        f.Host.Step();
        f.Enter(f.Police.topArrowTarget!.GameObject);
        f.UI.LasttotalDriftCoins += 321;
        f.Host.Step();
        // Read after the run has paid but before it is banked, so the later difference is 2500 for
        // the point plus the 321 added by hand, 2821 in all.
        int coins = f.Account.PlayerCoins, stars = f.Account.PlayerScore;
        f.UI.MainMenu();
        // The second call must add nothing, or the account would gain the run's score twice.
        f.UI.MainMenu();
        Assert.Equal(coins + 2821, f.Account.PlayerCoins);
        Assert.Equal(stars + 2, f.Account.PlayerScore);
    }

    [Fact]
    public void A_completed_drift_zone_pays_a_star_and_reappears_more_than_100_m_away()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        var near = f.Control.DriftZonePoints[0];
        // This zone lies 20 m from the parked car, within the 100 m that placement avoids, so the
        // test switches it on itself.
        near.SetActive(true);
        f.Enter(near);
        Assert.True(f.Police.driftBarRoot!.ActiveSelf);
        f.Car.driftingZone = 500f;
        f.UI.DriftBookkeeping(f.Car, 0f, 0.02f);
        // The zone is complete at 1000, so 500 fills half the bar; the range leaves room for a
        // value just under 0.5.
        Assert.InRange(f.Police.driftBar!.Transform.LocalScale.X, 0.49f, 0.5f);

        f.Car.driftingZone = 1000f;
        f.UI.DriftBookkeeping(f.Car, 0f, 0.02f);
        Assert.Equal(1, f.UI.currentStarts);
        Assert.False(f.Car.canDriftZone);
        Assert.Equal(0f, f.Car.driftingZone);
        Assert.False(f.Police.driftBarRoot.ActiveSelf);
        // The far zone, 400 m away, is the only one beyond 100 m, so the outcome does not depend
        // on the random draw.
        Assert.Same(f.Control.DriftZonePoints[1], f.Control.DriftZoneTarget);
        Assert.False(near.ActiveSelf);
        Assert.True(f.UI.driftStar!.ActiveSelf);
    }
}
