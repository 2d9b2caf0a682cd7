using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles;

public sealed partial class VehicleProperties
{
    // Each wheel as built, by its index in the car's wheels; taken before the first setting is applied.
    // Copies of a car share it: their wheels were built the same.
    private RideHeight.Design[]? _wheelDesign;

    /// <summary>Rides <paramref name="wheel"/> at suspension setting <paramref name="sup"/>.</summary>
    private void ApplySuspension(CarController car, CarWheel wheel, float sup)
    {
        var wheels = car.allWheels;
        float mass = car.GetComponent<Rigidbody>()?.Mass ?? 1300f;
        if (_wheelDesign is null || _wheelDesign.Length != wheels.Length)
        {
            _wheelDesign = new RideHeight.Design[wheels.Length];
            for (int i = 0; i < wheels.Length; i++) _wheelDesign[i] = RideHeight.Capture(wheels[i], car.StaticLoad(wheels[i], mass));
        }
        int index = Array.IndexOf(wheels, wheel);
        if (index >= 0) RideHeight.Apply(wheel, sup, car.StaticLoad(wheel, mass), _wheelDesign[index]);
    }
}
