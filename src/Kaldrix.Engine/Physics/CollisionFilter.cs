using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kaldrix.Engine;

/// <summary>
/// Keeps triggers, ignored layers and ignored pairs out of contact generation; contacts that pass go on to
/// the simulation's own filter (which smooths bumps on triangle-mesh edges).
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly INarrowPhaseFilter? _next;

    public CollisionFilter(PhysicsWorld world, INarrowPhaseFilter? next)
    {
        _world = world;
        _next = next;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not IColliderShape a || proxyB is not IColliderShape b || MayTouch(a.Owner, b.Owner);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // Checked again here so layer or trigger changes apply to pairs that were already close.
        if (shapeA is IColliderShape a && shapeB is IColliderShape b && !MayTouch(a.Owner, b.Owner)) return false;
        return _next?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    private bool MayTouch(Collider a, Collider b) => !a.IsTrigger && !b.IsTrigger && _world.MayInteract(a, b);
}
