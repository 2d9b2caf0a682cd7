/*
 * Plays a shipped track from start to results on the headless host, with a RailDriver moving the
 * car so that the run does not depend on driving. Load fills the preferences, registers a level
 * built from the track's plan and opens it. The test then steps frames until the UI reports the
 * finish and compares the prize with the account.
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
    public static TheoryData<int> Scenes() => new(Enumerable.Range(2, 8));

    /// <summary>
    /// The order matters: the in-memory preferences and the game mode must be in place before the
    /// account and the scene are created, as the level is built for the stored mode.
    /// </summary>
    private static GameHost Load(int scene, GameMode mode)
    {
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(mode));
        var host = HeadlessHost.Create();
        AccountControl.Ensure();
        var plan = ContentLibrary.Tracks.ForScene(scene);
        // Captured by the spawn callback, so each car gets its own speed: 28 m/s for the first, 30
        // for the second, and so on.
        int speedIndex = 0;
        host.SceneManager.Register(scene, plan.Info.Id, () => new LevelSceneBuilder(plan)
        {
            CarTemplates = () =>
            {
                var template = new GameObject("Car");
                template.AddComponent<CarController>();
                template.AddComponent<RailDriver>();
                // The template is switched off so that it does not drive around as a car of its
                // own.
                template.SetActive(false);
                // All 35 entries are the same object, so any vehicle index from 0 to 34 yields the
                // same car.
                return Enumerable.Repeat(template, 35).ToArray();
            },
            Configure = (control, _) => control.CarSpawned = (car, racer) =>
                car.GetComponent<RailDriver>()!.metresPerSecond = 28f + 2f * speedIndex++,
        });
        host.SceneManager.LoadSceneNow(scene);
        return host;
    }

    [Fact]
    public void A_drift_run_on_the_docks_finishes_its_lap_and_pays()
    {
        using var host = Load(2, GameMode.Drift);
        var ui = GameUI.manage!;
        // The cap of 36,000 frames is ten minutes at 60 frames a second; a run that never finishes
        // fails here instead of hanging.
        Assert.True(host.StepUntil(() => ui.gameFinished, maxFrames: 60 * 600));
        Assert.Equal(1, AIControl.manage!.laps);
        Assert.True(ui.totalPrize > 0);
        // The account starts on an empty store, so its coins are exactly what this run paid.
        Assert.Equal(ui.totalPrize, AccountControl.instance!.PlayerCoins);
    }
}
