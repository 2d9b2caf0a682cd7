using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kaldrix.Engine;

/// <summary>
/// The rigid-body simulation of one game. Each physics step: shape changes are applied, transforms that game
/// code moved are taken over, forces are applied, the simulation advances, poses are written back to
/// transforms, then collision and trigger callbacks run. Everything runs on the game's main thread.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Serves both as a distance and as a margin on a quaternion dot product. As a dot margin it
    /// allows a turn of about half a degree: a half angle with cosine 0.99999 is 0.00447 rad, so
    /// the full angle is 0.0089 rad.
    /// </summary>
    private const float PoseTolerance = 1e-5f;

    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _staticColliders = new();
    private readonly List<Collider> _bodyColliders = new();
    private readonly List<Collider> _dirty = new();
    private readonly List<Rigidbody> _rebuild = new();

    // Lists of colliders a body registration or removal walks while it changes the colliders' lists; a
    // nested call takes another from here, so neither allocates once they exist.
    private readonly Stack<List<Collider>> _colliderLists = new();

    private List<Collider> RentColliders() => _colliderLists.Count > 0 ? _colliderLists.Pop() : new List<Collider>();

    private void ReturnColliders(List<Collider> list)
    {
        list.Clear();
        _colliderLists.Push(list);
    }
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();

    // Simulation bodies and primitive shapes of colliders and bodies that left the world, kept for the next
    // ones that join (making either allocates, and traffic comes and goes all drive long). A spare body has
    // no shapes, contacts or connections; it rests, kinematic and never falling asleep, until it is taken
    // and set up exactly as a body the simulation has just made.
    private readonly List<JRigidBody> _spareBodies = new();
    private readonly Dictionary<PrimitiveSize, Stack<PrimitiveShape>> _spareShapes = new();

    // Enough for a city's traffic and pedestrians with their pool; a scene that unloads thousands of static
    // colliders keeps no more than this (spare bodies are stepped, however little that costs).
    private const int MostSpareBodies = 128;
    private const int MostSpareShapesOfASize = 32;
    private bool _madeBody;
    private TimeSpan _newDeactivationTime;
    private float _newFriction, _newRestitution;
    private readonly Dictionary<Collider, int> _listIndex = new(ReferenceEqualityComparer.Instance);
    private readonly uint[] _ignoredLayers = new uint[LayerMask.LayerCount];
    private readonly HashSet<ColliderPair> _ignoredPairs = new();
    private int _nextColliderId;
    private bool _disposed;

    internal PhysicsWorld(GameHost host)
    {
        Host = host;
        _world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            // Half-length substeps keep stacks and fast impacts stable at 50 steps a second.
            SubstepCount = 2,
        };
        // The filter is handed the narrow-phase filter that the world already has, so it must be
        // built before the assignment below replaces that one.
        var filter = new CollisionFilter(this, _world, _world.NarrowPhaseFilter);
        _world.BroadPhaseFilter = filter;
        _world.NarrowPhaseFilter = filter;
        InitQueries();
    }

    private bool _warm;

    /// <summary>
    /// Grows the library's tables once, before the first moving body joins (stepping the warm-up stacks
    /// would otherwise move it): a world that never holds one, such as the start-up quality probe's, pays nothing.
    /// </summary>
    private void EnsureWarm()
    {
        if (_warm) return;
        _warm = true;
        WarmUp();
    }

    public GameHost Host { get; }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Bodies at rest fall asleep until something wakes them (a force, a contact, a move).</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Solver passes per substep; more is stiffer and slower.</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        // Jitter takes both counts as one pair, so the relaxation count is read back and passed
        // through unchanged. Zero or negative values become 1.
        set => _world.SolverIterations = (Math.Max(1, value), _world.SolverIterations.relaxation);
    }

    public int BodyCount => _bodies.Count;

    /// <summary>Colliders in the simulation, static and moving with bodies.</summary>
    public int ColliderCount => _staticColliders.Count + _bodyColliders.Count;

    /// <summary>Simulation bodies of objects that left the world, kept to be given to the next ones that join.</summary>
    public int SpareBodyCount => _spareBodies.Count;

    // ---- the step ----

    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        SyncTransforms();
        PrepareBodies(dt);
        // The library's own step, contact events included, apart from the game's work around it.
        long mark = Diagnostics.AllocationProbe.Mark();
        _world.Step(dt, false);
        Diagnostics.AllocationProbe.Charge("physics solver", mark);
        FinishBodies();
        DispatchCollisions();
        UpdateTriggers();
    }

    /// <summary>
    /// Applies collider changes and takes over transforms moved by game code now rather than at the next
    /// step, so queries made in between see them.
    /// </summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        // Pending changes are applied first so the loops below compare transforms with up-to-date
        // Built values; the flush at the end applies what the loops themselves queue.
        FlushDirty();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            // An exact comparison is enough because WritePose stores the values as read back from
            // the transform, so an untouched transform compares equal.
            if (t.Position != rb.WrittenPosition || t.Rotation != rb.WrittenRotation) TeleportFromTransform(rb);
            CheckBodyColliders(rb);
        }
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            var t = c.Transform;
            if (t.Parent != c.BuiltParent)
            {
                // Reattach takes the collider out of this list and moves the last entry into its
                // slot, so the index steps back to visit that slot again.
                if (FindBody(t) is not null) { Reattach(c); i--; continue; }
                c.BuiltParent = t.Parent;
            }
            // Scale is baked into the shapes and needs a rebuild, whereas a changed position or
            // rotation only moves the static body.
            if (t.LossyScale != c.BuiltScale) MarkDirty(c);
            else if (t.Position != c.BuiltPosition || t.Rotation != c.BuiltRotation)
            {
                // For a static collider the Built pose is in world space; for one on a body it is
                // relative to that body.
                c.BuiltPosition = t.Position;
                c.BuiltRotation = t.Rotation;
                var jb = c.StaticBody!;
                jb.Position = c.BuiltPosition;
                jb.Orientation = c.BuiltRotation;
            }
        }
        FlushDirty();
    }

    /// <summary>Applies collider property changes before a query looks at the shapes.</summary>
    private void FlushBeforeQuery()
    {
        if (_dirty.Count > 0 || _rebuild.Count > 0) FlushDirty();
    }

    private void CheckBodyColliders(Rigidbody rb)
    {
        // Looks for colliders that were reparented, rescaled or moved relative to their body. The
        // first two end the check at once, because they rebuild the body or queue it for
        // rebuilding; plain moves are gathered so the shapes are placed once.
        var colliders = rb.Colliders;
        bool moved = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.Transform;
            // The climb through the hierarchy in FindBody runs only when the direct parent
            // changed.
            if (t.Parent != c.BuiltParent && FindBody(t) != rb)
            {
                Reattach(c);
                // Reattach has changed the list being walked, so the loop can't continue.
                return;
            }
            if (t.LossyScale != c.BuiltScale)
            {
                QueueRebuild(rb);
                return;
            }
            // A collider on the body's own object has no pose relative to it, so it can't have
            // moved.
            if (c.GameObject == rb.GameObject) continue;
            RelativePose(t, rb.Transform, out var relPos, out var relRot);
            // The absolute value is needed because a quaternion and its negative describe the same
            // rotation.
            if (Vector3.DistanceSquared(relPos, c.BuiltPosition) > PoseTolerance * PoseTolerance ||
                MathF.Abs(Quaternion.Dot(relRot, c.BuiltRotation)) < 1f - PoseTolerance)
                moved = true;
        }
        if (!moved) return;
        // Mesh triangles are baked into the body frame and must be created again, while primitives
        // only need a new offset.
        if (HasMesh(rb)) QueueRebuild(rb);
        else PlaceShapes(rb);
    }

    private void QueueRebuild(Rigidbody rb)
    {
        if (!_rebuild.Contains(rb)) _rebuild.Add(rb);
    }

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.Jb!;
            // Keeps the pose from before the step; WritePose then replaces the Current values if
            // the body is active.
            rb.PreviousPosition = rb.CurrentPosition;
            rb.PreviousRotation = rb.CurrentRotation;
            if (rb.IsKinematic)
            {
                // Kinematic bodies skip the rest of the loop, so forces and drag don't act on them
                // here.
                if (rb.HasMoveTarget || rb.HasRotateTarget) StartKinematicMove(rb, jb, dt);
                continue;
            }
            // On a dynamic body a requested move is a jump, not a velocity. If only position or
            // only rotation was requested, the current value fills in the other.
            if (rb.HasMoveTarget || rb.HasRotateTarget)
            {
                Vector3 position = rb.HasMoveTarget ? rb.MoveTargetPosition : rb.Position;
                Quaternion rotation = rb.HasRotateTarget ? rb.MoveTargetRotation : rb.Rotation;
                rb.HasMoveTarget = rb.HasRotateTarget = false;
                rb.Teleport(position, rotation);
            }
            if (rb.HasPendingForce)
            {
                // Turns the force gathered since the last step into a velocity change: 10 units of
                // force on a mass of 2 over 0.02 s adds 0.1. Clearing it afterwards limits a force
                // to one step.
                jb.Velocity += rb.PendingForce * (dt / rb.Mass);
                if (rb.PendingTorque != Vector3.Zero) jb.AngularVelocity += rb.ApplyInverseInertia(rb.PendingTorque) * dt;
                rb.ClearPendingForces();
                jb.SetActivationState(true);
            }
            if (jb.IsActive && (rb.Drag > 0f || rb.AngularDrag > 0f))
            {
                // The factor stops at zero so strong drag halts the body instead of reversing it:
                // drag 60 at 0.02 s would otherwise give -0.2.
                if (rb.Drag > 0f) jb.Velocity *= MathF.Max(0f, 1f - rb.Drag * dt);
                if (rb.AngularDrag > 0f) jb.AngularVelocity *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
            }
        }
    }

    private static void StartKinematicMove(Rigidbody rb, JRigidBody jb, float dt)
    {
        // Moves the body by giving it the velocities that cover the whole distance in one step,
        // rather than by setting its pose. FinishBodies removes those velocities afterwards.
        Quaternion current = jb.Orientation;
        Vector3 targetPosition = rb.HasMoveTarget ? rb.MoveTargetPosition : rb.Position;
        Quaternion targetRotation = rb.HasRotateTarget ? rb.MoveTargetRotation : current;
        rb.HasMoveTarget = rb.HasRotateTarget = false;

        // The goal is where the centre of mass will be once the body has turned, because that is
        // the point Jitter moves.
        Vector3 targetCenter = targetPosition + Vector3.Transform(rb.CenterOfMass, targetRotation);
        jb.Velocity = (targetCenter - (Vector3)jb.Position) / dt;

        Quaternion delta = Quaternion.Normalize(targetRotation * Quaternion.Inverse(current));
        // Of the two quaternions for this turn, the one with non-negative W is the shorter way
        // round, so 270 degrees one way becomes 90 degrees the other way.
        if (delta.W < 0f) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        Vector3 angular = Vector3.Zero;
        // With almost no rotation the axis can't be normalized, so the angular velocity stays
        // zero.
        if (sinHalf > 1e-7f)
        {
            // A 90 degree turn has sinHalf and W both near 0.707, which gives 1.571 rad; over 0.02
            // s that is about 78.5 rad/s around the axis.
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }
        jb.AngularVelocity = angular;
        rb.MovedKinematically = true;
        jb.SetActivationState(true);
    }

    private void FinishBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.Jb!;
            if (rb.MovedKinematically)
            {
                // A move lasts one step; a kinematic body does not coast.
                rb.MovedKinematically = false;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            else if (!rb.IsKinematic && rb.MaxAngularVelocity < float.PositiveInfinity)
            {
                // The limit applies after the solver, so spin gained from contacts is cut too.
                // Scaling the vector keeps its axis: speed 14 with a limit of 7 is halved.
                Vector3 w = jb.AngularVelocity;
                float speed = w.Length();
                if (speed > rb.MaxAngularVelocity) jb.AngularVelocity = w * (rb.MaxAngularVelocity / speed);
            }
            // A sleeping body hasn't moved, so its transform is left alone.
            if (!jb.IsActive) continue;
            WritePose(rb);
        }
    }

    private static void WritePose(Rigidbody rb)
    {
        var jb = rb.Jb!;
        Quaternion rotation = jb.Orientation;
        Vector3 position = (Vector3)jb.Position - Vector3.Transform(rb.CenterOfMass, rotation);
        var t = rb.Transform;
        t.SetPositionAndRotation(position, rotation);
        // Read back from the transform instead of reusing the local values, since storing a pose
        // under a parent may round it; otherwise SyncTransforms would mistake the difference for a
        // move by game code.
        rb.WrittenPosition = rb.CurrentPosition = t.Position;
        rb.WrittenRotation = rb.CurrentRotation = t.Rotation;
    }

    // ---- bodies ----

    internal void Register(Rigidbody rb)
    {
        if (_disposed || rb.World is not null) return;
        EnsureWarm();
        var jb = NewBody();
        jb.Tag = rb;
        rb.World = this;
        rb.Jb = jb;
        rb.ApplySettings(jb);
        rb.Index = _bodies.Count;
        _bodies.Add(rb);

        var adopted = RentColliders();
        rb.GameObject.GetComponentsInChildren(adopted, includeInactive: true);
        foreach (var c in adopted)
        {
            if (c.World != this || c.Body == rb || FindBody(c.Transform) != rb) continue;
            Detach(c);
            AttachTo(c, rb);
        }
        ReturnColliders(adopted);
        RebuildBody(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        var jb = rb.Jb!;
        rb.CaptureSettings(jb);
        var colliders = RentColliders();
        colliders.AddRange(rb.Colliders);
        rb.Colliders.Clear();
        foreach (var c in colliders)
        {
            DropShapes(c);
            RemoveFromList(_bodyColliders, c);
            c.Body = null;
        }
        Park(jb);
        rb.Jb = null;
        rb.World = null;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[rb.Index] = moved;
        moved.Index = rb.Index;
        _bodies.RemoveAt(last);
        rb.Index = -1;
        _rebuild.Remove(rb);

        // Its colliders fall to the next body up the hierarchy, or become static.
        foreach (var c in colliders)
            if (c.World == this) Attach(c);
        ReturnColliders(colliders);
    }

    /// <summary>Recreates all of a body's shapes and its mass properties.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        var jb = rb.Jb;
        if (jb is null) return;
        foreach (var c in rb.Colliders) DropShapes(c);
        foreach (var c in rb.Colliders)
        {
            if (c.DescribePrimitive(c.Transform.LossyScale, out var size, out var localPosition, out var localRotation))
                c.Shapes.Add(TakeShape(c, size, localPosition, localRotation));
        }
        PlaceShapes(rb);
        foreach (var c in rb.Colliders)
        {
            if (c is MeshCollider mesh)
            {
                if (!rb.IsKinematic) Diagnostics.Log.Warning($"Mesh collider on '{c.GameObject.Name}' moves with a dynamic body; mesh colliders are meant for static or kinematic use.");
                mesh.CreateTriangles(BodyFrame(rb, c), c.Shapes);
            }
            AddShapes(jb, c);
            AddOwners(c);
        }
        jb.SetActivationState(true);
    }

    /// <summary>
    /// Puts each primitive where its collider now sits relative to the body, finds the centre of mass and
    /// centres the body on it.
    /// </summary>
    private void PlaceShapes(Rigidbody rb)
    {
        // Works in two passes: primitives are first placed relative to the transform's origin, so
        // their centroid can be measured in that frame, then all are shifted to put the centre of
        // mass at zero. The Built values stored on the way are what CheckBodyColliders compares
        // with later.
        var jb = rb.Jb!;
        var t = rb.Transform;
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            RelativePose(ct, t, out c.BuiltPosition, out c.BuiltRotation);
            c.BuiltScale = ct.LossyScale;
            c.BuiltParent = ct.Parent;
            foreach (var s in c.Shapes)
            {
                if (s is not PrimitiveShape p) continue;
                p.Translation = c.BuiltPosition + Vector3.Transform(p.LocalPosition, c.BuiltRotation);
                p.Transformation = JMatrix.CreateFromQuaternion(Quaternion.Normalize(c.BuiltRotation * p.LocalRotation));
            }
        }
        // A centre that was set explicitly is kept; otherwise it is computed again on each
        // placement.
        if (!rb.CenterOfMassSet) rb.SetComputedCenterOfMass(SolidCentroid(rb));
        JVector com = rb.CenterOfMass;
        foreach (var c in rb.Colliders)
            foreach (var s in c.Shapes)
                if (s is PrimitiveShape p) p.Translation -= com;
        jb.Orientation = t.Rotation;
        jb.Position = t.Position + Vector3.Transform(rb.CenterOfMass, t.Rotation);
        rb.PreviousPosition = rb.CurrentPosition = rb.WrittenPosition = t.Position;
        rb.PreviousRotation = rb.CurrentRotation = rb.WrittenRotation = t.Rotation;
        UpdateMassProperties(rb);
    }

    private static Vector3 SolidCentroid(Rigidbody rb)
    {
        // Averages shape centres weighted by volume: volume 1 at x = 0 and volume 3 at x = 4 give
        // x = 3. Triggers and meshes don't count, and with no solid volume the result is the
        // transform's origin.
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.Shapes)
            {
                if (s is not PrimitiveShape p) continue;
                p.CalculateMassInertia(out _, out var com, out float volume);
                sum += (Vector3)com * volume;
                total += volume;
            }
        }
        return total > 1e-12f ? sum / total : Vector3.Zero;
    }

    internal void UpdateMassProperties(Rigidbody rb)
    {
        var jb = rb.Jb;
        if (jb is null) return;
        // Expects primitives already shifted around the centre of mass, as their inertia is taken
        // about the body's origin. Shape inertias are for a mass equal to volume, so the sum is
        // scaled by mass over volume: mass 10 on volume 2 multiplies it by 5. An override replaces
        // the sum and isn't scaled.
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        if (rb.InertiaOverride is { } diagonal)
        {
            inertia = JSymmetricMatrix.CreateScale(diagonal.X, diagonal.Y, diagonal.Z);
        }
        else
        {
            foreach (var c in rb.Colliders)
            {
                if (c.IsTrigger) continue;
                foreach (var s in c.Shapes)
                {
                    if (s is not PrimitiveShape p) continue;
                    p.CalculateMassInertia(out var shapeInertia, out _, out float shapeVolume);
                    inertia += shapeInertia;
                    volume += shapeVolume;
                }
            }
            // With no solid shape the body turns like a unit cube of its mass.
            inertia = volume > 1e-12f ? inertia * (rb.Mass / volume) : JSymmetricMatrix.Identity * (rb.Mass / 6f);
        }
        jb.SetMassInertia(inertia, rb.Mass, false);
        JSymmetricMatrix.Inverse(inertia, out rb.InverseInertiaLocal);
        // Holds only the diagonal terms; the full matrix goes to Jitter and, inverted, to
        // InverseInertiaLocal.
        rb.InertiaDiagonal = new Vector3(inertia.M11, inertia.M22, inertia.M33);
    }

    internal void MoveCenterOfMass(Rigidbody rb, Vector3 value)
    {
        // Both branches run PlaceShapes, which replaces this value with the centroid unless
        // CenterOfMassSet is already true. The body must be registered, since Jb is used at the
        // end.
        rb.SetComputedCenterOfMass(value);
        if (HasMesh(rb)) RebuildBody(rb);
        else PlaceShapes(rb);
        rb.Jb!.SetActivationState(true);
    }

    internal void TeleportFromTransform(Rigidbody rb)
    {
        var jb = rb.Jb;
        if (jb is null) return;
        var t = rb.Transform;
        // Velocities are left as they are. Previous and Current both take the new pose, so the
        // jump doesn't show up as motion between them.
        jb.Orientation = t.Rotation;
        jb.Position = t.Position + Vector3.Transform(rb.CenterOfMass, t.Rotation);
        rb.PreviousPosition = rb.CurrentPosition = rb.WrittenPosition = t.Position;
        rb.PreviousRotation = rb.CurrentRotation = rb.WrittenRotation = t.Rotation;
        jb.SetActivationState(true);
    }

    private static bool HasMesh(Rigidbody rb)
    {
        foreach (var c in rb.Colliders)
            if (c.IsMesh) return true;
        return false;
    }

    /// <summary>Maps the collider object's local frame into the body frame (centre of mass at the origin).</summary>
    private static Matrix4x4 BodyFrame(Rigidbody rb, Collider c)
    {
        RelativePose(c.Transform, rb.Transform, out var relPos, out var relRot);
        // Matrix4x4 applies factors from left to right: scale, then rotation, then the offset from
        // the centre of mass.
        return Matrix4x4.CreateScale(c.Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(relRot) *
               Matrix4x4.CreateTranslation(relPos - rb.CenterOfMass);
    }

    /// <summary>
    /// Pose of <paramref name="child"/> in the unscaled frame of <paramref name="body"/>, built from local
    /// transforms so it stays exact far from the world origin (no large world positions cancel out).
    /// </summary>
    private static void RelativePose(Transform child, Transform body, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        Transform? t = child;
        // Climbs from the child and folds in each parent's scale, rotation and offset. A child at
        // (1,0,0) under a parent at (0,0,5) with scale 2 and no rotation comes out at (2,0,5). If
        // child and body are the same transform, the pose stays at zero and identity.
        for (; t is not null && t != body; t = t.Parent)
        {
            position = t.LocalPosition + Vector3.Transform(position * t.LocalScale, t.LocalRotation);
            rotation = t.LocalRotation * rotation;
        }
        // The climb passed the root without meeting the body, so the pose has to come from world
        // transforms.
        if (t is null)
        {
            Quaternion inverse = Quaternion.Inverse(body.Rotation);
            position = Vector3.Transform(child.Position - body.Position, inverse);
            rotation = inverse * child.Rotation;
        }
        else
        {
            // The loop stops before the body's own scale, which is applied here because the Jitter
            // body itself has none.
            position *= body.LossyScale;
        }
        rotation = Quaternion.Normalize(rotation);
    }

    // ---- colliders ----

    internal void Register(Collider c)
    {
        if (_disposed || c.World is not null) return;
        c.World = this;
        // A new id is given at each registration. The trigger scan compares ids to report a pair
        // of body colliders from one side only.
        c.Id = ++_nextColliderId;
        Attach(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        // Runs while Body is still set, so exits sent from here also reach the body's object.
        // Reattach doesn't come this way, so moving between bodies ends no trigger pairs.
        EndTriggerPairs(c);
        Detach(c);
        c.World = null;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        _dirty.Add(c);
    }

    private void FlushDirty()
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.Dirty = false;
            // The collider may have been unregistered while it waited in the queue.
            if (c.World != this) continue;
            // Static colliders are rebuilt on the spot, but bodies are queued, so several changed
            // colliders on one body cost a single rebuild.
            if (c.Body is { } rb) QueueRebuild(rb);
            else
            {
                RemoveStatic(c);
                AddStatic(c);
            }
        }
        _dirty.Clear();
        for (int i = 0; i < _rebuild.Count; i++) RebuildBody(_rebuild[i]);
        _rebuild.Clear();
    }

    /// <summary>Gives a registered collider to the nearest body above it, or makes it static.</summary>
    private void Attach(Collider c)
    {
        var rb = FindBody(c.Transform);
        if (rb is null)
        {
            AddStatic(c);
            return;
        }
        AttachTo(c, rb);
        RebuildBody(rb);
    }

    private void AttachTo(Collider c, Rigidbody rb)
    {
        // Only does the bookkeeping; the caller must run RebuildBody afterwards to create the
        // shapes.
        c.Body = rb;
        rb.Colliders.Add(c);
        AddToList(_bodyColliders, c);
    }

    /// <summary>Takes a collider's shapes out of the simulation, leaving it registered.</summary>
    private void Detach(Collider c)
    {
        if (c.Body is { } rb)
        {
            DropShapes(c);
            rb.Colliders.Remove(c);
            RemoveFromList(_bodyColliders, c);
            c.Body = null;
            RebuildBody(rb);
        }
        else
        {
            RemoveStatic(c);
        }
    }

    private void Reattach(Collider c)
    {
        Detach(c);
        Attach(c);
    }

    private Rigidbody? FindBody(Transform start)
    {
        // The search starts on the object itself, so a body beside the collider wins over one
        // further up. Bodies that aren't registered with this world are passed over.
        for (Transform? t = start; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && rb.World == this) return rb;
        }
        return null;
    }

    private void AddStatic(Collider c)
    {
        var t = c.Transform;
        var jb = NewBody();
        jb.Tag = c;
        jb.MotionType = MotionType.Static;
        c.BuiltPosition = t.Position;
        c.BuiltRotation = t.Rotation;
        c.BuiltScale = t.LossyScale;
        c.BuiltParent = t.Parent;
        jb.Position = c.BuiltPosition;
        jb.Orientation = c.BuiltRotation;
        c.StaticBody = jb;
        if (c is MeshCollider mesh)
        {
            mesh.CreateTriangles(Matrix4x4.CreateScale(c.BuiltScale), c.Shapes);
        }
        else if (c.DescribePrimitive(c.BuiltScale, out var size, out var localPosition, out var localRotation))
        {
            var p = TakeShape(c, size, localPosition, localRotation);
            p.Translation = localPosition;
            p.Transformation = JMatrix.CreateFromQuaternion(localRotation);
            c.Shapes.Add(p);
        }
        AddShapes(jb, c);
        AddOwners(c);
        AddToList(_staticColliders, c);
    }

    private void RemoveStatic(Collider c)
    {
        if (c.StaticBody is not { } jb) return;
        DropShapes(c);
        Park(jb);
        c.StaticBody = null;
        RemoveFromList(_staticColliders, c);
    }

    /// <summary>Maps the collider's new shapes back to it and puts them in the query tree where they are now.</summary>
    private void AddOwners(Collider c)
    {
        var tree = _world.DynamicTree;
        foreach (var s in c.Shapes)
        {
            _shapeOwners[s.ShapeId] = c;
            s.UpdateWorldBoundingBox();
            tree.Update(s);
        }
    }

    private static void AddShapes(JRigidBody jb, Collider c)
    {
        // One at a time: the call that takes a collection allocates an enumerator.
        var shapes = c.Shapes;
        for (int i = 0; i < shapes.Count; i++) jb.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Takes a collider's shapes out of the simulation and forgets them; its primitives become spares.</summary>
    private void DropShapes(Collider c)
    {
        ForgetContacts(c);
        var shapes = c.Shapes;
        foreach (var s in shapes) _shapeOwners.Remove(s.ShapeId);
        // A mesh's triangles go all at once: one by one, each removal would search the body's whole list.
        if (c.IsMesh && shapes.Count > 0 && shapes[0].RigidBody is { } holder)
        {
            if (holder == c.StaticBody) holder.ClearShapes(MassInertiaUpdateMode.Preserve);
            else holder.RemoveShapes(shapes, MassInertiaUpdateMode.Preserve);
        }
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            var s = shapes[i];
            s.RigidBody?.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            if (s is PrimitiveShape p) SpareShape(p);
        }
        shapes.Clear();
    }

    private PrimitiveShape TakeShape(Collider c, PrimitiveSize size, Vector3 localPosition, Quaternion localRotation)
    {
        if (_spareShapes.TryGetValue(size, out var spares) && spares.Count > 0)
        {
            var p = spares.Pop();
            p.Reassign(c, localPosition, localRotation);
            return p;
        }
        return new PrimitiveShape(c, size, localPosition, localRotation);
    }

    private void SpareShape(PrimitiveShape p)
    {
        if (!_spareShapes.TryGetValue(p.Size, out var spares)) _spareShapes[p.Size] = spares = new Stack<PrimitiveShape>();
        if (spares.Count < MostSpareShapesOfASize) spares.Push(p);
    }

    /// <summary>
    /// Makes ahead of time the spare bodies and shapes an inactive object will take when it joins the world
    /// (a pool's copies made while a level loads, say): one body for each of its rigid bodies, or for each
    /// of its colliders with no body above it, and its colliders' primitives.
    /// </summary>
    public void MakeSpares(GameObject inactive)
    {
        if (_disposed) return;
        EnsureWarm();
        var colliders = RentColliders();
        inactive.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders)
        {
            if (c.DescribePrimitive(c.Transform.LossyScale, out var size, out var localPosition, out var localRotation))
                SpareShape(new PrimitiveShape(c, size, localPosition, localRotation));
            if (c.GetComponentInParent<Rigidbody>() is null) Park(MakeBody());
        }
        ReturnColliders(colliders);
        foreach (var rb in inactive.GetComponentsInChildren<Rigidbody>(includeInactive: true)) Park(MakeBody());
    }

    /// <summary>A simulation body exactly as the simulation makes one (dynamic, awake, at rest at the origin, unit mass, no shapes): a spare one if any is awake, else a new one.</summary>
    private JRigidBody NewBody()
    {
        for (int i = _spareBodies.Count - 1; i >= 0; i--)
        {
            var spare = _spareBodies[i];
            // One that was asleep when it was parked wakes at the next step; until then it is not as a new one is.
            if (!spare.IsActive) continue;
            _spareBodies[i] = _spareBodies[^1];
            _spareBodies.RemoveAt(_spareBodies.Count - 1);
            spare.MotionType = MotionType.Dynamic;
            spare.AffectedByGravity = true;
            spare.AllowedMotion = MotionAxes.All;
            spare.EnableGyroscopicForces = false;
            spare.DeactivationTime = _newDeactivationTime;
            spare.Friction = _newFriction;
            spare.Restitution = _newRestitution;
            spare.Force = JVector.Zero;
            spare.Torque = JVector.Zero;
            spare.Velocity = JVector.Zero;
            spare.AngularVelocity = JVector.Zero;
            spare.Orientation = JQuaternion.Identity;
            spare.Position = JVector.Zero;
            spare.SetMassInertia();
            return spare;
        }
        return MakeBody();
    }

    private JRigidBody MakeBody()
    {
        var jb = _world.CreateRigidBody();
        // Room for its contacts now, whether it becomes a moving body or a static one (spares serve both).
        ReserveContacts(jb, BodyContactCapacity);
        if (!_madeBody)
        {
            _madeBody = true;
            _newDeactivationTime = jb.DeactivationTime;
            _newFriction = jb.Friction;
            _newRestitution = jb.Restitution;
        }
        Subscribe(jb);
        return jb;
    }

    /// <summary>Keeps an emptied body (no shapes left, so no contacts either) as a spare, or lets it go when there are enough.</summary>
    private void Park(JRigidBody jb)
    {
        if (_spareBodies.Count >= MostSpareBodies)
        {
            _world.Remove(jb);
            return;
        }
        jb.Tag = null;
        jb.EnableCcd = false;
        jb.MotionType = MotionType.Kinematic;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.AffectedByGravity = false;
        jb.DeactivationTime = TimeSpan.MaxValue;
        jb.SetActivationState(true);
        _spareBodies.Add(jb);
    }

    private void AddToList(List<Collider> list, Collider c)
    {
        _listIndex[c] = list.Count;
        list.Add(c);
    }

    private void RemoveFromList(List<Collider> list, Collider c)
    {
        // Does nothing to the list unless the recorded slot really holds this collider. Otherwise
        // the last entry fills the gap, so removing A from A, B, C leaves C, B and list order
        // isn't stable.
        if (!_listIndex.Remove(c, out int index) || index >= list.Count || list[index] != c) return;
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            _listIndex[moved] = index;
        }
        list.RemoveAt(last);
    }

    /// <summary>
    /// Null when the collider is attached to no body and has no static body.
    /// </summary>
    internal static JRigidBody? BodyOf(Collider c) => c.Body?.Jb ?? c.StaticBody;

    internal Bounds GetBounds(Collider c)
    {
        // Without shapes the result is a zero-size box at the transform. Otherwise boxes are
        // computed from the current body pose, not taken from the query tree.
        if (c.Shapes.Count == 0) return new Bounds(c.Transform.Position, Vector3.Zero);
        bool first = true;
        Bounds result = default;
        foreach (var s in c.Shapes)
        {
            var body = s.RigidBody;
            s.CalculateBoundingBox(body.Orientation, body.Position, out var box);
            var b = Bounds.FromMinMax(box.Min, box.Max);
            // The first box replaces the default value, which would otherwise stretch the result
            // to include the world origin.
            if (first) result = b;
            else result.Encapsulate(b);
            first = false;
        }
        return result;
    }

    // ---- layers ----

    /// <summary>Stops (or restores) contacts and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            // For layers 3 and 5, entry 3 gains bit 5 (value 32) and entry 5 gains bit 3 (value
            // 8).
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_ignoredLayers[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>Stops (or restores) contacts and trigger reports between two particular colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ignore) _ignoredPairs.Add(new ColliderPair(a, b));
        else _ignoredPairs.Remove(new ColliderPair(a, b));
    }

    /// <summary>
    /// Masking wraps out-of-range layers instead of throwing, so layer 35 counts as 3; the public
    /// methods check the range and throw.
    /// </summary>
    internal bool LayersCollide(int layerA, int layerB) => (_ignoredLayers[layerA & 31] & (1u << (layerB & 31))) == 0;

    /// <summary>Whether two colliders may interact at all (as contacts or as a trigger overlap).</summary>
    internal bool MayInteract(Collider a, Collider b) =>
        LayersCollide(a.GameObject.Layer, b.GameObject.Layer) &&
        (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(new ColliderPair(a, b)));

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }

    public void Dispose()
    {
        if (_disposed) return;
        // From here on Step, SyncTransforms and both Register methods return at once.
        _disposed = true;
        foreach (var rb in _bodies)
        {
            // With World cleared, a later Unregister of a body or collider returns at its first
            // check and doesn't touch the disposed world. No exit callbacks are sent from here.
            rb.Jb = null;
            rb.World = null;
            rb.Colliders.Clear();
        }
        foreach (var c in _staticColliders) { c.World = null; c.StaticBody = null; c.Shapes.Clear(); }
        foreach (var c in _bodyColliders) { c.World = null; c.Body = null; c.Shapes.Clear(); }
        _bodies.Clear();
        _staticColliders.Clear();
        _bodyColliders.Clear();
        _world.Dispose();
    }
}
