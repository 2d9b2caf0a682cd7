/*
 * Starts the real program through KaldrixProcess, with the display variables removed, and judges
 * it by exit code and standard error alone. The codes checked are 0 for a finished run, 2 for a
 * missing display and 64 for a bad command line.
 */
namespace Kaldrix.EndToEnd.Tests;

/// <summary>The executable's exit codes and messages, with no display at all.</summary>
public sealed class ProcessTests
{
    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_2()
    {
        var result = KaldrixProcess.Run([], KaldrixProcess.NoDisplay());
        Assert.Equal(2, result.ExitCode);
        // Dropping empty entries keeps the final line break from counting as a second line.
        var lines = result.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
    }

    [Fact]
    public void Headless_runs_120_frames_without_a_display_and_exits_0()
    {
        var result = KaldrixProcess.Run(["--headless", "--frames", "120"], KaldrixProcess.NoDisplay());
        Assert.True(result.ExitCode == 0, result.StdErr);
        Assert.Contains("Ran 120 frames", result.StdErr);
    }

    /// <summary>
    /// Each row is one whole command line, so a lone --frames tests a missing value. The later rows
    /// include unknown scenes and cars, which must be refused with the same code.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--seconds", "-1")]
    [InlineData("--mode", "Drift")]
    [InlineData("--scene", "0", "--mode", "Sprint")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--headless", "--frames", "1", "--screenshot", "x.png")]
    [InlineData("--quality", "4")]
    [InlineData("--bench", "nothing")]
    [InlineData("--headless", "--frames", "1", "--scene", "NoSuchScene")]
    [InlineData("--headless", "--frames", "1", "--scene", "999")]
    [InlineData("--headless", "--frames", "1", "--scene", "2", "--car", "35")]
    [InlineData("--headless", "--frames", "1", "--scene", "2", "--car", "999")]
    public void A_bad_command_line_exits_with_the_usage_code(params string[] args)
    {
        var result = KaldrixProcess.Run(args, KaldrixProcess.NoDisplay());
        // Getting 64 and not 2 in the rows without --headless shows that the arguments are judged
        // before the display is needed.
        Assert.Equal(64, result.ExitCode);
        Assert.StartsWith("kaldrix: ", result.StdErr);
        // Only the usage message: nothing was started (no backend, no room server) that could log first.
        Assert.All(result.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries),
            line => Assert.True(line.StartsWith("kaldrix: ", StringComparison.Ordinal) || line.StartsWith("Try 'kaldrix --help'", StringComparison.Ordinal), line));
    }

    [Fact]
    public void A_named_scene_starts_headless()
    {
        var result = KaldrixProcess.Run(["--headless", "--scene", "Showroom", "--seconds", "0.5"], KaldrixProcess.NoDisplay());
        Assert.True(result.ExitCode == 0, result.StdErr);
        // Headless time is counted in frames of a sixtieth of a second: 0.5 s * 60 = 30.
        Assert.Contains("Ran 30 frames", result.StdErr);
    }
}
