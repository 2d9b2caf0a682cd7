namespace Kaldrix.CarPhysics;

/// <summary>Which axle the engine drives.</summary>
public enum WheelDrive
{
    RearWheelDrive = 0,
    FrontWheelDrive = 1,
    AllWheelDrive = 2,
}
