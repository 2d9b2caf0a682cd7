using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

public sealed partial class CarController
{
    /// <summary>Tag of pedestrians: they never cause feedback or damage.</summary>
    public const string HumanTag = "Human";

    /// <summary>Collisions the hooks see: with contacts, fast enough, and not with a "Human".</summary>
    private bool PassesCollisionFilter(Collision collision)
    {
        if (collision.ContactCount == 0) return false;
        if (collision.RelativeVelocity.Length() < minimumCollisionForce) return false;
        return !collision.Collider.CompareTag(HumanTag) && !collision.GameObject.CompareTag(HumanTag);
    }

    /// <summary>A damaging collision: the car's sounds play a crash.</summary>
    internal event Action<CarController, Collision>? CrashSoundRequested;

    private void CrashFeedback(Collision collision)
    {
        if (!useDamage || (damageFilter & (1 << (collision.GameObject.Layer & 31))) == 0) return;
        CrashSoundRequested?.Invoke(this, collision);
    }
}
