/*
 * Takes one screenshot of the showroom scene and checks spots and areas of it against the scene's
 * and panel's own constants. Shot runs the game once and keeps the decoded picture for the tests;
 * without a display it returns null and they return early. Project finds the window pixel of a
 * world point through the engine's camera, and OnCard does so for a point on the interface card.
 * Both work for a 1280×720 picture, the size that The_window_opens_at_the_default_size checks.
 */
using System.Numerics;
using Kaldrix.App;
using Kaldrix.Engine;
using Xunit.Abstractions;

namespace Kaldrix.EndToEnd.Tests;

/// <summary>Starts the real game in a window on a virtual display and reads its screenshot back.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShowroomWindowTests(VirtualDisplay display, ITestOutputHelper output)
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test.
    /// </summary>
    private static PngImage? _shot;
    private static readonly object ShotLock = new();

    /// <summary>One screenshot of the showroom shared by the checks below; null when there is no display.</summary>
    private PngImage? Shot()
    {
        if (display.Display is null)
        {
            output.WriteLine(display.Reason);
            return null;
        }
        // Only one caller at a time may run the game; later callers find the stored picture. After
        // a failed run the field is still null, so the next test tries again.
        lock (ShotLock)
        {
            if (_shot is not null) return _shot;
            string path = Path.Combine(Path.GetTempPath(), $"kaldrix-showroom-{Guid.NewGuid():N}.png");
            try
            {
                var result = KaldrixProcess.Run(["--scene", ShowroomScene.SceneName, "--frames", "30", "--quality", "2", "--screenshot", path], display.Environment());
                Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StdErr}");
                Assert.True(File.Exists(path), "no screenshot was written");
                _shot = PngImage.Load(path);
            }
            finally
            {
                // Also runs when an assertion above fails; deleting a file that was never written
                // does not throw.
                File.Delete(path);
            }
            return _shot;
        }
    }

    /// <summary>Where a world point of the showroom lands in a 1280×720 picture, by the engine's own camera maths.</summary>
    private static Vector2 Project(Vector3 world)
    {
        // The game ran in another process, so the screen size must be set in this one before the
        // camera can project.
        Screen.SetSize(1280, 720);
        var obj = new GameObject("probe", null);
        obj.Transform.Position = ShowroomScene.CameraPosition;
        // The position has to be set first, because the direction to the target is taken from it.
        obj.Transform.LookAt(ShowroomScene.CameraTarget);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = ShowroomScene.FieldOfView;
        // The point is used as a picture position without flipping y, so it must already count
        // down from the top.
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_window_opens_at_the_default_size()
    {
        var shot = Shot();
        if (shot is null) return;
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
    }

    [Fact]
    public void The_top_of_the_picture_is_evening_sky()
    {
        var shot = Shot();
        if (shot is null) return;
        var top = ShowroomScene.SkyTop;
        var horizon = ShowroomScene.SkyHorizon;
        // Row 4 lies just below the top edge, where the sky is some blend of the two colours, so
        // each channel may fall anywhere between them.
        var (r, g, b, _) = shot[shot.Width / 2, 4];
        Assert.InRange(r, Min(top.R, horizon.R), Max(top.R, horizon.R));
        Assert.InRange(g, Min(top.G, horizon.G), Max(top.G, horizon.G));
        Assert.InRange(b, Min(top.B, horizon.B), Max(top.B, horizon.B));
    }

    /// <summary>
    /// These are world points, which the test projects to pixels, so they follow the scene's
    /// constants when a shape is moved.
    /// </summary>
    public static TheoryData<string, float, float, float> Shapes => new()
    {
        { "car", 0f, 0.55f, 0f },
        { "sphere", ShowroomScene.SpherePosition.X, ShowroomScene.SpherePosition.Y, ShowroomScene.SpherePosition.Z },
        { "box", ShowroomScene.BoxPosition.X, ShowroomScene.BoxPosition.Y, ShowroomScene.BoxPosition.Z },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_shows_in_its_paint_where_the_camera_sees_it(string shape, float x, float y, float z)
    {
        var shot = Shot();
        if (shot is null) return;
        var at = Project(new Vector3(x, y, z));
        // The conditions compare channels with each other more than with fixed values, because
        // lighting changes the brightness of a paint: red must be over twice the green and the
        // blue on the car, blue must lead red on the sphere, and blue must stay under half the
        // green on the box.
        Func<(byte R, byte G, byte B, byte A), bool> paint = shape switch
        {
            "car" => p => p.R > 110 && p.R > 2 * p.G && p.R > 2 * p.B,
            "sphere" => p => p.B > p.R + 60 && p.G > p.R + 30,
            _ => p => p.R > 140 && p.G > 90 && p.B < p.G / 2,
        };
        int hits = 0, total = 0;
        // The patch is 9 × 9 = 81 pixels, and at least 41 must match, so a few highlights or edge
        // pixels do no harm.
        for (int dy = -4; dy <= 4; dy++)
            for (int dx = -4; dx <= 4; dx++)
            {
                total++;
                if (paint(shot[(int)at.X + dx, (int)at.Y + dy])) hits++;
            }
        Assert.True(hits * 2 > total, $"{shape} at ({at.X:0}, {at.Y:0}): only {hits} of {total} pixels are in its paint, centre {shot[(int)at.X, (int)at.Y]}");
    }

    [Fact]
    public void The_sphere_is_shaded_not_flat()
    {
        var shot = Shot();
        if (shot is null) return;
        // The samples run down a line from 0.7 units above the sphere's centre to 0.7 below, 21
        // points in all. A flat colour would give them nearly equal brightness.
        var top = Project(ShowroomScene.SpherePosition + new Vector3(0f, 0.7f, 0f));
        var bottom = Project(ShowroomScene.SpherePosition - new Vector3(0f, 0.7f, 0f));
        int min = 255, max = 0;
        for (int t = 0; t <= 20; t++)
        {
            var p = Vector2.Lerp(top, bottom, t / 20f);
            var (r, g, b, _) = shot[(int)p.X, (int)p.Y];
            // Weights of 3, 6 and 1 tenths approximate perceived brightness: pure green at 255
            // gives 153.
            int lum = (r * 3 + g * 6 + b) / 10;
            min = Math.Min(min, lum);
            max = Math.Max(max, lum);
        }
        Assert.True(max - min > 40, $"brightness over the sphere only spans {min}..{max}");
    }

    /// <summary>A point of the interface card, in reference pixels from its top-left corner, as a window pixel.</summary>
    private static (int X, int Y) OnCard(float x, float y)
    {
        // The layout is 1080 units high and the window 720 pixels. The card's y grows upwards
        // while picture rows grow downwards, so 1080 - YMax is the card's top: with X 40 and YMax
        // 1040, the point (12, 12) becomes pixel (34, 34).
        const float scale = 720f / 1080f;
        var card = ShowroomPanel.CardRect;
        return ((int)((card.X + x) * scale), (int)((1080f - card.YMax + y) * scale));
    }

    [Fact]
    public void The_interface_card_is_drawn_in_the_panel_colour()
    {
        var shot = Shot();
        if (shot is null) return;
        // The card is translucent, so the limits are its colour over black and over white; at an
        // alpha of 0.85 the white adds about 38 to a channel.
        var bg = ShowroomPanel.Background;
        var (x, y) = OnCard(12, 12);
        var (r, g, b, _) = shot[x, y];
        // The card point is 8 pixels in from the left edge, so 40 pixels further left lies 32
        // pixels outside the card.
        var sky = shot[x - 40, y];
        // 85 % of the panel colour over whatever is behind it: dark, and darker than the sky beside it.
        foreach (var (channel, panel) in new[] { (r, bg.R), (g, bg.G), (b, bg.B) })
            Assert.InRange(channel, (int)(panel * 255 * bg.A) - 2, (int)(panel * 255 * bg.A + 255 * (1 - bg.A)) + 2);
        Assert.True(r + g + b + 60 < sky.R + sky.G + sky.B, $"card {shot[x, y]} is not darker than the sky {sky}");
    }

    [Fact]
    public void The_button_shows_the_accent_colour_with_a_dark_label()
    {
        var shot = Shot();
        if (shot is null) return;
        // This spot is left of the label area searched below, so it should show plain button
        // colour.
        var (bx, by) = OnCard(45, 150);
        var (r, g, b, _) = shot[bx, by];
        var accent = ShowroomPanel.Accent;
        Assert.InRange(r, (int)(accent.R * 255) - 8, 255);
        Assert.InRange(g, (int)(accent.G * 255) - 8, (int)(accent.G * 255) + 8);
        Assert.InRange(b, 0, 12);
        // The label "START" sits in the middle: dark glyph pixels on the yellow.
        var (x0, y0) = OnCard(180, 150);
        var (x1, y1) = OnCard(320, 196);
        Assert.True(CountPixels(shot, x0, y0, x1, y1, p => p.R < 60 && p.G < 60) > 40, "no dark label pixels on the button");
    }

    [Fact]
    public void The_title_is_light_text_on_the_dark_card()
    {
        var shot = Shot();
        if (shot is null) return;
        // The searched area is 460 × 54 layout units, about 307 × 36 pixels.
        var (x0, y0) = OnCard(30, 30);
        var (x1, y1) = OnCard(490, 84);
        int light = CountPixels(shot, x0, y0, x1, y1, p => p.R > 200 && p.G > 200 && p.B > 200);
        int accent = CountPixels(shot, x0, y0, x1, y1, p => p.R > 200 && p.G > 150 && p.B < 60);
        int dark = CountPixels(shot, x0, y0, x1, y1, p => p.R < 50 && p.G < 50 && p.B < 50);
        // "KALDRIX" in white and "DRIFT" in the accent colour: strokes of both, with background between them.
        Assert.True(light > 150, $"{light} light pixels in the title");
        Assert.True(accent > 100, $"{accent} accent pixels in the title");
        Assert.True(dark > light, "the title has no background between its strokes");
    }

    /// <summary>
    /// Counts both edges of the rectangle, whose corners must lie inside the picture.
    /// </summary>
    private static int CountPixels(PngImage shot, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (match(shot[x, y])) n++;
        return n;
    }

    /// <summary>
    /// Min and Max turn channels from 0..1 into byte limits with 6 steps of slack on either side:
    /// 0.2 and 0.5 give 45 and 133.
    /// </summary>
    private static int Min(float a, float b) => (int)(MathF.Min(a, b) * 255f) - 6;
    private static int Max(float a, float b) => (int)(MathF.Max(a, b) * 255f) + 6;
}
