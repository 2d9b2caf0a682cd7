using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Content.Cars;
using Kaldrix.Content.Data;
using Kaldrix.Content.Models;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Vehicles;
using Kaldrix.Game.Vehicles.Garage;

namespace Kaldrix.Game.Levels;

/// <summary>
/// The drivable car templates of a level scene: the content package's car model on the car-physics
/// package's car, with its customisation record wired to the model's parts, lap tracker, game hooks and
/// engine sound.
/// </summary>
public static class RaceCarTemplates
{
    private static readonly Lazy<AudioClip[]> CrashClips = new(RaceSounds.CrashClips);

    /// <summary>The template of catalogue car <paramref name="index"/> with its content model, inactive.</summary>
    public static GameObject? Create(int index)
    {
        var cars = ContentLibrary.Cars.Cars;
        if ((uint)index >= (uint)cars.Count) return null;
        var info = cars[index];
        var car = DrivableCars.Create(index, new Vector3(0f, -1000f, 0f), Quaternion.Identity);
        var root = car.GameObject;
        root.SetActive(false);
        root.Name = info.TemplateName;
        var model = root.GetComponentInChildren<CarModel>(true)!;

        CarRecordWiring.AddRecord(car, model, info);
        root.AddComponent<CarLampGlow>().lights = model.Lights.Transform;

        // The drivable car has its axle midpoint at the root.
        var d = info.Dimensions;
        AddGameParts(root, car, d.Wheelbase / 2f + (d.Length - d.Wheelbase) * d.FrontOverhang);
        return root;
    }

    /// <summary>
    /// Fills the scene's <see cref="VPM"/> with the content's customisation lists and the shared parts
    /// catalogue with its rims and attachments, as a level scene needs them.
    /// </summary>
    public static void ShareAssets() => SharedCarAssets.Share();

    private static void AddGameParts(GameObject root, CarController car, float noseZ)
    {
        var nose = new GameObject("Front Point");
        nose.Transform.SetParent(root.Transform, false);
        nose.Transform.LocalPosition = new Vector3(0f, 0.5f, noseZ);

        var tracker = root.AddComponent<AIVehicle>();
        tracker.frontPoint = nose.Transform;
        car.AIVehicle = tracker;

        var hooks = root.AddComponent<CarGameHooks>();
        hooks.crashClips = CrashClips.Value;
        car.GameHooks = hooks;

    }
}
