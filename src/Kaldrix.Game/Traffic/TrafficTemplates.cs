using System.Numerics;
using Kaldrix.Content;
using Kaldrix.Content.Cars;
using Kaldrix.Content.Models;
using Kaldrix.Content.Traffic;
using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// The traffic of the FreeStyle city built from content: everyday cars in everyday colours, one thief
/// car, two police cars (last, as the spawner expects) with a white livery and a flashing light bar,
/// pedestrians, and light posts.
/// </summary>
public static class TrafficTemplates
{
    /// <summary>Garage cars that make believable traffic, with the paints they wear.</summary>
    private static readonly (int Car, Color Paint)[] Civilians =
    {
        (0, new Color(0.72f, 0.74f, 0.76f)), (1, new Color(0.62f, 0.09f, 0.08f)), (2, new Color(0.1f, 0.12f, 0.16f)),
        (5, new Color(0.2f, 0.3f, 0.45f)), (6, new Color(0.85f, 0.85f, 0.82f)), (9, new Color(0.2f, 0.33f, 0.25f)),
        (11, new Color(0.95f, 0.75f, 0.2f)), (12, new Color(0.45f, 0.42f, 0.38f)), (17, new Color(0.08f, 0.08f, 0.09f)),
        (21, new Color(0.3f, 0.55f, 0.75f)),
    };

    private static readonly (int Car, Color Paint) Thief = (10, new Color(0.15f, 0.05f, 0.25f));
    private static readonly int[] PoliceCars = { 7, 15 };
    private static readonly Color PoliceWhite = new(0.92f, 0.93f, 0.95f);

    public const int PedestrianKinds = 8;

    /// <summary>The car templates (inactive, under <paramref name="holder"/>): civilians, the thief, then the two police cars.</summary>
    public static GameObject[] Vehicles(Transform holder)
    {
        var list = new List<GameObject>();
        foreach (var (car, paint) in Civilians) list.Add(Car(holder, car, paint, VehicleStatus.AI));
        list.Add(Car(holder, Thief.Car, Thief.Paint, VehicleStatus.Theif));
        foreach (int car in PoliceCars) list.Add(Car(holder, car, PoliceWhite, VehicleStatus.Police));
        return list.ToArray();
    }

    /// <summary>One traffic car template from garage car <paramref name="index"/>.</summary>
    public static GameObject Car(Transform holder, int index, Color paint, VehicleStatus status)
    {
        var info = ContentLibrary.Cars[index];
        var d = info.Dimensions;
        float axleMiddle = (d.FrontAxleZ + d.RearAxleZ) / 2f;
        var model = CarModelFactory.Create(index, null);
        model.Name = "Model";
        var carModel = model.GetComponent<CarModel>()!;
        carModel.Driver.SetActive(false);
        Repaint(carModel.Body, paint);

        var shape = new TrafficCarShape(d.Length, d.Width, d.Height, d.Wheelbase, d.Track, d.WheelRadius, d.RideHeight,
            MathF.Min(info.Mass, 1600f), -axleMiddle);
        var wheels = carModel.Wheels.Select(w => (Transform?)w.Transform).ToArray();
        var template = TrafficCarTemplate.Create(status switch
        {
            VehicleStatus.Police => "Police" + info.TemplateName,
            VehicleStatus.Theif => "Thief" + info.TemplateName,
            _ => "Traffic" + info.TemplateName,
        }, shape, status, model, wheels, TrafficSounds.Horn);
        template.Transform.SetParent(holder, false);
        model.Transform.LocalPosition = new Vector3(0f, 0f, -axleMiddle);
        var driver = template.GetComponent<TrafficAIVehicle>()!;
        if (status == VehicleStatus.Police) PoliceLivery(driver, carModel);
        return template;
    }

