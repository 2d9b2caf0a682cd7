using Kaldrix.CarPhysics;
using Kaldrix.Content.Cars;
using Kaldrix.Content.Data;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles;

/// <summary>
/// Gives a car built on a content model its customisation record, wired to the model's parts, so the
/// loader and the shop's setters reach the paint, glass, rims, attach points, lights and plate. The
/// garage and the level scenes build their cars the same way.
/// </summary>
public static class CarRecordWiring
{
    public static VehicleProperties AddRecord(CarController car, CarModel model, CarInfo info)
    {
        var vp = car.GameObject.AddComponent<VehicleProperties>();
        vp.carController = car;
        vp.vehicleId = info.VehicleId;
        vp.vehicleName = info.VehicleName;
        vp.carPower = info.CarPower;
        vp.factoryColor = (Color)info.ShowroomColour;
        vp.wheelSize = info.Scales.WheelSize;
        vp.spoillerSize = info.Scales.SpoillerSize;
        vp.roofSize = info.Scales.RoofSize;
        vp.hoodSize = info.Scales.HoodSize;
        var look = CarLook.Of(info);
        (vp.frontTyreWidth, vp.rearTyreWidth, vp.frontWheelInset, vp.rearWheelInset) = (look.FrontTyreWidth, look.RearTyreWidth, look.FrontInset, look.RearInset);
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
        // The content's materials are shared by every model; each car paints copies of its own.
        vp.bodyMat = OwnMaterial(model.Body, EngineAssets.MaterialOf(model.BodyMat));
        vp.glassMat = OwnMaterial(model.Glass, EngineAssets.MaterialOf(model.GlassMat));
        vp.rimMat = new Material(EngineAssets.MaterialOf(model.RimMat));
        vp.smokeMat = EngineAssets.MaterialOf(model.SmokeMat);
        vp.plateTextMesh = PlatePicture(model);
        (vp.FrontLightPro, vp.RearLightPro) = CarLightProjectors.Add(model);
        var caps = info.Capabilities;
        (vp.haveBodyColor, vp.havePattern, vp.haveDecals, vp.haveWinColor, vp.haveRimColor, vp.haveRim, vp.haveSpoiller, vp.haveRoof, vp.haveHood) =
            (caps.HaveBodyColor, caps.HavePattern, caps.HaveDecals, caps.HaveWinColor, caps.HaveRimColor, caps.HaveRim, caps.HaveSpoiller, caps.HaveRoof, caps.HaveHood);
        car.VP = vp;
        return vp;
    }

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

    /// <summary>
    /// Both plates show a drawn picture of the record's text in place of the model's fixed lettering (whose
    /// raised letters are some 8,000 triangles a plate).
    /// </summary>
    private static PlateText? PlatePicture(CarModel model)
    {
        if (model.Plate.GetComponent<MeshRenderer>() is not { Material: { } board } renderer) return null;
        var own = new Material(board) { MainColor = Color.White };
        renderer.Material = own;
        if (model.PlateText.GetComponent<MeshRenderer>() is { } ink) ink.Enabled = false;
        if (model.Transform.FindDeep("PlateFront") is { } front && front.GameObject.GetComponent<MeshRenderer>() is { } frontBoard)
        {
            frontBoard.Material = own;
            if (front.Find("PlateText")?.GameObject.GetComponent<MeshRenderer>() is { } frontInk) frontInk.Enabled = false;
        }
        var plate = model.Plate.AddComponent<PlateText>();
        plate.material = own;
        return plate;
    }
}
