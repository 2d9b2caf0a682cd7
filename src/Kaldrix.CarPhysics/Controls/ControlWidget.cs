namespace Kaldrix.CarPhysics;

/// <summary>The on-screen controls a layout shows or hides.</summary>
public enum ControlWidget
{
    LeftButton,
    RightButton,
    BrakeButton,
    BrakeButton2,
    HandbrakeButton,
    HandbrakeButton2,
    SteeringWheel,
}