    private static void Repaint(GameObject body, Color paint)
    {
        if (body.GetComponent<MeshRenderer>() is not { } renderer || renderer.Materials.Length == 0 || renderer.Materials[0] is not { } shared) return;
        var own = new Material(shared) { Name = shared.Name + "_Traffic" };
        own.MainColor = Color.White;
        own.SetColor(MaterialProperty.DiffuseColor, paint);
        var materials = (Material?[])renderer.Materials.Clone();
        materials[0] = own;
        renderer.Materials = materials;
    }

    private static void PoliceLivery(TrafficAIVehicle driver, CarModel model)
    {
        var bar = TrafficModels.PoliceLightBar().Instantiate(model.RoofPoint.Transform);
        var flashers = new GameObject("Flashers");
        flashers.Transform.SetParent(bar.Transform, false);
        var red = bar.Transform.Find(TrafficModels.BarRed)!;
        var blue = bar.Transform.Find(TrafficModels.BarBlue)!;
        red.SetParent(flashers.Transform, false);
        blue.SetParent(flashers.Transform, false);
        var flashing = flashers.AddComponent<FlashingLights>();
        flashing.first = red.GameObject;
        flashing.second = blue.GameObject;
        red.GameObject.SetActive(false);
        blue.GameObject.SetActive(false);
        flashers.SetActive(false);
        driver.police.lights = flashers;
        driver.police.startTone = TrafficSounds.StartTone;
        driver.police.tons = TrafficSounds.Sirens;
    }

    /// <summary>Pedestrian templates (inactive, under <paramref name="holder"/>), each with its walk and a trigger tagged "Human".</summary>
    public static GameObject[] Humans(Transform holder, int count = PedestrianKinds)
    {
        var list = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            var human = TrafficModels.Pedestrian(9173 * (i + 1)).Instantiate(holder);
            human.SetActive(false);
            human.Tag = Pedestrian.HumanTag;
            var capsule = human.AddComponent<CapsuleCollider>();
            capsule.IsTrigger = true;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            capsule.Height = 1.8f;
            capsule.Radius = 0.3f;
            var walker = human.AddComponent<Pedestrian>();
            var figure = human.Transform.Find("Figure")!;
            walker.leftArm = figure.Find(TrafficModels.LeftArm);
            walker.rightArm = figure.Find(TrafficModels.RightArm);
            walker.leftLeg = figure.Find(TrafficModels.LeftLeg);
            walker.rightLeg = figure.Find(TrafficModels.RightLeg);
            var far = human.AddComponent<DestroyFarObject>();
            far.human = true;
            far.myRoot = human;
            far.myBody = human.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            list[i] = human;
        }
        return list;
    }

    /// <summary>Makes a light post from content under <paramref name="parent"/>.</summary>
    public static LightPostParts LightPost(Transform parent)
    {
        var post = TrafficModels.LightPost().Instantiate(parent);
        GameObject? Lamp(string name) => post.Transform.Find(name)?.GameObject;
        return new LightPostParts(post, Lamp(TrafficModels.RedLamp), Lamp(TrafficModels.AmberLamp), Lamp(TrafficModels.GreenLamp));
    }

    /// <summary>
    /// A set-up for a city: content templates under a hidden "TrafficTemplates" holder (under <paramref name="parent"/>,
    /// or a root of the scene being built). <paramref name="lightPosts"/> adds this module's light posts; without it the
    /// scene keeps its own.
    /// </summary>
    public static TrafficSetup Setup(Transform? parent = null, int maxVehicles = 12, int maxHumans = 10, bool lightPosts = false)
    {
        var holder = new GameObject("TrafficTemplates");
        if (parent is not null) holder.Transform.SetParent(parent, false);
        holder.SetActive(false);
        return new TrafficSetup
        {
            VehicleTemplates = Vehicles(holder.Transform),
            HumanTemplates = Humans(holder.Transform),
            MaxVehicles = maxVehicles,
            MaxHumans = maxHumans,
            LightPost = lightPosts ? LightPost : null,
        };
    }
}
