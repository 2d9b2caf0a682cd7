using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.FrontEnd;

public sealed partial class MainMenu
{
    /// <summary>Called by erase save before the stores are cleared (the lobby disconnects here).</summary>
    public Action? BeforeErase { get; set; }

    /// <summary>Stores "Buttons" when the toggle is on.</summary>
    public void ControlModeButtons(Toggle toggle) => StoreControlMode(toggle, PrefKeys.ControlModeButtons);

    /// <summary>Stores "Accel" when the toggle is on.</summary>
    public void ControlModeAccel(Toggle toggle) => StoreControlMode(toggle, PrefKeys.ControlModeAccel);

    /// <summary>Stores "Steer" when the toggle is on.</summary>
    public void ControlModeWheel(Toggle toggle) => StoreControlMode(toggle, PrefKeys.ControlModeSteer);

    /// <summary>Stores the sensitivity slider's value.</summary>
    public void EditSensitivity()
    {
        if (menuGUI.sensitivity is { } slider) Preferences.Game.SetFloat(PrefKeys.Sensitivity, slider.Value);
    }

    /// <summary>Stores vibration on (0) when the toggle is on, off (1) when it is off.</summary>
    public void DisableVibrateButton(Toggle toggle) =>
        Preferences.Game.SetInt(PrefKeys.VibrateActive, toggle.IsOn ? PrefKeys.VibrationOn : PrefKeys.VibrationOff);

    /// <summary>Sets the engine quality to <paramref name="quality"/> − 1 for this run; the menu does not store it.</summary>
    public void QualitySetting(int quality)
    {
        QualitySettings.SetQualityLevel(QualityLevels.LevelOf(quality), applyExpensiveChanges: true);
    }

    /// <summary>Erases every store and in-memory progress and returns to the start-up scene.</summary>
    public void EraseSave()
    {
        menuPanels.GameSettings?.SetActive(false);
        BeforeErase?.Invoke();
        Preferences.DeleteAllBoth();
        currentVehicleNumber = 0;
        account?.RestVariables();
        if (accountObject is not null)
        {
            accountObject.Transform.SetParent(null, true);
            GameObject.DontDestroyOnLoad(accountObject);
        }
        GameObject.Host?.SceneManager.LoadScene(SceneNames.StartIndex);
    }

    /// <summary>Forwards to the account's save.</summary>
    public void SetAccountData() => account?.SetPlayerData();

    private static void StoreControlMode(Toggle toggle, string mode)
    {
        if (toggle.IsOn) Preferences.Game.SetString(PrefKeys.ControlMode, mode);
    }

    private void StartSettings()
    {
        var store = Preferences.Game;
        var g = menuGUI;
        Toggle?[] quality = [g.lowQ, g.MedQ, g.HighQ, g.UltraQ];
        for (int t = 0; t < quality.Length; t++) quality[t]?.SetIsOnWithoutNotify(QualityLevels.IsOn(t, QualitySettings.Level));

        if (store.HasKey(PrefKeys.Sensitivity))
        {
            g.sensitivity?.SetValueWithoutNotify(store.GetFloat(PrefKeys.Sensitivity));
        }
        else
        {
            g.sensitivity?.SetValueWithoutNotify(PrefKeys.DefaultSensitivity);
            store.SetFloat(PrefKeys.Sensitivity, PrefKeys.DefaultSensitivity);
        }

        string mode = store.GetString(PrefKeys.ControlMode);
        if (mode.Length == 0)
        {
            store.SetString(PrefKeys.ControlMode, PrefKeys.DefaultControlMode);
            mode = PrefKeys.DefaultControlMode;
        }
        if (ControlModes.TryGet(mode, out var row))
        {
            g.ButtonMode?.SetIsOnWithoutNotify(row.ButtonMode);
            g.WheelMode?.SetIsOnWithoutNotify(row.WheelMode);
            g.AccelMode?.SetIsOnWithoutNotify(row.AccelMode);
        }

        g.vibrateToggle?.SetIsOnWithoutNotify(store.GetInt(PrefKeys.VibrateActive) == PrefKeys.VibrationOn);
    }
}
