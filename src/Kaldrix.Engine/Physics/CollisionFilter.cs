using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kaldrix.Engine;

/// <summary>
/// Keeps triggers, ignored layers and ignored pairs out of contact generation; contacts that pass go on to
/// the simulation's own filter (which smooths bumps on triangle-mesh edges). For a pair's first contact it
/// also creates the contact record with the colliders' combined materials, because bounce is fixed when a
/// contact point is first made.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly INarrowPhaseFilter? _next;

    public CollisionFilter(PhysicsWorld owner, World world, INarrowPhaseFilter? next)
    {
        _owner = owner;
        _world = world;
        _next = next;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not IColliderShape a || proxyB is not IColliderShape b || MayTouch(a.Owner, b.Owner);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape a || shapeB is not IColliderShape b) return true;
        // Checked again here so layer or trigger changes apply to pairs that were already close.
        if (!MayTouch(a.Owner, b.Owner)) return false;
        if (_next is not null && !_next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (!_world.GetArbiter(shapeA.ShapeId, shapeB.ShapeId, out _))
        {
            _world.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, out var arbiter);
            PhysicsWorld.ApplyMaterials(ref arbiter.Handle.Data, a.Owner, b.Owner);
        }
        return true;
    }

    private bool MayTouch(Collider a, Collider b) => !a.IsTrigger && !b.IsTrigger && _owner.MayInteract(a, b);
}
