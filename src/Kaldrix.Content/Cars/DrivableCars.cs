using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content.Data;
using Kaldrix.Engine;

namespace Kaldrix.Content.Cars;

/// <summary>
/// Joins a garage car's data and visual model with the car-physics package: the physics figures come
/// from the car's dimensions, its handling data (tyres, brakes, balance, suspension) and `carPower`
/// (engine tuning before upgrades), the visible body rides on the
/// controller's root and the visible wheels on its wheel models.
/// </summary>
public static class DrivableCars
{
    /// <summary>The car-physics figures of a car at upgrade level 0.</summary>
    public static CarSpec Spec(CarInfo car)
    {
        var d = car.Dimensions;
        int p = car.CarPower;
        return new CarSpec
        {
            Name = car.TemplateName,
            Mass = car.Mass,
            Wheelbase = d.Wheelbase,
            Track = d.Track,
            FrontAxleShare = 0.5f,
            WheelRadius = d.WheelRadius,
            BodySize = new Vector3(d.Width, d.Height - d.RideHeight, d.Length),
            GroundClearance = d.RideHeight,
            ClutchInertia = 0.25f,
            GearShiftingDelay = 0.5f - 0.002f * p,
            GearShiftingThreshold = 0.95f - 0.002f * p,
            MinEngineRPM = 800 - 2 * p,
            MaxEngineRPM = 7000 - 5 * p,
            EngineTorque = 1200 + 10 * p,
            BrakeTorque = car.Handling.BrakeTorque,
            MaxSpeed = 200 + 5 * p,
            TyreGrip = car.Handling.TyreGrip,
            FrontWeight = car.Handling.FrontWeight,
            CenterOfMassHeight = car.Handling.ComHeight,
            Spring = car.Handling.Spring,
            Damper = car.Handling.Damper,
        };
    }

    /// <summary>A drivable car: the controller's root carries the model under "Model", wheels follow the physics.</summary>
    public static CarController Create(int index, Vector3 position, Quaternion rotation, GameHost? host = null)
    {
        var info = ContentLibrary.Cars[index];
        var spec = Spec(info);
        var controller = CarFactory.Create(spec, position, rotation, host);
        var root = controller.GameObject;
        RemovePlaceholders(controller);
        var model = CarModelFactory.Create(index, root.Transform);
        model.Name = "Model";
        // The factory puts the axle midpoint at the root; the model has its body middle there.
        float axleMiddle = (info.Dimensions.FrontAxleZ + info.Dimensions.RearAxleZ) / 2f;
        model.Transform.LocalPosition = new Vector3(0, 0, -axleMiddle);
        var carModel = model.GetComponent<CarModel>()!;
        for (int i = 0; i < 4; i++)
        {
            var wheelModel = controller.allWheels[i].wheelModel;
            if (wheelModel is null) continue;
            var pivot = carModel.Wheels[i].Transform;
            // Hand the visible rim to the physics wheel model, which spins and steers it.
            while (pivot.ChildCount > 0) pivot.GetChild(0).SetParent(wheelModel, false);
        }
        return controller;
    }

    /// <summary>The package's stand-in body, cabin and tyres give way to the model; its lamps keep their car lights but not their meshes or glow.</summary>
    private static void RemovePlaceholders(CarController controller)
    {
        var root = controller.GameObject.Transform;
        void Drop(Transform t)
        {
            t.SetParent(null, false);
            GameObject.Destroy(t.GameObject);
        }
        foreach (var name in new[] { "BodyMesh", "Cabin" })
            if (root.Find(name) is { } part) Drop(part);
        foreach (var wheel in controller.allWheels)
            if (wheel.wheelModel is { } model)
                for (int i = model.ChildCount - 1; i >= 0; i--) Drop(model.GetChild(i));
        foreach (var child in root.Children)
        {
            if (child.GameObject.GetComponent<CarLight>() is null) continue;
            if (child.GameObject.GetComponent<MeshRenderer>() is { } lamp) lamp.Enabled = false;
            // The game hangs its own beams on the model's projector points.
            if (child.GameObject.GetComponent<Light>() is { } glow) glow.Enabled = false;
        }
    }

    /// <summary>Fills the package's shared parts catalogue with inactive templates of every wheel and attachment.</summary>
    public static void FillPartsCatalogue(PartsCatalogue catalogue, Transform holder, CarAssets? assets = null)
    {
        assets ??= CarAssets.Shared;
        catalogue.wheels.Clear();
        catalogue.spoillers.Clear();
        catalogue.roofs.Clear();
        catalogue.hoods.Clear();
        GameObject Template(Models.ModelNode node)
        {
            var go = node.Instantiate(holder);
            go.SetActive(false);
            return go;
        }
        foreach (var w in assets.Wheels) catalogue.wheels.Add(new PartsCatalogue.WheelEntry { wheel = Template(w) });
        foreach (var s in assets.Spoilers) catalogue.spoillers.Add(s is null ? null : Template(s));
        foreach (var r in assets.Roofs) catalogue.roofs.Add(r is null ? null : Template(r));
        foreach (var h in assets.Hoods) catalogue.hoods.Add(h is null ? null : Template(h));
    }
}
