using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Engine;
using Kaldrix.Game.Hud;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>
/// A map's own picture, painted from its track: the road's centre line seen from above in the track's
/// ground, run-off and kerb colours, with the start line and the landmarks. Each picture is painted once
/// per size and shared by every card and screen that shows it; with a data folder it is kept on disk and
/// read back on later runs, until the track changes.
/// </summary>
public static class TrackPicture
{
    private static readonly Dictionary<(string Id, int W, int H), Texture2D> Cache = new();
    private static readonly Lock CacheLock = new();

    /// <summary>The picture of <paramref name="track"/> at <paramref name="width"/> × <paramref name="height"/> pixels (row 0 at the top).</summary>
    public static Texture2D For(TrackInfo track, int width, int height)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue((track.Id, width, height), out var cached)) return cached;
            var picture = Load(TrackPictureFiles.Folder, track, width, height, out _);
            Cache[(track.Id, width, height)] = picture;
            return picture;
        }
    }

    /// <summary>
    /// The picture from <paramref name="folder"/> when one painted from this track at this size is there
    /// (<paramref name="fromDisk"/> true); otherwise freshly painted and written there.
    /// </summary>
    public static Texture2D Load(string? folder, TrackInfo track, int width, int height, out bool fromDisk)
    {
        fromDisk = false;
        if (folder is null) return Paint(track, width, height);
        string path = TrackPictureFiles.PathFor(folder, track, width, height);
        string key = TrackPictureFiles.Key(track, width, height);
        if (TrackPictureFiles.TryRead(path, key, width, height, track.Id + " Picture") is { } kept)
        {
            fromDisk = true;
            return kept;
        }
        var picture = Paint(track, width, height);
        // A cache that cannot be written only costs the next run a repaint.
        TrackPictureFiles.TryWrite(path, key, picture);
        return picture;
    }

    private static Texture2D Paint(TrackInfo track, int width, int height)
    {
        var tex = new Texture2D(width, height, track.Id + " Picture") { Repeat = false };
        var a = track.Atmosphere;
        var line = track.CentreLine;
        // Fit the road with its run-off into the picture, keeping the track's proportions.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in line)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        float reach = track.RoadWidth / 2f + track.RunoffWidth + track.KerbWidth;
        min -= new Vector2(reach);
        max += new Vector2(reach);
        var span = Vector2.Max(max - min, new Vector2(1f));
        float margin = MathF.Min(width, height) * 0.08f;
        float scale = MathF.Min((width - 2f * margin) / span.X, (height - 2f * margin) / span.Y);
        var offset = (new Vector2(width, height) - span * scale) / 2f;
        Vector2 ToPixel(Vector3 w) => new(offset.X + (w.X - min.X) * scale, height - (offset.Y + (w.Z - min.Y) * scale));

        var ground = a.Ground;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // A little patchy variation so the ground is not one flat colour.
                float n = MathF.Sin(x * 0.21f + track.Seed) * MathF.Cos(y * 0.17f - track.Seed * 0.5f) * 0.06f;
                tex.SetPixel(x, y, Shade(ground, 1f + n));
            }

        float road = MathF.Max(4f, track.RoadWidth * scale);
        float kerb = MathF.Max(1.2f, track.KerbWidth * scale);
        float runoff = MathF.Max(2f, track.RunoffWidth * scale);
        var points = new Vector2[line.Count];
        for (int i = 0; i < line.Count; i++) points[i] = ToPixel(line[i]);

        foreach (var lm in track.Landmarks)
        {
            var at = ToPixel(new Vector3(lm.At.X, 0f, lm.At.Y));
            TexturePaint.Disc(tex, at, MathF.Max(2.5f, 6f * lm.Scale * scale), Shade(ground, 0.55f));
        }
        Loop(tex, points, road / 2f + kerb + runoff, a.Runoff);
        Loop(tex, points, road / 2f + kerb, new Color32(214, 48, 49, 255));
        Loop(tex, points, road / 2f, new Color32(52, 55, 62, 255));
        Loop(tex, points, MathF.Max(0.5f, road * 0.06f), new Color32(230, 232, 236, 200));

        // The start line across the road at the first point.
        if (points.Length > 1)
        {
            var dir = Vector2.Normalize(points[1] - points[0]);
            var across = new Vector2(-dir.Y, dir.X);
            var s = points[0];
            TexturePaint.Stroke(tex, s - across * road * 0.6f, s + across * road * 0.6f, MathF.Max(1f, road * 0.18f), new Color32(255, 255, 255, 255));
        }
        tex.Apply();
        return tex;
    }

    private static void Loop(Texture2D t, Vector2[] points, float half, Color32 color)
    {
        for (int i = 0; i < points.Length; i++) TexturePaint.Stroke(t, points[i], points[(i + 1) % points.Length], half, color);
    }

    private static Color32 Shade(Color32 c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0f, 255f), (byte)Math.Clamp(c.G * f, 0f, 255f), (byte)Math.Clamp(c.B * f, 0f, 255f), 255);
}
