using Kaldrix.Engine;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.UI;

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
        danceKeyMode = DanceRules.Pressed(
            Held(DanceLeft, KeyCode.LeftArrow, GamepadButton.DPadLeft),
            Held(DanceRight, KeyCode.RightArrow, GamepadButton.DPadRight),
            Held(DanceDown, KeyCode.DownArrow, GamepadButton.DPadDown),
            Held(DanceUp, KeyCode.UpArrow, GamepadButton.DPadUp));
    }

    private bool Held(Button? button, KeyCode key, GamepadButton pad)
    {
        if (button is { IsActiveAndEnabled: true, IsPressed: true }) return true;
        var input = GameObject.Host?.Input;
        return input is not null && (input.GetKey(key) || input.GetGamepadButton(pad));
    }
}
