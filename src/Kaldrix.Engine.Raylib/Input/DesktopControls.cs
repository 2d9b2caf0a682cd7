using Kaldrix.Engine.Input;

namespace Kaldrix.Engine.Raylib;

/// <summary>
/// The desktop's driving controls beyond the "Horizontal" and "Vertical" axes: handbrake and boost as
/// axes (keys) and buttons, and pause on Escape or the gamepad's start button. The gamepad's triggers are
/// the throttle and the brake, so the handbrake and boost sit on buttons of their own.
/// </summary>
public static class DesktopControls
{
    public const string HandbrakeAxis = "Handbrake";
    public const string BoostAxis = "Boost";

    public const GamepadButton HandbrakeButton = GamepadButton.South;
    public const GamepadButton HandbrakeShoulder = GamepadButton.RightShoulder;
    public const GamepadButton BoostButton = GamepadButton.East;
    public const GamepadButton PauseButton = GamepadButton.Start;
    public const KeyCode PauseKey = KeyCode.Escape;

    /// <summary>Adds the handbrake and boost axes to a game's input unless it has them already.</summary>
    public static void Register(InputSystem input)
    {
        if (!input.HasAxis(HandbrakeAxis))
            input.AddAxis(new InputAxis(HandbrakeAxis) { PositiveKey = KeyCode.Space, Sensitivity = 1000f, Gravity = 1000f });
        if (!input.HasAxis(BoostAxis))
            input.AddAxis(new InputAxis(BoostAxis) { PositiveKey = KeyCode.LeftShift, AltPositiveKey = KeyCode.RightShift, Sensitivity = 1000f, Gravity = 1000f });
    }

    public static bool Handbrake(InputSystem input) => input.GetAxisRaw(HandbrakeAxis) > 0.5f || input.GetGamepadButton(HandbrakeButton) || input.GetGamepadButton(HandbrakeShoulder);

    public static bool Boost(InputSystem input) => input.GetAxisRaw(BoostAxis) > 0.5f || input.GetGamepadButton(BoostButton);

    public static bool PausePressed(InputSystem input) => input.GetKeyDown(PauseKey) || input.GetGamepadButtonDown(PauseButton);
}
