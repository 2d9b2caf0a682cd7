using Kaldrix.Engine;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.UI;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Gameplay.Dance;

/// <summary>
/// The four dance buttons, on screen and on the keyboard's arrows and the gamepad's d-pad: while a dance
/// runs, <see cref="danceKeyMode"/> is the one direction held alone (else 0).
/// </summary>
public sealed class DanceButtons : Behaviour
{
    /// <summary>The scene's dance buttons.</summary>
    public static DanceButtons? manage { get; private set; }

    public Button? DanceLeft, DanceRight, DanceDown, DanceUp;

    /// <summary>The direction pressed now, 0 to 4.</summary>
    public int danceKeyMode;

    /// <summary>The direction of the last hit key while its window lasts, 0 to 4.</summary>
    public int danceKeyModeAccept;

    protected override void Awake() => manage = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(manage, this)) manage = null;
    }

    protected override void Update()
    {
        var ui = GameUI.manage;
        bool dancing = ui is not null && ui.IsFreeStyle && ui.panels.gamePlay.carDance;
        if (!dancing)
        {
            danceKeyModeAccept = 0;
            return;
        }
        if (AIControl.CurrentVehicle is { } car && GameUI.AutopilotFor(car))
        {
            danceKeyMode = KeyInWindow(ui!);
            return;
        }
        danceKeyMode = DanceRules.Pressed(
            Held(DanceLeft, KeyCode.LeftArrow, GamepadButton.DPadLeft),
            Held(DanceRight, KeyCode.RightArrow, GamepadButton.DPadRight),
            Held(DanceDown, KeyCode.DownArrow, GamepadButton.DPadDown),
            Held(DanceUp, KeyCode.UpArrow, GamepadButton.DPadUp));
    }

    /// <summary>The autopilot's press: the direction of the first unhit key inside its hit window, else 0.</summary>
    private static int KeyInWindow(GameUI ui)
    {
        var keys = ui.dancePanel?.GetComponent<Cardance>()?.parent;
        if (keys is null) return 0;
        for (int i = 0; i < keys.ChildCount; i++)
        {
            var key = keys.GetChild(i).GameObject.GetComponent<DanceKey>();
            if (key is null || key.accpet || key.keyAnm is null) continue;
            // A frame's lead: the key reads the press after its animator has moved once more.
            if (DanceRules.InWindow(key.keyAnm.NormalizedTime + 0.01f)) return key.KeyMode;
        }
        return 0;
    }

    private bool Held(Button? button, KeyCode key, GamepadButton pad)
    {
        if (button is { IsActiveAndEnabled: true, IsPressed: true }) return true;
        var input = GameObject.Host?.Input;
        return input is not null && (input.GetKey(key) || input.GetGamepadButton(pad));
    }
}
