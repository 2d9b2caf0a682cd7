using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>Builds the chase camera: the rig with <see cref="CarCamera"/> and its camera child with <see cref="CameraShake"/>.</summary>
public static class CarCameraRig
{
    public static CarCamera Create(GameHost host, CarController? car)
    {
        var rig = new GameObject("CarCamera", host);
        var camera = new GameObject("MainCamera", host) { Tag = "MainCamera" };
        camera.Transform.SetParent(rig.Transform, false);
        camera.AddComponent<CameraShake>();
        CarCameraVisuals.AddCamera(camera);
        var chase = rig.AddComponent<CarCamera>();
        chase.playerCar = car;
        return chase;
    }
}
