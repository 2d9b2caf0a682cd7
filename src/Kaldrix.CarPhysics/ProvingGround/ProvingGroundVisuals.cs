using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>Meshes and colours of the proving ground's pieces.</summary>
internal static class ProvingGroundVisuals
{
    public static void Box(GameObject go, Vector3 size, string name) { _ = go; _ = size; _ = name; }
    public static void Paint(GameObject go, Vector3 size, bool road = false) { _ = go; _ = size; _ = road; }
    public static void Cone(GameObject go) { _ = go; }
    public static void Kerb(GameObject go, int index) { _ = go; _ = index; }
}
