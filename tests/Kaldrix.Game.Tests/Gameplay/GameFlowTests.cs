/*
 * Drives the level's UI object through restart, return to the menu, pausing, settings and car
 * lights in a level that TrackFixture builds. Each test makes its own fixture, calls the UI
 * methods or sets a widget's value, and steps the host only where the effect needs frames to
 * arrive. GameUI.manage and Time.TimeScale are static, so the tests share them, and each fixture
 * is disposed when its test ends.
 */
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.Gameplay;

public class GameFlowTests
{
    [Fact]
    public void Restart_pressed_twice_loads_the_level_once()
    {
        using var f = new TrackFixture();
        var ui = f.UI;
        ui.RestartGame();
        ui.RestartGame();
        // The flag and the level number are set within the call itself, while the reload needs
        // stepped time, so they are checked before any stepping.
        Assert.True(ui.gameRest);
        Assert.Equal(TrackFixture.LevelScene, ui.currentLevelNumber);
        f.StepSeconds(4.0);
        // The fixture's first load counts as one build, so 2 means the two presses caused a single
        // reload. A second press that loaded again would give 3.
        Assert.Equal(2, f.LevelBuilds);
        // The local still holds the UI from before the reload, so the static must now point to a
        // different object.
        Assert.NotSame(ui, GameUI.manage);
    }

    [Fact]
    public void Back_to_the_menu_fades_shows_the_loading_bar_and_loads_the_menu()
    {
        using var f = new TrackFixture();
        var ui = f.UI;
        ui.MainMenu();
        ui.PauseGame();
        // A pause asked for after the way back to the menu has begun must be refused, or time
        // would stop under the fade.
        Assert.False(ui.gamePaused);
        Assert.True(ui.panels.gameStart.FadeBackGround.GetBool("FadeOut"));
        f.StepSeconds(1.6);
        Assert.True(ui.panels.gameStart.loading.ActiveSelf);
        // The bar runs at half its length a second and lets the scene in once it passes the progress.
        f.StepSeconds(2.5);
        // At half its length a second the bar needs 2 s to fill, which the 2.5 s step covers.
        Assert.Equal(1, f.MenuBuilds);
        Assert.Equal(1, f.Host.SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Pause_stops_time_and_resume_restarts_it()
    {
        using var f = new TrackFixture();
        f.UI.PauseGame();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(f.UI.panels.gamePuased.root.ActiveSelf);
        Assert.False(f.UI.panels.gamePlay.root.ActiveSelf);
        f.UI.ResumeGame();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.UI.panels.gamePuased.root.ActiveSelf);
    }

    [Fact]
    public void A_slider_change_is_in_the_store_by_the_next_frame()
    {
        using var f = new TrackFixture();
        f.UI.panels.gamePuased.musicSlider.Value = -12f;
        f.Host.Step();
        Assert.Equal(-12f, f.Store.GetFloat(PrefKeys.MusicValue));
    }

    [Theory]
    [InlineData("", "Buttons", true, false, false)]
    [InlineData("Steer", "Steer", false, true, false)]
    [InlineData("Accel", "Accel", false, false, true)]
    [InlineData("Joystick", "Joystick", false, false, false)]
    public void The_stored_control_mode_picks_its_toggle(string stored, string after, bool buttons, bool wheel, bool accel)
    {
        using var f = new TrackFixture(prefs: s => s.SetString(PrefKeys.ControlMode, stored));
        var p = f.UI.panels.gamePuased;
        // A known mode such as "Joystick" stays as stored even though none of the three toggles
        // stands for it.
        Assert.Equal(after, f.Store.GetString(PrefKeys.ControlMode));
        Assert.Equal((buttons, wheel, accel), (p.ButtonMode.IsOn, p.WheelMode.IsOn, p.AccelMode.IsOn));
    }

    [Fact]
    public void Headlights_cycle_low_high_off_low_and_hazards_toggle()
    {
        using var f = new TrackFixture();
        var lights = f.Player.lights;
        var seen = new List<(bool, bool)>();
        // Four presses for three states, so the last entry shows the wrap from off back to low
        // beam.
        for (int i = 0; i < 4; i++)
        {
            f.UI.SetHeadLights();
            seen.Add((lights.lowBeamHeadlightsOn, lights.highBeamHeadlightsOn));
        }
        Assert.Equal([(true, false), (false, true), (false, false), (true, false)], seen);

        f.UI.SetIndicators();
        Assert.Equal(CarPhysics.IndicatorsOn.All, lights.indicatorsOn);
        f.UI.SetIndicators();
        Assert.Equal(CarPhysics.IndicatorsOn.Off, lights.indicatorsOn);
    }
}
