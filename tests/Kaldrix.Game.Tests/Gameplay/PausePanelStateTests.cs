/*
 * Seeds preferences through the fixture, pauses the game, steps one frame and compares the pause
 * panel's widgets with the seeded values. Toggles are checked twice, by their on state and by
 * whether the check mark is drawn. Sliders are checked by anchors and by on-screen height. The
 * preferences go in through the fixture's constructor, so they are handed over before the panel is
 * opened.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.Gameplay;

/// <summary>The pause panel draws what is stored: a toggle's check shows exactly when it is on, a slider's fill and handle sit at its value.</summary>
public class PausePanelStateTests
{
    /// <summary>
    /// The names are GameObject names, not field names. A toggle left out of the list must be off:
    /// the second row expects only "Wheel" and "High", so "Vibrate" has to be clear there.
    /// </summary>
    public static TheoryData<string, int, int, string[]> Stored() => new()
    {
        // control mode, vibration flag, quality level, toggles that must show their check
        { PrefKeys.ControlModeButtons, PrefKeys.VibrationOn, 0, ["Buttons", "Vibrate", "Low"] },
        { PrefKeys.ControlModeSteer, PrefKeys.VibrationOff, 2, ["Wheel", "High"] },
        { PrefKeys.ControlModeAccel, PrefKeys.VibrationOff, 3, ["Tilt", "Ultra"] },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Each_toggle_shows_the_stored_value(string controlMode, int vibration, int quality, string[] checkedNames)
    {
        // The quality level is static and outlives the fixture, so it is saved here and put back
        // in the finally block even when an assertion fails.
        int savedQuality = QualitySettings.Level;
        QualitySettings.SetQualityLevel(quality);
        try
        {
            using var f = new TrackFixture(prefs: s =>
            {
                s.SetString(PrefKeys.ControlMode, controlMode);
                s.SetInt(PrefKeys.VibrateActive, vibration);
            });
            f.UI.PauseGame();
            f.Host.Step();
            var p = f.UI.panels.gamePuased;
            Toggle[] toggles = [p.vibrateToggle, p.ButtonMode, p.WheelMode, p.AccelMode, p.lowQ, p.MedQ, p.HighQ, p.UltraQ];
            foreach (var toggle in toggles)
            {
                bool expected = Array.IndexOf(checkedNames, toggle.GameObject.Name) >= 0;
                Assert.Equal(expected, toggle.IsOn);
                Assert.True(toggle.Checkmark is not null, toggle.GameObject.Name);
                Assert.True(expected == toggle.Checkmark!.Enabled, $"{toggle.GameObject.Name} check drawn: {toggle.Checkmark.Enabled}");
            }
        }
        finally
        {
            QualitySettings.SetQualityLevel(savedQuality);
        }
    }

    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-20f, 0.75f)]
    [InlineData(0f, 1f)]
    public void A_volume_slider_fills_to_the_stored_volume_and_its_handle_sits_at_the_end_of_the_fill(float stored, float share)
    {
        // The expected share is (stored + 80) / 80: -80 gives 0, -20 gives 60 / 80 = 0.75 and 0
        // gives 1.
        using var f = new TrackFixture(prefs: s => s.SetFloat(PrefKeys.MusicValue, stored));
        f.UI.PauseGame();
        f.Host.Step();
        var slider = f.UI.panels.gamePuased.musicSlider;
        Assert.Equal(share, slider.FillRect!.AnchorMax.X, 3);
        Assert.Equal(share, slider.HandleRect!.AnchorMin.X, 3);
        var track = slider.GetComponent<RectTransform>()!.ScreenRect;
        var fill = slider.FillRect.ScreenRect;
        // The anchors settle only the horizontal share; this also holds the fill to the full
        // height of the slider.
        Assert.Equal(track.Height, fill.Height, 1);
    }
}
