using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>Placeholder meshes for a built car until content gives it a model.</summary>
internal static class CarVisuals
{
    public static void AddPlaceholderMeshes(GameObject root, CarSpec spec, CarWheel[] wheels)
    {
        _ = root;
        _ = spec;
        _ = wheels;
    }
}

/// <summary>The renderer's camera on the chase camera's child.</summary>
internal static class CarCameraVisuals
{
    public static void AddCamera(GameObject camera) { _ = camera; }
}
