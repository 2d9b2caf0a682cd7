using System.Numerics;
using Kaldrix.App;
using Kaldrix.Engine;
using Xunit.Abstractions;

namespace Kaldrix.EndToEnd.Tests;

/// <summary>Starts the real game in a window on a virtual display and reads its screenshot back.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShowroomWindowTests(VirtualDisplay display, ITestOutputHelper output)
{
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
        lock (ShotLock)
        {
            if (_shot is not null) return _shot;
            string path = Path.Combine(Path.GetTempPath(), $"kaldrix-showroom-{Guid.NewGuid():N}.png");
            try
            {
                var result = KaldrixProcess.Run(["--scene", "0", "--frames", "30", "--quality", "2", "--screenshot", path], display.Environment());
                Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StdErr}");
                Assert.True(File.Exists(path), "no screenshot was written");
                _shot = PngImage.Load(path);
            }
            finally
            {
                File.Delete(path);
            }
            return _shot;
        }
    }

    /// <summary>Where a world point of the showroom lands in a 1280×720 picture, by the engine's own camera maths.</summary>
    private static Vector2 Project(Vector3 world)
    {
        Screen.SetSize(1280, 720);
        var obj = new GameObject("probe", null);
        obj.Transform.Position = ShowroomScene.CameraPosition;
        obj.Transform.LookAt(ShowroomScene.CameraTarget);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = ShowroomScene.FieldOfView;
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
        var (r, g, b, _) = shot[shot.Width / 2, 4];
        Assert.InRange(r, Min(top.R, horizon.R), Max(top.R, horizon.R));
        Assert.InRange(g, Min(top.G, horizon.G), Max(top.G, horizon.G));
        Assert.InRange(b, Min(top.B, horizon.B), Max(top.B, horizon.B));
    }

    public static TheoryData<string, float, float, float> Shapes => new()
    {
        { "car", 0f, 0.55f, 0f },
        { "sphere", 3.9f, 0.9f, 1.6f },
        { "box", -4.4f, 0.75f, -0.6f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_shows_in_its_paint_where_the_camera_sees_it(string shape, float x, float y, float z)
    {
        var shot = Shot();
        if (shot is null) return;
        var at = Project(new Vector3(x, y, z));
        Func<(byte R, byte G, byte B, byte A), bool> paint = shape switch
        {
            "car" => p => p.R > 110 && p.R > 2 * p.G && p.R > 2 * p.B,
            "sphere" => p => p.B > p.R + 60 && p.G > p.R + 30,
            _ => p => p.R > 140 && p.G > 90 && p.B < p.G / 2,
        };
        int hits = 0, total = 0;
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
        var top = Project(new Vector3(3.9f, 1.6f, 1.6f));
        var bottom = Project(new Vector3(3.9f, 0.2f, 1.6f));
        int min = 255, max = 0;
        for (int t = 0; t <= 20; t++)
        {
            var p = Vector2.Lerp(top, bottom, t / 20f);
            var (r, g, b, _) = shot[(int)p.X, (int)p.Y];
            int lum = (r * 3 + g * 6 + b) / 10;
            min = Math.Min(min, lum);
            max = Math.Max(max, lum);
        }
        Assert.True(max - min > 40, $"brightness over the sphere only spans {min}..{max}");
    }

    private static int Min(float a, float b) => (int)(MathF.Min(a, b) * 255f) - 6;
    private static int Max(float a, float b) => (int)(MathF.Max(a, b) * 255f) + 6;
}
