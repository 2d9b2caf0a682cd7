/*
 * Gives a car a simple body whose motion can be followed by hand. During its step the car reads
 * the state, casts rays at the plane and adds forces, which only accumulate; FlatGroundStepper
 * then calls Integrate, which turns them into motion, clears them and moves the transform. Motion
 * is tracked at the centre of mass in world space while the transform holds the body's origin, so
 * the two are linked by _comLocal turned by _rot.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics.Tests;

/// <summary>
/// A plain rigid body on an endless plane, integrated after the car's step: isolates the car's own
/// maths from the physics engine (tyre and drivetrain behaviour, allocation of the car's step).
/// </summary>
internal sealed class FlatGroundBody : VehicleBody
{
    private readonly Transform _transform;
    private Vector3 _com;          // world centre of mass
    /// <summary>
    /// Offset from the body's origin to the centre of mass in body axes; zero until SetCenterOfMass
    /// is called.
    /// </summary>
    private Vector3 _comLocal;
    private Quaternion _rot;
    private Vector3 _vel, _angVel, _force, _torque;
    private readonly Vector3 _inertia;
    private readonly Vector3 _planeNormal;

    public FlatGroundBody(Transform transform, float mass, Vector3 size, float slopeDegrees = 0f)
    {
        _transform = transform;
        Mass = mass;
        _rot = transform.Rotation;
        _com = transform.Position;
        // Inertia of a solid box about its own axes. For mass 1200 and size (2, 1, 4), the X value
        // is 1200 * (1 + 16) / 12 = 1700.
        _inertia = new Vector3(
            mass * (size.Y * size.Y + size.Z * size.Z) / 12f,
            mass * (size.X * size.X + size.Z * size.Z) / 12f,
            mass * (size.X * size.X + size.Y * size.Y) / 12f);
        // The plane rises toward +z by the slope, through the world origin.
        float s = slopeDegrees * Mathf.Deg2Rad;
        _planeNormal = Vector3.Normalize(new Vector3(0f, MathF.Cos(s), -MathF.Sin(s)));
    }

    public override Vector3 Position => _transform.Position;
    public override Quaternion Rotation => _rot;
    public override Vector3 Velocity => _vel;
    public override Vector3 AngularVelocity => _angVel;
    public override float Mass { get; }
    public override Vector3 Gravity => new(0f, -9.81f, 0f);
    public override bool IsKinematic { get; set; }
    public override float YawInertia => _inertia.Y;
    public override Vector3 WorldCenterOfMass => _com;

    public override void SetCenterOfMass(Vector3 local)
    {
        // The origin is worked out with the old offset before that is replaced, so the body stays
        // where it is and only its centre of mass moves.
        Vector3 origin = _com - Vector3.Transform(_comLocal, _rot);
        _comLocal = local;
        _com = origin + Vector3.Transform(local, _rot);
    }

    public override Vector3 GetPointVelocity(Vector3 p) => _vel + Vector3.Cross(_angVel, p - _com);
    public override void AddForce(Vector3 force) => _force += force;

    public override void AddForceAtPosition(Vector3 force, Vector3 p)
    {
        _force += force;
        // The lever arm is measured from the centre of mass, so a force through that point adds no
        // torque.
        _torque += Vector3.Cross(p - _com, force);
    }

    public override void AddTorque(Vector3 torque) => _torque += torque;

    public override void ResetMotion()
    {
        _vel = Vector3.Zero;
        _angVel = Vector3.Zero;
    }

    public void SetVelocity(Vector3 v) => _vel = v;

    public override bool CastGround(Vector3 origin, Vector3 direction, float maxDistance, out WheelHit hit)
    {
        hit = default;
        float denom = Vector3.Dot(_planeNormal, direction);
        // A ray parallel to the plane or pointing away from it cannot hit its upper side; leaving
        // here also avoids dividing by almost zero.
        if (denom >= -1e-6f) return false;
        // The plane passes through the world origin, so no offset is needed. On flat ground, a ray
        // straight down from height 2 gives -2 / -1 = 2. The result is a distance only if the
        // direction has unit length.
        float t = -Vector3.Dot(_planeNormal, origin) / denom;
        // A negative value means the ray starts below the surface, which counts as no hit.
        if (t < 0f || t > maxDistance) return false;
        hit.point = origin + direction * t;
        hit.normal = _planeNormal;
        hit.distance = t;
        return true;
    }

    /// <summary>One step: gravity, accumulated forces, then the transform follows.</summary>
    public void Integrate(float dt)
    {
        // A kinematic body keeps its place, but its forces are still cleared below, so they cannot
        // pile up and act all at once when it is released.
        if (!IsKinematic)
        {
            _vel += (_force / Mass + Gravity) * dt;
            // The inertia is known only along the body's axes, so the torque is turned into them,
            // divided axis by axis, and the result turned back to world space.
            Vector3 local = Vector3.Transform(_torque, Quaternion.Inverse(_rot)) / _inertia;
            _angVel += Vector3.Transform(local, _rot) * dt;
            // Uses the velocity just updated, not the old one, which keeps stiff spring forces
            // steadier at the same step length.
            _com += _vel * dt;
            var w = new Quaternion(_angVel * (0.5f * dt), 0f);
            // Adding the small turn leaves the quaternion slightly longer than 1, so it is
            // normalised every step to remain a pure rotation.
            _rot = Quaternion.Normalize(_rot + w * _rot);
        }
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        _transform.SetPositionAndRotation(_com - Vector3.Transform(_comLocal, _rot), _rot);
    }
}

/// <summary>Steps the flat-ground bodies after every car has run its physics step.</summary>
internal sealed class FlatGroundStepper : Behaviour
{
    /// <summary>
    /// Only bodies added to this list are moved; one left out collects forces without ever being
    /// integrated.
    /// </summary>
    public readonly List<FlatGroundBody> Bodies = new();

    protected override void FixedUpdate()
    {
        foreach (var b in Bodies) b.Integrate(Time.FixedDeltaTime);
    }
}
