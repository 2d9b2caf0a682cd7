namespace Kaldrix.CarPhysics;

/// <summary>The keyboard's driving state for one frame, as the keyboard input path reads it.</summary>
public struct DriverKeys
{
    /// <summary>"Vertical" axis, −1 to 1.</summary>
    public float vertical;
    /// <summary>Steering, −1 to 1: the keys' raw direction, or the stick's position when <see cref="analogSteering"/>.</summary>
    public float horizontal;
    /// <summary>The steering comes from an analogue stick, not from keys.</summary>
    public bool analogSteering;
    public bool handbrake;
    public bool boost;
    public bool smoke;

    // The package's own keys, pressed this frame.
    public bool lowBeamPressed;
    public bool highBeamPressed;
    public bool leftIndicatorPressed;
    public bool rightIndicatorPressed;
    public bool hazardPressed;
    public bool gearUpPressed;
    public bool gearDownPressed;
    public bool enginePressed;
}
