/*
 * Checks how CommandLine.TryParse turns an argument list into options, without starting the game.
 * Accepted lists must return true with the expected values, and refused ones must return false
 * with a non-empty message. Where that message is passed to Assert.True, a wrongly refused list
 * shows its reason in the test output.
 */
using Kaldrix.App;

namespace Kaldrix.EndToEnd.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void No_options_mean_the_game_in_a_window()
    {
        Assert.True(CommandLine.TryParse([], out var o, out _));
        Assert.False(o.Headless);
        Assert.Null(o.Scene);
        Assert.Null(o.FrameLimit);
    }

    [Fact]
    public void Scene_presets_are_read_with_their_scene()
    {
        Assert.True(CommandLine.TryParse(["--scene", "2", "--mode", "freestyle", "--car", "7", "--level", "3"], out var o, out string error), error);
        // The mode given as "freestyle" comes back as "FreeStyle", and the scene stays text even
        // when it is a number.
        Assert.Equal(("2", "FreeStyle", 7, 3), (o.Scene, o.Mode, o.Car, o.Level));
    }

    /// <summary>
    /// Seconds become frames at 60 per second: 0.5 gives 30, while 0.01 is only 0.6 of a frame and
    /// still yields 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "120" }, 120)]
    [InlineData(new[] { "--seconds", "2" }, 120)]
    [InlineData(new[] { "--seconds=0.5" }, 30)]
    [InlineData(new[] { "--seconds", "0.01" }, 1)]
    public void Frame_limits_count_simulated_frames_of_a_sixtieth(string[] args, int frames)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out string error), error);
        Assert.Equal(frames, o.FrameLimit);
    }

    [Fact]
    public void The_data_directory_defaults_under_xdg_data_home()
    {
        Assert.True(CommandLine.TryParse(["--data-dir", "saves"], out var o, out _));
        Assert.Equal(Path.GetFullPath("saves"), o.ResolvedDataDir);
        Assert.True(CommandLine.TryParse([], out var d, out _));
        // Only the end of the path is compared, because the part before it depends on the user's
        // environment.
        Assert.EndsWith(Path.Combine("", "kaldrix"), d.ResolvedDataDir);
    }

    [Fact]
    public void A_quick_room_takes_the_race_selections_without_a_scene()
    {
        Assert.True(CommandLine.TryParse(["--quick-room", "Dock Run", "--quick-players", "3", "--quick-name", "Kite", "--car", "4", "--autopilot"], out var o, out string error), error);
        Assert.Equal(("Dock Run", 3, "Kite", 4, true), (o.QuickRoom, o.QuickPlayers, o.QuickName, o.Car, o.Autopilot));
    }

    /// <summary>
    /// The rows with 0 and 5 players lie outside the accepted range, a blank room name is refused
    /// like a bad value, and --autopilot is refused alone although the quick room above accepts it.
    /// </summary>
    [Theory]
    [InlineData("--frames", "10", "--seconds", "1")]
    [InlineData("--frames", "10", "--frames", "11")]
    [InlineData("--car", "-1", "--scene", "0")]
    [InlineData("--bench", "render", "--scene", "0")]
    [InlineData("--screenshot", "shot.jpg", "--frames", "1")]
    [InlineData("--quick-room", " ")]
    [InlineData("--quick-room", "r", "--quick-players", "5")]
    [InlineData("--quick-room", "r", "--quick-players", "0")]
    [InlineData("--autopilot")]
    public void Contradictions_and_bad_values_are_refused(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out string error));
        Assert.NotEmpty(error);
    }
}
