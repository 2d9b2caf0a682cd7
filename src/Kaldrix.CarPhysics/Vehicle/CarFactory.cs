using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>
/// Builds a drivable car from a <see cref="CarSpec"/>: the root object with its rigid body and body
/// box, four wheel mounts with <see cref="CarWheel"/> and their visible wheels, and the controller with
/// the engine figures. The root's origin is on the ground between the wheels when the car rests.
/// </summary>
public static class CarFactory
{
    /// <summary>
    /// Order is a rule: indices 0 and 1 are front, even ones left. Create derives each wheel's
    /// position and the controller's four wheel fields from it.
    /// </summary>
    public static readonly string[] WheelNames = { "FrontLeft", "FrontRight", "RearLeft", "RearRight" };

    public static CarController Create(CarSpec spec, Vector3 position, Quaternion rotation, GameHost? host = null)
    {
        if (spec.Validate() is { } problem) throw new ArgumentException(problem, nameof(spec));
        host ??= GameHost.Current ?? throw new InvalidOperationException("No game is running on this thread.");

        var root = new GameObject(spec.Name, host);
        root.Transform.SetPositionAndRotation(position, rotation);

        // Each axle's springs sag under its share of the weight; the mounts sit so the body rests level.
        float RestCompression(bool front) =>
            MathF.Min(spec.Mass * 9.81f * 0.5f * (front ? spec.FrontWeight : 1f - spec.FrontWeight) / spec.Spring, spec.SuspensionDistance * 0.9f);
        float restCompression = (RestCompression(true) + RestCompression(false)) * 0.5f;
        float mountHeight = spec.WheelRadius + spec.SuspensionDistance - restCompression;
        float frontZ = spec.Wheelbase * spec.FrontAxleShare;
        float rearZ = frontZ - spec.Wheelbase;

        var wheels = new CarWheel[4];
        var wheelRoot = new GameObject("Wheels", host);
        wheelRoot.Transform.SetParent(root.Transform, false);
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            bool left = i % 2 == 0;
            var mount = new GameObject(WheelNames[i], host);
            mount.Transform.SetParent(wheelRoot.Transform, false);
            float rest = RestCompression(front);
            float axleMount = spec.WheelRadius + spec.SuspensionDistance - rest;
            mount.Transform.LocalPosition = new Vector3((left ? -0.5f : 0.5f) * spec.Track, axleMount, front ? frontZ : rearZ);
            var model = new GameObject(WheelNames[i] + "Model", host);
            model.Transform.SetParent(root.Transform, false);
            model.Transform.LocalPosition = mount.Transform.LocalPosition - new Vector3(0f, spec.SuspensionDistance - rest, 0f);
            var wheel = mount.AddComponent<CarWheel>();
            wheel.isFront = front;
            wheel.radius = spec.WheelRadius;
            wheel.suspensionDistance = spec.SuspensionDistance;
            wheel.spring = spec.Spring;
            wheel.damper = spec.Damper;
            wheel.compression = rest;
            wheel.tyreGrip = spec.TyreGrip;
            wheel.wheelModel = model.Transform;
            wheels[i] = wheel;
        }

        CarPhysicsSetup.AddBody(root, spec);
        CarVisuals.AddPlaceholderMeshes(root, spec, wheels);

        var car = root.AddComponent<CarController>();
        root.AddComponent<CarSounds>();
        car.allWheels = wheels;
        car.FrontLeftWheel = wheels[0];
        car.FrontRightWheel = wheels[1];
        car.RearLeftWheel = wheels[2];
        car.RearRightWheel = wheels[3];
        car.wheelDrive = spec.Drive;
        car.CollectWheels();
        car.engineTorque = spec.EngineTorque;
        car.minEngineRPM = spec.MinEngineRPM;
        car.maxEngineRPM = spec.MaxEngineRPM;
        car.maxspeed = spec.MaxSpeed;
        car.totalGears = spec.Gears;
        car.gearShiftingDelay = spec.GearShiftingDelay;
        car.gearShiftingThreshold = spec.GearShiftingThreshold;
        car.clutchInertia = spec.ClutchInertia;
        car.brakeTorque = spec.BrakeTorque;
        car.stockBrakeTorque = spec.BrakeTorque;
        // Weight split and centre-of-mass height, as an offset from the middle of the wheel mounts.
        float comY = spec.CenterOfMassHeight > 0f ? spec.CenterOfMassHeight - mountHeight : car.centerOfMassOffset.Y;
        car.centerOfMassOffset = new Vector3(0f, comY, (spec.FrontWeight - 0.5f) * spec.Wheelbase);
        car.handbrakeTorque = spec.HandbrakeTorque;
        car.dragArea = spec.DragArea;
        return car;
    }
}
