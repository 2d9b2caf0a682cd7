using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content.City;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Levels;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.FreeStyle;

/// <summary>The activities in the real day city: its volumes reach the rules through the car's own triggers.</summary>
public class CityModesTests
{
    /// <summary>The day city with seeded draws; without traffic cars unless asked, so no police turns up by chance.</summary>
    private static GameHost LoadDay(bool trafficCars = false)
    {
        CarPhysicsSettings.Instance = new CarPhysicsSettings();
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.FreeStyle));
        var host = HeadlessHost.Create();
        AccountControl.Ensure();
        void Seed(AIControl control, GameUI ui)
        {
            control.RandomSource = new Random(5);
            ui.RandomSource = new Random(5);
        }
        host.SceneManager.Register(20, "Day", () => trafficCars
            ? FreeStyleSceneBuilder.Playable(CityVariant.Day, Seed)
            : new FreeStyleSceneBuilder(CityVariant.Day) { CarTemplate = RaceCarTemplates.Create, SharedAssets = true, ChaseCamera = true, Configure = Seed });
        host.SceneManager.LoadSceneNow("Day");
        host.StepSeconds(0.5);
        return host;
    }

    /// <summary>Puts the car in the middle of a volume and lets the physics find it.</summary>
    private static void DriveInto(GameHost host, GameObject volume)
    {
        var car = AIControl.CurrentVehicle!;
        car.GetComponent<Rigidbody>()!.Teleport(volume.Transform.Position + new Vector3(0f, 0.3f, 0f), car.Transform.Rotation);
        host.StepSeconds(0.3);
    }

    [Fact]
    public void Driving_into_the_citys_dance_zone_starts_the_dance_and_the_exit_moves_the_zone()
    {
        using var host = LoadDay();
        var ui = GameUI.manage!;
        var zone = AIControl.manage!.DanceTarget!;
        DriveInto(host, zone);
        Assert.True(ui.panels.gamePlay.carDance);
        Assert.False(zone.ActiveSelf);
        host.StepSeconds(1.5);
        Assert.True(AIControl.CurrentVehicle!.speed < 12f);
        ui.ExitDance();
        Assert.False(ui.panels.gamePlay.carDance);
        Assert.NotSame(zone, AIControl.manage.DanceTarget);
    }

    [Fact]
    public void A_parcel_taken_from_a_place_to_its_target_point_pays_2500_and_2_stars()
    {
        using var host = LoadDay();
        var ui = GameUI.manage!;
        var place = host.SceneManager.ActiveScene.RootObjects
            .SelectMany(r => r.GetComponentsInChildren<BoxCollider>())
            .First(c => c.IsTrigger && c.GameObject.Tag == CityTags.Place).GameObject;
        DriveInto(host, place);
        Assert.True(ui.policeUI.PlacePanel!.ActiveSelf);
        ui.GoTargetPoint(true);
        host.Step();
        var target = ui.policeUI.topArrowTarget!.GameObject;
        DriveInto(host, target);
        Assert.False(ui.TargetPoint);
        Assert.Equal(2500, ui.totalFSCoins);
        Assert.Equal(2, ui.currentStarts);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void A_thief_chase_in_the_city_finds_a_thief_of_the_traffic_and_makes_it_flee()
    {
        using var host = LoadDay(trafficCars: true);
        var ui = GameUI.manage!;
        // The traffic's own thief car, put on the street 40 m ahead so one is in reach whatever the spawner draws.
        var template = AIContoller.manager!.vehicleTemplates
            .First(t => t.GetComponent<TrafficAIVehicle>() is { vehicleStatus: VehicleStatus.Theif });
        var car = AIControl.CurrentVehicle!;
        var thief = GameObject.Instantiate(template, car.Transform.Position + car.Transform.Forward * 40f + new Vector3(0f, 0.5f, 0f), car.Transform.Rotation);
        thief.SetActive(true);
        host.Step();
        ui.CatuchTheif(true);
        host.StepSeconds(0.2);
        // The first thief the search meets is chased: this one, or one the spawner put nearer.
        var chased = ui.policeUI.topArrowTarget!.GameObject.GetComponent<TrafficAIVehicle>()!;
        Assert.Equal(VehicleStatus.Theif, chased.vehicleStatus);
        Assert.True(chased.thiefing);
    }
}
