using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Levels;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Gameplay.FreeStyle;

/// <summary>
/// Developer scenes that open a FreeStyle activity at once in the day city: the car dance, a police chase
/// next to a patrol car, or a thief chase behind a fleeing car. They store FreeStyle as the selected mode
/// (the set-up reads it) and stand in for the street traffic with parked cars.
/// </summary>
public sealed class ModesShowcase : Behaviour
{
    public enum Activity { Dance, Police, Thief, Busted }

    /// <summary>Build index and name of each showcase scene.</summary>
    public static readonly (int Index, string Name, Activity Activity)[] Scenes =
    [
        (70, "ModesDance", Activity.Dance),
        (71, "ModesPolice", Activity.Police),
        (72, "ModesThief", Activity.Thief),
        (73, "ModesBusted", Activity.Busted),
    ];

    public Activity activity;

    private bool _started;
    private readonly ShowcaseTraffic _traffic = new();

    /// <summary>The scene builder of a showcase: the day city.</summary>
    public static ISceneBuilder Builder(Activity activity)
    {
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.FreeStyle));
        return FreeStyleSceneBuilder.Playable(Content.City.CityVariant.Day, (control, ui) =>
        {
            control.GameObject.AddComponent<ModesShowcase>().activity = activity;
            _ = ui;
        });
    }

    protected override void Update()
    {
        if (_started || GameUI.manage is not { } ui || AIControl.CurrentVehicle is not { } car) return;
        _started = true;
        ui.traffic = _traffic;
        var t = car.Transform;
        switch (activity)
        {
            case Activity.Dance:
                ui.CarDance(true);
                break;
            case Activity.Busted:
                // A run about to end: a nearly full arrest bar over a score worth showing.
                ui.policeTime = 0.97f;
                ui.LasttotalDriftCoins = 4250;
                ui.totalFSCoins = 3000;
                ui.currentStarts = 4;
                ui.playtime = 312.4f;
                goto case Activity.Police;
            case Activity.Police:
                _traffic.police.Add(StandIn(5, t.TransformPoint(new Vector3(-4f, 0f, 10f)), t.Rotation, lightBar: true).Transform);
                break;
            case Activity.Thief:
                var thief = StandIn(9, t.TransformPoint(new Vector3(3.5f, 0f, 14f)), t.Rotation, lightBar: false);
                _traffic.thieves.Add(thief);
                ui.CatuchTheif(true);
                break;
        }
    }

    /// <summary>A parked car model, with its roof light bar on for police.</summary>
    private static GameObject StandIn(int carNumber, Vector3 position, Quaternion rotation, bool lightBar)
    {
        var template = RaceCarTemplates.Create(carNumber)!;
        var car = GameObject.Instantiate(template, position, rotation);
        car.Name = lightBar ? "Patrol Car" : "Thief Car";
        car.Tag = FreeStyleRules.VehicleTag;
        foreach (var collider in car.GetComponentsInChildren<Collider>(includeInactive: true)) collider.GameObject.Tag = FreeStyleRules.VehicleTag;
        if (car.GetComponent<CarPhysics.CarController>() is { } controller) controller.canControl = false;
        if (car.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        car.SetActive(true);
        if (lightBar && car.GetComponent<Vehicles.VehicleProperties>() is { } vp)
        {
            vp.PoliceLight?.SetActive(true);
            vp.policeLights?.SetActive(true);
        }
        GameObject.Destroy(template);
        return car;
    }

    private sealed class ShowcaseTraffic : IFreeStyleTraffic
    {
        public readonly List<Transform> police = new();
        public readonly List<GameObject> thieves = new();

        public int PoliceCount => police.Count;
        public Vector3 PolicePosition(int index) => police[index].Position;
        public bool IsThief(GameObject root) => thieves.Contains(root);
        public void SetThiefing(GameObject root, bool fleeing) { }
        public void MakeEmpty(GameObject root) => thieves.Remove(root);
    }
}
