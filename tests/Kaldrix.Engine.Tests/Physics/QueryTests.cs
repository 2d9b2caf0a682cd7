/*
 * Checks the static physics queries (rays, sphere overlaps and sphere casts) against scenes whose
 * answers can be worked out by hand. A test creates a HeadlessHost, adds colliders, calls
 * SyncTransforms where a transform or size changed after the collider was added, and then compares
 * the hits. The PhysicsApi alias is needed because inside this namespace the bare name Physics
 * means the namespace, not the class. The last two tests measure heap allocation instead of
 * results, one for queries and one for whole physics steps.
 */
using System.Numerics;
using Kaldrix.Engine;
using static Kaldrix.Engine.Tests.Physics.PhysicsFixture;
using PhysicsApi = Kaldrix.Engine.Physics;

namespace Kaldrix.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// The first column is also the object name that Targets gives, so the two must change
    /// together. The points follow from the sizes there: the turned box of half-size 1 reaches √2
    /// towards −z at its edge, and the capsule of height 6 centred on x = 30 begins at 30 − 3 = 27.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> RayCases => new()
    {
        // target, ray origin, direction, expected point, expected normal
        { "Box", new Vector3(0f, 10f, 0f), -Vector3.UnitY, new Vector3(0f, 1f, 0f), Vector3.UnitY },
        { "Box", new Vector3(-5f, 0.5f, 0f), Vector3.UnitX, new Vector3(-1f, 0.5f, 0f), -Vector3.UnitX },
        { "Turned", new Vector3(10f, 0f, -5f), Vector3.UnitZ, new Vector3(10f, 0f, -MathF.Sqrt(2f)), -Vector3.UnitZ },
        { "Sphere", new Vector3(20f, 0f, -10f), Vector3.UnitZ, new Vector3(20f, 0f, -1.5f), -Vector3.UnitZ },
        { "Capsule", new Vector3(30f, 0f, 0f) + new Vector3(-10f, 0f, 0f), Vector3.UnitX, new Vector3(27f, 0f, 0f), -Vector3.UnitX },
        { "Mesh", new Vector3(41f, 10f, -2f), -Vector3.UnitY, new Vector3(41f, 3f, -2f), Vector3.UnitY },
    };

    /// <summary>Static targets spread along x so each ray meets one of them.</summary>
    private static void Targets()
    {
        // A 2 × 2 × 2 box standing on y = -1 .. 1, its collider scaled by the object.
        var box = StaticBox("Box", Vector3.Zero, Vector3.One);
        box.Transform.LocalScale = new Vector3(2f);
        // A unit-half-size box turned 45° about y: its corner points at −z.
        var turned = StaticBox("Turned", new Vector3(10f, 0f, 0f), new Vector3(2f));
        turned.Transform.Rotation = Quat.Euler(0f, 45f, 0f);
        var sphere = new GameObject("Sphere");
        sphere.Transform.Position = new Vector3(20f, 0f, 0f);
        sphere.AddComponent<SphereCollider>().Radius = 1.5f;
        var capsule = new GameObject("Capsule");
        capsule.Transform.Position = new Vector3(30f, 0f, 0f);
        var c = capsule.AddComponent<CapsuleCollider>();
        // Lays the capsule along x. Its height includes the round caps, since the ray case expects
        // the tip at 27 and not at 26.5.
        c.Direction = 0;
        c.Radius = 0.5f;
        c.Height = 6f;
        var quad = MeshQuad("Mesh", 3f, 8f);
        // Only x moves here, because the height of 3 is already in the vertices.
        quad.Transform.Position = new Vector3(40f, 0f, 0f);
    }

    [Theory]
    [MemberData(nameof(RayCases))]
    public void A_ray_reports_where_it_meets_each_kind_of_shape(string target, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal)
    {
        using var host = HeadlessHost.Create();
        Targets();
        PhysicsApi.SyncTransforms();   // some targets were scaled or turned after their colliders were added

        // The direction is deliberately not of unit length. The distance must still come back in
        // metres, so the first box case has to report 9 and not 3.
        Assert.True(PhysicsApi.Raycast(origin, direction * 3f, out var hit));

        Assert.Equal(target, hit.Collider.Name);
        Assert.True(Vector3.Distance(point, hit.Point) < 0.01f, $"point {hit.Point}");
        Assert.True(Vector3.Dot(normal, hit.Normal) > 0.999f, $"normal {hit.Normal}");
        Assert.Equal(Vector3.Distance(origin, point), hit.Distance, 2);
        Assert.Null(hit.Rigidbody);
        // With no body involved, the hit's transform is the collider's own. When a body owns the
        // collider, the hit gives the body's transform instead.
        Assert.Same(hit.Collider.Transform, hit.Transform);
    }

    [Fact]
    public void A_mesh_hit_names_its_triangle_and_the_back_face_lets_rays_through()
    {
        using var host = HeadlessHost.Create();
        MeshQuad("Mesh", 3f, 8f);

        // At (2, −1) x is greater than z, which is the quad's second triangle; at (−2, 1) z is
        // greater, which is the first. The last ray starts below the quad and goes up, so it meets
        // the back face and must pass.
        Assert.True(PhysicsApi.Raycast(new Vector3(2f, 10f, -1f), -Vector3.UnitY, out var right));
        Assert.True(PhysicsApi.Raycast(new Vector3(-2f, 10f, 1f), -Vector3.UnitY, out var left));
        Assert.Equal(1, right.TriangleIndex);
        Assert.Equal(0, left.TriangleIndex);
        Assert.False(PhysicsApi.Raycast(new Vector3(2f, 0f, -1f), Vector3.UnitY));
    }

    [Fact]
    public void Max_distance_limits_a_ray_and_a_ray_starting_inside_a_collider_ignores_it()
    {
        using var host = HeadlessHost.Create();
        StaticBox("Near", Vector3.Zero, new Vector3(2f));
        StaticBox("Far", new Vector3(0f, 0f, 10f), new Vector3(2f));

        // The near face lies at z = −1, exactly 4 m from the origin at z = −5. A limit of 3.9
        // falls short, while a limit equal to the distance still counts as a hit.
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, 3.9f));
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, 4f));
        // Starts at the centre of "Near", so the first collider it can report is "Far".
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero, out _), "a ray needs a direction");
    }

    [Fact]
    public void RaycastAll_returns_each_collider_once_nearest_first()
    {
        using var host = HeadlessHost.Create();
        // Added out of order so that a result in creation order would fail the test. "Aside" is 5
        // m off the ray and must not appear.
        StaticBox("C", new Vector3(0f, 0f, 9f), Vector3.One);
        StaticBox("A", new Vector3(0f, 0f, 3f), Vector3.One);
        StaticBox("B", new Vector3(0f, 0f, 6f), Vector3.One);
        StaticBox("Aside", new Vector3(5f, 0f, 6f), Vector3.One);

        var all = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(new[] { "A", "B", "C" }, all.Select(h => h.Collider.Name));

        var two = new RaycastHit[2];
        // The front faces are at 2.5, 5.5 and 8.5 m. A limit of 7 therefore leaves A and B, and a
        // limit of 4 leaves A alone; the return value says how many entries count.
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, two, 7f));
        Assert.Equal(new[] { "A", "B" }, two.Select(h => h.Collider.Name));
        Assert.Equal(1, PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, two, 4f));
    }

    /// <summary>
    /// Bit n of the mask admits layer n. The ray passes through all three boxes, so the answer is
    /// the nearest one whose layer bit is set: 1 &lt;&lt; 8 skips "Near" on layer 2 and gives
    /// "Middle", and 1 &lt;&lt; 9 matches none of them.
    /// </summary>
    [Theory]
    [InlineData(PhysicsApi.AllLayers, "Near")]
    [InlineData(PhysicsApi.DefaultRaycastLayers, "Middle")]   // layer 2 is skipped unless asked for
    [InlineData(1 << 8, "Middle")]
    [InlineData(~(1 << 2 | 1 << 8), "Far")]
    [InlineData(1 << 9, null)]
    public void A_layer_mask_picks_which_layers_a_ray_sees(int mask, string? expected)
    {
        using var host = HeadlessHost.Create();
        StaticBox("Near", new Vector3(0f, 0f, 3f), Vector3.One).Layer = 2;
        StaticBox("Middle", new Vector3(0f, 0f, 6f), Vector3.One).Layer = 8;
        StaticBox("Far", new Vector3(0f, 0f, 9f), Vector3.One);

        bool found = PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask);

        // The hit is read only after a success, since a miss leaves no collider to name.
        Assert.Equal(expected, found ? hit.Collider.Name : null);
    }

    /// <summary>
    /// The first two cases set the global flag against the explicit mode, so they pass only if the
    /// mode wins. The other two show that UseGlobal follows the flag.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggers.Ignore, true, "Wall")]
    [InlineData(QueryTriggers.Collide, false, "Zone")]
    [InlineData(QueryTriggers.UseGlobal, true, "Zone")]
    [InlineData(QueryTriggers.UseGlobal, false, "Wall")]
    public void Triggers_are_hit_only_when_the_query_asks(QueryTriggers mode, bool globalHitsTriggers, string expected)
    {
        using var host = HeadlessHost.Create();
        StaticBox("Zone", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        StaticBox("Wall", new Vector3(0f, 0f, 6f), Vector3.One);
        PhysicsApi.QueriesHitTriggers = globalHitsTriggers;

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, PhysicsApi.AllLayers, mode));
        Assert.Equal(expected, hit.Collider.Name);

        // The sphere spans z = 3.3 to 5.7 and so reaches both the zone's face at 3.5 and the
        // wall's at 5.5. The count is 2 when triggers are included and 1 when they are not.
        var touching = PhysicsApi.OverlapSphere(new Vector3(0f, 0f, 4.5f), 1.2f, PhysicsApi.AllLayers, mode);
        Assert.Equal(expected == "Zone" ? 2 : 1, touching.Length);
    }

    [Fact]
    public void A_sphere_overlap_finds_what_it_touches()
    {
        using var host = HeadlessHost.Create();
        Ground();
        StaticBox("Touching", new Vector3(2.4f, 0.5f, 0f), Vector3.One);     // nearest face 1.9 m away
        StaticBox("Apart", new Vector3(0f, 0.5f, 3f), Vector3.One);          // 2.5 m away
        // The ball's centre is 2.5 m from the query centre, exactly the sum of the radii 2 and
        // 0.5. The expected list leaves it out, so merely meeting at a point is not an overlap.
        var ball = Ball("Ball", new Vector3(0f, 3f, 0f)).GetComponent<SphereCollider>()!;
        StaticBox("Other layer", new Vector3(-2f, 0.5f, 0f), Vector3.One).Layer = 8;

        // Sorted by name so the test does not depend on the order in which the overlap returns its
        // colliders.
        var found = PhysicsApi.OverlapSphere(new Vector3(0f, 0.5f, 0f), 2f).Select(c => c.Name).OrderBy(n => n);
        Assert.Equal(new[] { "Ground", "Other layer", "Touching" }, found);

        var results = new Collider[8];
        int count = PhysicsApi.OverlapSphereNonAlloc(new Vector3(0f, 0.5f, 0f), 2f, results, ~(1 << 8));
        Assert.Equal(2, count);
        // Looks at the first count slots only, because the unused ones hold null and reading their
        // names would throw.
        Assert.DoesNotContain(results.Take(count), c => c.Name == "Other layer");

        var one = new Collider[1];
        // Three colliders overlap but the buffer holds one: the count stops at the buffer's length
        // instead of failing.
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(new Vector3(0f, 0.5f, 0f), 2f, one));
        Assert.Same(ball, Assert.Single(PhysicsApi.OverlapSphere(new Vector3(0f, 3.9f, 0f), 0.5f)));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(0f, 10f, 0f), 1f));
    }

    [Fact]
    public void A_sphere_cast_stops_where_the_sphere_first_touches()
    {
        using var host = HeadlessHost.Create();
        Ground();

        // The distance is how far the sphere's centre travels: from y = 5 down to 0.5 is 4.5 m.
        // The hit point, in contrast, lies on the ground at y = 0.
        Assert.True(PhysicsApi.SphereCast(new Vector3(1f, 5f, 2f), 0.5f, -Vector3.UnitY, out var hit, 10f));

        Assert.Equal("Ground", hit.Collider.Name);
        Assert.InRange(hit.Distance, 4.45f, 4.55f);
        Assert.InRange(hit.Point.Y, -0.02f, 0.02f);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"normal {hit.Normal}");
    }

    [Fact]
    public void Queries_follow_a_collider_that_was_moved_or_resized()
    {
        using var host = HeadlessHost.Create();
        var box = StaticBox("Box", Vector3.Zero, Vector3.One);
        // Steps once with the box in its first place, so the queries below would find the old pose
        // if the move were not carried over.
        host.Step();

        box.Transform.Position = new Vector3(5f, 0f, 0f);
        box.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 4f, 1f);
        // Hands the new position and size to the physics side without running a step.
        PhysicsApi.SyncTransforms();

        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY));
        Assert.True(PhysicsApi.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, out var hit));
        // The resized box is 4 m tall around y = 0, so its top is at 2 and a ray from 10 travels
        // 8.
        Assert.Equal(8f, hit.Distance, 2);
        var bounds = box.GetComponent<BoxCollider>()!.Bounds;
        Assert.True(Vector3.Distance(bounds.Center, new Vector3(5f, 0f, 0f)) < 0.01f);
        Assert.True(Vector3.Distance(bounds.Size, new Vector3(1f, 4f, 1f)) < 0.05f);
    }

    [Fact]
    public void Raycast_and_sphere_overlap_allocate_nothing()
    {
        using var host = HeadlessHost.Create();
        Ground();
        MeshQuad("Ramp", 1f, 6f);
        for (int i = 0; i < 4; i++) Ball("Ball" + i, new Vector3(i * 2f - 3f, 3f, 0f));
        host.StepFrames(5);
        // Allocated before measuring begins and reused by each call, so the buffer is not part of
        // the count.
        var results = new Collider[8];

        void Queries()
        {
            for (int i = 0; i < 4; i++)
            {
                var origin = new Vector3(i * 2f - 3f, 5f, 0f);
                PhysicsApi.Raycast(origin, -Vector3.UnitY, out _, 10f);
                // The offset of 0.7 is wider than the ball's radius of 0.5, so this ray passes the
                // ball and tests the quad or the ground below it.
                PhysicsApi.Raycast(origin + new Vector3(0.7f, 0f, 0f), -Vector3.UnitY, out _, 10f, 1, QueryTriggers.Collide);
                PhysicsApi.OverlapSphereNonAlloc(new Vector3(i * 2f - 3f, 0.5f, 0f), 1.5f, results);
            }
        }

        // Warms up first, so that compiling and first-use set-up do not fall inside the measured
        // rounds.
        for (int i = 0; i < 200; i++) Queries();
        // A per-call allocation shows in every round; a one-off (the runtime recompiling a hot method)
        // shows in one at most, so the quietest round is the one that counts.
        long quietest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // Counts the bytes of this thread alone, so tests running on other threads do not
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++) Queries();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
    }

    [Fact]
    public void A_physics_step_with_resting_bodies_contacts_and_a_trigger_allocates_nothing()
    {
        using var host = HeadlessHost.Create();
        Ground();
        StaticBox("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), trigger: true);
        // The boxes stand at x = −2, −0.5, 1 and 2.5 with gaps of 0.5 m, so they touch the ground
        // but not each other. The first three are inside the trigger zone.
        for (int i = 0; i < 4; i++) DynamicBox("Box" + i, new Vector3(i * 1.5f - 2f, 0.5f, 0f), Vector3.One);
        var rolling = Ball("Ball", new Vector3(-6f, 0.5f, 3f));
        host.StepSeconds(1);
        // The two speeds match a ball that rolls without slipping: 6 rad/s × 0.5 m = 3 m/s. It is
        // set moving after the first second so that one body stays in motion, and at z = 3 it
        // passes clear of the zone and the boxes.
        rolling.AngularVelocity = new Vector3(0f, 0f, -6f);
        rolling.Velocity = new Vector3(3f, 0f, 0f);
        host.StepFrames(10);

        // A per-step allocation shows in every round; a one-off (the runtime recompiling a hot method) in one at most.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Sixty frames of 1/60 s are one second, or about 50 physics steps in each round.
            host.StepFrames(60);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
    }
}
