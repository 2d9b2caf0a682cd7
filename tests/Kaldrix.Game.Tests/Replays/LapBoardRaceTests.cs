/*
 * Sends a recorded lap to an embedded backend as a rival player, then fetches it through the
 * game's lap board and races its ghost, once from inside a level and once from the menu's level
 * select. The lap comes from the RecordedRace fixture. Settle sits between each board action and
 * its checks, because the requests finish in real time while the game only moves when stepped. The
 * chosen ghost and the account backend are static, so both tests clear them in a finally block.
 */
using System.Diagnostics;
using Kaldrix.Engine;
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Platform;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Replays;
using Kaldrix.Game.Tests.Account;
using Kaldrix.Game.Tests.FrontEnd;
using Kaldrix.Game.Tests.Levels;
using Kaldrix.Online.Backend;
using Kaldrix.Online.Laps;

namespace Kaldrix.Game.Tests.Replays;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps tests that switch the
/// static Autopilot hook from changing it under each other.
/// </summary>
[Collection(nameof(AutopilotCollection))]
public class LapBoardRaceTests(RecordedRace race) : IClassFixture<RecordedRace>
{
    [Fact]
    public async Task A_board_entrys_ghost_is_downloaded_from_the_embedded_backend_and_raced()
    {
        var data = Directory.CreateTempSubdirectory("kaldrix-laps-").FullName;
        await using var services = await EmbeddedServices.StartAsync(data, EmbeddedBackendFixture.NoRateLimits);
        // The rival has its own client, closed before the game connects, so the lap can reach the
        // game only through the backend.
        using (var rival = new BackendClient(services.BackendAddress))
        {
            var (email, username) = EmbeddedBackendFixture.NewPlayer();
            Assert.True((await rival.RegisterAsync(email, "a rival's password", username)).IsSuccess);
            await rival.UpdateDisplayNameAsync("Harbour Ace");
            var lap = race.Lap!;
            // The board keeps whole milliseconds: a lap of 62.3456 s is sent as 62346, and the
            // check on LapMillis repeats the same rounding.
            var sent = await rival.SubmitLapAsync(lap.Scene, lap.Mode, (int)MathF.Round(lap.LapTime * 1000f), LapRecordingCodec.Write(lap));
            Assert.True(sent.IsSuccess, sent.ToString());
        }

        CarGameHooks.Autopilot = true;
        using var host = RaceSceneTests.Load(RecordedRace.Scene, GameMode.Race);
        using var service = new HttpBackendService(services.BackendAddress, host);
        AccountControl.UseBackend(service, new AesGcmCredentialStore(KeyFileVault.InDataDirectory(data)));
        try
        {
            host.MakeCurrent();
            host.Step();
            var panel = GameObject.FindObjectOfType<LapBoardPanel>()!;
            panel.Open();
            Settle(host, service);
            Assert.Equal(["Harbour Ace"], panel.Board!.Entries.Select(e => e.DisplayName));
            Assert.Equal((int)MathF.Round(race.Lap!.LapTime * 1000f), panel.Board.Entries[0].LapMillis);

            // Racing a row loads the level again, so the old GameUI is remembered first. The wait
            // below then cannot be met by the race that was already running, only by a new GameUI
            // whose lap clock has passed 5 s.
            var firstUi = GameUI.manage;
            panel.RaceRow(0);
            Settle(host, service);
            Assert.True(host.StepUntil(() => GameUI.manage is { } ui && !ReferenceEquals(ui, firstUi)
                && RunRecorder.Current is { Recording: true, LapClock: > 5f }, maxFrames: 60 * 60));
            var driver = GameObject.FindObjectOfType<GhostDriver>()!;
            Assert.NotNull(driver.GhostCar);
            Assert.Equal(race.Lap!.LapTime, driver.Ghost!.LapTime, 0.001f);
        }
        finally
        {
            // Left set, the static choice would put this ghost into the next race a test loads.
            GhostDriver.Chosen = null;
            CarGameHooks.Autopilot = false;
            AccountControl.ClearBackend();
        }
    }

    [Fact]
    public async Task A_board_row_raced_from_the_level_select_starts_that_map_against_its_ghost()
    {
        var lap = race.Lap!;
        var data = Directory.CreateTempSubdirectory("kaldrix-laps-").FullName;
        await using var services = await EmbeddedServices.StartAsync(data, EmbeddedBackendFixture.NoRateLimits);
        using (var rival = new BackendClient(services.BackendAddress))
        {
            var (email, username) = EmbeddedBackendFixture.NewPlayer();
            Assert.True((await rival.RegisterAsync(email, "a rival's password", username)).IsSuccess);
            await rival.UpdateDisplayNameAsync("Menu Ace");
            var sent = await rival.SubmitLapAsync(lap.Scene, lap.Mode, (int)MathF.Round(lap.LapTime * 1000f), LapRecordingCodec.Write(lap));
            Assert.True(sent.IsSuccess, sent.ToString());
        }

        using var game = new FrontEndHost(playIntro: false);
        game.Host.Input.SetWindowSize(1920, 1080);
        game.Load(1);
        game.Host.StepFrames(3);
        // Declared after the backend and the game host, so it is disposed before both of them.
        using var service = new HttpBackendService(services.BackendAddress, game.Host);
        AccountControl.UseBackend(service, new AesGcmCredentialStore(KeyFileVault.InDataDirectory(data)));
        try
        {
            var menu = MainMenu.manage!;
            menu.SelectGameMode(1);
            game.Host.StepFrames(2);
            // The lap was sent for one scene; unless the menu stands on that same level, the board
            // opened below would be another map's.
            Assert.Equal(lap.Scene, SceneNames.LevelScene(menu.currentLevelNumber));
            game.Click(menu.RaceTracks!.Transform.Find("LapBoard")!.GameObject);
            Settle(game.Host, service);
            var board = menu.LapBoard!;
            Assert.Equal(["Menu Ace"], board.Board!.Entries.Select(e => e.DisplayName));

            // Cleared so that the mode read at the end can only have been set by the level this
            // row starts.
            LevelStandIn.ModeSeen = null;
            board.RaceRow(0);
            Settle(game.Host, service);
            Assert.False(board.IsOpen);
            Assert.Equal(lap.LapTime, GhostDriver.Chosen!.LapTime, 0.001f);
            Assert.True(game.StepUntil(() => game.ActiveIndex == lap.Scene, maxFrames: 60 * 20), $"scene {game.ActiveIndex} is active");
            game.Host.StepFrames(2);
            Assert.Equal("Race", LevelStandIn.ModeSeen);
        }
        finally
        {
            GhostDriver.Chosen = null;
            AccountControl.ClearBackend();
        }
    }

    /// <summary>
    /// Steps the game until no backend request is pending. It steps at least once, so a request
    /// that starts in that frame is still waited for.
    /// </summary>
    private static void Settle(GameHost host, HttpBackendService service)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            host.Step();
            // Replies arrive on the wall clock, not in game time, so the loop sleeps briefly
            // instead of burning thousands of frames; the 20 s limit is real time too.
            if (service.BusyCount > 0) Thread.Sleep(2);
        } while (service.BusyCount > 0 && clock.Elapsed < TimeSpan.FromSeconds(20));
        // One more frame lets the game act on the last reply. The assertion then turns a timeout,
        // or a request started by that frame, into a failure.
        host.Step();
        Assert.Equal(0, service.BusyCount);
    }
}
