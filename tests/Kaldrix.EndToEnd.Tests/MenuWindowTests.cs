/*
 * Runs the game once at the menu scene, loads its screenshot and counts matching pixels in fixed
 * rectangles. Shot takes the picture on first use and shares it between the tests. Without a
 * display it logs the reason and returns null, and the tests then return early without checking
 * anything. The rectangles are window pixels of a 1280×720 picture, so they must move if the
 * window size or the menu layout changes.
 */
using Xunit.Abstractions;

namespace Kaldrix.EndToEnd.Tests;

/// <summary>A new player's first look at the menu, in a real window on a virtual display.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests(VirtualDisplay display, ITestOutputHelper output)
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test.
    /// </summary>
    private static PngImage? _shot;
    private static readonly object ShotLock = new();

    // The game's accent yellow, FFC400.
    private const int AccentR = 0xFF, AccentG = 0xC4;

    private PngImage? Shot()
    {
        if (display.Display is null)
        {
            output.WriteLine(display.Reason);
            return null;
        }
        // Holding the lock for the whole run keeps a second caller from starting another game. A
        // failed run leaves _shot null, so the next test tries again.
        lock (ShotLock)
        {
            if (_shot is not null) return _shot;
            string path = Path.Combine(Path.GetTempPath(), $"kaldrix-menu-{Guid.NewGuid():N}.png");
            try
            {
                var result = KaldrixProcess.Run(["--scene", "Menu", "--frames", "60", "--quality", "2", "--screenshot", path], display.Environment());
                Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StdErr}");
                _shot = PngImage.Load(path);
            }
            finally
            {
                File.Delete(path);
            }
            return _shot;
        }
    }

    /// <summary>
    /// Accepts red above 231, green from 173 to 219 and blue below 40.
    /// </summary>
    private static bool IsAccent((byte R, byte G, byte B, byte A) p) =>
        p.R > AccentR - 24 && Math.Abs(p.G - AccentG) < 24 && p.B < 40;

    /// <summary>
    /// Both corners are included: 250 to 490 by 475 to 500 covers 241 × 26 = 6266 pixels, of which
    /// the play card needs about a third in yellow.
    /// </summary>
    private static int Count(PngImage shot, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (match(shot[x, y])) n++;
        return n;
    }

    [Fact]
    public void The_play_card_is_yellow_with_a_dark_label()
    {
        var shot = Shot();
        if (shot is null) return;
        // The play card sits left of centre in the card row under the turntable (reference 366–746 × 705–875 at 1920×1080).
        int yellow = Count(shot, 250, 475, 490, 500, IsAccent);
        Assert.True(yellow > 2000, $"only {yellow} accent pixels on the play card (pixel at 260,480 is {shot[260, 480]})");
        Assert.True(Count(shot, 300, 505, 440, 550, p => p.R < 60 && p.G < 60 && p.B < 60) > 60, "no dark label pixels on the play card");
    }

    [Fact]
    public void The_top_bar_shows_the_welcome_gift_in_yellow()
    {
        var shot = Shot();
        if (shot is null) return;
        // The coin count at the top bar's right end.
        Assert.True(Count(shot, 1020, 20, 1180, 62, IsAccent) > 80, "no yellow coin digits in the top bar");
    }
}
