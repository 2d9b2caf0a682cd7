namespace Kaldrix.CarPhysics;

/// <summary>Where a player's car reads its driving inputs from.</summary>
public enum ControllerType
{
    /// <summary>Keyboard and gamepad axes, read by the car itself.</summary>
    Keyboard = 0,
    /// <summary>On-screen controls (<see cref="MobileButtons"/>) write the inputs.</summary>
    Mobile = 1,
    /// <summary>Nothing writes the inputs but code (tests, replays, the lap tracker).</summary>
    Custom = 2,
}
