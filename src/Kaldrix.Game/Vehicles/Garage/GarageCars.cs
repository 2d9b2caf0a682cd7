using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Content.Cars;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles.Garage;

/// <summary>
/// Garage car templates: the content's car model on the car-physics car, held still on the turntable,
/// with its customisation record wired to the model's parts, so the loader and the shop's setters reach
/// the paint, glass, rims, attach points, wheels and plate.
/// </summary>
public static class GarageCars
{
    /// <summary>The template of catalogue car <paramref name="index"/>, built at the origin.</summary>
    public static GameObject Create(int index)
    {
        var info = ContentLibrary.Cars[index];
        var car = DrivableCars.Create(index, Vector3.Zero, Quaternion.Identity);
        var root = car.GameObject;
        root.Name = info.TemplateName;
        car.PlayerinGarage = true;
        var model = root.GetComponentInChildren<CarModel>(true)!;

        CarRecordWiring.AddRecord(car, model, info);
        root.AddComponent<GarageStance>();
        return root;
    }
}
