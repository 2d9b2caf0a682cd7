/*
 * Numbers the on-screen control schemes explicitly, so reordering members keeps their values.
 */
namespace Kaldrix.CarPhysics;

/// <summary>On-screen control schemes.</summary>
public enum MobileController
{
    TouchScreen = 0,
    Gyro = 1,
    SteeringWheel = 2,
    Joystick = 3,
}
