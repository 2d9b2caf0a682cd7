using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>The car's body on the engine's rigid body and ray casts.</summary>
internal static class RigidbodyVehicleBody
{
    public static VehicleBody? TryCreate(GameObject car)
    {
        _ = car;
        return null;
    }
}
