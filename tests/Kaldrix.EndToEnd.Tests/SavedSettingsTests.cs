/*
 * Runs the executable headless on a temporary data directory, then opens the preference stores
 * there and compares what was saved. Runs within one test share the directory, so a second run
 * starts from the first one's saves. xUnit creates and disposes the class for each test, which
 * keeps the tests apart.
 */
using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.EndToEnd.Tests;

/// <summary>What a run of the executable leaves in its data directory.</summary>
public sealed class SavedSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kaldrix-saves-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The --data-dir option has to win over the directory variable that KaldrixProcess.Run sets,
    /// or the saves would land elsewhere.
    /// </summary>
    private KaldrixProcess.Result Run(params string[] args) =>
        KaldrixProcess.Run(["--headless", "--data-dir", _dir, .. args], KaldrixProcess.NoDisplay());

    private sealed record Saves(string Mode, int Car, int Level, int Quality, bool GiftPaid, int Coins);

    private Saves Saved()
    {
        // Closed on return, before another run uses the directory or Dispose deletes it.
        using var stores = PreferenceStores.Open(_dir);
        var g = stores.Game;
        return new Saves(g.GetString(PrefKeys.GameMode), g.GetInt(PrefKeys.CurrentVehicle), g.GetInt(PrefKeys.CurrentLevelNumber),
            g.GetInt(PrefKeys.QualitySettings), g.GetBool(PrefKeys.FreeGift), g.GetInt(PrefKeys.PlayerCoins));
    }

    [Fact]
    public void Command_line_selections_are_stored_and_saved_at_exit()
    {
        var result = Run("--scene", "Showroom", "--mode", "race", "--car", "3", "--level", "2", "--quality", "1", "--frames", "5");
        Assert.True(result.ExitCode == 0, result.StdErr);
        var saved = Saved();
        // The gift is still unpaid and the coins are 0 because this run never opened the menu.
        Assert.Equal(new Saves("Race", 3, 2, 2, false, 0), saved);
    }

    [Fact]
    public void The_menu_keeps_the_preset_mode_and_pays_the_welcome_gift_once_across_runs()
    {
        var first = Run("--scene", "Menu", "--mode", "FreeStyle", "--frames", "30");
        Assert.True(first.ExitCode == 0, first.StdErr);
        var saved = Saved();
        Assert.Equal(("FreeStyle", true, 250000), (saved.Mode, saved.GiftPaid, saved.Coins));

        var second = Run("--scene", "Menu", "--frames", "30");
        Assert.True(second.ExitCode == 0, second.StdErr);
        saved = Saved();
        // A second payment would show as 500000, and the mode survives although this run did not
        // name one.
        Assert.Equal(("FreeStyle", 250000), (saved.Mode, saved.Coins));
    }
}
