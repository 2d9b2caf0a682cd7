using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kaldrix.Engine;

/// <summary>
/// Puts its object under the physics simulation. After each physics step the body's pose is written to the
/// object's transform. Writing the transform yourself (or setting <see cref="Position"/>/<see cref="Rotation"/>,
/// or calling <see cref="Teleport"/>) moves the body there without smoothing: the next step notices that the
/// transform no longer holds the pose it last wrote and takes the transform's pose. Kinematic bodies follow
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/> and push dynamic ones out of the way.
/// </summary>
public sealed class Rigidbody : Component, IInterpolatedPose
{
    /// <summary>Angular speed limit a new body starts with, in rad/s.</summary>
    public const float DefaultMaxAngularVelocity = 7f;

    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private Vector3? _inertiaOverride;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = DefaultMaxAngularVelocity;
    private RigidbodyConstraints _constraints;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? World;
    internal JRigidBody? Jb;
    [KeptWhenPooled] internal List<Collider> Colliders = new(2);
    internal int Index = -1;

    // Forces gathered since the last step, in world space (N and N·m).
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool HasPendingForce;

    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal bool HasRotateTarget;
    internal Quaternion MoveTargetRotation;
    internal bool MovedKinematically;

    // Transform poses of the two most recent steps (for drawing) and what was last written to the transform.
    internal Vector3 PreviousPosition, CurrentPosition, WrittenPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity, WrittenRotation = Quaternion.Identity;

