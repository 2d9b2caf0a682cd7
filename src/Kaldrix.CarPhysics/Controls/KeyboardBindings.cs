using Kaldrix.Engine;
using Kaldrix.Engine.Input;

namespace Kaldrix.CarPhysics;

/// <summary>The keys of the keyboard controller; gas, brake and steering come from the "Vertical" and "Horizontal" axes.</summary>
public static class KeyboardBindings
{
    public const KeyCode Handbrake = KeyCode.Space;
    public const KeyCode Boost = KeyCode.F;
    public const KeyCode Smoke = KeyCode.LeftShift;
    public const KeyCode LowBeam = KeyCode.L;
    public const KeyCode HighBeam = KeyCode.K;
    public const KeyCode LeftIndicator = KeyCode.Q;
    public const KeyCode RightIndicator = KeyCode.E;
    public const KeyCode Hazard = KeyCode.Z;
    public const KeyCode GearUp = KeyCode.R;
    public const KeyCode GearDown = KeyCode.G;
    public const KeyCode Engine = KeyCode.I;

    /// <summary>This frame's driving keys of the game running on this thread.</summary>
    public static DriverKeys Read() => GameHost.Current is { } host ? Read(host.Input) : default;

    /// <summary>This frame's driving keys.</summary>
    public static DriverKeys Read(InputSystem input) => new()
    {
        vertical = input.GetAxis("Vertical"),
        horizontal = input.GetAxisRaw("Horizontal"),
        handbrake = input.GetKey(Handbrake),
        boost = input.GetKey(Boost),
        smoke = input.GetKey(Smoke),
        lowBeamPressed = input.GetKeyDown(LowBeam),
        highBeamPressed = input.GetKeyDown(HighBeam),
        leftIndicatorPressed = input.GetKeyDown(LeftIndicator),
        rightIndicatorPressed = input.GetKeyDown(RightIndicator),
        hazardPressed = input.GetKeyDown(Hazard),
        gearUpPressed = input.GetKeyDown(GearUp),
        gearDownPressed = input.GetKeyDown(GearDown),
        enginePressed = input.GetKeyDown(Engine),
    };
}
