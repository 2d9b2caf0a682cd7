using System.Numerics;
using Kaldrix.Engine;
using static Kaldrix.Engine.Tests.Physics.PhysicsFixture;

namespace Kaldrix.Engine.Tests.Physics;

public sealed class ContactAllocationTests
{
    [Fact]
    public void The_library_tables_the_world_sizes_up_front_are_found()
    {
        // A library update that renames them would quietly bring back growth on a race's first knocks.
        Assert.True(PhysicsWorld.ReachesBodyTables);
    }

    [Fact]
    public void First_knocks_a_pile_up_and_its_break_up_allocate_nothing()
    {
        using var host = HeadlessHost.Create();
        Ground();
        StaticBox("Wall", new Vector3(6f, 1f, 0f), new Vector3(1f, 2f, 10f)).AddComponent<Counter>();
        var gate = StaticBox("Gate", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true).AddComponent<Counter>();
        for (int i = 0; i < 5; i++) DynamicBox("Box" + i, new Vector3(0f, 3f + i * 1.1f, 0f), Vector3.One);
        var ball = Ball("Ball", new Vector3(-6f, 0.5f, 0f));
        host.StepFrames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The boxes fall through the gate into a pile; the ball rolls into it and the pile goes into the wall.
        ball.Velocity = new Vector3(14f, 0f, 0f);
        host.StepSeconds(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(gate.Entered > 0, $"{gate.Entered} entries into the gate");
        Assert.True(GameObject.Find("Wall")!.GetComponent<Counter>()!.Hits > 0, "the pile reached the wall");
        Assert.Equal(0, allocated);
    }

    /// <summary>Counts what it hears without allocating.</summary>
    private sealed class Counter : Behaviour
    {
        public int Entered, Hits;
        protected internal override void OnTriggerEnter(Collider other) => Entered++;
        protected internal override void OnCollisionEnter(Collision collision) => Hits++;
    }
}
