/*
 * Builds the city variants as playable scenes on the headless host, compares what was built with
 * the city plan, and drives one car through the streets on scripted input. Load resets the shared
 * static state (settings, preferences, account) before it loads a scene; the tests then read that
 * scene through static handles such as AIControl.manage and AIControl.CurrentVehicle. Those
 * statics are why the class joins the non-parallel autopilot collection, and why a test disposes
 * its host when it ends. The road network test works on the plan alone and loads no scene.
 */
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
using Xunit.Abstractions;

namespace Kaldrix.Game.Tests.Levels;

/// <summary>The FreeStyle city scenes on the headless host with real car physics.</summary>
[Collection(nameof(AutopilotCollection))]
public class FreeStyleSceneTests(ITestOutputHelper output)
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The game mode and the vehicle reach
    /// the level through preferences, so they have to be stored before LoadSceneNow.
    /// </summary>
    private static GameHost Load(CityVariant variant, int startSeed = 1, bool trafficCars = true)
    {
        CarPhysicsSettings.Instance = new CarPhysicsSettings();
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.FreeStyle));
        Preferences.Game.SetInt(PrefKeys.CurrentVehicle, 0);
        var host = HeadlessHost.Create();
        AccountControl.Ensure();
        string name = variant.ToString();
        // A seeded draw of the start point, so a run starts where the last one did.
        void Seed(AIControl control, GameUI _) => control.RandomSource = new Random(startSeed);
        // The scene number is 20 plus the variant's enum value, so value 2 registers as 22, while
        // loading goes by the variant's name. Both branches pass Seed on, so the start point stays
        // repeatable with or without traffic.
        host.SceneManager.Register(20 + (int)variant, name, () => trafficCars
            ? FreeStyleSceneBuilder.Playable(variant, Seed)
            : new FreeStyleSceneBuilder(variant) { CarTemplate = RaceCarTemplates.Create, SharedAssets = true, ChaseCamera = true, Configure = Seed });
        host.SceneManager.LoadSceneNow(name);
        return host;
    }

    /// <summary>
    /// One row per enum value, so a variant added to CityVariant is tested without a change here.
    /// </summary>
    public static TheoryData<CityVariant> Variants() => new(Enum.GetValues<CityVariant>());

    [Theory]
    [MemberData(nameof(Variants))]
    public void Every_look_builds_a_playable_level_with_the_citys_places_and_its_road_network(CityVariant variant)
    {
        using var host = Load(variant);
        var plan = CityLibrary.Plan;
        var control = AIControl.manage!;
        Assert.Equal(GameMode.FreeStyle, control.gameMode);
        Assert.NotNull(GameUI.manage);
        // Counts are compared with the plan instead of fixed numbers, so the city can be edited
        // without touching this test, but a place lost while building fails it.
        Assert.Equal(plan.Starts.Count, control.startPointsPlayerDrift.Length);
        Assert.Equal(plan.DriftZones.Count, control.DriftZonePoints.Length);
        Assert.Equal(plan.Drift360Zones.Count, control.Drift360ZonePoints.Length);
        Assert.Equal(plan.DanceZones.Count, control.DancePoints.Length);
        Assert.Equal(plan.TargetPoints.Count, control.TargetPoints.Length);
        Assert.All(control.DriftZonePoints, z => Assert.Equal(CityTags.DriftZone, z.Tag));
        Assert.All(control.TargetPoints, z => Assert.True(z.GetComponent<BoxCollider>()!.IsTrigger));
        // Rain and snow are handed over so the shelter can stop them; a dry day has none.
        Assert.Equal(variant is CityVariant.Rain or CityVariant.Snow, control.Rain is not null);
        Assert.NotNull(AIControl.CurrentVehicle);

        Assert.NotNull(AIContoller.manager);
        var junctions = host.SceneManager.ActiveScene.RootObjects.SelectMany(r => r.GetComponentsInChildren<WaysControl>()).ToArray();
        Assert.Equal(plan.Junctions.Count, junctions.Length);
        var posts = host.SceneManager.ActiveScene.RootObjects.SelectMany(r => r.GetComponentsInChildren<TrafficLight>()).ToArray();
        // Assert.All passes on an empty collection, so this check keeps the two post checks below
        // from passing on nothing.
        Assert.NotEmpty(posts);
        // Light posts stand beside the asphalt of every street, not in a lane or a parking bay.
        Assert.All(posts, p => Assert.True(plan.DistanceOffStreets(p.Transform.Position) > 0.3f, $"{p.GameObject.Name} at {p.Transform.Position}"));
        Assert.All(posts, p => Assert.NotNull(p.greenLight));
    }

    [Fact]
    public void The_car_starts_on_the_road_and_drives_the_streets_without_falling_through_or_leaving_the_city()
    {
        var keys = new DriverKeys();
        // The lambda captures the variable, not the object, so assigning a new DriverKeys to keys
        // in the loop below changes what the controller reads.
        CarController.KeyboardSource = () => keys;
        try
        {
            // No traffic cars: a car stopped at a light in front would end the drive.
            using var host = Load(CityVariant.Day, trafficCars: false);
            var plan = CityLibrary.Plan;
            var car = AIControl.CurrentVehicle!;
            var start = car.Transform.Position;
            Assert.Contains(plan.Starts, s => Vector3.Distance(s.Position, start) < 0.5f);
            // The distance is negative inside the asphalt, so below -1 means more than a metre in
            // from the edge.
            Assert.True(plan.DistanceOffRoad(start) < -1f, $"start {start} is {plan.DistanceOffRoad(start):0.0} m from the asphalt");

            // Settle on the wheels, then full throttle with a few steering changes, as a player would drive.
            host.StepSeconds(1.5);
            Assert.InRange(car.Transform.Position.Y, -0.2f, 1.5f);
            Assert.Contains(car.allWheels, w => w.isGrounded);
            // The bounds are two-dimensional: their Y is compared with the world's Z further down.
            var (min, max) = plan.Bounds;
            float lowest = float.MaxValue, travelled = 0f;
            var last = car.Transform.Position;
            // The legs add up to 14 seconds, and the last one turns the vertical axis fully
            // negative.
            var script = new (double Seconds, float Gas, float Steer)[] { (4, 1f, 0f), (1.5, 1f, 0.6f), (2, 1f, 0f), (1.5, 0.6f, -0.7f), (3, 1f, 0f), (2, -1f, 0f) };
            foreach (var (seconds, gas, steer) in script)
            {
                keys = new DriverKeys { vertical = gas, horizontal = steer };
                // Checking every quarter second catches a car that sinks or leaves the bounds and
                // comes back within a leg; a 4 second leg gives 16 checks.
                for (double t = 0; t < seconds; t += 0.25)
                {
                    host.StepSeconds(0.25);
                    var p = car.Transform.Position;
                    lowest = MathF.Min(lowest, p.Y);
                    // Height is zeroed so that bouncing or falling does not count as distance. The
                    // sum is the length of the path, not the gap between start and end.
                    travelled += Vector3.Distance(p with { Y = 0 }, last with { Y = 0 });
                    last = p;
                    Assert.InRange(p.X, min.X, max.X);
                    Assert.InRange(p.Z, min.Y, max.Y);
                }
            }
            output.WriteLine($"travelled {travelled:0} m, lowest {lowest:0.00} m, ended at {last} at {car.speed:0} km/h");
            Assert.True(lowest > -0.5f, $"the car sank to {lowest:0.00} m");
            Assert.True(travelled > 60f, $"the car only moved {travelled:0} m");
            Assert.InRange(car.Transform.Position.Y, -0.2f, 3f);
        }
        finally
        {
            // The source is static, so it is cleared even when an assertion fails; otherwise later
            // tests would be driven by these keys.
            CarController.KeyboardSource = null;
        }
    }

    [Fact]
    public void The_citys_road_network_is_one_the_traffic_builder_accepts()
    {
        var network = FreeStyleTraffic.Network(CityLibrary.Plan);
        Assert.Empty(network.Validate());
        // The in-leading end of a one-way road is an entry-only exit of its junction: it keeps its light,
        // and no car is sent up the street backwards.
        var oneWay = network.Roads.Where(r => r.Mode == RoadMode.OnWay).Select(r => r.Name).ToHashSet();
        Assert.NotEmpty(oneWay);
        var exits = network.Junctions.SelectMany(j => j.Exits).ToList();
        // Equality checks both directions: an exit is entry-only if its road is one-way and this
        // is the road's last end, and in no other case.
        Assert.All(exits, e => Assert.Equal(oneWay.Contains(e.Road) && e.End == RoadEnd.Last, e.EntryOnly));
        // A one-way road with no exit at its last end would slip through the check above, so
        // exactly one is demanded here.
        Assert.All(oneWay, road => Assert.Single(exits, e => e.Road == road && e.End == RoadEnd.Last));
        Assert.All(network.Junctions, j => Assert.InRange(j.Exits.Count, 2, 4));
    }
}
