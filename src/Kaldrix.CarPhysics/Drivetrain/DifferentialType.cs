namespace Kaldrix.CarPhysics;

/// <summary>How a driven axle shares its torque: equal torque per wheel, or both wheels at one speed.</summary>
public enum DifferentialType
{
    Open = 0,
    Locked = 1,
}
