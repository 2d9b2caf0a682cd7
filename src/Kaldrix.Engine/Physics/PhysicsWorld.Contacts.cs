/*
 * Tracks which solid colliders touch and tells their behaviours when a touch begins. Subscribe
 * hooks each body's begin and end events. A begin event records the shape pair, raises its
 * collider pair's count and, if that count was zero, queues a snapshot of both bodies' motion.
 * DispatchCollisions later drains the queue, reads the contact points and impulses from the
 * arbiter and calls the behaviours on both sides. End events and ForgetContacts undo the
 * bookkeeping, and the two dictionaries must stay in step for AreTouching to be right.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kaldrix.Engine;

// Contacts between solid colliders: materials are combined when a pair of shapes starts touching, and
// OnCollisionEnter goes out after the step when a pair of colliders starts touching.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Remembers the collider pair behind each arbiter's shape keys, so an end event can be matched
    /// without looking up the shapes' owners again.
    /// </summary>
    private readonly Dictionary<(ulong, ulong), ColliderPair> _arbiterPairs = new(ContactCapacity);
    /// <summary>
    /// Number of touching shape pairs per collider pair. An entry exists only while its count is at
    /// least 1, because AreTouching tests just for the key.
    /// </summary>
    private readonly Dictionary<ColliderPair, int> _touchCounts = new(ContactCapacity);
    private List<PendingContact> _pendingContacts = new(ContactCapacity);
    private List<PendingContact> _dispatchContacts = new(ContactCapacity);
    private readonly List<(ulong, ulong)> _staleArbiters = new(ContactCapacity);
    private readonly List<ColliderPair> _stalePairs = new(ContactCapacity);

    // The two sides of the collision being reported, filled again for every one.
    private readonly Collision _collisionA = new(), _collisionB = new();

    /// <summary>A pair that started touching during the step, with the velocities just before the solver ran.</summary>
    private readonly record struct PendingContact(
        ulong Key1, ulong Key2, Collider A, Collider B,
        Vector3 VelocityA, Vector3 SpinA, Vector3 CenterA,
        Vector3 VelocityB, Vector3 SpinB, Vector3 CenterB);

    /// <summary>
    /// Call once per body: a second subscription would count each begin twice, while only the first
    /// end handler would find the key to remove, leaving the pair touching for good.
    /// </summary>
    private void Subscribe(JRigidBody jb)
    {
        // Both bodies of a pair raise the events; the first body of the pair handles them.
        jb.BeginCollide += arbiter => { if (arbiter.Body1 == jb) OnBeginCollide(arbiter); };
        jb.EndCollide += arbiter => { if (arbiter.Body1 == jb) OnEndCollide(arbiter); };
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        if (!_shapeOwners.TryGetValue(key.Key1, out var first) || !_shapeOwners.TryGetValue(key.Key2, out var second)) return;
        // The key order need not match the body order, so the colliders are arranged to put a on
        // Body1. The velocities saved below and the normal read at dispatch depend on this.
        var (a, b) = BodyOf(first) == arbiter.Body1 ? (first, second) : (second, first);

        ApplyMaterials(ref data, a, b);

        var pair = new ColliderPair(a, b);
        _arbiterPairs[key] = pair;
        _touchCounts.TryGetValue(pair, out int count);
        _touchCounts[pair] = count + 1;
        // Further shapes of a pair already touching only add to the count. A box landing on three
        // triangles of one mesh collider gives a count of 3 but a single pending contact.
        if (count > 0) return;
        JRigidBody b1 = arbiter.Body1, b2 = arbiter.Body2;
        _pendingContacts.Add(new PendingContact(key.Key1, key.Key2, a, b,
            b1.Velocity, b1.AngularVelocity, b1.Position, b2.Velocity, b2.AngularVelocity, b2.Position));
    }

    /// <summary>
    /// Writes straight into the arbiter's data through the reference. With friction 0.6 (Average)
    /// against 1.0 (Maximum), the Maximum mode wins and the result is 1.0. Combine is symmetric, so
    /// the order of a and b does not matter.
    /// </summary>
    internal static void ApplyMaterials(ref ContactData data, Collider a, Collider b)
    {
        PhysicsMaterial ma = a.MaterialOrDefault, mb = b.MaterialOrDefault;
        data.Friction = PhysicsMaterial.Combine(ma.DynamicFriction, ma.FrictionCombine, mb.DynamicFriction, mb.FrictionCombine);
        data.Restitution = Math.Clamp(PhysicsMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine), 0f, 1f);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        // A key already dropped by ForgetContacts is not found here, so a late end event cannot
        // lower the count a second time.
        if (!_arbiterPairs.Remove((data.Key.Key1, data.Key.Key2), out var pair)) return;
        Untouch(pair);
    }

    private void Untouch(ColliderPair pair)
    {
        if (!_touchCounts.TryGetValue(pair, out int count)) return;
        if (count <= 1) _touchCounts.Remove(pair);
        else _touchCounts[pair] = count - 1;
    }

    /// <summary>Drops the touching state of a collider whose shapes are leaving the simulation.</summary>
    private void ForgetContacts(Collider c)
    {
        // Keys are gathered first and removed after the walk, so the dictionary does not change
        // while it is enumerated. The scratch lists are fields to reuse their storage, and must be
        // left empty.
        if (_arbiterPairs.Count > 0)
        {
            foreach (var (key, pair) in _arbiterPairs)
                if (pair.Contains(c)) _staleArbiters.Add(key);
            foreach (var key in _staleArbiters) _arbiterPairs.Remove(key);
            _staleArbiters.Clear();
        }
        if (_touchCounts.Count > 0)
        {
            foreach (var (pair, _) in _touchCounts)
                if (pair.Contains(c)) _stalePairs.Add(pair);
            foreach (var pair in _stalePairs) _touchCounts.Remove(pair);
            _stalePairs.Clear();
        }
    }

    /// <summary>True while the two colliders have at least one contact.</summary>
    public bool AreTouching(Collider a, Collider b) => _touchCounts.ContainsKey(new ColliderPair(a, b));

    private void DispatchCollisions()
    {
        // The lists are swapped before any callback runs, so a contact queued meanwhile goes to
        // the other list and cannot disturb this loop. The final Clear makes the list ready for
        // the next swap.
        if (_pendingContacts.Count == 0) return;
        (_pendingContacts, _dispatchContacts) = (_dispatchContacts, _pendingContacts);
        foreach (var p in _dispatchContacts)
        {
            if (p.A.World != this || p.B.World != this) continue;
            bool toA = WantsCollisions(p.A), toB = WantsCollisions(p.B);
            if (!toA && !toB) continue;

            Vector3 normal = Vector3.Zero;
            float impulse = 0f;
            int contacts = 0;
            // Fallback point, midway between the body centres, for when the arbiter is gone or has
            // no contact in use. The event still goes out then, with zero contacts and zero
            // impulse.
            Vector3 at = (p.CenterA + p.CenterB) * 0.5f;
            if (_world.GetArbiter(p.Key1, p.Key2, out var arbiter))
                contacts = ReadContacts(arbiter, p.A, p.B, _collisionA.ContactBuffer, _collisionB.ContactBuffer, out normal, out impulse, ref at);

            // Velocity of the body at the contact point: linear velocity plus spin × arm. A spin
            // of (0, 0, 2) with an arm of (1, 0, 0) adds (0, 2, 0).
            Vector3 velocityA = p.VelocityA + Vector3.Cross(p.SpinA, at - p.CenterA);
            Vector3 velocityB = p.VelocityB + Vector3.Cross(p.SpinB, at - p.CenterB);
            // The normal runs from A to B, so it pushes B and holds A back.
            if (toA)
            {
                // With A moving at (5, 0, 0) into a resting B, A is told (-5, 0, 0) and B is told
                // (5, 0, 0).
                _collisionA.Set(p.A, p.B, contacts, velocityB - velocityA, -normal * impulse);
                SendCollision(p.A, _collisionA);
            }
            if (toB)
            {
                _collisionB.Set(p.B, p.A, contacts, velocityA - velocityB, normal * impulse);
                SendCollision(p.B, _collisionB);
            }
        }
        _dispatchContacts.Clear();
    }

    private static readonly uint[] ContactMasks =
        { ContactData.MaskContact0, ContactData.MaskContact1, ContactData.MaskContact2, ContactData.MaskContact3 };

    /// <summary>Writes the pair's contacts as each side sees them into the two buffers (room for four); how many.</summary>
    private static int ReadContacts(Arbiter arbiter, Collider a, Collider b, ContactPoint[] forA, ContactPoint[] forB,
        out Vector3 normal, out float impulse, ref Vector3 firstPoint)
    {
        ref var data = ref arbiter.Handle.Data;
        JVector p1 = arbiter.Body1.Position, p2 = arbiter.Body2.Position;
        uint mask = data.UsageMask;
        normal = Vector3.Zero;
        impulse = 0f;
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            // Used slots need not be adjacent; n packs them. Slots 0 and 2 land at indices 0 and 1
            // of the buffers.
            if ((mask & ContactMasks[i]) == 0) continue;
            ref var contact = ref ContactAt(ref data, i);
            Vector3 n1 = contact.Normal;
            Vector3 onA = (Vector3)(p1 + contact.RelativePosition1);
            Vector3 onB = (Vector3)(p2 + contact.RelativePosition2);
            Vector3 point = (onA + onB) * 0.5f;
            // With a normal of (0, 1, 0), onA at height 1.00 and onB at 0.98, the separation is
            // -0.02, an overlap.
            float separation = Vector3.Dot(onB - onA, n1);
            if (n == 0)
            {
                firstPoint = point;
                normal = n1;
            }
            // Magnitudes are summed, and the caller applies the total along the first contact's
            // normal.
            impulse += contact.Impulse;
            forA[n] = new ContactPoint(point, -n1, separation, a, b);
            forB[n] = new ContactPoint(point, n1, separation, b, a);
            n++;
        }
        return n;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>
    /// Looks at the same objects SendCollision will call, so contacts are not read when nobody
    /// listens.
    /// </summary>
    private static bool WantsCollisions(Collider c) =>
        HasCallback(c.GameObject, BehaviourCallbacks.Collisions) ||
        (c.Body is { } rb && rb.GameObject != c.GameObject && HasCallback(rb.GameObject, BehaviourCallbacks.Collisions));

    private static bool HasCallback(GameObject go, BehaviourCallbacks kind)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && (b.Callbacks & kind) != 0 && b.EnabledCalled) return true;
        return false;
    }

    /// <summary>Calls OnCollisionEnter on the collider's object and, if different, its body's object.</summary>
    private static void SendCollision(Collider self, Collision collision)
    {
        SendCollisionTo(self.GameObject, collision);
        if (self.Body is { } rb && rb.GameObject != self.GameObject) SendCollisionTo(rb.GameObject, collision);
    }

    private static void SendCollisionTo(GameObject go, Collision collision)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Destroyed is tested per component because an earlier callback may have destroyed
            // this one.
            if (components[i] is not Behaviour b || (b.Callbacks & BehaviourCallbacks.Collisions) == 0 || !b.EnabledCalled || b.Destroyed) continue;
            long mark = Diagnostics.AllocationProbe.Mark();
            try
            {
                b.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                // A throwing behaviour is logged and the loop goes on, so the remaining receivers
                // and pairs still get their calls.
                Diagnostics.Log.Error($"{b.GetType().Name}.OnCollisionEnter on '{go.Name}' failed: {e}");
            }
            Diagnostics.AllocationProbe.Charge("collision callback", b.GetType(), mark);
        }
    }
}
