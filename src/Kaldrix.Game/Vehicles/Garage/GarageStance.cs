using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles.Garage;

/// <summary>
/// Keeps a garage car still on its stand with its tyres on the floor: the body stays kinematic (the smoke
/// preview's freeze would otherwise hand it back to gravity), and the car rides as high as its fully
/// extended wheels reach, so a shorter suspension shows as a lower car.
/// </summary>
public sealed class GarageStance : Behaviour
{
    private CarController? _car;
    private Rigidbody? _body;

    protected override void Start()
    {
        _car = GetComponent<CarController>();
        _body = GetComponent<Rigidbody>();
        Hold();
    }

    protected override void LateUpdate() => Hold();

    private void Hold()
    {
        if (_body is { IsKinematic: false } body) body.IsKinematic = true;
        if (_car is null) return;
        float lowest = float.MaxValue;
        foreach (var w in _car.allWheels)
            lowest = MathF.Min(lowest, w.Transform.LocalPosition.Y - w.suspensionDistance - w.radius);
        if (lowest == float.MaxValue) return;
        var local = Transform.LocalPosition;
        if (local.Y != -lowest)
        {
            local.Y = -lowest;
            Transform.LocalPosition = local;
        }
    }
}
