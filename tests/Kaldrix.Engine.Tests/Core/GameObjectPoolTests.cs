/*
 * Checks that a pooled copy cannot be told from a fresh one, and that pooling pays off in the
 * physics world. The usual path is Take, which hands out an inactive copy, then SetActive, some
 * steps, Return, and a second Take that must give the same object reset to its template. Other
 * tests cover when a copy may not be reused, how many spare bodies the world keeps, and that
 * prewarmed copies run without allocating. Each test creates its host first, because most objects
 * here are made without naming one.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;

namespace Kaldrix.Engine.Tests.Core;

public class GameObjectPoolTests
{
    /// <summary>
    /// Holds one field for each kind of state the pool has to put back: plain values, an array and
    /// a list of references to its own parts, a reference outside the copy, lifecycle counters, and
    /// a dictionary made by the clone hook.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        public int Setting = 1;
        public float Speed;
        public bool Braking;
        public Transform[] Wheels = [];
        public List<GameObject> Lamps = new();
        public GameObject? Outside;
        public readonly List<float> History = new();
        public int Awakes, Starts, Enables;
        public Dictionary<string, int>? Own;

        protected internal override void Awake() => Awakes++;
        protected internal override void Start() => Starts++;
        protected internal override void OnEnable() => Enables++;
        /// <summary>
        /// Adds 1 per frame, so Speed tells how many updates have run since the last reset.
        /// </summary>
        protected internal override void Update() => Speed += 1f;

        /// <summary>
        /// Gives each copy a new dictionary; finding it empty after reuse shows that this hook ran
        /// again.
        /// </summary>
        protected internal override void OnCloned(Component template) => Own = new Dictionary<string, int>();
    }

    /// <summary>
    /// Builds an inactive car whose Driver refers to its own wheel and lamp and to one object
    /// outside the hierarchy. References to own parts must be redirected in a copy, while the
    /// outside one must stay as it is.
    /// </summary>
    private static GameObject Template(GameObject outside)
    {
        var template = new GameObject("car") { Tag = "Vehicle" };
        // Switched off before Driver is added, so Awake does not run on the template and its
        // counters stay at 0 for the copies.
        template.SetActive(false);
        var wheel = new GameObject("wheel");
        wheel.Transform.SetParent(template.Transform);
        wheel.Transform.LocalPosition = new Vector3(0.8f, 0f, 1.3f);
        var lamp = new GameObject("lamp");
        lamp.Transform.SetParent(template.Transform);
        // Inactive on its own account, so that a child's active flag also has to be restored.
        lamp.SetActive(false);
        var d = template.AddComponent<Driver>();
        d.Setting = 7;
        d.Wheels = [wheel.Transform];
        d.Lamps.Add(lamp);
        d.Outside = outside;
        return template;
    }

    [Fact]
    public void A_returned_copy_comes_back_as_new_with_its_own_parts_and_lifecycle()
    {
        using var host = HeadlessHost.Create();
        var outside = new GameObject("world");
        var template = Template(outside);
        var pool = new GameObjectPool();

        var first = pool.Take(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        // The copy comes out inactive, which lets the caller set it up before its lifecycle
        // begins.
        Assert.False(first.ActiveSelf);
        first.SetActive(true);
        // Five frames of Update make Speed non-zero, so there is running state to reset.
        host.StepFrames(5, 0.02);
        var d = first.GetComponent<Driver>()!;
        var wheels = d.Wheels;
        var lamps = d.Lamps;
        // Everything a running copy may change on itself.
        d.Setting = 99;
        d.Braking = true;
        d.Enabled = false;
        d.Outside = null;
        d.Own!["x"] = 1;
        first.Name = "spawned";
        first.Tag = "Other";
        first.Layer = 5;
        first.Transform.Find("wheel")!.LocalPosition = new Vector3(3f, 3f, 3f);
        first.Transform.Find("wheel")!.LocalScale = new Vector3(2f, 2f, 2f);
        first.Transform.Find("lamp")!.GameObject.SetActive(true);
        Assert.True(pool.Return(first));
        Assert.False(first.ActiveInHierarchy);
        // A returned copy also leaves the scene's root objects; the second Take puts it back.
        Assert.DoesNotContain(first, host.SceneManager.ActiveScene.RootObjects);

        var again = pool.Take(template, new Vector3(-4f, 0f, 2f), Quaternion.Identity);
        Assert.Same(first, again);
        // Made counts copies that were built and Reused those handed out again, so one of each
        // proves the second Take built nothing.
        Assert.Equal((1, 1), (pool.Made, pool.Reused));
        Assert.Contains(again, host.SceneManager.ActiveScene.RootObjects);
        Assert.Equal(("car", "Vehicle", 0), (again.Name, again.Tag, again.Layer));
        // The root takes the position passed to Take, while the children go back to the template's
        // local values.
        Assert.Equal(new Vector3(-4f, 0f, 2f), again.Transform.Position);
        var wheel = again.Transform.Find("wheel")!;
        Assert.Equal(new Vector3(0.8f, 0f, 1.3f), wheel.LocalPosition);
        Assert.Equal(Vector3.One, wheel.LocalScale);
        Assert.False(again.Transform.Find("lamp")!.GameObject.ActiveSelf);

        var r = again.GetComponent<Driver>()!;
        // The component instance survives too, so a reference kept from the first use now sees the
        // reset state.
        Assert.Same(d, r);
        Assert.Equal((7, 0f, false, true), (r.Setting, r.Speed, r.Braking, r.Enabled));
        Assert.Same(outside, r.Outside);
        // Its own arrays and lists are refilled, pointing at its own parts, the template's untouched.
        Assert.Same(wheels, r.Wheels);
        Assert.Same(wheel, r.Wheels[0]);
        Assert.Same(lamps, r.Lamps);
        Assert.Same(again.Transform.Find("lamp")!.GameObject, Assert.Single(r.Lamps));
        // Refilling the copy's array must not write into the template's, which still points at the
        // template's own wheel.
        Assert.Same(template.Transform.Find("wheel"), template.GetComponent<Driver>()!.Wheels[0]);
        Assert.Empty(r.Own!);

        // Awake, enable and start run again as for a fresh copy; the counters came back from the template.
        again.SetActive(true);
        host.StepFrames(1, 0.02);
        // Each counter was already 1 when the copy was returned; had they not been reset to the
        // template's 0, they would read 2 here.
        Assert.Equal((1, 1, 1), (r.Awakes, r.Starts, r.Enables));
        Assert.Equal(1f, r.Speed);
    }

    [Fact]
    public void Each_template_keeps_its_own_idle_copies()
    {
        using var host = HeadlessHost.Create();
        var outside = new GameObject("world");
        var a = Template(outside);
        // Both templates are built alike, so only the template's identity can keep their copies
        // apart.
        var b = Template(outside);
        b.Name = "truck";
        var pool = new GameObjectPool();
        var copyA = pool.Take(a, Vector3.Zero, Quaternion.Identity);
        Assert.True(pool.Return(copyA));
        var copyB = pool.Take(b, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copyA, copyB);
        Assert.Equal("truck", copyB.Name);
        // Taking from b must leave a's idle copy where it is; the next line then gets that very
        // copy.
        Assert.Equal(1, pool.IdleCount(a));
        Assert.Same(copyA, pool.Take(a, Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>
    /// Each string picks a branch of the switch in the test below; "component destroyed" takes the
    /// default one.
    /// </summary>
    public static TheoryData<string> Changes() => new() { "component added", "child added", "component destroyed" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_copy_changed_in_shape_is_let_go_and_a_fresh_one_made(string change)
    {
        using var host = HeadlessHost.Create();
        var template = Template(new GameObject("world"));
        var pool = new GameObjectPool();
        var copy = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        copy.SetActive(true);
        switch (change)
        {
            case "component added": copy.AddComponent<BoxCollider>(); break;
            case "child added": new GameObject("extra").Transform.SetParent(copy.Transform); break;
            // The step lets the destruction take effect, so the component is really gone when the
            // copy is returned.
            default: GameObject.Destroy(copy.GetComponent<Driver>()!); host.StepFrames(1, 0.02); break;
        }
        // True here means that the pool made the object, not that it will be used again.
        Assert.True(pool.Return(copy));
        var next = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, next);
        // The rejected copy is destroyed by way of a step as well, so IsDestroyed is read only
        // after one.
        host.StepFrames(1, 0.02);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(7, next.GetComponent<Driver>()!.Setting);
    }

    [Fact]
    public void Objects_it_did_not_make_are_refused()
    {
        using var host = HeadlessHost.Create();
        var pool = new GameObjectPool();
        var stranger = new GameObject("stranger");
        // A refused object is left untouched: it stays active and belongs to the caller.
        Assert.False(pool.Return(stranger));
        Assert.True(stranger.ActiveSelf);
    }

    [Fact]
    public void A_reused_body_starts_at_rest_where_it_is_put()
    {
        using var host = HeadlessHost.Create();
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        // Half the ground's height of 1 puts its top at y = 0, so a box centred at 0.5 rests on
        // it.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var template = new GameObject("box");
        template.SetActive(false);
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().Mass = 10f;
        var pool = new GameObjectPool();

        var box = pool.Take(template, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        box.SetActive(true);
        var body = box.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(20f, 0f, 0f);
        host.StepFrames(10, 0.02);
        pool.Return(box);

        var again = pool.Take(template, new Vector3(-30f, 0.5f, 0f), Quaternion.Identity);
        Assert.Same(box, again);
        again.SetActive(true);
        // Read before any step, so it is the reuse itself that clears the velocity and not
        // friction.
        Assert.Equal(Vector3.Zero, body.Velocity);
        host.StepFrames(10, 0.02);
        // The 20 units per second left over would carry the box up to 4 units in these 0.2 s, far
        // beyond the 0.05 allowed.
        Assert.True(Vector3.Distance(new Vector3(-30f, 0.5f, 0f), again.Transform.Position) < 0.05f, $"at {again.Transform.Position}");
    }

    [Fact]
    public void A_world_that_loses_thousands_of_colliders_keeps_only_a_few_as_spares()
    {
        using var host = HeadlessHost.Create();
        var boxes = new List<GameObject>();
        for (int i = 0; i < 1000; i++)
        {
            var box = new GameObject("wall");
            box.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            box.AddComponent<BoxCollider>();
            // Even boxes get a kinematic body and odd ones stay plain colliders, 500 of each, so
            // both kinds are released.
            if (i % 2 == 0) box.AddComponent<Rigidbody>().IsKinematic = true;
            boxes.Add(box);
        }
        // Stepped before the destruction so that the colliders have really been part of the
        // running world.
        host.StepFrames(2, 0.02);
        foreach (var box in boxes) GameObject.Destroy(box);
        host.StepFrames(2, 0.02);
        // Spares are stepped with the world: a level that unloads must not leave them all behind.
        Assert.InRange(host.Physics.SpareBodyCount, 1, 200);
    }

    [Fact]
    public void Prewarmed_copies_come_and_go_on_bodies_and_shapes_made_ahead_and_allocate_nothing()
    {
        using var host = HeadlessHost.Create();
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // A car (a body with its box on a child) and a walker (a trigger with no body, so a static collider,
        // swinging an arm).
        var car = new GameObject("car");
        car.SetActive(false);
        car.AddComponent<Rigidbody>().Mass = 1000f;
        var shell = new GameObject("shell");
        shell.Transform.SetParent(car.Transform, false);
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        var walker = new GameObject("walker");
        walker.SetActive(false);
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Height = 1.8f;
        var arm = new GameObject("arm");
        arm.Transform.SetParent(walker.Transform, false);
        var swing = new AnimatorController("swing");
        // The arm rises from 0 to 1 in one second, so its height shows how far the animation has
        // run.
        swing.AddState("Walk", 1f, loop: true).Track("arm", AnimatedProperty.LocalPositionY, Curve.Linear(0f, 0f, 1f, 1f));
        swing.DefaultState = "Walk";
        walker.AddComponent<Animator>().Controller = swing;
        var pool = new GameObjectPool();
        pool.Prewarm(car, 2);
        pool.Prewarm(walker, 2);
        var physics = host.Physics;
        // Two cars and two walkers take one body each, made before any copy is in use.
        Assert.Equal(4, physics.SpareBodyCount);
        host.StepFrames(2, 0.02);

        var copies = new GameObject[4];
        // These start at the far end of their scale so that the first round replaces them. The
        // largest spare count and the smallest swing keep the worst round, whereas the allocation
        // keeps the best.
        long allocated = long.MaxValue;
        int sparesLeft = -1;
        float swung = float.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < copies.Length; i++)
            {
                // Indexes 0 and 1 are cars, 2 and 3 walkers, set 5 apart so that they do not
                // touch.
                copies[i] = pool.Take(i < 2 ? car : walker, new Vector3(i * 5f, 1f, 0f), Quaternion.Identity);
                copies[i].SetActive(true);
            }
            // Read right after activation: all four spares must be in use by now.
            sparesLeft = Math.Max(sparesLeft, physics.SpareBodyCount);
            host.StepFrames(25, 0.02);
            // Half a second has passed, so the arm of the last walker should be near 0.5. An
            // animator that did not restart cleanly would show up in a later round.
            swung = Math.Min(swung, copies[3].Transform.GetChild(0).LocalPosition.Y);
            foreach (var copy in copies) pool.Return(copy);
            // Taken inside the measured span, so that handing the bodies back counts towards the
            // allocation too.
            host.StepFrames(1, 0.02);
            // A one-off (a table's first growth, the runtime recompiling a hot method) shows in one round at most.
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, sparesLeft);
        Assert.True(swung > 0.4f, $"the arm of a reused walker swung to {swung} only");
        Assert.Equal(4, physics.SpareBodyCount);
        Assert.Equal(0, allocated);
        // The four prewarmed copies served all four rounds, and no Take had to build another.
        Assert.Equal(4, pool.Made);
    }
}
