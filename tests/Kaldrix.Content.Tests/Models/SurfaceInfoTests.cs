/*
 * Checks that a surface hands out one shared material instance, distinct from another surface's.
 */
using Kaldrix.Content.Models;

namespace Kaldrix.Content.Tests.Models;

public class SurfaceInfoTests
{
    [Fact]
    public void A_surface_has_one_material_and_reading_it_every_step_allocates_nothing()
    {
        var kerb = SurfaceInfo.Kerb.Material;
        Assert.Equal(SurfaceInfo.Kerb.Friction, kerb.DynamicFriction);
        Assert.NotSame(kerb, SurfaceInfo.Road.Material);

        bool same = true;
        // The counter covers this thread alone, and the read above has already created the
        // material. Results gather in a bool so that no assertion runs inside the measured
        // stretch.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A car's four wheels ask what they stand on every physics step.
        for (int i = 0; i < 200; i++) same &= ReferenceEquals(SurfaceInfo.Kerb.Material, kerb);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(same);
        Assert.Equal(0, allocated);
    }
}
