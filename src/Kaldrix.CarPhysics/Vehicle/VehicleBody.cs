using System.Numerics;

namespace Kaldrix.CarPhysics;

/// <summary>
/// What the car needs from its rigid body and the world: state, forces at points and ground rays.
/// The engine's rigid body is the body in the game; tests may drive a car on a simpler one.
/// </summary>
internal abstract class VehicleBody
{
    public abstract Vector3 Position { get; }
    public abstract Quaternion Rotation { get; }
    public abstract Vector3 Velocity { get; }
    public abstract Vector3 AngularVelocity { get; }
    public abstract float Mass { get; }
    public abstract Vector3 Gravity { get; }
    public abstract bool IsKinematic { get; set; }

    /// <summary>Moment of inertia about the body's vertical axis, kg·m².</summary>
    public abstract float YawInertia { get; }

    public abstract void SetCenterOfMass(Vector3 local);
    public abstract Vector3 WorldCenterOfMass { get; }
    public abstract Vector3 GetPointVelocity(Vector3 worldPoint);
    public abstract void AddForce(Vector3 force);
    public abstract void AddForceAtPosition(Vector3 force, Vector3 worldPoint);
    public abstract void AddTorque(Vector3 torque);

    /// <summary>Zeroes linear and angular velocity.</summary>
    public abstract void ResetMotion();

    /// <summary>Casts a ground ray that ignores the car's own colliders and triggers.</summary>
    public abstract bool CastGround(Vector3 origin, Vector3 direction, float maxDistance, out WheelHit hit);
}
