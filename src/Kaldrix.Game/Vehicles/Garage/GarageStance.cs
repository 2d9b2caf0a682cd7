using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles.Garage;

/// <summary>
/// Keeps a garage car still on its stand with its tyres on the floor: the body stays kinematic (the smoke
/// preview's freeze would otherwise hand it back to gravity), every spring is held at the compression the
/// car's weight gives it on the road (the stand has no ground for the suspension to find, so the wheels
/// would otherwise hang at full droop below their arches), and the car rides as high as those wheels
/// reach, so a shorter suspension shows as a lower car.
/// </summary>
public sealed class GarageStance : Behaviour
{
    /// <summary>Height of the stand's top face above its origin: the turntable is a slab centred on it.</summary>
    public const float StandTop = 0.06f;

    private CarController? _car;
    private Rigidbody? _body;

    protected override void Start()
    {
        _car = GetComponent<CarController>();
        _body = GetComponent<Rigidbody>();
        Hold();
    }

    protected override void LateUpdate() => Hold();

    /// <summary>Compression of a wheel carrying <paramref name="load"/> newtons at rest (its share of the car's weight).</summary>
    public static float RestCompression(CarWheel wheel, float load) =>
        MathF.Min(load / MathF.Max(1f, wheel.spring), wheel.suspensionDistance * 0.9f);

    private void Hold()
    {
        if (_body is { IsKinematic: false } body) body.IsKinematic = true;
        if (_car is null) return;
        float mass = _body?.Mass ?? 1200f;
        float lowest = float.MaxValue;
        foreach (var w in _car.allWheels)
        {
            w.compression = RestCompression(w, _car.StaticLoad(w, mass));
            lowest = MathF.Min(lowest, w.Transform.LocalPosition.Y - (w.suspensionDistance - w.compression) - w.radius);
        }
        if (lowest == float.MaxValue) return;
        var local = Transform.LocalPosition;
        if (local.Y != StandTop - lowest)
        {
            local.Y = StandTop - lowest;
            Transform.LocalPosition = local;
        }
        // Posed here as well, so the wheels follow this frame's height whichever runs first.
        foreach (var w in _car.allWheels) w.PoseModel();
    }
}
