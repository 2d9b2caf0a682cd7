/*
 * Connects the pause panel's widgets to stored preferences and to the car physics settings, and
 * handles screenshot mode and the hazard, headlight and car option controls. Awake calls
 * LoadPauseSettings and LoadControlMode to fill the widgets from the store, and Start sets the
 * quality toggles from the current engine level. From then on Update calls PushVolumes, which
 * copies the volume sliders to the mixer and back to the store, while the public handlers save the
 * other choices as they change. The light buttons act on AIControl.CurrentVehicle and keep their
 * own step, so they advance even when there is no car.
 */
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Gameplay;

// The pause panel's settings, car options and screenshot mode.
public sealed partial class GameUI
{
    /// <summary>
    /// Scales the slider for button and gyro input, while steering takes it unscaled: a slider at
    /// 0.5 gives 1.0, 1.0 and 0.5.
    /// </summary>
    private const float SensitivityScale = 2f;
    private const int HazardCycle = 2;
    /// <summary>
    /// Value of lightMode at which the next press wraps to 0.
    /// </summary>
    private const int HeadlightSteps = 3;

    /// <summary>Hazard lights state, 0 or 1.</summary>
    public int Indicators;

    /// <summary>Next headlight step, 0 to 3.</summary>
    public int lightMode;

    /// <summary>The screenshot mode is on.</summary>
    public bool screenshotActive;

    /// <summary>The sky dome that follows the camera.</summary>
    public Transform? SkyBackground;

    /// <summary>
    /// The panel's holder starts out with CarPhysicsSettings.Instance, so unless another object is
    /// assigned there, writes through this property change that shared instance.
    /// </summary>
    private CarPhysicsSettings Settings => panels.gamePuased.carSettingsInstance;

    /// <summary>
    /// Must run before the first PushVolumes, which writes the slider positions to the store and
    /// would otherwise replace the saved levels. The widgets are set without notification so that
    /// loading does not trigger their change handlers.
    /// </summary>
    private void LoadPauseSettings()
    {
        var store = Preferences.Game;
        var pause = panels.gamePuased;
        pause.audioSlider.SetValueWithoutNotify(store.GetFloat(PrefKeys.AudioValue, PrefKeys.DefaultAudioValue));
        pause.engineSlider.SetValueWithoutNotify(store.GetFloat(PrefKeys.EngineValue, PrefKeys.DefaultEngineValue));
        pause.musicSlider.SetValueWithoutNotify(store.GetFloat(PrefKeys.MusicValue, PrefKeys.DefaultMusicValue));
        pause.vibrateToggle.SetIsOnWithoutNotify(store.GetInt(PrefKeys.VibrateActive) == PrefKeys.VibrationOn);
        if (GameHost.Current is not null) AudioListener.Volume = ListenerVolumeSetting();
        pause.sensitivity.SetValueWithoutNotify(store.GetFloat(PrefKeys.Sensitivity, PrefKeys.DefaultSensitivity));
        Settings.UIButtonSensitivity = SensitivityScale * pause.sensitivity.Value;
        Settings.gyroSensitivity = SensitivityScale * pause.sensitivity.Value;
        Settings.steeringSensitivity = pause.sensitivity.Value;
    }

    /// <summary>
    /// A non-zero AudioActive means muted: 0 gives volume 1, and 1 gives volume 0.
    /// </summary>
    private static float ListenerVolumeSetting() => Preferences.Game.GetInt(PrefKeys.AudioActive) != 0 ? 0f : 1f;

    private void LoadControlMode()
    {
        var store = Preferences.Game;
        string stored = store.GetString(PrefKeys.ControlMode);
        // With no stored mode, the on-screen buttons become the choice and are saved at once, so
        // the switch below finds a known value.
        if (stored.Length == 0)
        {
            store.SetString(PrefKeys.ControlMode, PrefKeys.ControlModeButtons);
            stored = PrefKeys.ControlModeButtons;
        }
        var (toggle, controller) = stored switch
        {
            PrefKeys.ControlModeButtons => (panels.gamePuased.ButtonMode, MobileController.TouchScreen),
            PrefKeys.ControlModeSteer => (panels.gamePuased.WheelMode, MobileController.SteeringWheel),
            PrefKeys.ControlModeAccel => (panels.gamePuased.AccelMode, MobileController.Gyro),
            _ => ((Toggle?)null, (MobileController?)null),
        };
        // An unrecognised stored mode leaves the toggles, the controller and the preference as
        // they were.
        if (toggle is null || controller is null) return;
        foreach (var t in new[] { panels.gamePuased.ButtonMode, panels.gamePuased.WheelMode, panels.gamePuased.AccelMode })
            t.SetIsOnWithoutNotify(ReferenceEquals(t, toggle));
        Settings.mobileController = controller.Value;
    }

    /// <summary>
    /// Takes the engine's zero-based level, not the 1 to 4 number that QualitySetting stores. A
    /// level outside 0 to 3 has no toggle, so the current marks stay.
    /// </summary>
    private void ApplyQualityToggles(int level)
    {
        if (level is < 0 or > 3) return;
        var p = panels.gamePuased;
        p.lowQ.SetIsOnWithoutNotify(level == 0);
        p.MedQ.SetIsOnWithoutNotify(level == 1);
        p.HighQ.SetIsOnWithoutNotify(level == 2);
        p.UltraQ.SetIsOnWithoutNotify(level == 3);
    }

