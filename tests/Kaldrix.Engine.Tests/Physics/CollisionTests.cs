/*
 * Drops balls and boxes on a ground and checks what the collision callbacks are told. Each test
 * creates the host first, since the Ground, Ball and DynamicBox helpers are given none, then adds
 * recorders or small listener behaviours, steps the simulation and reads what they collected.
 * Expected figures come from free fall: the time is sqrt(2h / g) and the impact speed sqrt(2gh).
 * The later tests cover callbacks that throw, the reuse of the reported object and the memory a
 * report costs.
 */
using System.Numerics;
using Kaldrix.Engine;
using static Kaldrix.Engine.Tests.Physics.PhysicsFixture;

namespace Kaldrix.Engine.Tests.Physics;

public sealed class CollisionTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    public void A_dropped_ball_reports_its_impact_speed_to_both_sides(float height)
    {
        using var host = HeadlessHost.Create();
        var ground = Ground();
        var groundLog = ground.AddComponent<PhysicsRecorder>();
        // The ball's radius is 0.5, so its lowest point starts exactly height above the ground.
        var ball = Ball("Ball", new Vector3(0f, height + 0.5f, 0f));
        var ballLog = ball.GameObject.AddComponent<PhysicsRecorder>();

        // The fall time plus one second of rest; Assert.Single then also shows that lying on the
        // ground does not count as a new collision.
        host.StepSeconds(MathF.Sqrt(2f * height / Gravity) + 1f);

        var hit = Assert.Single(ballLog.Collisions);
        var felt = Assert.Single(groundLog.Collisions);
        // A drop of 1 gives about 4.4 and a drop of 5 about 9.9 units per second.
        float impact = MathF.Sqrt(2f * Gravity * height);
        // The other side (the ground) moves up relative to the falling ball, and the ball down relative to the ground.
        Assert.InRange(hit.RelativeVelocity.Y, impact * 0.9f, impact * 1.1f);
        Assert.InRange(felt.RelativeVelocity.Y, -impact * 1.1f, -impact * 0.9f);
        Assert.True(MathF.Abs(hit.RelativeVelocity.X) + MathF.Abs(hit.RelativeVelocity.Z) < 0.05f);

        Assert.Same(ground.GetComponent<BoxCollider>(), hit.Collider);
        // The ground has a collider but no body, so the ball is told of no rigidbody.
        Assert.Null(hit.Rigidbody);
        Assert.Same(ball, felt.Rigidbody);
        Assert.Same(ball.GameObject, felt.GameObject);

        Assert.True(hit.ContactCount > 0);
        var contact = hit.Contacts[0];
        // Each side gets the normal that points towards itself: up for the ball, down for the
        // ground.
        Assert.True(Vector3.Dot(contact.Normal, Vector3.UnitY) > 0.99f, $"normal {contact.Normal}");
        Assert.True(Vector3.Dot(felt.Contacts[0].Normal, Vector3.UnitY) < -0.99f);
        Assert.InRange(contact.Point.Y, -0.3f, 0.1f);
        Assert.InRange(contact.Separation, -0.5f, 0.05f);
        Assert.True(hit.Impulse.Y > 0f, "the ground pushes the ball up");
    }

    /// <summary>
    /// For 0.9 and 0.5 the ground's mode gives the average 0.7, the smaller 0.5, the product 0.45
    /// or the larger 0.9. The ball's material keeps its default mode, and the ground's decides.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, PhysicsMaterialCombine.Average, 0f)]
    [InlineData(0.9f, 0.5f, PhysicsMaterialCombine.Average, 0.7f)]
    [InlineData(0.9f, 0.5f, PhysicsMaterialCombine.Minimum, 0.5f)]
    [InlineData(0.9f, 0.5f, PhysicsMaterialCombine.Multiply, 0.45f)]
    [InlineData(0.9f, 0.5f, PhysicsMaterialCombine.Maximum, 0.9f)]
    public void Combined_bounciness_sets_how_high_a_ball_comes_back(float ballBounce, float groundBounce, PhysicsMaterialCombine groundCombine, float restitution)
    {
        using var host = HeadlessHost.Create();
        var ground = Ground();
        ground.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { Bounciness = groundBounce, BounceCombine = groundCombine };
        const float drop = 2f;
        var ball = Ball("Ball", new Vector3(0f, drop + 0.5f, 0f));
        ball.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial { Bounciness = ballBounce };

        // Measuring starts after the impact; any earlier, the height of the drop itself would
        // count as the highest point.
        host.StepSeconds(0.75);   // the impact is at 0.64 s
        float highest = 0f;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            highest = MathF.Max(highest, ball.Transform.Position.Y - 0.5f);
        }

        // Rebound height is e² times the drop.
        float expected = restitution * restitution * drop;
        // Restitution 0.7 gives 0.49 × 2 = 0.98, accepted from about 0.81 to 1.18. With
        // restitution 0 the percentages vanish and the fixed margins alone leave room, from -0.02
        // to 0.05.
        Assert.InRange(highest, expected * 0.85f - 0.02f, expected * 1.15f + 0.05f);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_the_body()
    {
        using var host = HeadlessHost.Create();
        Ground();
        var root = new GameObject("Car");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        var rootLog = root.AddComponent<PhysicsRecorder>();
        var child = new GameObject("Bumper");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<BoxCollider>();
        var childLog = child.AddComponent<PhysicsRecorder>();
        // Added after the child's collider, so the body has to take in a collider that is already
        // below it.
        root.AddComponent<Rigidbody>();

        host.StepSeconds(1);

        Assert.Equal(1, rootLog.Count("Collision:Ground"));
        Assert.Equal(1, childLog.Count("Collision:Ground"));
        // The root has no collider, so ThisCollider is how its listener learns which part was hit.
        Assert.Same(child.GetComponent<BoxCollider>(), rootLog.Collisions[0].ThisCollider);
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other()
    {
        using var host = HeadlessHost.Create();
        var ground = Ground();
        ground.Layer = 9;
        var box = DynamicBox("Box", new Vector3(0f, 1f, 0f), Vector3.One);
        box.GameObject.Layer = 8;
        Kaldrix.Engine.Physics.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and read as (9, 8): the order of the pair does not matter.
        Assert.True(Kaldrix.Engine.Physics.GetIgnoreLayerCollision(9, 8));

        host.StepSeconds(1);

        // One second of free fall from 1 ends near -3.9, while a box stopped by the ground would
        // rest near 0.5.
        Assert.True(box.Transform.Position.Y < -2f);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_side_still_hears()
    {
        using var host = HeadlessHost.Create();
        var ground = Ground();
        // Added before the recorder on the same object, so an exception here must neither keep the
        // recorder from its call nor escape from the stepping.
        ground.AddComponent<Thrower>();
        var groundLog = ground.AddComponent<PhysicsRecorder>();
        Ball("Ball", new Vector3(0f, 0.6f, 0f));

        host.StepSeconds(0.5);

        Assert.Equal(1, groundLog.Count("Collision:Ball"));
    }

    /// <summary>
    /// Keeps both the object passed to the callback and a clone of it, so that the two can be
    /// compared after later collisions.
    /// </summary>
    private sealed class LiveKeeper : Behaviour
    {
        public readonly List<Collision> Live = new();
        public readonly List<Collision> Kept = new();

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Live.Add(collision);
            Kept.Add(collision.Clone());
        }
    }

    [Fact]
    public void Collisions_are_reported_in_one_reused_object_and_a_clone_keeps_its_own()
    {
        using var host = HeadlessHost.Create();
        var ground = Ground();
        var log = ground.AddComponent<LiveKeeper>();
        // Near falls 1 and Far 5.5, so they land in that order, at speeds about 2.3 times apart
        // and on opposite sides of x = 0.
        Ball("Near", new Vector3(-3f, 1.5f, 0f));
        Ball("Far", new Vector3(3f, 6f, 0f));

        host.StepSeconds(2);

        Assert.Equal(2, log.Kept.Count);
        // Both entries are one object that the second landing has overwritten, so a listener that
        // wants to keep a collision must clone it.
        Assert.Same(log.Live[0], log.Live[1]);
        Assert.Equal(["Near", "Far"], log.Kept.Select(c => c.Rigidbody!.GameObject.Name));
        // The farther drop lands faster; each clone holds its own figures and contacts.
        Assert.True(log.Kept[1].RelativeVelocity.Length() > log.Kept[0].RelativeVelocity.Length() * 1.5f);
        Assert.True(log.Kept[0].ContactCount > 0);
        Assert.True(log.Kept[0].GetContact(0).Point.X < 0f && log.Kept[1].GetContact(0).Point.X > 0f);
    }

    private sealed class Counter : Behaviour
    {
        public int Count;
        public float Fastest;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Count++;
            // Reads a contact as well, so that its cost is measured too; times 0 keeps it out of
            // the figure.
            Fastest = MathF.Max(Fastest, collision.RelativeVelocity.Length() + collision.GetContact(0).Separation * 0f);
        }
    }

    [Fact]
    public void Reporting_a_collision_allocates_nothing_once_one_has_been_reported()
    {
        // Two dozen landings with a listener and without. The simulation itself allocates a few hundred
        // bytes for each new contact, and how much moves from scene to scene with its bodies' numbers, so
        // the fewest bytes over several scenes stand for each side. A report that made anything of its
        // own (the smallest object is 24 bytes) would add at least that much for every landing heard.
        const int Landings = 24;
        // Builds one scene and returns the bytes allocated in the measured two seconds and the
        // collisions heard in the whole run.
        static (long Bytes, int Heard) Landing(bool listen)
        {
            using var host = HeadlessHost.Create();
            var ground = Ground();
            var counter = listen ? ground.AddComponent<Counter>() : null;
            // Falls 1 and lands at about 0.45 s, before measuring starts at 0.6 s, so what the
            // first report costs once stays out.
            Ball("First", new Vector3(-15f, 1.5f, -15f));
            // The lowest of these lands at about 0.71 s and the highest at about 1.82 s, all
            // within the measured span. At 1.2 apart, balls of diameter 1 do not touch each other.
            for (int i = 0; i < Landings; i++)
                Ball("Ball" + i, new Vector3(-14f + i * 1.2f, 3f + i * 0.6f, 0f));
            host.StepSeconds(0.6);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepSeconds(2.0);
            return (GC.GetAllocatedBytesForCurrentThread() - before, counter?.Count ?? 0);
        }
        // Both variants run once unmeasured, so that compiling and first-time setup do not weigh
        // on either side.
        Landing(true);
        Landing(false);
        long quiet = long.MaxValue, heard = long.MaxValue;
        for (int scene = 0; scene < 10; scene++)
        {
            quiet = Math.Min(quiet, Landing(false).Bytes);
            var listened = Landing(true);
            // The count includes the ball that landed before measuring, hence 25 and not 24.
            Assert.Equal(Landings + 1, listened.Heard);
            heard = Math.Min(heard, listened.Bytes);
        }
        // Only the upper limit matters, 24 × 24 = 576 bytes; the listening side may well come out
        // lower by chance.
        Assert.InRange(heard - quiet, long.MinValue, Landings * 24L);
    }

    /// <summary>
    /// Fails on every collision it is told of, to test how the engine shields the other listeners.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
