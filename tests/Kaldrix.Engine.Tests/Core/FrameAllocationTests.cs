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
        host.StepFrames(20, 0.02);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(200, 0.02);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
