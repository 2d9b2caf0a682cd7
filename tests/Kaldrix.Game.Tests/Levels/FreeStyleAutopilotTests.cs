/*
 * Lets the autopilot drive the player's car through the city and judges the drive from outside, by
 * sampling its route, the lights and the car's position. InTheCity prepares preferences, settings
 * and scene, then hands a live host to the test body. One test watches a long drive among traffic
 * for red lights run, leaving the road and arrest. The other stages a police chase at a red light
 * and expects the car to flee. The autopilot switch is static, so InTheCity must turn it off
 * afterwards.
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

/// <summary>The player's car on autopilot in the real FreeStyle city, with real car physics and traffic.</summary>
[Collection(nameof(AutopilotCollection))]
public class FreeStyleAutopilotTests(ITestOutputHelper output)
{
    [Fact]
    public void The_autopilot_drives_the_streets_stops_at_red_and_reports_the_drive()
    {
        // The traffic and the jobs offered draw from a fresh seed each run; KALDRIX_TRAFFIC_SEED replays one.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("KALDRIX_TRAFFIC_SEED"), out int given) ? given : Random.Shared.Next();
        // Written before the drive starts, so a failed run still leaves the seed needed to replay
        // it.
        output.WriteLine($"traffic seed {seed}");
        InTheCity(seed, host =>
        {
            // Replaces the spawner's random source before this body steps the host; the same seed
            // also goes to the jobs through InTheCity.
            GameObject.FindObjectOfType<CreateAI>()!.random = new Random(seed);
            var plan = CityLibrary.Plan;
            var ui = GameUI.manage!;
            var car = AIControl.CurrentVehicle!;

            // Red lights are obeyed unless police give chase: fleeing, waiting at one is waiting to be arrested.
            int redStops = 0, redRun = 0, redRunFleeing = 0, litPassed = 0;
            // Remembers the previous sample, so that a wait lasting many samples counts as one red
            // stop.
            bool waiting = false;
            List<Transform>? lastRoute = null;
            int lastIndex = 0;
            float worstOff = float.MinValue;
            Vector3 worstAt = default;
            int second = 0;
            // At most 150 simulated seconds. The position checks run once a second, the light
            // checks four times a second.
            for (; second < 150 && !ui.gameFinished; second++)
            {
                for (int frame = 0; frame < 4; frame++)
                {
                    // A quarter of a second is short enough to catch brief waits and to read a
                    // light soon after the car has passed it.
                    host.StepSeconds(0.25);
                    // Fetched at every sample because the car may not have its autopilot yet; the
                    // code below accepts null.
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
                        {
                            // Looks at each route point passed since the last sample: if the index
                            // went from 4 to 6, points 4 and 5 are checked. Only a lit road end
                            // followed directly by a junction counts. When the route list has been
                            // replaced, the indices do not compare and the sample is skipped.
                            if (pilot.route[i + 1].GameObject.GetComponent<WaysControl>() is null
                                || pilot.route[i].GameObject.GetComponent<TNode>() is not { trafficNode: true } end) continue;
                            // During a chase a red light may be run, so it is tallied separately,
                            // and the junction is left out of litPassed.
                            if (ui.PoliceActive)
                            {
                                if (end.trafficMode == TrafficMode.Stop) redRunFleeing++;
                                continue;
                            }
                            litPassed++;
                            if (end.trafficMode == TrafficMode.Stop) redRun++;
                        }
                    // Stored after the comparison so that the next sample starts from here. With
                    // no pilot the route is null, and the next comparison is skipped unless a
                    // pilot still holds that same list.
                    lastRoute = pilot?.route;
                    lastIndex = pilot?.routeIndex ?? 0;
                }
                var p = car.Transform.Position;
                float off = plan.DistanceOffRoad(p);
                // Keeps the position together with the largest distance, so the failure message
                // can say where the car left the street.
                if (off > worstOff) (worstOff, worstAt) = (off, p);
                // The dot product is the cosine of the tilt, so 0.5 allows anything under 60
                // degrees from upright.
                Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.5f, $"the car tipped over at {p}");
            }
            var pilotAtEnd = car.GetComponent<StreetAutopilot>()!;
            output.WriteLine($"{ui.distanceMeters:0} m, {litPassed} lit junctions, {redStops} red stops, {redRun} red lights run, "
                + $"{redRunFleeing} run fleeing in {pilotAtEnd.Chases} chases, worst {worstOff:0.0} m off the road, {pilotAtEnd.PutBacks} put-backs, police met {ui.policeMet}, "
                + $"activities {ui.activitiesCompleted}, drive {(ui.gameFinished ? "ended" : "still on")} after {second} s");
            Assert.False(ui.gameFinished, $"the car was arrested after {second} s, {ui.distanceMeters:0} m");
            Assert.True(ui.distanceMeters > 600f, $"the car only drove {ui.distanceMeters:0} m");
            Assert.True(worstOff < 3f, $"the car left the streets by {worstOff:0.0} m at {worstAt}");
            // Without at least one lit junction passed, the zero red lights expected below would
            // prove nothing.
            Assert.True(litPassed > 0, "the car never drove through a lit junction");
            Assert.Equal(0, redRun);

            // The summary is taken while the host is still alive. Its chase and fleeing counts
            // must equal the pilot's own, not merely be present.
            var json = RunSummary.Capture(host, 1.0)!.ToJson();
            Assert.Contains("\"distanceMeters\":", json);
            Assert.Contains("\"policeMet\":", json);
            Assert.Contains("\"activitiesCompleted\":", json);
            Assert.Contains($"\"chases\":{pilotAtEnd.Chases}", json);
            Assert.Contains($"\"redLightsRunFleeing\":{pilotAtEnd.RedLightsRunFleeing}", json);
        });
    }

    [Fact]
    public void Chased_at_a_red_light_the_car_flees_and_is_not_arrested()
    {
        InTheCity(5, host =>
        {
            // No other traffic: the one police car below is all there is.
            var spawner = GameObject.FindObjectOfType<CreateAI>()!;
            // Turned off before the host is stepped here, so that no other vehicle can block the
            // car or join the chase.
            spawner.createVehicles = false;
            spawner.createHumans = false;
            var ui = GameUI.manage!;
            var car = AIControl.CurrentVehicle!;

            // Drive until the car waits at a red light.
            StreetAutopilot? pilot = null;
            double waited = 0;
            // Waits up to 120 s in quarter-second steps. The car must be nearly at rest and the
            // pilot must say it is waiting, so slowing down for a light is not enough.
            for (; waited < 120 && !(pilot is not null && car.speed < 1f && pilot.WaitingAtLight); waited += 0.25)
            {
                host.StepSeconds(0.25);
                // Keeps the first autopilot found; until then the loop condition treats the
                // missing pilot as not waiting.
                pilot ??= car.GetComponent<StreetAutopilot>();
            }
            Assert.True(pilot is { WaitingAtLight: true }, "the car never waited at a red light");
            // Serves both as the anchor for placing the police car and as the point from which the
            // flight is measured.
            var light = car.Transform.Position;

            // A police car comes up the road behind and gives chase.
            var manager = AIContoller.manager!;
            // Takes the last vehicle template, which must carry TrafficAIVehicle, and places it 30
            // m behind the car with the same heading. The half metre of height keeps it clear of
            // the road surface.
            var police = manager.Pool.Take(manager.vehicleTemplates[^1], light - car.Transform.Forward * 30f + Vector3.UnitY * 0.5f, car.Transform.Rotation);
            police.SetActive(true);
            var officer = police.GetComponent<TrafficAIVehicle>()!;
            // A fixed seed keeps the officer's own random choices the same from run to run.
            officer.random = new Random(1);
            officer.StartChase();
            // Checked before any step: starting the chase must make the UI report police at once.
            Assert.True(ui.PoliceActive);

            int second = 0;
            float farthest = 0f;
            // The car has to hold out for 90 s; an arrest ends the game and leaves the loop early.
            for (; second < 90 && !ui.gameFinished; second++)
            {
                host.StepSeconds(1.0);
                farthest = MathF.Max(farthest, Vector3.Distance(car.Transform.Position, light));
            }
            output.WriteLine($"chased from {light}: arrest bar {ui.policeTime:0.00}, {pilot.RedLightsRunFleeing} red lights run fleeing, {farthest:0} m from the light at most, chase {(ui.PoliceActive ? "still on" : "shaken off")}, drive {(ui.gameFinished ? "ended" : "still on")} after {second} s");
            Assert.False(ui.gameFinished, $"the car was arrested after {second} s");
            // Not being arrested is not enough: the pilot must also have run at least one red
            // light while fleeing.
            Assert.True(pilot.RedLightsRunFleeing > 0, "the car sat out the red light with the police behind it");
        });
    }

    /// <summary>The day city loaded for real with the first car on autopilot; the jobs offered draw from <paramref name="jobSeed"/>.</summary>
    private static void InTheCity(int jobSeed, Action<GameHost> drive)
    {
        // A new settings object keeps values changed by other tests from affecting the car physics
        // here.
        CarPhysicsSettings.Instance = new CarPhysicsSettings();
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.FreeStyle));
        Preferences.Game.SetInt(PrefKeys.CurrentVehicle, 0);
        // Set before the scene is loaded, so the player's car is created with the autopilot
        // already asked for.
        CarGameHooks.Autopilot = true;
        try
        {
            using var host = HeadlessHost.Create();
            AccountControl.Ensure();
            // The scene is registered under number 20 and the name "Day"; the load below uses the
            // name.
            host.SceneManager.Register(20, "Day", () => FreeStyleSceneBuilder.Playable(CityVariant.Day, (control, ui) =>
            {
                // The race control always draws from seed 5, so only the UI's draws vary with the
                // caller's seed.
                control.RandomSource = new Random(5);
                ui.RandomSource = new Random(jobSeed);
            }));
            host.SceneManager.LoadSceneNow("Day");
            // Runs inside the host's lifetime. If an assertion throws, the host is disposed first
            // and the finally block then clears the switch.
            drive(host);
        }
        finally
        {
            CarGameHooks.Autopilot = false;
        }
    }
}
