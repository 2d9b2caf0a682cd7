/*
 * Checks which directory the engine picks for its data and that its two preference stores stay
 * apart. The path tests pass the setting, a variable lookup and a home path as plain arguments, so
 * the result doesn't depend on the machine's own environment. Only the store test writes to disk.
 */
using Kaldrix.Engine.Storage;

namespace Kaldrix.Engine.Tests.Storage;

public class StoragePathsTests
{
    private const string Home = "/home/driver";

    /// <summary>
    /// A blank setting or variable counts as absent. XDG_DATA_HOME gets "kaldrix" appended, and a
    /// relative value such as "relative/xdg" is passed over in favour of the home path.
    /// </summary>
    [Theory]
    [InlineData("/games/kd", "/env/kd", "/xdg", "/games/kd")]
    [InlineData(null, "/env/kd", "/xdg", "/env/kd")]
    [InlineData("  ", "/env/kd", "/xdg", "/env/kd")]
    [InlineData(null, "", "/xdg", "/xdg/kaldrix")]
    [InlineData(null, null, "relative/xdg", "/home/driver/.local/share/kaldrix")]
    [InlineData(null, null, null, "/home/driver/.local/share/kaldrix")]
    public void Data_directory_is_the_first_of_setting_variable_xdg_and_home(string? setting, string? variable, string? xdg, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [StoragePaths.DataDirectoryVariable] = variable,
            ["XDG_DATA_HOME"] = xdg,
        };

        Assert.Equal(expected, StoragePaths.ResolveDataDirectory(setting, name => environment.GetValueOrDefault(name), Home));
    }

    [Fact]
    public void A_relative_setting_is_taken_from_the_working_directory() =>
        Assert.Equal(
            Path.GetFullPath("save-here"),
            StoragePaths.ResolveDataDirectory("save-here", _ => null, Home));

    [Fact]
    public void A_setting_that_is_no_path_is_refused() =>
        Assert.Throws<ArgumentException>(() => StoragePaths.ResolveDataDirectory("bad\0dir", _ => null, Home));

    [Fact]
    public void The_two_stores_live_in_separate_files_of_one_directory()
    {
        using var dir = new TempDirectory();
        // The block closes both stores before the reopening, so the values asserted below must
        // come from the files. The directory is declared first and therefore deleted last.
        using (PreferenceStores stores = PreferenceStores.Open(dir.Path))
        {
            stores.Game.SetInt("shared-name", 1);
            stores.Engine.SetInt("shared-name", 2);
        }

        using PreferenceStores reopened = PreferenceStores.Open(dir.Path);
        Assert.Equal(1, reopened.Game.GetInt("shared-name"));
        Assert.Equal(2, reopened.Engine.GetInt("shared-name"));
        Assert.True(File.Exists(dir.File(StoragePaths.GameStoreFileName)));
        Assert.True(File.Exists(dir.File(StoragePaths.EngineStoreFileName)));
    }
}
