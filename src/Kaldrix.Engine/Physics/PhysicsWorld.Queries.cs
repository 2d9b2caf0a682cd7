/*
 * Answers geometric queries against the simulation's dynamic tree and maps the shapes found back
 * to colliders through IColliderShape. A query rejects bad input, then SetFilter flushes pending
 * changes and stores the mask and trigger choice in fields that Accepts reads. Raycast and
 * SphereCast let the tree find the nearest shape, while the other queries gather candidates, test
 * each shape and keep one entry per collider in a scratch list. Those fields and lists are shared,
 * so one query must not start while another is running on the same world. InitQueries has to run
 * before the first cast.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kaldrix.Engine;

// Ray casts, sphere casts and overlap tests. They see collider property changes at once, but bodies and
// transforms as of the last step (or the last SyncTransforms). Raycast, SphereCast, CheckSphere and the
// NonAlloc forms allocate nothing once warm.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Built once in InitQueries and reused, so a cast creates no closure. That is why they read
    /// the mask and trigger choice from fields and not from captured locals.
    /// </summary>
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private readonly List<IDynamicTreeProxy> _queryCandidates = new(64);
    /// <summary>
    /// Holds the last result until the next collection clears it, so callers copy out of it and
    /// never hand out the list itself.
    /// </summary>
    private readonly List<RaycastHit> _hitScratch = new(16);
    private readonly List<Collider> _overlapScratch = new(16);
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>Whether queries asked with <see cref="QueryTriggers.UseGlobal"/> report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    private void InitQueries()
    {
        _rayPre = proxy => proxy is IColliderShape s && Accepts(s.Owner);
        // A ray that starts inside a shape does not hit it.
        _rayPost = result => !(result.Lambda == 0f && result.Normal == JVector.Zero);
        _sweepPre = proxy => proxy is IColliderShape s && Accepts(s.Owner);
        // A sweep does not report what it already overlaps at its start.
        _sweepPost = result => result.Lambda > 0f;
    }

    /// <summary>
    /// The collider's layer picks one bit: layer 8 tests 0x100. A trigger must pass the layer test
    /// as well as the trigger choice.
    /// </summary>
    private bool Accepts(Collider c) =>
        (_queryMask & (1 << (c.GameObject.Layer & 31))) != 0 && (_queryTriggers || !c.IsTrigger);

    private void SetFilter(int layerMask, QueryTriggers triggers)
    {
        // Comes before any tree access, so that collider changes still waiting are part of what
        // the query sees.
        FlushBeforeQuery();
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggers.Collide => true,
            QueryTriggers.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    /// <summary>
    /// Normalizes direction in place, which makes the tree's lambda a distance: (0, 0, 5) becomes
    /// (0, 0, 1), and a lambda of 3 then means 3 units. The comparisons are negated so that NaN
    /// fails them too; an infinite maxDistance passes.
    /// </summary>
    private static bool ValidRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        // One test covers three components, because a NaN or an infinity in any of them makes the
        // sum non-finite.
        if (!(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return false;
        direction /= length;
        return true;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (_disposed || !ValidRay(origin, ref direction, maxDistance)) return false;
        SetFilter(layerMask, triggers);
        var tree = _world.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, direction, _rayPre, _rayPost, out proxy, out normal, out lambda)
            // The tree's bound is exclusive; a hit exactly at the distance still counts.
            : tree.RayCast(origin, direction, maxDistance * (1f + 1e-6f) + 1e-6f, _rayPre, _rayPost, out proxy, out normal, out lambda);
        // The bound given to the tree was widened a little, to about 10.00001 for a distance of
        // 10, so a hit inside that margin is turned away here.
        if (!found || proxy is not IColliderShape shape || lambda > maxDistance) return false;
        hit = MakeHit(shape, origin + direction * lambda, normal, lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        // The unnormalized delta gives both direction and distance. Equal points have length zero,
        // which ValidRay rejects, so the result is false.
        Vector3 delta = end - start;
        return Raycast(start, delta, out hit, delta.Length(), layerMask, triggers);
    }

    /// <summary>Every collider the ray meets (its nearest point on each), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        return _hitScratch.Count == 0 ? Array.Empty<RaycastHit>() : _hitScratch.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/>, into <paramref name="results"/>; returns how many were stored (the nearest ones).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        // The list is already sorted, so when results is too short it is the farthest hits that
        // are left out.
        int count = Math.Min(results.Length, _hitScratch.Count);
        _hitScratch.CopyTo(0, results, 0, count);
        return count;
    }

    /// <summary>
    /// Leaves _hitScratch sorted with one entry per collider. The list is cleared before
    /// validation, so a rejected ray gives an empty result and not that of the previous query.
    /// </summary>
    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        _hitScratch.Clear();
        if (_disposed || !ValidRay(origin, ref direction, maxDistance)) return;
        SetFilter(layerMask, triggers);
        _queryCandidates.Clear();
        JVector o = origin, d = direction;
        // This query is given neither the filter nor a length, so the loop has to apply the mask,
        // the exact shape test and the distance limit itself.
        _world.DynamicTree.Query(_queryCandidates, o, d);
        foreach (var proxy in _queryCandidates)
        {
            if (proxy is not IColliderShape shape || !Accepts(shape.Owner)) continue;
            if (!((RigidBodyShape)proxy).RayCast(o, d, out var normal, out float lambda)) continue;
            // Applies the same start-inside rule as _rayPost, which is not involved on this path.
            // A hit at exactly maxDistance is kept.
            if ((lambda == 0f && normal == JVector.Zero) || lambda > maxDistance) continue;
            var hit = MakeHit(shape, origin + direction * lambda, normal, lambda);
            // A mesh has one shape per triangle, so a ray can meet one collider several times.
            // With hits at 7 and 4 the 4 stays, in whichever order they come.
            int existing = IndexOfHit(shape.Owner);
            if (existing < 0) _hitScratch.Add(hit);
            else if (lambda < _hitScratch[existing].Distance) _hitScratch[existing] = hit;
        }
        // List.Sort is not stable, so hits at equal distances come in no fixed order.
        _hitScratch.Sort(HitDistanceOrder.Instance);
    }

    private int IndexOfHit(Collider c)
    {
        for (int i = 0; i < _hitScratch.Count; i++)
            if (_hitScratch[i].Collider == c) return i;
        return -1;
    }

    /// <summary>
    /// TriangleIndex is -1 for primitives, and also for mesh triangles whose source index was not
    /// kept when the mesh was built.
    /// </summary>
    private static RaycastHit MakeHit(IColliderShape shape, Vector3 point, Vector3 normal, float distance) => new()
    {
        Point = point,
        Normal = VectorMath.NormalizedOrZero(normal),
        Distance = distance,
        Collider = shape.Owner,
        TriangleIndex = shape is MeshTriangleShape t ? t.SourceTriangle : -1,
    };

    private sealed class HitDistanceOrder : IComparer<RaycastHit>
    {
        public static readonly HitDistanceOrder Instance = new();
        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }

    /// <summary>
    /// Moves a sphere of <paramref name="radius"/> along the ray and reports the first collider it would
    /// touch; what it overlaps at the start is not reported. <see cref="RaycastHit.Point"/> is on the collider.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        // The negated test rejects a NaN radius along with zero and negative ones.
        if (_disposed || !(radius > 0f) || !ValidRay(origin, ref direction, maxDistance)) return false;
        SetFilter(layerMask, triggers);
        JVector o = origin, d = direction;
        var tree = _world.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        // Lambda is how far the sphere's centre travels, not the distance to the hit point: a
        // sphere of radius 0.5 moving straight at a wall 10 away hits at 9.5.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda)
            : tree.SweepCastSphere(radius, o, d, maxDistance * (1f + 1e-6f) + 1e-6f, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape || lambda > maxDistance) return false;
        // The sweep's normal points from the sphere into the collider; a hit normal faces the caster.
        hit = MakeHit(shape, pointB, -(Vector3)normal, lambda);
        return true;
    }

    /// <summary>All colliders touching the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        CollectOverlaps(center, radius, layerMask, triggers, stopAtFirst: false);
        return _overlapScratch.Count == 0 ? Array.Empty<Collider>() : _overlapScratch.ToArray();
    }

    /// <summary>Like <see cref="OverlapSphere"/>, into <paramref name="results"/>; returns how many were stored.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectOverlaps(center, radius, layerMask, triggers, stopAtFirst: false);
        // Overlaps are not sorted, so when results is too short, which colliders are left out
        // depends on the tree's candidate order.
        int count = Math.Min(results.Length, _overlapScratch.Count);
        _overlapScratch.CopyTo(0, results, 0, count);
        return count;
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        CollectOverlaps(center, radius, layerMask, triggers, stopAtFirst: true);
        return _overlapScratch.Count > 0;
    }

    /// <summary>
    /// Fills _overlapScratch with each touching collider once. CheckSphere passes stopAtFirst
    /// because a single confirmed overlap answers it.
    /// </summary>
    private void CollectOverlaps(Vector3 center, float radius, int layerMask, QueryTriggers triggers, bool stopAtFirst)
    {
        _overlapScratch.Clear();
        // A radius of zero is allowed and works as a point test; negative, NaN and infinite values
        // leave the list empty.
        if (_disposed || !(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z + radius)) return;
        SetFilter(layerMask, triggers);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _queryCandidates.Clear();
        _world.DynamicTree.Query(_queryCandidates, box);
        // A zero radius is raised to 1e-6 so the exact test has a sphere with some extent.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        foreach (var proxy in _queryCandidates)
        {
            // Skipping colliders already found keeps the list free of duplicates and saves the
            // exact test for the remaining triangles of a mesh.
            if (proxy is not IColliderShape shape || !Accepts(shape.Owner) || _overlapScratch.Contains(shape.Owner)) continue;
            var rbShape = (RigidBodyShape)proxy;
            var body = rbShape.RigidBody;
            JQuaternion orientation = body.Orientation;
            // The sphere is tested at the origin, so the body is placed relative to its centre: a
            // body at (5, 0, 0) and a centre at (3, 0, 0) give (2, 0, 0).
            JVector offset = body.Position - (JVector)center;
            if (!NarrowPhase.Overlap(sphere, rbShape, orientation, offset)) continue;
            _overlapScratch.Add(shape.Owner);
            if (stopAtFirst) return;
        }
    }
}
