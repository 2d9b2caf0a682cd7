/*
 * Runs races and drift runs on the shipped tracks in simulated time and checks finishing,
 * respawns, lap times, the HUD, the prize and the run-off penalty. Load prepares the shared static
 * state, builds the scene and hands back a host that the caller disposes; other test classes use
 * it too. Tests that need the player's car to drive itself switch on the static
 * CarGameHooks.Autopilot before Load and switch it off in a finally block, so a failure does not
 * leak it into the next test. The collection defined at the end keeps these tests from running
 * beside others.
 */
using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Levels;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;
using Xunit.Abstractions;

namespace Kaldrix.Game.Tests.Levels;

/// <summary>Level scenes on the shipped tracks with real car physics, the player's car on autopilot.</summary>
[Collection(nameof(AutopilotCollection))]
public class RaceSceneTests(ITestOutputHelper output)
{
    /// <summary>
    /// The builder is given only the track plan, so mode and car travel through the preferences and
    /// must be written before the scene loads. The in-memory store gives each call a fresh set, so
    /// nothing is carried over from an earlier test.
    /// </summary>
    public static GameHost Load(int scene, GameMode mode, int car = 0)
    {
        // Earlier tests change the shared car settings (sensitivity, control scheme); races start from the defaults.
        CarPhysicsSettings.Instance = new CarPhysicsSettings();
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(mode));
        Preferences.Game.SetInt(PrefKeys.CurrentVehicle, car);
        var host = HeadlessHost.Create();
        AccountControl.Ensure();
        var plan = ContentLibrary.Tracks.ForScene(scene);
        host.SceneManager.Register(scene, plan.Info.Id, () => LevelSceneBuilder.Playable(plan));
        host.SceneManager.LoadSceneNow(scene);
        return host;
    }

    /// <summary>
    /// Builds the failure message: one entry per car with its physics, input and lap state. It is
    /// an ordinary argument, so it is computed even when the assertion passes, and each car must
    /// have an AIVehicle or it throws. The Rigidbody, by contrast, may be missing.
    /// </summary>
    private static string Describe(IEnumerable<CarController> cars) => string.Join("; ", cars.Select(c =>
    {
        var t = c.GetComponent<AIVehicle>()!;
        var rb = c.GetComponent<Rigidbody>();
        return $"up {c.Transform.Up.Y:0.0} [{c.Enabled} started {GameUI.manage?.gameStarted} kin {rb?.IsKinematic} v {rb?.Velocity} grounded {string.Join(",", c.allWheels.Select(w => w.isGrounded))} gas {c.gasInput} hooks {c.GameHooks?.GetType().Name} body {c.GetComponent<Rigidbody>() is not null} active {c.GameObject.ActiveInHierarchy}] {c.playerName}: lap {t.currentLap} posNode {t.posNode} next {t.nextNode?.Name} at {c.Transform.Position} {c.speed:0} km/h";
    }));

    /// <summary>
    /// The second argument of Range is a count, so this gives scenes 2 to 9, not 2 to 8.
    /// </summary>
    public static TheoryData<int> Scenes() => new(Enumerable.Range(2, 8));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_race_finishes_its_laps_with_every_racer_completing_them(int scene)
    {
        CarGameHooks.Autopilot = true;
        try
        {
            using var host = Load(scene, GameMode.Race);
            var ui = GameUI.manage!;
            var cars = AIControl.manage!.SpawnedCars;
            int laps = AIControl.manage.laps;
            Assert.Equal(4, cars.Count);
            // StepUntil returns whether the condition was met. The cap of 36,000 frames makes a
            // race that cannot finish fail instead of running on.
            bool done = host.StepUntil(() => cars.All(c => c.playerGameFinished), maxFrames: 60 * 600);
            Assert.True(done, Describe(cars));
            Assert.True(ui.gameFinished);
            // currentLap is the number of the lap being driven, so it ends one past the last: a
            // race of 3 laps leaves it at 4.
            Assert.All(cars, c => Assert.Equal(laps + 1, c.GetComponent<AIVehicle>()!.currentLap));
            Assert.InRange(ui.playerRank, 1, 4);
            Assert.True(ui.panels.gameFinish.root.ActiveSelf);
            Assert.True(AccountControl.instance!.PlayerCoins > 0);
            output.WriteLine($"scene {scene}: {host.Time.Time:0} s simulated, rank {ui.playerRank}");
        }
        finally
        {
            CarGameHooks.Autopilot = false;
        }
    }

    /// <summary>
    /// A car put back now and then (a knock into the wall, a spin) is racing; one put back more often than
    /// once a lap is being driven off the road by its driver, and the race only finishes by the respawns.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Racers_are_put_back_at_most_once_a_lap(int scene)
    {
        CarGameHooks.Autopilot = true;
        try
        {
            using var host = Load(scene, GameMode.Race);
            var cars = AIControl.manage!.SpawnedCars;
            int laps = AIControl.manage.laps;
            var respawns = cars.ToDictionary(c => c, _ => 0);
            // The handlers are attached before the first step of the race, so respawns are counted
            // from the start. Each pass of the loop has its own c, so each handler raises the
            // count of its own car.
            foreach (var c in cars) c.GetComponent<AIVehicle>()!.Respawned += _ => respawns[c]++;
            Assert.True(host.StepUntil(() => cars.All(c => c.playerGameFinished), maxFrames: 60 * 600), Describe(cars));
            output.WriteLine($"scene {scene} respawns: {string.Join(", ", respawns.Select(kv => $"{kv.Key.playerName} {kv.Value}"))}");
            // The limit is on the total, not on single laps: in a 3 lap race, two respawns in one
            // lap and one in another still pass.
            Assert.All(respawns, kv => Assert.True(kv.Value <= laps, $"{kv.Key.playerName} was put back {kv.Value} times in {laps} laps"));
        }
        finally
        {
            CarGameHooks.Autopilot = false;
        }
    }

    [Fact]
    public void The_same_race_at_15_30_and_60_frames_a_second_gives_lap_times_within_ten_percent()
    {
        CarGameHooks.Autopilot = true;
        try
        {
            var laps = new Dictionary<int, float[]>();
            foreach (int fps in new[] { 15, 30, 60 })
            {
                // The host is disposed at the end of each pass, so the three races never exist
                // side by side and share the static state one after another.
                using var host = Load(3, GameMode.Race);
                var car = AIControl.CurrentVehicle!;
                var tracker = car.GetComponent<AIVehicle>()!;
                double frame = 1.0 / fps;
                // The frame cap grows with the rate, so each run gets the same 400 simulated
                // seconds: 6,000 frames at 15 fps and 24,000 at 60.
                for (int i = 0; i < fps * 400 && !car.playerGameFinished; i++) host.Step(frame);
                Assert.True(car.playerGameFinished, $"{fps} fps: lap {tracker.currentLap}, {tracker.lapTimes.Count} laps timed");
                laps[fps] = tracker.lapTimes.ToArray();
                output.WriteLine($"{fps} fps: laps {string.Join(", ", laps[fps].Select(t => t.ToString("0.0")))}");
            }
            // The 60 fps run is the yardstick. If its laps add up to 200 s, the slower rates must
            // land between 180 and 220 s.
            float reference = laps[60].Sum();
            foreach (int fps in new[] { 15, 30 })
            {
                // Totals are only comparable over the same number of laps, so the lap counts are
                // checked first.
                Assert.Equal(laps[60].Length, laps[fps].Length);
                Assert.InRange(laps[fps].Sum(), reference * 0.9f, reference * 1.1f);
            }
        }
        finally
        {
            CarGameHooks.Autopilot = false;
        }
    }

    [Fact]
    public void The_HUD_best_reads_no_time_until_the_first_lap_and_then_that_lap()
    {
        CarGameHooks.Autopilot = true;
        try
        {
            using var host = Load(3, GameMode.Race);
            var best = GameUI.manage!.panels.gamePlay.bestTime;
            var tracker = AIControl.CurrentVehicle!.GetComponent<AIVehicle>()!;
            Assert.Equal(TimeText.NoTime, best.Value);
            // The counter reaches 2 when the first lap is complete, which is when a best time
            // first exists.
            Assert.True(host.StepUntil(() => tracker.currentLap >= 2, maxFrames: 60 * 300));
            // One more frame lets the HUD pick up the lap that has just been timed before its text
            // is read.
            host.Step();
            Assert.Equal(TimeText.FormatSeconds(tracker.playerBestTime), best.Value);
        }
        finally
        {
            CarGameHooks.Autopilot = false;
        }
    }

    [Theory]
    [InlineData(GameMode.Race, "POS", true)]
    [InlineData(GameMode.Drift, "SCORE", false)]
    public void The_HUD_shows_position_or_score_by_mode_and_the_dials_follow_the_players_car(GameMode mode, string caption, bool position)
    {
        CarGameHooks.Autopilot = true;
        try
        {
            using var host = Load(2, mode);
            var ui = GameUI.manage!;
            // Waiting for more than 40 km/h takes the dials off their rest position, so the
            // comparisons below are not made on zeros.
            Assert.True(host.StepUntil(() => ui.gameStarted && AIControl.CurrentVehicle!.speed > 40f, maxFrames: 60 * 30));
            host.Step();
            Assert.Equal(caption, ui.driftRace!.Value);
            // Position and score exclude each other: the mode shows one, and the other must be
            // inactive.
            Assert.Equal(position, ui.PosText!.GameObject.ActiveInHierarchy);
            Assert.Equal(!position, ui.panels.gamePlay.driftCoins.GameObject.ActiveInHierarchy);
            // The caption labels the value it sits with: no box shows a caption over nothing.
            var shown = position ? ui.PosText.Transform : ui.panels.gamePlay.driftCoins.Transform;
            Assert.Same(ui.driftRace.Transform.Parent, shown.Parent);
            var dials = ui.rpmPanel!.GetComponent<Kaldrix.Game.Hud.DashboardView>()!;
            var car = AIControl.CurrentVehicle!;
            // The dial shows the size of the speed without its sign, as a share of full scale: 120
            // km/h on a dial that ends at 240 reads 0.5. The comparison is to two decimals.
            Assert.Equal(MathF.Abs(car.speed) / dials.maxDialSpeed, dials.SpeedFraction, 2);
            Assert.Equal(car.engineRPM / dials.maxDialRpm, dials.RpmFraction, 2);
            Assert.InRange(dials.RpmFraction, 0.05f, 1f);
        }
        finally
        {
            CarGameHooks.Autopilot = false;
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_drift_run_finishes_its_lap_and_pays_coins(int scene)
    {
        CarGameHooks.Autopilot = true;
        try
        {
            using var host = Load(scene, GameMode.Drift);
            var ui = GameUI.manage!;
            var tracker = AIControl.CurrentVehicle!.GetComponent<AIVehicle>()!;
            Assert.True(host.StepUntil(() => ui.gameFinished, maxFrames: 60 * 400), $"lap {tracker.currentLap} posNode {tracker.posNode}");
            // A drift run is a single lap, so the counter stops at 2.
            Assert.Equal(2, tracker.currentLap);
            Assert.True(ui.totalPrize > 0);
            // The balance equals the prize only if the account began empty, which also shows that
            // the prize was paid exactly once.
            Assert.Equal(ui.totalPrize, AccountControl.instance!.PlayerCoins);
            // One whole lap from the start point: every node passed once.
            int nodes = ContentLibrary.Tracks.ForScene(scene).Nodes.Count;
            // posNode keeps counting from the first node's number instead of starting at zero.
            // With 100 nodes and a first node numbered 5, it must end between 104 and 106; the one
            // node of slack allows for where the finish is noticed.
            Assert.InRange(tracker.posNode - AIControl.manage!.firstAINode!.Number, nodes - 1, nodes + 1);
        }
        finally
        {
            CarGameHooks.Autopilot = false;
        }
    }

    [Fact]
    public void A_car_driven_more_than_250_m_off_the_line_is_put_back_at_its_checkpoint()
    {
        using var host = Load(2, GameMode.Race);
        var car = AIControl.CurrentVehicle!;
        var tracker = car.GetComponent<AIVehicle>()!;
        host.StepSeconds(5);
        int respawns = 0;
        // Attached after the first five seconds, so only respawns from the teleport onwards are
        // counted.
        tracker.Respawned += _ => respawns++;
        var body = car.GetComponent<Rigidbody>()!;
        // The offset is measured from the node the car is heading for, which puts it about 300 m
        // away, clear of the 250 m limit.
        body.Teleport(tracker.nextNode!.Transform.Position + new System.Numerics.Vector3(300f, 2f, 0f), car.Transform.Rotation);
        host.StepSeconds(0.5);
        Assert.Equal(1, respawns);
        // Read after the respawn, so it is the checkpoint the tracker holds now, not one
        // remembered from before the teleport.
        var checkpoint = tracker.wrongNode!.Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(car.Transform.Position, checkpoint) < 5f, $"{car.Transform.Position} vs {checkpoint}");
    }

    [Fact]
    public void Run_off_sets_the_penalty_and_the_road_clears_it()
    {
        using var host = Load(2, GameMode.Drift);
        var ui = GameUI.manage!;
        var car = AIControl.CurrentVehicle!;
        var body = car.GetComponent<Rigidbody>()!;
        var plan = ContentLibrary.Tracks.ForScene(2);
        host.StepSeconds(1);
        Assert.False(ui.carPenalty);
        // Measured from the centre line: half the road, the kerb, then 5 m more. A 12 m road with
        // a 1 m kerb gives 12 m.
        float off = plan.Info.RoadWidth / 2f + plan.Info.KerbWidth + 5f;
        // Beside the start point, so the lap tracker does not take the car for lost.
        float at = plan.Layout.Nearest(car.Transform.Position, 30f)!.Value.S;
        var (p, t, r) = plan.Layout.At(at);
        body.Teleport(p + r * off + new System.Numerics.Vector3(0f, 0.3f, 0f), Quat.LookRotation(t));
        car.ResetMotion();
        Assert.True(host.StepUntil(() => ui.carPenalty, maxFrames: 60), $"{car.Transform.Position} on {car.RearRightWheel!.hit.collider?.GameObject.Name}");
        // The same place on the lap without the sideways offset, so only the surface under the car
        // differs from the step before.
        body.Teleport(p + new System.Numerics.Vector3(0f, 0.3f, 0f), Quat.LookRotation(t));
        car.ResetMotion();
        Assert.True(host.StepUntil(() => !ui.carPenalty, maxFrames: 60));
    }
}

/// <summary>
/// Tests within one collection run one after another, and this setting also keeps the collection
/// from running beside others. Both matter because the classes in it change process-wide state such
/// as Autopilot, the preferences and AIControl.manage.
/// </summary>
[CollectionDefinition(nameof(AutopilotCollection), DisableParallelization = true)]
public sealed class AutopilotCollection;
