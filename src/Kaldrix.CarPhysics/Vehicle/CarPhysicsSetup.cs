using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>Gives a built car its rigid body and body collider.</summary>
internal static class CarPhysicsSetup
{
    /// <summary>Layer of car bodies.</summary>
    public const string VehicleLayer = "Vehicle";

    public static void AddBody(GameObject root, CarSpec spec)
    {
        var body = new GameObject("Body", root.Host);
        body.Transform.SetParent(root.Transform, false);
        float frontZ = spec.Wheelbase * spec.FrontAxleShare;
        float middleZ = frontZ - spec.Wheelbase * 0.5f;
        body.Transform.LocalPosition = new Vector3(0f, spec.GroundClearance + spec.BodySize.Y * 0.5f, middleZ);
        var box = body.AddComponent<BoxCollider>();
        box.Size = spec.BodySize;
        box.Material = BodyMaterial;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = spec.Mass;
        rb.AngularDrag = 0f;
        rb.Drag = 0f;
        rb.MaxAngularVelocity = 20f;
        // A box of the body's size, a little flatter than the box itself: cars are heavy low down.
        float w = spec.BodySize.X, h = spec.BodySize.Y, l = spec.BodySize.Z;
        rb.InertiaTensor = new Vector3(spec.Mass * (h * h + l * l) / 12f, spec.Mass * (w * w + l * l) / 12f, spec.Mass * (w * w + h * h) / 12f);
    }

    /// <summary>Body panels slide along walls instead of gripping them.</summary>
    public static readonly PhysicsMaterial BodyMaterial = new("CarBody") { DynamicFriction = 0.2f, StaticFriction = 0.2f, Bounciness = 0.1f };
}
