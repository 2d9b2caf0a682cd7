using System.Numerics;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kaldrix.Engine;

/// <summary>
/// A collision shape on an object. Colliders on an object with a <see cref="Rigidbody"/>, or anywhere below
/// one in the hierarchy, form that body's shape; colliders with no body above them are static. The object's
/// scale applies to the shape. Property changes take effect at the next physics step or query; moving or
/// scaling the object takes effect at the next step (or <see cref="PhysicsWorld.SyncTransforms"/>).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    internal PhysicsWorld? World;
    internal Rigidbody? Body;
    internal JRigidBody? StaticBody;
    [KeptWhenPooled] internal List<RigidBodyShape> Shapes = new(1);
    internal int Id;
    internal bool Dirty;

    // Pose and scale the shapes were built for: world pose for static colliders, pose relative to the
    // body's transform for attached ones. A difference at the next step means the object was moved.
    internal Vector3 BuiltScale;
    internal Vector3 BuiltPosition;
    internal Quaternion BuiltRotation = Quaternion.Identity;
    internal Transform? BuiltParent;

    /// <summary>A trigger reports overlaps (<see cref="Behaviour.OnTriggerEnter"/>) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Invalidate();
        }
    }

    /// <summary>Surface properties; null means <see cref="PhysicsMaterial.Default"/>. Read when a contact begins.</summary>
    public PhysicsMaterial? Material { get; set; }

    internal PhysicsMaterial MaterialOrDefault => Material ?? PhysicsMaterial.Default;

    /// <summary>The body this collider moves with, or null for a static collider or one not in the simulation.</summary>
    public Rigidbody? AttachedRigidbody => World is null ? null : Body;

    /// <summary>World-space box around the shape; empty at the object's position while not in the simulation.</summary>
    public Bounds Bounds => World?.GetBounds(this) ?? new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>Rebuilds the shape before the next physics step or query.</summary>
    protected void Invalidate() => World?.MarkDirty(this);

    internal virtual bool IsMesh => false;

    /// <summary>
    /// The kind and sizes of the shape in the collider object's frame with <paramref name="scale"/> applied,
    /// and where it sits in that frame; false when the collider has no primitive to add.
    /// </summary>
    internal abstract bool DescribePrimitive(Vector3 scale, out PrimitiveSize size, out Vector3 localPosition, out Quaternion localRotation);

    protected internal override void OnEnable() => GameObject.Host?.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnCloned(Component template)
    {
        Shapes = new List<RigidBodyShape>(1);
        Unlink();
    }

    /// <summary>A pooled copy keeps its own (empty, since it was taken out of the world) list of shapes.</summary>
    protected internal override void OnRestored(Component template)
    {
        Shapes.Clear();
        Unlink();
    }

    private void Unlink()
    {
        World = null;
        Body = null;
        StaticBody = null;
        Id = 0;
        Dirty = false;
        BuiltParent = null;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Smallest extent a shape may have, so a flattened object still collides.</summary>
    internal const float MinimumExtent = 1e-4f;
}
