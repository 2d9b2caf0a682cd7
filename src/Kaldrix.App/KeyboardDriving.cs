using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Input;

namespace Kaldrix.App;

/// <summary>
/// The keyboard and gamepad as the car's driving keys: arrows/WASD or the left stick and triggers. Keys
/// give the raw steering direction (the car smooths it once, at the keyboard steering speed); the stick
/// is analogue and used as it is. The handbrake is A or the right shoulder, never the brake trigger.
/// </summary>
public static class KeyboardDriving
{
    /// <summary>
    /// Smaller readings are ignored, so a stick resting slightly off centre does not override the
    /// keyboard.
    /// </summary>
    private const float StickDeadZone = 0.15f;

    public static DriverKeys Read()
    {
        float vertical = GameInput.GetAxis("Vertical");
        float horizontal = GameInput.GetAxisRaw("Horizontal");
        bool analog = false;
        if (GameInput.GamepadConnected)
        {
            float stick = GameInput.GetGamepadAxis(GamepadAxis.LeftX);
            if (MathF.Abs(stick) > StickDeadZone)
            {
                horizontal = stick;
                analog = true;
            }
            float pedals = GameInput.GetGamepadAxis(GamepadAxis.RightTrigger) - GameInput.GetGamepadAxis(GamepadAxis.LeftTrigger);
            if (MathF.Abs(pedals) > StickDeadZone) vertical = pedals;
        }
        return new DriverKeys
        {
            vertical = vertical,
            horizontal = horizontal,
            analogSteering = analog,
            handbrake = GameInput.GetKey(KeyCode.Space) || GameInput.GetGamepadButton(GamepadButton.South) || GameInput.GetGamepadButton(GamepadButton.RightShoulder),
            boost = GameInput.GetKey(KeyCode.N) || GameInput.GetGamepadButton(GamepadButton.East),
            smoke = GameInput.GetKey(KeyCode.LeftShift),
            lowBeamPressed = GameInput.GetKeyDown(KeyCode.L),
            highBeamPressed = GameInput.GetKeyDown(KeyCode.K),
            leftIndicatorPressed = GameInput.GetKeyDown(KeyCode.Q),
            rightIndicatorPressed = GameInput.GetKeyDown(KeyCode.E),
            hazardPressed = GameInput.GetKeyDown(KeyCode.Z),
            gearUpPressed = GameInput.GetKeyDown(KeyCode.PageUp),
            gearDownPressed = GameInput.GetKeyDown(KeyCode.PageDown),
            enginePressed = GameInput.GetKeyDown(KeyCode.I),
        };
    }
}
