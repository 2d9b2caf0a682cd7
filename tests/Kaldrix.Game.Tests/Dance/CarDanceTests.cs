/*
 * Checks the car dance minigame at two levels: the theories on rules and bounce call DanceRules
 * and DanceBounce directly with numbers, while the other tests play a dance inside a headless
 * FreeStyleFixture level. Entering a dance zone starts the dance; keys then pass across a panel,
 * and a held arrow that matches a key inside its hit window pays coins and fills the bar. Scoring
 * tests start through Dancing, which stops the spawner, then place keys with Key and press arrows
 * with Hold. Presses are read when the host steps, so Hold comes before the step whose result is
 * asserted.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Gameplay.Dance;
using Kaldrix.Game.Gameplay.FreeStyle;
using Kaldrix.Game.Tests.FreeStyle;
using Kaldrix.Game.Vehicles;

namespace Kaldrix.Game.Tests.Dance;

public class CarDanceTests
{
    /// <summary>
    /// Indexed by key mode, so Hold can turn a mode into a keyboard key. The order has to match the
    /// numbers DanceRules.Pressed returns: 1 left, 2 right, 3 down, 4 up, with 0 for no direction.
    /// </summary>
    private static readonly KeyCode[] Keys = [KeyCode.None, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.UpArrow];

    /// <summary>Starts a dance with the spawner stopped, so the test's own keys are the only ones.</summary>
    private static FreeStyleFixture Dancing()
    {
        var f = new FreeStyleFixture();
        // Parking makes the body kinematic at the origin, so physics cannot change the distances
        // to the dance zones while frames run.
        f.Park(Vector3.Zero);
        f.Enter(f.Control.DancePoints[0]);
        // Disabled before a frame runs in the dance, so no spawned key can disturb the exact
        // coins, streak and bar values the tests expect.
        f.UI.dancePanel!.GetComponent<Cardance>()!.Enabled = false;
        return f;
    }

    /// <summary>A key of a direction placed at a point of its pass.</summary>
    private static DanceKey Key(FreeStyleFixture f, int keyMode, float passTime)
    {
        var spawner = f.UI.dancePanel!.GetComponent<Cardance>()!;
        var obj = GameObject.Instantiate(spawner.danceKey!, spawner.parent);
        obj.SetActive(true);
        var key = obj.GetComponent<DanceKey>()!;
        key.SetMode(keyMode);
        // The pass time is on the scale DanceRules.InWindow uses: 0.5 lands mid-window, 0.46 just
        // after it opens and 0.56 just after it closes.
        key.keyAnm!.Play("Pass", passTime);
        return key;
    }

    private static void Hold(FreeStyleFixture f, int keyMode, bool down = true) => f.Host.Input.SetKeyState(Keys[keyMode], down);

    /// <summary>
    /// The three points lie on one line, 0.995 - 0.005 × bar: a bar of 50 gives 0.995 - 0.25 =
    /// 0.745 s, and 95 gives 0.995 - 0.475 = 0.52 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.995f)]
    [InlineData(95f, 0.52f)]
    [InlineData(50f, 0.745f)]
    public void Keys_come_faster_as_the_bar_fills(float bar, float seconds) =>
        Assert.Equal(seconds, DanceRules.SpawnInterval(bar), 4);

    /// <summary>
    /// The rule is 0.45 &lt; t &lt; 0.55; the values 0.0001 inside each end pin both comparisons as
    /// strict.
    /// </summary>
    [Theory]
    [InlineData(0.45f, false)]
    [InlineData(0.4501f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.5499f, true)]
    [InlineData(0.55f, false)]
    public void The_hit_window_excludes_both_ends(float t, bool inside) => Assert.Equal(inside, DanceRules.InWindow(t));

    /// <summary>
    /// Opposite or combined arrows give 0 rather than a preferred direction, so holding several
    /// arrows at once cannot match keys of different directions.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, 1)]
    [InlineData(false, true, false, false, 2)]
    [InlineData(false, false, true, false, 3)]
    [InlineData(false, false, false, true, 4)]
    [InlineData(true, true, false, false, 0)]
    [InlineData(false, false, true, true, 0)]
    [InlineData(false, false, false, false, 0)]
    public void One_button_alone_is_a_direction_and_two_are_none(bool left, bool right, bool down, bool up, int mode) =>
        Assert.Equal(mode, DanceRules.Pressed(left, right, down, up));

    [Fact]
    public void A_dance_zone_parks_the_car_under_the_cinematic_camera_and_opens_the_lane()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        var zone = f.Control.DancePoints[0];
        f.Enter(zone);
        Assert.True(f.UI.panels.gamePlay.carDance);
        Assert.False(zone.ActiveSelf);
        Assert.Equal(CameraMode.CINEMATIC, f.UI.myCarCamera!.cameraMode);
        Assert.True(f.UI.dancePanel!.ActiveSelf);
        Assert.False(f.UI.controllerButtons!.ActiveSelf || f.UI.minimap!.ActiveSelf || f.UI.rpmPanel!.ActiveSelf);
        f.Host.Step();
        Assert.True(f.UI.dancePanel.Transform.Find("Dance Music")!.GameObject.GetComponent<AudioSource>()!.IsPlaying);

        var keys = f.UI.dancePanel.GetComponent<Cardance>()!.parent!;
        // At an empty bar keys are 0.995 s apart, so just over one second shows one key and just
        // over two seconds shows two.
        f.StepSeconds(1.0);
        Assert.Equal(1, keys.ChildCount);
        f.StepSeconds(1.0);
        Assert.Equal(2, keys.ChildCount);
        f.UI.CarDance(false);
        // The lane is counted after one more step, which gives the ended dance a frame to clear
        // its keys.
        f.Host.Step();
        Assert.Equal(0, keys.ChildCount);
        Assert.Equal(CameraMode.TPS, f.UI.myCarCamera.cameraMode);
        Assert.True(f.UI.controllerButtons.ActiveSelf);
    }

    [Fact]
    public void Keys_that_run_out_come_back_as_new_keys_instead_of_being_made_again()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        f.Enter(f.Control.DancePoints[0]);
        var keys = f.UI.dancePanel!.GetComponent<Cardance>()!.parent!;
        // Comparing the children of this step with those of the last finds arrivals: shown counts
        // appearances, while seen holds distinct objects. A key that leaves and returns raises
        // shown but not seen.
        var seen = new HashSet<GameObject>();
        var before = new HashSet<GameObject>();
        var now = new HashSet<GameObject>();
        int shown = 0;
        for (int i = 0; i < 12 * 50; i++)
        {
            f.Host.Step();
            now.Clear();
            for (int k = 0; k < keys.ChildCount; k++)
            {
                var key = keys.GetChild(k).GameObject;
                Assert.True(key.ActiveSelf);
                now.Add(key);
                // A key that was not on the panel a step ago is a new key, whether made or reused.
                if (!before.Contains(key))
                {
                    shown++;
                    seen.Add(key);
                    var dance = key.GetComponent<DanceKey>()!;
                    // A reused key must not carry over the hit of its earlier pass.
                    Assert.False(dance.accpet);
                }
            }
            (before, now) = (now, before);
        }
        // With no hits the bar stays low, so about 12 keys are due in 12 s; 6 is a loose floor
        // that keeps the reuse check below from passing on too few keys.
        Assert.True(shown >= 6, $"only {shown} keys in 12 s");
        Assert.True(seen.Count < shown, $"{seen.Count} key objects made for {shown} keys");
    }

    [Fact]
    public void A_dance_at_its_fastest_takes_all_its_keys_from_those_made_while_the_level_loaded()
    {
        using var f = new FreeStyleFixture();
        var spawner = f.UI.dancePanel!.GetComponent<Cardance>()!;
        // Read before the dance starts, so the count covers just the keys prepared during loading.
        int made = spawner.KeysMade;
        Assert.Equal(Cardance.MostKeys, made);
        f.Park(Vector3.Zero);
        f.Enter(f.Control.DancePoints[0]);
        int most = 0;
        for (int i = 0; i < 12 * 50; i++)
        {
            // Just short of completing: keys come as fast as a dance ever sends them.
            f.UI.danceValue = DanceRules.CompleteValue - 1f;
            f.Host.Step();
            most = Math.Max(most, spawner.parent!.ChildCount);
        }
        // Shows the load really came close to the limit; without it, an unchanged KeysMade would
        // prove little.
        Assert.True(most >= Cardance.MostKeys - 1, $"at most {most} keys on the panel");
        Assert.Equal(made, spawner.KeysMade);
    }

    [Fact]
    public void The_first_hit_at_an_empty_bar_pays_4_and_the_next_in_the_same_frame_9()
    {
        using var f = Dancing();
        // Both keys sit mid-window when the single step runs, so one press accepts both: 4 + 9 =
        // 13 coins. The second payment differs because the first hit has already changed the
        // dance's state.
        var a = Key(f, DanceRules.Left, 0.5f);
        var b = Key(f, DanceRules.Left, 0.5f);
        Hold(f, DanceRules.Left);
        f.Host.Step();
        Assert.True(a.accpet && b.accpet);
        Assert.Equal(13, f.UI.LasttotalDriftCoins);
        Assert.Equal(DanceRules.Left, DanceButtons.manage!.danceKeyModeAccept);
        Assert.Same(f.UI.sounds.TrueDance, f.UI.dancePanel!.GetComponent<AudioSource>()!.Clip);
    }

    [Fact]
    public void A_key_held_through_its_window_pays_once_and_the_wrong_key_pays_nothing()
    {
        using var f = Dancing();
        var key = Key(f, DanceRules.Up, 0.46f);
        Hold(f, DanceRules.Down);
        // The wrong arrow is held while the key is in its window. The key must still be below 0.55
        // afterwards, or the right arrow would come too late.
        f.StepSeconds(0.1);
        Assert.False(key.accpet);
        Hold(f, DanceRules.Down, false);
        Hold(f, DanceRules.Up);
        // The arrow stays down for several frames, yet coins and streak show a single hit, so an
        // accepted key is not paid again.
        f.StepSeconds(0.1);
        Assert.True(key.accpet);
        Assert.Equal(4, f.UI.LasttotalDriftCoins);
        Assert.Equal(1, f.UI.danceTrue);
        Assert.True(key.Transform.LocalScale.X > 1f);
    }

    [Fact]
    public void A_missed_key_greys_out_after_its_window_and_costs_a_streak_point_when_it_leaves()
    {
        using var f = Dancing();
        // Starts just past the window, so the first step already counts it as missed. The streak
        // drops from 0 to -1 only once the key has finished its pass.
        var key = Key(f, DanceRules.Right, 0.56f);
        f.Host.Step();
        Assert.Equal(DanceRules.MissedGrey, key.GetComponent<Image>()!.Color);
        f.StepSeconds(1.2);
        Assert.True(key.GameObject.IsDestroyed);
        Assert.Equal(-1, f.UI.danceTrue);
        Assert.Equal(0, f.UI.LasttotalDriftCoins);
    }

    [Theory]
    [InlineData(6, "good")]
    [InlineData(-6, "bad")]
    [InlineData(5, null)]
    [InlineData(-5, null)]
    public void A_streak_past_five_plays_its_sound_and_starts_again(int streak, string? clip)
    {
        using var f = Dancing();
        var voice = f.UI.panels.gamePlay.driftWheel.GetComponent<AudioSource>()!;
        // Cleared so that a null clip afterwards proves no sound was chosen. The fixture supplies
        // one good and one bad clip, which makes the random pick predictable.
        voice.Clip = null;
        f.UI.danceTrue = streak;
        f.Host.Step();
        Assert.Equal(clip, voice.Clip?.Name);
        // Passing five in either direction resets the streak to 0; exactly 5 or -5 is left to
        // build further.
        Assert.Equal(clip is null ? streak : 0, f.UI.danceTrue);
        string expected = clip is null ? "" : streak > 0 ? GameUI.StreakCallOut : GameUI.MissCallOut;
        Assert.Equal(expected, f.UI.panels.gamePlay.drift360.Value);
    }

    [Fact]
    public void Eleven_quick_hits_complete_the_dance_pay_a_star_and_move_the_zone_away()
    {
        using var f = Dancing();
        var vp = f.Car.GetComponent<VehicleProperties>()!;
        // Each hit adds 9, so eleven make 99, compared to the nearest whole number. The first step
        // takes the hits, and the next one sees the full bar and completes the dance.
        for (int i = 0; i < 11; i++) Key(f, DanceRules.Down, 0.5f);
        Hold(f, DanceRules.Down);
        f.Host.Step();
        Assert.Equal(99f, f.UI.danceValue, 0);
        f.Host.Step();
        Assert.False(f.UI.panels.gamePlay.carDance);
        Assert.Equal(1, f.UI.currentStarts);
        Assert.True(f.UI.driftStar!.ActiveSelf);
        Assert.Equal(0f, f.UI.danceValue);
        Assert.Equal(CameraMode.TPS, f.UI.myCarCamera!.cameraMode);
        var zone = f.Control.DanceTarget!;
        Assert.True(zone.ActiveSelf);
        // The zone just used is 10 m from the parked car and the others are 150 m and 300 m away,
        // so more than 100 m proves that another place was picked.
        Assert.True(Vector3.Distance(zone.Transform.Position, f.Car.Transform.Position) > 100f);
        Assert.Single(f.Control.DancePoints, p => p.ActiveSelf);
        // Hits bounce the suspension, so the end of a dance has to put back the car's own tuned
        // lengths, front and rear.
        Assert.Equal(vp.currentSupFront / VehicleProperties.SuspensionScale, f.Car.FrontLeftWheel!.suspensionDistance, 4);
        Assert.Equal(vp.currentSupRear / VehicleProperties.SuspensionScale, f.Car.RearRightWheel!.suspensionDistance, 4);
    }

    [Fact]
    public void Ten_hits_are_not_enough_once_the_bar_has_decayed_below_95()
    {
        using var f = Dancing();
        // Ten hits reach at most 90, short of completion, and a second of decay lowers the bar
        // further. The bar's drawn width must follow as value / 100.
        for (int i = 0; i < 10; i++) Key(f, DanceRules.Down, 0.5f);
        Hold(f, DanceRules.Down);
        f.Host.Step();
        f.StepSeconds(1.0);
        Assert.True(f.UI.panels.gamePlay.carDance);
        Assert.InRange(f.UI.danceValue, 70f, 89f);
        Assert.Equal(f.UI.danceValue / 100f, f.Police.danceBar!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_exit_button_ends_the_dance_and_moves_the_zone_without_a_star()
    {
        using var f = Dancing();
        Assert.True(f.Police.exitButton!.ActiveSelf);
        f.UI.ExitDance();
        Assert.False(f.UI.panels.gamePlay.carDance);
        Assert.Equal(0, f.UI.currentStarts);
        Assert.NotNull(f.Control.DanceTarget);
        Assert.True(f.Control.DanceTarget!.ActiveSelf);
        Assert.False(f.Police.exitButton.ActiveSelf);
    }

    [Fact]
    public void While_dancing_the_car_is_held_above_10_km_h_and_the_arrows_do_not_drive_it()
    {
        using var f = Dancing();
        var car = f.Car;
        car.gasInput = 1f;
        car.brakeInput = car.handbrakeInput = 0f;
        car.speed = 9f;
        // The hook is called directly without stepping the host, so it sees exactly the speed and
        // inputs written here. Gas is dropped in both cases; brakes come on at 11 but not at 9.
        f.Hooks.OnCarFrame(car);
        Assert.Equal((0f, 0f, 0f), (car.gasInput, car.brakeInput, car.handbrakeInput));
        car.speed = 11f;
        f.Hooks.OnCarFrame(car);
        Assert.Equal((1f, 1f), (car.brakeInput, car.handbrakeInput));
    }

    /// <summary>
    /// Columns are front left, front right, rear left, rear right. The wheels on the accepted side
    /// go to 0.6 and the opposite ones to 0.1; mode 0 settles all at 0.2, and the unknown modes 5
    /// and -1 leave the starting 0.3.
    /// </summary>
    [Theory]
    [InlineData(0, 0.2f, 0.2f, 0.2f, 0.2f)]
    [InlineData(1, 0.6f, 0.1f, 0.6f, 0.1f)]
    [InlineData(2, 0.1f, 0.6f, 0.1f, 0.6f)]
    [InlineData(3, 0.1f, 0.1f, 0.6f, 0.6f)]
    [InlineData(4, 0.6f, 0.6f, 0.1f, 0.1f)]
    [InlineData(5, 0.3f, 0.3f, 0.3f, 0.3f)]
    [InlineData(-1, 0.3f, 0.3f, 0.3f, 0.3f)]
    public void A_hit_throws_the_car_onto_the_pressed_side(int accepted, float fl, float fr, float rl, float rr)
    {
        using var f = new FreeStyleFixture();
        var car = f.Car;
        foreach (var w in car.allWheels) w.suspensionDistance = 0.3f;
        // 200 steps of 1/60 s are about 3.3 s, long enough for the gradual movement to settle on
        // its targets before rounding.
        for (int i = 0; i < 200; i++) DanceBounce.Step(car, accepted, 1f / 60f);
        float[] got = [car.FrontLeftWheel!.suspensionDistance, car.FrontRightWheel!.suspensionDistance, car.RearLeftWheel!.suspensionDistance, car.RearRightWheel!.suspensionDistance];
        Assert.Equal([fl, fr, rl, rr], got.Select(v => MathF.Round(v, 3)).ToArray());
    }
}
