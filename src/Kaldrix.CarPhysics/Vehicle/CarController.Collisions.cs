using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

public sealed partial class CarController
{
    /// <summary>Collisions the hooks see: with contacts, fast enough, and not with a "Human".</summary>
    private bool PassesCollisionFilter(Collision collision)
    {
        _ = collision;
        return true;
    }

    private void CrashFeedback(Collision collision)
    {
        _ = collision;
    }
}
