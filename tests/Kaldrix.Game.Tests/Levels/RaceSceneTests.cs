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
    public static GameHost Load(int scene, GameMode mode, int car = 0)
    {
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

    private static string Describe(IEnumerable<CarController> cars) => string.Join("; ", cars.Select(c =>
    {
        var t = c.GetComponent<AIVehicle>()!;
        var rb = c.GetComponent<Rigidbody>();
        return $"up {c.Transform.Up.Y:0.0} [{c.Enabled} started {GameUI.manage?.gameStarted} kin {rb?.IsKinematic} v {rb?.Velocity} grounded {string.Join(",", c.allWheels.Select(w => w.isGrounded))} gas {c.gasInput} hooks {c.GameHooks?.GetType().Name} body {c.GetComponent<Rigidbody>() is not null} active {c.GameObject.ActiveInHierarchy}] {c.playerName}: lap {t.currentLap} posNode {t.posNode} next {t.nextNode?.Name} at {c.Transform.Position} {c.speed:0} km/h";
    }));

    public static TheoryData<int> Scenes() => new(Enumerable.Range(2, 8));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Probe(int scene)
    {
        CarGameHooks.Autopilot = true;
        using var host = Load(scene, GameMode.Race);
        var cars = AIControl.manage!.SpawnedCars;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var ui = GameUI.manage!;
        bool done = host.StepUntil(() => cars.All(c => c.playerGameFinished), maxFrames: 60 * 400);
        output.WriteLine($"scene {scene} done {done} finished {ui.gameFinished} t {host.Time.Time:0} wall {sw.Elapsed.TotalSeconds:0.0}s rank {ui.playerRank}: {Describe(cars)}");
        CarGameHooks.Autopilot = false;
    }
}

[CollectionDefinition(nameof(AutopilotCollection), DisableParallelization = true)]
public sealed class AutopilotCollection;
