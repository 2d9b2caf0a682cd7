namespace Kaldrix.CarPhysics;

/// <summary>Who drives a car: its player or its lap tracker.</summary>
public enum VehicleMode
{
    Player = 0,
    AICar = 1,
}
