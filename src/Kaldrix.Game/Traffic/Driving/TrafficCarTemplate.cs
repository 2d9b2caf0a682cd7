using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

namespace Kaldrix.Game.Traffic;

/// <summary>Outer measurements and mass of a traffic car, metres and kilograms.</summary>
public sealed record TrafficCarShape(
    float Length = 4.2f, float Width = 1.8f, float Height = 1.45f, float Wheelbase = 2.6f, float Track = 1.55f,
    float WheelRadius = 0.33f, float RideHeight = 0.28f, float Mass = 1200f, float BodyCentreZ = 0f);

/// <summary>
/// Builds an inactive traffic car template: a body on <see cref="TrafficCarPhysics"/> wheels, the
/// <see cref="TrafficAIVehicle"/> driver with its sensor point at the nose, a horn, and far removal.
/// A visible model may ride on it; its wheels are turned by the physics.
/// </summary>
public static class TrafficCarTemplate
{
    public const string BodyName = "Body";
    public const string SensorName = "RaycastPoint";
    public const string HornName = "Horn";

    /// <summary>Cruising throttle figure of ordinary traffic (throttle = figure / 50).</summary>
    public const float CruiseFigure = 20f;

    /// <summary>Template speed figure the sensor rules compare: above 10 a side hit slows the car.</summary>
    public const float TemplateSpeed = 20f;

    /// <summary>Builds the template. <paramref name="wheelModels"/> are the model's wheels (FL, FR, RL, RR), if any.</summary>
    public static GameObject Create(string name, TrafficCarShape shape, VehicleStatus status = VehicleStatus.AI,
        GameObject? model = null, Transform?[]? wheelModels = null, AudioClip? hornClip = null)
    {
        var root = new GameObject(name) { Tag = CreateAI.VehicleTag };
        root.SetActive(false);

        var bodyObject = new GameObject(BodyName) { Tag = CreateAI.VehicleTag };
        bodyObject.Transform.SetParent(root.Transform, false);
        float boxHeight = shape.Height - shape.RideHeight;
        bodyObject.Transform.LocalPosition = new Vector3(0f, shape.RideHeight + boxHeight * 0.5f, shape.BodyCentreZ);
        var box = bodyObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(shape.Width, boxHeight, shape.Length);
        box.Material = BodyMaterial;

        var body = root.AddComponent<Rigidbody>();
        body.Mass = shape.Mass;
        body.Drag = 0.05f;
        body.AngularDrag = 0.5f;
        body.CenterOfMass = new Vector3(0f, shape.RideHeight + 0.15f, shape.BodyCentreZ * 0.5f);
        float w = shape.Width, h = boxHeight, l = shape.Length;
        body.InertiaTensor = new Vector3(shape.Mass * (h * h + l * l) / 12f, shape.Mass * (w * w + l * l) / 12f, shape.Mass * (w * w + h * h) / 12f);

        var sensor = new GameObject(SensorName);
        sensor.Transform.SetParent(root.Transform, false);
        sensor.Transform.LocalPosition = new Vector3(0f, shape.RideHeight + 0.35f, shape.BodyCentreZ + shape.Length * 0.5f + 0.15f);

        var hornObject = new GameObject(HornName);
        hornObject.Transform.SetParent(root.Transform, false);
        hornObject.Transform.LocalPosition = new Vector3(0f, 0.6f, shape.Length * 0.4f);
        var horn = hornObject.AddComponent<AudioSource>();
        horn.PlayOnAwake = false;
        horn.OutputGroup = GameHost.Current?.Audio.Mixer.Sfx;
        horn.Clip = hornClip;
        horn.SpatialBlend = 1f;
        horn.MinDistance = 6f;
        horn.MaxDistance = 120f;

        if (model is not null)
        {
            model.Transform.SetParent(root.Transform, false);
            model.Transform.LocalPosition = Vector3.Zero;
        }

        var driver = root.AddComponent<TrafficAIVehicle>();
        driver.vehicleStatus = status;
        driver.forwardSpeed = CruiseFigure;
        driver.vehicleSpeed = TemplateSpeed;
        driver.raycastPoint = sensor.Transform;

        var physics = root.AddComponent<TrafficCarPhysics>();
        physics.horn = horn;
        physics.wheelRadius = shape.WheelRadius;
        float half = shape.Track * 0.5f, axle = shape.Wheelbase * 0.5f;
        // Mounted lower by the springs' give under the car's weight, so the body rests at its ride height.
        float y = shape.WheelRadius - MathF.Min(shape.Mass * 9.81f * 0.25f / physics.spring, physics.suspensionDistance * 0.8f);
        physics.wheelPositions =
        [
            new(-half, y, axle), new(half, y, axle),
            new(-half, y, -axle), new(half, y, -axle),
        ];
        physics.wheelModels = wheelModels ?? [];
        physics.brakeTorque = shape.Mass * 10f;

        // Its engine and tail lamps: the hum on the car group, the brake lights on the model's lamps.
        var engineObject = new GameObject("Engine");
        engineObject.Transform.SetParent(root.Transform, false);
        engineObject.Transform.LocalPosition = new Vector3(0f, 0.5f, shape.BodyCentreZ + shape.Length * 0.3f);
        var engine = engineObject.AddComponent<AudioSource>();
        engine.PlayOnAwake = true;
        engine.Loop = true;
        engine.Clip = EngineClip;
        engine.OutputGroup = GameHost.Current?.Audio.Mixer.Car;
        engine.SpatialBlend = 1f;
        engine.MinDistance = 4f;
        engine.MaxDistance = 60f;
        engine.Volume = 0.3f;
        var signals = root.AddComponent<TrafficCarSignals>();
        signals.engine = engine;
        signals.lights = model?.Transform.Find("Lights");

        var far = root.AddComponent<DestroyFarObject>();
        far.vehicle = true;
        far.myRoot = root;
        far.myBody = model?.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        driver.farObject = far;
        return root;
    }

    /// <summary>The hum of a traffic car: the shared low-rev engine loop (the computer racers' idle clip).</summary>
    public static AudioClip? EngineClip => Content.Cars.CarAssets.Shared.AISoundClips is { Count: > 0 } clips ? clips[0] : null;

    /// <summary>Car bodies slide along walls and each other rather than gripping.</summary>
    public static readonly PhysicsMaterial BodyMaterial = new("TrafficBody") { DynamicFriction = 0.2f, StaticFriction = 0.2f, Bounciness = 0.1f };
}
