/*
 * Plays the real game, as a separate process, against a temporary data directory that each test
 * first fills with a bad save. The save has to be written and its store closed before the run, and
 * the verdict is read only after the process has ended: from its exit code, its last output line,
 * the store and files it leaves, or the pixels of a screenshot. The shared display fixture decides
 * whether the menu test can run at all, while the race test needs no display.
 */
using System.Text.Json;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;
using Xunit.Abstractions;

namespace Kaldrix.EndToEnd.Tests;

/// <summary>What the real game makes of a save it cannot trust, and what its files let others read.</summary>
[Collection(WindowCollection.Name)]
public sealed class SaveTrustTests(VirtualDisplay display, ITestOutputHelper output)
{
    private static string NewDataDir() => Directory.CreateTempSubdirectory("kaldrix-save-trust-").FullName;

    /// <summary>
    /// Writes into the dictionary it is given and returns that same instance, so a shared one would
    /// carry this directory into later runs.
    /// </summary>
    private static Dictionary<string, string?> WithDataDir(Dictionary<string, string?> environment, string dataDir)
    {
        environment[KaldrixProcess.DataDirVariable] = dataDir;
        return environment;
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_save_with_a_car_outside_the_garage_races_normally_and_every_file_written_is_private()
    {
        string dataDir = NewDataDir();
        try
        {
            // The block closes the store before the game opens the same path.
            using (var store = PreferenceStore.Open(StoragePaths.GameStorePath(dataDir)))
            {
                // 999 lies outside the 0 to 34 that the store must hold after the run.
                store.SetInt(PrefKeys.CurrentVehicle, 999);
                store.SetString(PrefKeys.GameMode, "Race");
            }

            // The data directory comes from KALDRIX_DATA_DIR alone: saves, the embedded backend and all.
            var result = KaldrixProcess.Run(["--headless", "--scene", "2", "--autopilot"],
                WithDataDir(KaldrixProcess.NoDisplay(), dataDir));

            Assert.True(result.ExitCode == 0, result.StdErr);
            // Parses the last line alone, so log lines before it do no harm; without Trim a final
            // newline would leave an empty last piece.
            using var json = JsonDocument.Parse(result.StdOut.Trim().Split('\n')[^1]);
            Assert.True(json.RootElement.GetProperty("finished").GetBoolean(), result.StdOut);
            Assert.Equal("Race", json.RootElement.GetProperty("mode").GetString());
            using (var store = PreferenceStore.Open(StoragePaths.GameStorePath(dataDir)))
                Assert.InRange(store.GetInt(PrefKeys.CurrentVehicle), 0, 34);

            Assert.True(File.Exists(Path.Combine(dataDir, "backend", "kaldrix-backend.db")), "the embedded backend is not in the data directory");
            // One group or other bit is enough to list an entry: mode 0600 passes, 0644 is
            // reported. Subdirectories are checked too, but not dataDir itself.
            var open = Directory.EnumerateFileSystemEntries(dataDir, "*", SearchOption.AllDirectories)
                .Where(path => (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                    | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute)) != 0)
                .Select(path => $"{path} {File.GetUnixFileMode(path)}")
                .ToList();
            Assert.Empty(open);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_save_is_told_in_the_menu_window()
    {
        // Without a display the test returns early and counts as passed, with the reason in its
        // output.
        if (display.Display is null)
        {
            output.WriteLine(display.Reason);
            return;
        }
        string dataDir = NewDataDir();
        // Placed beside the data directory, so deleting that directory does not remove it.
        string shotPath = Path.Combine(dataDir, "..", $"kaldrix-damaged-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllText(StoragePaths.GameStorePath(dataDir), "this is no save file");

            var result = KaldrixProcess.Run(["--scene", "Menu", "--frames", "90", "--screenshot", shotPath],
                WithDataDir(display.Environment(), dataDir));

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StdErr}");
            var shot = PngImage.Load(shotPath);
            // The message box card sits in the middle (820 × 280 reference pixels); its text is red.
            int red = 0;
            // Scales a 1920 × 1080 layout to the shot's real size: at 1280 × 720, x runs from 466
            // to 813 and y from 280 to 373.
            int x0 = shot.Width * 700 / 1920, x1 = shot.Width * 1220 / 1920, y0 = shot.Height * 420 / 1080, y1 = shot.Height * 560 / 1080;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (shot[x, y] is { R: > 180, G: < 110, B: < 110 }) red++;
            Assert.True(red > 300, $"only {red} red text pixels where the save notice should be");
        }
        finally
        {
            // File.Delete accepts a missing file, so a run that failed before its screenshot still
            // cleans up.
            File.Delete(shotPath);
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
