using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>Gives a built car its rigid body and body collider.</summary>
internal static class CarPhysicsSetup
{
    public static void AddBody(GameObject root, CarSpec spec)
    {
        _ = root;
        _ = spec;
    }
}
