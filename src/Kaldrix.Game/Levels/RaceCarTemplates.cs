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
    private static readonly Lazy<AudioClip> EngineClip = new(RaceSounds.EngineClip);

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

        var vp = root.AddComponent<VehicleProperties>();
        vp.vehicleId = info.VehicleId;
        vp.vehicleName = info.VehicleName;
        vp.carPower = info.CarPower;
        vp.body = model.Body.Transform;
        vp.glass = model.Glass.Transform;
        vp.lights = model.Lights.Transform;
        vp.engineSound = model.EngineSound.Transform;
        vp.spoillerPoint = model.SpoilerPoint.Transform;
        vp.roofPoint = model.RoofPoint.Transform;
        vp.hoodPoint = model.HoodPoint.Transform;
        vp.policeLights = model.PoliceLights;
        vp.PoliceLight = model.PoliceLight;
        vp.Box = model.Box;
        // The content's materials are shared between models; each template paints its own copies.
        vp.bodyMat = OwnMaterial(model.Body, EngineAssets.MaterialOf(model.BodyMat));
        vp.glassMat = OwnMaterial(model.Glass, EngineAssets.MaterialOf(model.GlassMat));
        vp.rimMat = new Material(EngineAssets.MaterialOf(model.RimMat));
        vp.smokeMat = EngineAssets.MaterialOf(model.SmokeMat);
        vp.plateTextMesh = GarageCars.PlatePicture(model);
        var caps = info.Capabilities;
        (vp.haveBodyColor, vp.havePattern, vp.haveDecals, vp.haveWinColor, vp.haveRimColor, vp.haveRim, vp.haveSpoiller, vp.haveRoof, vp.haveHood) =
            (caps.HaveBodyColor, caps.HavePattern, caps.HaveDecals, caps.HaveWinColor, caps.HaveRimColor, caps.HaveRim, caps.HaveSpoiller, caps.HaveRoof, caps.HaveHood);
        car.VP = vp;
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

    private static Material OwnMaterial(GameObject part, Material shared)
    {
        var own = new Material(shared);
        if (part.GetComponent<MeshRenderer>() is { } renderer)
        {
            var materials = renderer.Materials;
            for (int i = 0; i < materials.Length; i++)
                if (ReferenceEquals(materials[i], shared)) materials[i] = own;
            renderer.Materials = materials;
        }
        return own;
    }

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

        root.AddComponent<EngineAudio>().clip = EngineClip.Value;
    }
}
