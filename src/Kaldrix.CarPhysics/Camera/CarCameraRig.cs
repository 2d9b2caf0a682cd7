using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

namespace Kaldrix.CarPhysics;

/// <summary>
/// Builds the chase camera: the rig with <see cref="CarCamera"/> and its camera child with <see cref="CameraShake"/>
/// and the scene's audio listener, so the cars are heard from where they are seen in every camera mode.
/// </summary>
public static class CarCameraRig
{
    public static CarCamera Create(GameHost host, CarController? car)
    {
        var rig = new GameObject("CarCamera", host);
        var camera = new GameObject("MainCamera", host) { Tag = "MainCamera" };
        camera.Transform.SetParent(rig.Transform, false);
        camera.AddComponent<CameraShake>();
        CarCameraVisuals.AddCamera(camera);
        camera.AddComponent<AudioListener>();
        var chase = rig.AddComponent<CarCamera>();
        chase.playerCar = car;
        return chase;
    }
}
