/*
 * Guards the frame loop against garbage: a thousand behaviours with trivial update methods are
 * stepped, and the bytes allocated meanwhile must be zero.
 */
using Kaldrix.Engine;

namespace Kaldrix.Engine.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected internal override void Update() => Angle += Time.DeltaTime;
        protected internal override void FixedUpdate() => Angle -= Time.FixedDeltaTime;
        protected internal override void LateUpdate() => Angle *= 0.999f;
    }

    [Fact]
    public void The_frame_loop_itself_allocates_nothing()
    {
        using var host = HeadlessHost.Create();
        for (int i = 0; i < 1000; i++) new GameObject("s").AddComponent<Spinner>();
        // Warm-up: Start calls and first-use allocations happen here, before anything is measured.
        host.StepFrames(20, 0.02);
        // A per-frame allocation shows in every round; a one-off (the runtime recompiling a hot method) in one at most.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // Counts this thread only, so allocations made by other threads do not disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(100, 0.02);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, allocated);
    }
}
