using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Hud;

/// <summary>Painting into pictures made in code (the mini-map, the level cards): soft-edged strokes.</summary>
public static class TexturePaint
{
    /// <summary>
    /// A stroke from <paramref name="a"/> to <paramref name="b"/>, <paramref name="half"/> pixels either side,
    /// with an anti-aliased edge, blended over what is there. With <paramref name="yUp"/> the points are in
    /// map space (y up) and the picture's first row is its top.
    /// </summary>
    public static void Stroke(Texture2D t, Vector2 a, Vector2 b, float half, Color32 color, bool yUp = false)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - half - 1f));
        int x1 = Math.Min(t.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + half + 1f));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - half - 1f));
        int y1 = Math.Min(t.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + half + 1f));
        var ab = b - a;
        float len2 = ab.LengthSquared();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float u = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                float cover = Math.Clamp(half + 0.5f - Vector2.Distance(p, a + ab * u), 0f, 1f);
                if (cover <= 0f) continue;
                int row = yUp ? t.Height - 1 - y : y;
                t.SetPixel(x, row, Blend(t.Pixels[row * t.Width + x], color, cover));
            }
    }

    /// <summary>A filled soft disc.</summary>
    public static void Disc(Texture2D t, Vector2 at, float radius, Color32 color) => Stroke(t, at, at, radius, color);

    /// <summary><paramref name="over"/> at <paramref name="cover"/> of its alpha over <paramref name="under"/>.</summary>
    public static Color32 Blend(Color32 under, Color32 over, float cover)
    {
        float a = over.A / 255f * cover;
        float outA = a + under.A / 255f * (1f - a);
        if (outA <= 0f) return under;
        byte Mix(byte o, byte u) => (byte)Math.Clamp((o * a + u * (under.A / 255f) * (1f - a)) / outA, 0f, 255f);
        return new Color32(Mix(over.R, under.R), Mix(over.G, under.G), Mix(over.B, under.B), (byte)(outA * 255f));
    }
}