    internal JSymmetricMatrix InverseInertiaLocal = JSymmetricMatrix.Identity;
    internal Vector3 InertiaDiagonal = Vector3.One;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            if (_mass == value) return;
            _mass = value;
            World?.UpdateMassProperties(this);
        }
    }

    /// <summary>
    /// Centre of mass in the object's frame (rotation applied, scale not), in metres. Until set it is the
    /// volume-weighted centre of the solid colliders; <see cref="ResetCenterOfMass"/> returns to that.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException("The centre of mass must be finite.", nameof(value));
            _centerOfMassSet = true;
            if (World is null) _centerOfMass = value;
            else World.MoveCenterOfMass(this, value);
        }
    }

    internal bool CenterOfMassSet => _centerOfMassSet;

    internal void SetComputedCenterOfMass(Vector3 value) => _centerOfMass = value;

    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        World?.RebuildBody(this);
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Jb is { } b ? b.Position : Transform.TransformPoint(Vector3.Zero) + Vector3.Transform(_centerOfMass, Transform.Rotation);

    /// <summary>
    /// Principal moments of inertia about the centre of mass (kg·m²), along the object's axes. Computed from
    /// the solid colliders and the mass until set; <see cref="ResetInertiaTensor"/> returns to that.
    /// </summary>
    public Vector3 InertiaTensor
    {
        get => _inertiaOverride ?? InertiaDiagonal;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Moments of inertia must be positive.");
            _inertiaOverride = value;
            World?.UpdateMassProperties(this);
        }
    }

    internal Vector3? InertiaOverride => _inertiaOverride;

    public void ResetInertiaTensor()
    {
        _inertiaOverride = null;
        World?.UpdateMassProperties(this);
    }

    /// <summary>Velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Jb is { } b ? b.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Jb is { } b && b.MotionType != MotionType.Static)
            {
                b.Velocity = value;
                if (value != Vector3.Zero) b.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in world space, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Jb is { } b ? b.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Jb is { } b && b.MotionType != MotionType.Static)
            {
                b.AngularVelocity = value;
                if (value != Vector3.Zero) b.SetActivationState(true);
            }
        }
    }

    /// <summary>Kinematic bodies ignore forces and contacts and move only as told.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Jb is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                b.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Jb is { } b)
            {
                b.AffectedByGravity = value;
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>Linear damping per second: each step scales velocity by 1 − drag·dt (never below 0).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = NonNegative(value);
    }

    /// <summary>Angular damping per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = NonNegative(value);
    }

    /// <summary>Angular speed the body is held under after each step, rad/s.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = NonNegative(value);
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Jb is { } b) b.AllowedMotion = ToAllowedMotion(value);
        }
    }

    /// <summary>Sweeps the body between steps so fast motion does not pass through thin colliders.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Jb is { } b) b.EnableCcd = value;
        }
    }

    /// <summary>Position of the object's origin.</summary>
    public Vector3 Position
    {
        get => Jb is { } b ? (Vector3)b.Position - Vector3.Transform(_centerOfMass, (Quaternion)b.Orientation) : Transform.Position;
        set => Teleport(value, Rotation);
    }

    public Quaternion Rotation
    {
        get => Jb is { } b ? (Quaternion)b.Orientation : Transform.Rotation;
        set => Teleport(Position, value);
    }

    /// <summary>Where to draw the object this frame: between the last two physics steps.</summary>
    /// <summary>True while the body exists; the pose blends the last two physics steps.</summary>
    public bool HasInterpolatedPose => !IsDestroyed;

    public Vector3 InterpolatedPosition
    {
        get
        {
            if (Jb is null || Transform.Position != WrittenPosition) return Transform.Position;
            float t = GameObject.Host?.Time.FixedInterpolation ?? 1f;
            return Vector3.Lerp(PreviousPosition, CurrentPosition, t);
        }
    }

    /// <summary>Where to draw the object this frame: between the last two physics steps.</summary>
    public Quaternion InterpolatedRotation
    {
        get
        {
            if (Jb is null || Transform.Rotation != WrittenRotation) return Transform.Rotation;
            float t = GameObject.Host?.Time.FixedInterpolation ?? 1f;
            return Quat.Nlerp(PreviousRotation, CurrentRotation, t);
        }
    }

    public bool IsSleeping => Jb is { } b && !b.IsActive;

    /// <summary>Sends the body to sleep at the next step; any force or velocity change wakes it.</summary>
    public void Sleep() => Jb?.SetActivationState(false);

    public void WakeUp() => Jb?.SetActivationState(true);

    /// <summary>Moves the body and its object at once, keeping its velocity, with no smoothing.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        World?.TeleportFromTransform(this);
    }

    /// <summary>
    /// Kinematic bodies travel to <paramref name="position"/> during the next step, pushing what is in the way;
    /// dynamic ones are placed there at the next step, keeping their velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        HasMoveTarget = true;
        MoveTargetPosition = position;
    }

    /// <summary>Like <see cref="MovePosition"/>, for the rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        HasRotateTarget = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || force == Vector3.Zero || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                HasPendingForce = true;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                HasPendingForce = true;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / _mass, Vector3.Zero);
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(force, Vector3.Zero);
                break;
        }
        Jb?.SetActivationState(true);
    }

    /// <summary><see cref="AddForce"/> with the force given in the object's frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position) || force == Vector3.Zero || _isKinematic) return;
        Vector3 torque = Vector3.Cross(position - WorldCenterOfMass, force);
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    /// <summary>Torque in world space (N·m, or the matching unit for <paramref name="mode"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || torque == Vector3.Zero || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                HasPendingForce = true;
                break;
            case ForceMode.Acceleration:
                PendingTorque += ApplyInertia(torque);
                HasPendingForce = true;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(Vector3.Zero, ApplyInverseInertia(torque));
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(Vector3.Zero, torque);
                break;
        }
        Jb?.SetActivationState(true);
    }

    /// <summary><see cref="AddTorque"/> with the torque given in the object's frame.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Velocity of a point given in the object's frame.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    private void ChangeVelocity(Vector3 linear, Vector3 angular)
    {
        Velocity += linear;
        if (angular != Vector3.Zero) AngularVelocity += angular;
    }

    /// <summary>World inverse inertia times a world vector.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        JQuaternion q = Rotation;
        JVector local = JVector.ConjugatedTransform((JVector)v, q);
        local = JVector.Transform(local, InverseInertiaLocal);
        return JVector.Transform(local, q);
    }

    private Vector3 ApplyInertia(Vector3 v)
    {
        Quaternion q = Rotation;
        Vector3 local = Vector3.Transform(v, Quaternion.Inverse(q)) * InertiaTensor;
        return Vector3.Transform(local, q);
    }

    internal void ClearPendingForces()
    {
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        HasPendingForce = false;
    }

    internal static MotionAxes ToAllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Pushes the stored settings onto a freshly created simulation body.</summary>
    internal void ApplySettings(JRigidBody b)
    {
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = ToAllowedMotion(_constraints);
        b.EnableCcd = _continuous;
        b.Damping = (0f, 0f);
        b.Velocity = _velocity;
        b.AngularVelocity = _angularVelocity;
    }

    /// <summary>Keeps the last velocities once the simulation body is gone.</summary>
    internal void CaptureSettings(JRigidBody b)
    {
        _velocity = b.Velocity;
        _angularVelocity = b.AngularVelocity;
    }

    protected internal override void OnEnable() => GameObject.Host?.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnCloned(Component template)
    {
        Colliders = new List<Collider>(2);
        Unlink();
    }

    /// <summary>A pooled copy keeps its own (empty, since it was taken out of the world) list of colliders.</summary>
    protected internal override void OnRestored(Component template)
    {
        Colliders.Clear();
        Unlink();
    }

    private void Unlink()
    {
        World = null;
        Jb = null;
        Index = -1;
        ClearPendingForces();
        HasMoveTarget = HasRotateTarget = MovedKinematically = false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float NonNegative(float value) => float.IsNaN(value) || value < 0f ? 0f : value;
}
