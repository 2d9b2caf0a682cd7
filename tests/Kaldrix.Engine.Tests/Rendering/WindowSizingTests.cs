namespace Kaldrix.Engine.Tests.Rendering;

public class WindowSizingTests
{
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1536, 864)] // first run: most of a full-HD screen
    [InlineData(2560, 1440, 0, 0, 2048, 1152)]
    [InlineData(3440, 1440, 0, 0, 2048, 1152)] // an ultra-wide screen: the height sets the size
    [InlineData(1280, 1024, 0, 0, 1024, 576)] // a small screen: never below the smallest layout's width
    [InlineData(1024, 768, 0, 0, 1024, 576)]
    [InlineData(1920, 1080, 1024, 768, 1024, 768)] // the size the player left it
    [InlineData(1366, 768, 1920, 1080, 1092, 614)] // a remembered size larger than this screen is not used
    [InlineData(1920, 1080, 100, 80, 1536, 864)] // nor a broken one
    public void A_window_opens_at_the_remembered_size_or_most_of_the_screen(int sw, int sh, int rw, int rh, int w, int h) =>
        Assert.Equal((w, h), WindowSizing.Choose(sw, sh, rw, rh));
}
