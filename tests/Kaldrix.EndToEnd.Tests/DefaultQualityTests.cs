/*
 * Covers the choice of a starting quality level at two depths: the pure rules that map a frame
 * time and a renderer name to a level, and a real first run of the game whose stored preferences
 * are then read back.
 */
using Kaldrix.App;
using Kaldrix.Engine.Raylib;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;
using Xunit.Abstractions;

namespace Kaldrix.EndToEnd.Tests;

/// <summary>The quality a run starts at when the player has not chosen one.</summary>
[Collection(WindowCollection.Name)]
public sealed class DefaultQualityTests(VirtualDisplay display, ITestOutputHelper output)
{
    /// <summary>
    /// Software rendering only caps the result: 3 ms drops from 3 to 1, while 40 ms stays at 0.
    /// </summary>
    [Theory]
    [InlineData(3.0, false, 3)]
    [InlineData(4.0, false, 3)]
    [InlineData(8.0, false, 2)]
    [InlineData(20.0, false, 1)]
    [InlineData(40.0, false, 0)]
    [InlineData(3.0, true, 1)]
    [InlineData(20.0, true, 1)]
    [InlineData(40.0, true, 0)]
    public void A_probe_frame_time_picks_the_highest_level_it_affords_and_software_gl_starts_at_medium_at_most(double ms, bool software, int level) =>
        Assert.Equal(level, DefaultQuality.LevelFor(ms, software));

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void Software_rasterisers_are_told_by_their_names(string renderer, bool software) =>
        Assert.Equal(software, RaylibWindow.IsSoftware(renderer));

    [Fact]
    public void A_first_run_measures_its_level_and_keeps_it_without_storing_a_player_choice()
    {
        // Without a display the game cannot open its window, so the test writes the reason and
        // ends here.
        if (display.Display is null)
        {
            output.WriteLine(display.Reason);
            return;
        }
        string dataDir = Directory.CreateTempSubdirectory("kaldrix-quality-").FullName;
        try
        {
            var environment = display.Environment();
            // Naming the folder here also stops KaldrixProcess from using a temporary one of its
            // own, which it would delete before the stores could be read.
            environment[KaldrixProcess.DataDirVariable] = dataDir;
            var result = KaldrixProcess.Run(["--scene", "Showroom", "--frames", "5"], environment);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StdErr}");

            // Disposed when the try block ends, before the finally deletes the folder beneath it.
            using var stores = PreferenceStores.Open(dataDir);
            Assert.True(stores.Engine.HasKey(DefaultQuality.MeasuredKey), "no measured level was kept");
            int level = stores.Engine.GetInt(DefaultQuality.MeasuredKey);
            // The test display draws with llvmpipe.
            Assert.InRange(level, 0, DefaultQuality.SoftwareGlCeiling);
            // The measured level lives under its own key in the engine store, so it cannot be
            // mistaken for a setting the player picked.
            Assert.False(stores.Game.HasKey(PrefKeys.QualitySettings));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