    private void PushVolumes()
    {
        var p = panels.gamePuased;
        var mixer = Mixer;
        // Without a mixer the levels are still saved below; they just have no audible effect here.
        if (mixer is not null)
        {
            mixer.SetFloat("SFXVol", p.audioSlider.Value);
            mixer.SetFloat("carVol", p.engineSlider.Value);
            mixer.SetFloat("musicVol", p.musicSlider.Value);
        }
        var store = Preferences.Game;
        store.SetFloat(PrefKeys.AudioValue, p.audioSlider.Value);
        store.SetFloat(PrefKeys.EngineValue, p.engineSlider.Value);
        store.SetFloat(PrefKeys.MusicValue, p.musicSlider.Value);
    }

    /// <summary>Vibration toggle: on allows vibration.</summary>
    public void DisableVibrate(Toggle toggle) =>
        Preferences.Game.SetInt(PrefKeys.VibrateActive, toggle.IsOn ? PrefKeys.VibrationOn : PrefKeys.VibrationOff);

    /// <summary>On-screen buttons control mode.</summary>
    public void ControlModeButtons(Toggle toggle) => SetControlMode(toggle, PrefKeys.ControlModeButtons, MobileController.TouchScreen);

    /// <summary>Tilt control mode.</summary>
    public void ControlModeAccel(Toggle toggle) => SetControlMode(toggle, PrefKeys.ControlModeAccel, MobileController.Gyro);

    /// <summary>Steering-wheel control mode.</summary>
    public void ControlModeWheel(Toggle toggle) => SetControlMode(toggle, PrefKeys.ControlModeSteer, MobileController.SteeringWheel);

    private void SetControlMode(Toggle toggle, string stored, MobileController controller)
    {
        // Only a toggle turned on is saved, so switching one off cannot overwrite the mode that
        // LoadControlMode restores.
        if (toggle.IsOn) Preferences.Game.SetString(PrefKeys.ControlMode, stored);
        // The controller follows even a toggle that turns off.
        Settings.mobileController = controller;
    }

    /// <summary>Quality buttons 1 to 4: the engine level is one less.</summary>
    public void QualitySetting(int quality)
    {
        // Button 3, for example, sets engine level 2, which ApplyQualityToggles shows as HighQ,
        // while the preference keeps 3.
        QualitySettings.SetQualityLevel(quality - 1, applyExpensiveChanges: true);
        Preferences.Game.SetInt(PrefKeys.QualitySettings, quality);
    }

    /// <summary>Sensitivity slider.</summary>
    public void EditSensitivity()
    {
        float value = panels.gamePuased.sensitivity.Value;
        Preferences.Game.SetFloat(PrefKeys.Sensitivity, value);
        // Uses the same factors as LoadPauseSettings; change both together, or the feel will
        // differ after the next scene load.
        Settings.UIButtonSensitivity = SensitivityScale * value;
        Settings.gyroSensitivity = SensitivityScale * value;
        Settings.steeringSensitivity = value;
    }

    /// <summary>Screenshot mode: every panel hidden while the game stays paused.</summary>
    public void TakeScreenShot()
    {
        // Neither gamePaused nor the time scale is touched, so the state set by PauseGame carries
        // on underneath.
        screenshotActive = true;
        ScreenshotCamera(true);
        panels.gamePuased.takeScreenShotPanel.SetActive(true);
        panels.gamePuased.root.SetActive(false);
        panels.gameStart.root.SetActive(false);
        panels.gamePlay.root.SetActive(false);
    }

    /// <summary>Leaves the screenshot mode back to the pause panel.</summary>
    public void BackToMenu()
    {
        screenshotActive = false;
        ScreenshotCamera(false);
        panels.gamePuased.takeScreenShotPanel.SetActive(false);
        // Restores the same three panel roots that PauseGame leaves, so ResumeGame works from here
        // as usual.
        panels.gamePuased.root.SetActive(true);
        panels.gameStart.root.SetActive(false);
        panels.gamePlay.root.SetActive(false);
    }

    /// <summary>Hazard button: on, off, on, ...</summary>
    public void SetIndicators()
    {
        // Alternates 0, 1, 0; the remainder keeps the value within the cycle.
        Indicators = (Indicators + 1) % HazardCycle;
        if (AIControl.CurrentVehicle is { } car)
            car.indicatorsOn = Indicators == 1 ? IndicatorsOn.All : IndicatorsOn.Off;
    }

    /// <summary>Headlight button: low beam, high beam, off, low beam, ...</summary>
    public void SetHeadLights()
    {
        // Wrapping happens at the start of a press, so the field can rest at 3. From 0, the
        // presses give low beam (leaving 1), high beam (leaving 2), both off (leaving 3), then low
        // beam again.
        if (lightMode == HeadlightSteps) lightMode = 0;
        if (AIControl.CurrentVehicle is { } car)
        {
            car.lowBeamHeadLightsOn = lightMode == 0;
            car.highBeamHeadLightsOn = lightMode == 1;
        }
        lightMode++;
    }

    /// <summary>Car options toggle.</summary>
    public void CarOptionsActive(Toggle toggle)
    {
        // Opening the options leaves the air-ride panel as it is; only closing them touches it,
        // and a missing dashboard or panel is skipped.
        panels.gamePlay.carOptionsPanel.SetActive(toggle.IsOn);
        // The air-ride buttons belong to the options: they close with them.
        if (!toggle.IsOn && panels.gamePlay.offlineUI?.GetComponent<DashboardInputs>()?.PneumaticPanel is { } air) air.SetActive(false);
    }
}
