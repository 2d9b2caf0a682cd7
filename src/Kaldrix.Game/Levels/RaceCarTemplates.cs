using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Content.Data;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Vehicles;

namespace Kaldrix.Game.Levels;

/// <summary>
/// The drivable car templates of a level scene, one per car of the catalogue: the car-physics package's
/// car built to the model's measurements, its customisation record, lap tracker, game hooks and engine
/// sound, with simple body and wheel meshes until the content package's car models are wired in.
/// </summary>
public static class RaceCarTemplates
{
    /// <summary>The templates, indexed by car number, kept inactive.</summary>
    public static GameObject[] Create()
    {
        var cars = ContentLibrary.Cars.Cars;
        var templates = new GameObject[cars.Count];
        var tyre = WheelMesh();
        var rubber = new Material(ShaderNames.WorldLit, "Tyre") { MainColor = new Color(0.1f, 0.1f, 0.11f) };
        var crash = RaceSounds.CrashClips();
        var engine = RaceSounds.EngineClip();
        for (int i = 0; i < cars.Count; i++) templates[i] = Build(cars[i], tyre, rubber, crash, engine);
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

    private static GameObject Build(CarInfo info, Mesh tyre, Material rubber, AudioClip[] crash, AudioClip engine)
    {
        var spec = SpecOf(info);
        var car = CarFactory.Create(spec, new Vector3(0f, -1000f, 0f), Quaternion.Identity);
        var root = car.GameObject;
        root.SetActive(false);
        root.Name = info.TemplateName;

        var d = info.Dimensions;
        var paint = new Material(ShaderNames.WorldLit, info.VehicleId + " Paint") { MainColor = info.ShowroomColour };
        paint.SetFloat(MaterialProperty.Glossiness, 0.7f);
        var glassMat = new Material(ShaderNames.Glass, info.VehicleId + " Glass") { MainColor = new Color(0.2f, 0.25f, 0.3f, 0.7f) };
        var bodyObject = root.Transform.Find("Body")?.GameObject ?? root;
        var shell = new GameObject("Shell");
        shell.Transform.SetParent(bodyObject.Transform, false);
        shell.AddComponent<MeshFilter>().Mesh = MeshPrimitives.ChamferedBox(spec.BodySize, 0.14f, 2);
        shell.AddComponent<MeshRenderer>().Material = paint;
        var cabin = new GameObject("Glass");
        cabin.Transform.SetParent(bodyObject.Transform, false);
        var cabinSize = new Vector3(d.Width * 0.84f, 0.42f, d.Length * info.Style.CabinLength);
        cabin.Transform.LocalPosition = new Vector3(0f, spec.BodySize.Y / 2f + cabinSize.Y / 2f - 0.04f, 0f);
        cabin.AddComponent<MeshFilter>().Mesh = MeshPrimitives.ChamferedBox(cabinSize, 0.12f, 2);
        cabin.AddComponent<MeshRenderer>().Material = glassMat;

        foreach (var wheel in car.allWheels)
        {
            if (wheel.wheelModel is not { } model) continue;
            var tyreObject = new GameObject("Tyre");
            tyreObject.Transform.SetParent(model, false);
            tyreObject.Transform.LocalScale = new Vector3(1f, d.WheelRadius / 0.34f, d.WheelRadius / 0.34f);
            tyreObject.AddComponent<MeshFilter>().Mesh = tyre;
            tyreObject.AddComponent<MeshRenderer>().Material = rubber;
        }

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

    private static Mesh WheelMesh()
    {
        var b = new MeshBuilder();
        b.Append(MeshPrimitives.Cylinder(0.34f, 0.24f, 20), Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        return b.ToMesh("Race Tyre");
    }
}
