using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>The renderer's camera on the chase camera's child.</summary>
internal static class CarCameraVisuals
{
    public static void AddCamera(GameObject camera)
    {
        var cam = camera.AddComponent<Camera>();
        cam.FarClipPlane = 1500f;
        cam.NearClipPlane = 0.2f;
    }
}
