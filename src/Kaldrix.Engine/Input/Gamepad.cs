namespace Kaldrix.Engine.Input;

/// <summary>Buttons of a standard twin-stick gamepad, by position rather than label.</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Back, Start, Guide,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>Analogue controls of a gamepad. Sticks are −1 to 1 with y up; triggers 0 to 1.</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}
