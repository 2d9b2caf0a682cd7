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

/// <summary>The player's car on autopilot in the real FreeStyle city, with real car physics and traffic.</summary>
[Collection(nameof(AutopilotCollection))]
public class FreeStyleAutopilotTests(ITestOutputHelper output)
{
    [Fact]
    public void The_autopilot_drives_the_streets_stops_at_red_and_reports_the_drive()
    {
        CarPhysicsSettings.Instance = new CarPhysicsSettings();
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.FreeStyle));
        Preferences.Game.SetInt(PrefKeys.CurrentVehicle, 0);
        CarGameHooks.Autopilot = true;
        try
        {
            using var host = HeadlessHost.Create();
            AccountControl.Ensure();
            host.SceneManager.Register(20, "Day", () => FreeStyleSceneBuilder.Playable(CityVariant.Day, (control, _) => control.RandomSource = new Random(5)));
            host.SceneManager.LoadSceneNow("Day");
            var plan = CityLibrary.Plan;
            var ui = GameUI.manage!;
            var car = AIControl.CurrentVehicle!;

            int redStops = 0, redRun = 0;
            bool waiting = false;
            List<Transform>? lastRoute = null;
            int lastIndex = 0;
            float worstOff = float.MinValue;
            int second = 0;
            for (; second < 150 && !ui.gameFinished; second++)
            {
                for (int frame = 0; frame < 4; frame++)
                {
                    host.StepSeconds(0.25);
                    var pilot = car.GetComponent<StreetAutopilot>();
                    // Standing still with a red or amber light just ahead on the route is a stop at the light.
                    bool atRed = pilot is not null && car.speed < 2f && pilot.routeIndex < pilot.route.Count
                        && pilot.route.Skip(pilot.routeIndex).Take(3).Any(t => t.GameObject.GetComponent<TNode>() is { trafficNode: true, trafficMode: not TrafficMode.Go } n
                            && Vector3.Distance(n.Transform.Position, car.Transform.Position) < 15f);
                    if (atRed && !waiting) redStops++;
                    waiting = atRed;
                    // Leaving a lit road end for its junction while the light shows red is running it.
                    if (pilot is not null && ReferenceEquals(pilot.route, lastRoute))
                        for (int i = lastIndex; i < pilot.routeIndex && i + 1 < pilot.route.Count; i++)
                            if (pilot.route[i + 1].GameObject.GetComponent<WaysControl>() is not null
                                && pilot.route[i].GameObject.GetComponent<TNode>() is { trafficNode: true, trafficMode: TrafficMode.Stop })
                                redRun++;
                    lastRoute = pilot?.route;
                    lastIndex = pilot?.routeIndex ?? 0;
                }
                var p = car.Transform.Position;
                worstOff = MathF.Max(worstOff, plan.DistanceOffRoad(p));
                Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.5f, $"the car tipped over at {p}");
            }
            var pilotAtEnd = car.GetComponent<StreetAutopilot>()!;
            output.WriteLine($"{ui.distanceMeters:0} m, {redStops} red stops, {redRun} red lights run, worst {worstOff:0.0} m off the road, {pilotAtEnd.PutBacks} put-backs, police met {ui.policeMet}, activities {ui.activitiesCompleted}, drive {(ui.gameFinished ? "ended" : "still on")} after {second} s");
            Assert.True(ui.distanceMeters > 600f, $"the car only drove {ui.distanceMeters:0} m ({(ui.gameFinished ? "the drive ended" : "the drive still on")} after {second} s)");
            Assert.True(worstOff < 3f, $"the car left the streets by {worstOff:0.0} m");
            Assert.True(redStops > 0, "the car never waited at a red light");
            Assert.Equal(0, redRun);

            var json = RunSummary.Capture(host, 1.0)!.ToJson();
            Assert.Contains("\"distanceMeters\":", json);
            Assert.Contains("\"policeMet\":", json);
            Assert.Contains("\"activitiesCompleted\":", json);
        }
        finally
        {
            CarGameHooks.Autopilot = false;
        }
    }
}
