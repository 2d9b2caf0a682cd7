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

namespace Kaldrix.Game.Levels;

/// <summary>
/// The drivable car templates of a level scene, one per car of the catalogue: the car-physics package's
/// car built to the model's measurements, its customisation record, lap tracker, game hooks and engine
/// sound, on the content package's car model.
/// </summary>
public static class RaceCarTemplates
{
    /// <summary>The templates, indexed by car number, kept inactive.</summary>
    public static GameObject[] Create()
    {
        var cars = ContentLibrary.Cars.Cars;
        var templates = new GameObject[cars.Count];
        var crash = RaceSounds.CrashClips();
        var engine = RaceSounds.EngineClip();
        for (int i = 0; i < cars.Count; i++) templates[i] = Build(cars[i], i, crash, engine);
        return templates;
    }

    /// <summary>The package's car figures for a catalogue car.</summary>
    public static CarSpec SpecOf(CarInfo info)
    {
        var d = info.Dimensions;
        float axleCentre = (d.FrontAxleZ + d.RearAxleZ) / 2f;
        // The body box's middle sits ahead of the axles' middle by the overhang difference.
        float share = 0.5f - axleCentre / d.Wheelbase;
        return new CarSpec
        {
            Name = info.VehicleId,
            Mass = info.Mass,
            Wheelbase = d.Wheelbase,
            Track = d.Track,
            WheelRadius = d.WheelRadius,
            FrontAxleShare = Math.Clamp(share, 0.2f, 0.8f),
            BodySize = new Vector3(d.Width, MathF.Max(0.6f, d.Height - d.RideHeight - 0.35f), d.Length),
            GroundClearance = MathF.Max(0.12f, d.RideHeight),
        };
    }

    private static GameObject Build(CarInfo info, int index, AudioClip[] crash, AudioClip engine)
    {
        var spec = DrivableCars.Spec(info);
        var car = DrivableCars.Create(index, new Vector3(0f, -1000f, 0f), Quaternion.Identity);
        var root = car.GameObject;
        root.SetActive(false);
        root.Name = info.TemplateName;

        var d = info.Dimensions;
        var model = root.GetComponentInChildren<CarModel>(includeInactive: true)!;
        var bodyObject = model.Body;
        var paint = EngineAssets.MaterialOf(model.BodyMat);
        var glassMat = EngineAssets.MaterialOf(model.GlassMat);
        var cabin = model.Glass;

        var nose = new GameObject("Front Point");
        nose.Transform.SetParent(root.Transform, false);
        nose.Transform.LocalPosition = new Vector3(0f, 0.5f, spec.Wheelbase * spec.FrontAxleShare + (d.Length - d.Wheelbase) * d.FrontOverhang);

        var vp = root.AddComponent<VehicleProperties>();
        vp.vehicleId = info.VehicleId;
        vp.vehicleName = info.VehicleName;
        vp.carPower = info.CarPower;
        vp.body = bodyObject.Transform;
        vp.glass = cabin.Transform;
        vp.bodyMat = paint;
        vp.glassMat = glassMat;
        var caps = info.Capabilities;
        (vp.haveBodyColor, vp.havePattern, vp.haveDecals, vp.haveWinColor, vp.haveRimColor, vp.haveRim, vp.haveSpoiller, vp.haveRoof, vp.haveHood) =
            (caps.HaveBodyColor, caps.HavePattern, caps.HaveDecals, caps.HaveWinColor, caps.HaveRimColor, caps.HaveRim, caps.HaveSpoiller, caps.HaveRoof, caps.HaveHood);
        car.VP = vp;

        var tracker = root.AddComponent<AIVehicle>();
        tracker.frontPoint = nose.Transform;
        car.AIVehicle = tracker;

        var hooks = root.AddComponent<CarGameHooks>();
        hooks.crashClips = crash;
        car.GameHooks = hooks;

        root.AddComponent<EngineAudio>().clip = engine;
        return root;
    }

}
