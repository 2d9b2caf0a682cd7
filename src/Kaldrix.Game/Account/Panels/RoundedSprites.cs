using Kaldrix.Engine;

namespace Kaldrix.Game.Account.Panels;

/// <summary>
/// Pictures of rounded rectangles (fill, border and anti-aliased corners baked in), made once per size
/// and colour pair when a screen is built and shared afterwards.
/// </summary>
public static class RoundedSprites
{
    private static readonly Dictionary<(int W, int H, int R, Color Fill, Color Edge, int Line), Sprite> Cache = new();
    private static readonly Lock Gate = new();

    /// <summary>A <paramref name="width"/>×<paramref name="height"/> card with corner radius <paramref name="radius"/> and an edge line.</summary>
    public static Sprite Card(int width, int height, float radius, Color fill, Color edge, float line)
    {
        var key = (width, height, (int)radius, fill, edge, (int)line);
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var sprite))
                return sprite;
            sprite = Sprite.Whole(Make(width, height, radius, fill, edge, line));
            Cache[key] = sprite;
            return sprite;
        }
    }

    /// <summary>A filled disc (used for dots, cups and wheels).</summary>
    public static Sprite Disc(int size, Color fill) => Card(size, size, size / 2f, fill, fill, 0f);

    private static Texture2D Make(int width, int height, float radius, Color fill, Color edge, float line)
    {
        var texture = new Texture2D(width, height, $"rounded {width}x{height}") { Repeat = false };
        float halfW = width / 2f, halfH = height / 2f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Signed distance from the rounded rectangle's outline, negative inside.
                float qx = MathF.Abs(x + 0.5f - halfW) - (halfW - radius);
                float qy = MathF.Abs(y + 0.5f - halfH) - (halfH - radius);
                float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
                float d = outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                float edgeMix = line <= 0f ? 0f : Math.Clamp(d + line + 0.5f, 0f, 1f);
                var c = Color.Lerp(fill, edge, edgeMix);
                texture.SetPixel(x, y, Color32.FromColor(c with { A = c.A * coverage }));
            }
        }
        texture.Apply();
        return texture;
    }
}
