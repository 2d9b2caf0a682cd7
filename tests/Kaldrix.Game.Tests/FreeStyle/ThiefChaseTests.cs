/*
 * Checks the thief chase: finding a thief, filling the arrest bar, paying for the catch and giving
 * up. CatuchTheif(true) starts the chase, and stepped frames then search for a thief and move
 * theifTime between 0 and 1. The player's car is parked at the origin, so a thief's position is
 * also its distance. StandInTraffic decides who is a thief and records which cars were made to
 * flee or were emptied.
 */
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Tests.FreeStyle;

public class ThiefChaseTests
{
    [Fact]
    public void Without_a_thief_within_200_m_the_arrow_stays_hidden_until_one_comes_near()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        var thief = f.TrafficCar("Thief", new Vector3(250f, 0f, 0f));
        f.Traffic.Thieves[thief] = true;
        // An ordinary car much nearer than the thief shows that the search goes by role and not by
        // distance alone.
        var ordinary = f.TrafficCar("Car", new Vector3(30f, 0f, 0f));
        f.Traffic.Thieves[ordinary] = false;
        f.UI.CatuchTheif(true);
        f.StepSeconds(0.5);
        Assert.Null(f.Police.topArrowTarget);
        Assert.Empty(f.Traffic.Fleeing);

        // The chase is still running, so bringing the thief within 200 m is enough; it needs no
        // second start.
        thief.Transform.Position = new Vector3(150f, 0f, 0f);
        f.StepSeconds(0.1);
        Assert.Same(thief.Transform, f.Police.topArrowTarget);
        Assert.Contains(thief, f.Traffic.Fleeing);
        Assert.True(f.Police.topArrow!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Fifteen_seconds_within_20_m_catch_the_thief_pay_3000_and_2_stars_once_and_park_it()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        var thief = f.TrafficCar("Thief", new Vector3(10f, 0f, 0f));
        f.Traffic.Thieves[thief] = true;
        f.UI.CatuchTheif(true);
        // The bar needs 15 s to fill, so 14.5 s leave it at about 0.97 and nothing is paid yet;
        // the next second takes it past full.
        f.StepSeconds(14.5);
        Assert.True(f.UI.CatuchingTheif);
        Assert.Equal(0, f.UI.totalFSCoins);
        f.StepSeconds(1.0);
        Assert.False(f.UI.CatuchingTheif);
        Assert.Equal(3000, f.UI.totalFSCoins);
        Assert.Equal(2, f.UI.currentStarts);
        Assert.Contains(thief, f.Traffic.Emptied);
        Assert.False(f.Police.exitButton!.ActiveSelf);
        Assert.False(f.Police.TheifArrested!.ActiveSelf);

        // A second chase does not find the parked car again.
        f.UI.CatuchTheif(true);
        f.StepSeconds(1.0);
        // MakeEmpty has cleared the car's thief role, so the search passes it by although it still
        // stands 10 m away.
        Assert.Null(f.Police.topArrowTarget);
        Assert.Equal(3000, f.UI.totalFSCoins);
        Assert.Equal(3000, f.UI.totalDriftCoins);

        // A new thief is caught from an empty bar, not from the full one of the last catch.
        var next = f.TrafficCar("Next Thief", new Vector3(-10f, 0f, 0f));
        f.Traffic.Thieves[next] = true;
        f.StepSeconds(1.0);
        Assert.Same(next.Transform, f.Police.topArrowTarget);
        Assert.Equal(3000, f.UI.totalFSCoins);
        // One second adds 1/15, about 0.067. A bar left full would have paid for this thief at
        // once.
        Assert.InRange(f.UI.theifTime, 0.05f, 0.1f);
    }

    [Fact]
    public void Leaving_at_half_a_bar_empties_it_in_7_5_s_and_coming_back_resumes_from_what_is_left()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        var thief = f.TrafficCar("Thief", new Vector3(10f, 0f, 0f));
        f.Traffic.Thieves[thief] = true;
        f.UI.CatuchTheif(true);
        f.StepSeconds(7.5 + 1.0 / 60);
        Assert.Equal(0.5f, f.UI.theifTime, 2);

        thief.Transform.Position = new Vector3(60f, 0f, 0f);
        // At 60 m the thief is beyond the 20 m catch range, and the bar drains as fast as it
        // fills: 3.75 / 15 = 0.25, which leaves 0.25 of the half.
        f.StepSeconds(3.75);
        Assert.Equal(0.25f, f.UI.theifTime, 2);
        thief.Transform.Position = new Vector3(10f, 0f, 0f);
        // Back in range, 1.5 s add 0.1 to the remaining 0.25, so the bar neither restarts from
        // zero nor jumps back to half.
        f.StepSeconds(1.5);
        Assert.Equal(0.35f, f.UI.theifTime, 2);

        thief.Transform.Position = new Vector3(60f, 0f, 0f);
        // Draining 0.35 takes 5.25 s, so 5.4 s run past empty; the bar must stop at exactly 0 and
        // the chase must go on.
        f.StepSeconds(5.4);
        Assert.Equal(0f, f.UI.theifTime);
        Assert.False(f.Police.TheifArrested!.ActiveSelf);
        Assert.True(f.UI.CatuchingTheif);
    }

    [Fact]
    public void The_exit_button_abandons_the_chase_without_pay()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        var thief = f.TrafficCar("Thief", new Vector3(10f, 0f, 0f));
        f.Traffic.Thieves[thief] = true;
        f.UI.CatuchTheif(true);
        Assert.True(f.Police.exitButton!.ActiveSelf);
        f.StepSeconds(10.0);
        f.UI.ExitDance();
        // Ten seconds before the exit and ten after would add up to more than the 15 needed, so
        // pay here would mean the bar had kept filling.
        f.StepSeconds(10.0);
        Assert.False(f.UI.CatuchingTheif);
        Assert.Equal(0, f.UI.totalFSCoins);
        Assert.False(f.Police.exitButton.ActiveSelf);
        Assert.False(f.Police.topArrow!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_arrow_turns_toward_the_thief_on_the_ground_plane()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        // The thief is 40 m up, so a direct line to it would give a forward Y of about 0.32; the
        // arrow must ignore height and stay level.
        var thief = f.TrafficCar("Thief", new Vector3(0f, 40f, 120f));
        f.Traffic.Thieves[thief] = true;
        f.UI.CatuchTheif(true);
        f.StepSeconds(3.0);
        var forward = f.Police.topArrow!.Forward;
        Assert.Equal(0f, forward.Y, 2);
        Assert.True(forward.Z > 0.99f);
    }

    [Fact]
    public void A_thief_is_found_among_hundreds_of_colliders_of_a_city()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        // Builds 15 rows of 40 posts, with x from -100 to 95 and z from -60 to 52. All 600 are
        // nearer than the thief, which is about 162 m away, so a search that stopped after a
        // limited number of nearby colliders could miss it.
        for (int i = 0; i < 600; i++)
        {
            var post = new GameObject("Post " + i, f.Host);
            post.Transform.Position = new Vector3(-100f + i % 40 * 5f, 0f, -60f + i / 40 * 8f);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 3f, 0.3f);
        }
        var thief = f.TrafficCar("Thief", new Vector3(150f, 0f, 60f));
        f.Traffic.Thieves[thief] = true;
        f.UI.CatuchTheif(true);
        f.StepSeconds(0.2);
        Assert.Same(thief.Transform, f.Police.topArrowTarget);
    }
}
