/*
 * Lets the car controller's physics step work on an engine Rigidbody through the VehicleBody
 * contract. State reads, forces and torques go straight to the Rigidbody, while gravity and ground
 * rays come from the physics world of the car's host. Instances come from TryCreate, so one exists
 * only once the car's own object has a Rigidbody.
 */
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>The car's body on the engine's rigid body, with ground rays through the physics world.</summary>
internal sealed class RigidbodyVehicleBody : VehicleBody
{
    private readonly Rigidbody _rb;
    private readonly CarController _car;

    private RigidbodyVehicleBody(Rigidbody rb, CarController car)
    {
        _rb = rb;
        _car = car;
    }

    public static VehicleBody? TryCreate(CarController car) =>
        car.GameObject.GetComponent<Rigidbody>() is { } rb ? new RigidbodyVehicleBody(rb, car) : null;

    public Rigidbody Rigidbody => _rb;

    public override Vector3 Position => _rb.Position;
    public override Quaternion Rotation => _rb.Rotation;
    public override Vector3 Velocity => _rb.Velocity;
    public override Vector3 AngularVelocity => _rb.AngularVelocity;
    public override float Mass => _rb.Mass;
    /// <summary>
    /// A body with gravity switched off reports zero; otherwise the host world's value wins, and
    /// the static one serves a car without a host.
    /// </summary>
    public override Vector3 Gravity => _rb.UseGravity ? _car.GameObject.Host?.Physics.Gravity ?? Physics.Gravity : Vector3.Zero;

    public override bool IsKinematic
    {
        get => _rb.IsKinematic;
        set => _rb.IsKinematic = value;
    }

    public override float YawInertia => _rb.InertiaTensor.Y;
    public override Vector3 WorldCenterOfMass => _rb.WorldCenterOfMass;

    /// <summary>
    /// The threshold is squared, so 1e-6 means 1 mm. Smaller shifts are dropped, but they are
    /// measured from the body's current centre, so slow drift is still applied once it adds up.
    /// </summary>
    public override void SetCenterOfMass(Vector3 local)
    {
        // Moving the centre of mass rebuilds the body's mass frame: only when it really moved.
        if (Vector3.DistanceSquared(_rb.CenterOfMass, local) > 1e-6f) _rb.CenterOfMass = local;
    }

    public override Vector3 GetPointVelocity(Vector3 worldPoint) => _rb.GetPointVelocity(worldPoint);
    public override void AddForce(Vector3 force) => _rb.AddForce(force);
    public override void AddForceAtPosition(Vector3 force, Vector3 worldPoint) => _rb.AddForceAtPosition(force, worldPoint);
    public override void AddTorque(Vector3 torque) => _rb.AddTorque(torque);

    public override void ResetMotion()
    {
        _rb.Velocity = Vector3.Zero;
        _rb.AngularVelocity = Vector3.Zero;
    }

    public override bool CastGround(Vector3 origin, Vector3 direction, float maxDistance, out WheelHit hit)
    {
        hit = default;
        var world = _car.GameObject.Host?.Physics;
        if (world is null) return false;
        // Rays start inside the car's own body box, which the world does not report.
        if (!world.Raycast(origin, direction, out var ray, maxDistance, _car.wheelRayMask, QueryTriggers.Ignore)) return false;
        // A hit on the car itself counts as no ground; the ray is not continued to look for a
        // surface behind it.
        if (ray.Rigidbody == _rb) return false;
        // Only the contact fields are filled here; directions, slips and force stay at zero for
        // the caller to set.
        hit.point = ray.Point;
        hit.normal = ray.Normal;
        hit.collider = ray.Collider;
        hit.distance = ray.Distance;
        return true;
    }
}
