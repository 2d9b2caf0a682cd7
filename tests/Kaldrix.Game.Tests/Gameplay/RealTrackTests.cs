/*
 * Loads a shipped track in a headless host and runs a whole drift lap, then checks the prize
 * arithmetic. Load builds the scene with car templates that carry a RailDriver, and the test steps
 * the host until GameUI reports the finish. It then counts the track's line nodes to work out
 * which track prize is allowed. GameUI, AIControl and AccountControl are reached through static
 * references, which Load must have filled first.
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
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.Gameplay;

/// <summary>The lap tracker, ranking and results on the shipped tracks, with cars moved along the line instead of by physics.</summary>
public class RealTrackTests
{
    /// <summary>
    /// The second argument is a count, so the scenes are 2 to 9.
    /// </summary>
    public static TheoryData<int> Scenes() => new(Enumerable.Range(2, 8));

    /// <summary>
    /// The in-memory preferences and the game mode are set before the scene loads, so the level is
    /// built for the requested mode.
    /// </summary>
    private static GameHost Load(int scene, GameMode mode)
    {
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(mode));
        var host = HeadlessHost.Create();
        AccountControl.Ensure();
        var plan = ContentLibrary.Tracks.ForScene(scene);
        // Captured by the spawn callback and raised once per car, so speeds run 28, 30, 32 and so
        // on in spawn order and no two cars share one.
        int speedIndex = 0;
        host.SceneManager.Register(scene, plan.Info.Id, () => new LevelSceneBuilder(plan)
        {
            CarTemplates = () =>
            {
                var template = new GameObject("Car");
                template.AddComponent<CarController>();
                template.AddComponent<RailDriver>();
                template.SetActive(false);
                // All 35 slots hold the same inactive template, so a change to it reaches every
                // slot.
                return Enumerable.Repeat(template, 35).ToArray();
            },
            Configure = (control, _) => control.CarSpawned = (car, racer) =>
                car.GetComponent<RailDriver>()!.metresPerSecond = 28f + 2f * speedIndex++,
        });
        host.SceneManager.LoadSceneNow(scene);
        return host;
    }

    /// <summary>
    /// Counts the nodes by following nextNode until it returns to the first. The line must be a
    /// closed ring through that node; a one-node ring gives 1 because the body runs before the
    /// test.
    /// </summary>
    private static int LineNodes(AINode first)
    {
        int n = 0;
        var node = first;
        do
        {
            n++;
            node = node.nextNode!;
        } while (!ReferenceEquals(node, first));
        return n;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_drift_lap_finishes_and_pays_its_nodes_wherever_it_starts(int scene)
    {
        using var host = Load(scene, GameMode.Drift);
        var ui = GameUI.manage!;
        var control = AIControl.manage!;
        var tracker = AIControl.CurrentVehicle!.GetComponent<AIVehicle>()!;
        Assert.True(host.StepUntil(() => ui.gameFinished, maxFrames: 60 * 600),
            $"the lap never finished: lap {tracker.currentLap}, next {tracker.nextNode?.Name}, progress {tracker.nextNode2?.Name}");
        Assert.Equal(1, control.laps);
        int nodes = LineNodes(control.firstAINode!);
        // The rail never drifts: no stars, the lowest prize row of five coins a node, one lap's worth.
        Assert.Equal(0, ui.resultStars);
        // The finish may or may not count the node being reached, so one node of slack is allowed:
        // a line of 100 nodes pays 495 to 500.
        Assert.InRange(ui.trackPrize, (nodes - 1) * 5, nodes * 5);
        Assert.InRange(ui.giftScore, 100, 499);
        Assert.Equal(ui.totalDriftCoins + ui.totalRaceCoins + ui.trackPrize + ui.giftScore, ui.totalPrize);
        // The balance equals this one prize only if the account started empty, which the fresh
        // in-memory store provides.
        Assert.Equal(ui.totalPrize, AccountControl.instance!.PlayerCoins);
    }
}
