using Kaldrix.Engine;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>Pictures of the front end painted in code: level card pictures, title backgrounds and the intro frames.</summary>
public static class MenuPictures
{
    /// <summary>
    /// A track seen from the start line: sky to the horizon with a low sun, hills and a skyline with lit
    /// windows, the ground, and the road running to the horizon. Row 0 is the top.
    /// </summary>
    public static Texture2D Landscape(string name, Color32 skyTop, Color32 horizon, Color32 ground, int seed, int width = 256, int height = 144)
    {
        var tex = new Texture2D(width, height, name);
        var rng = new Random(seed);
        int horizonY = height * 11 / 20;
        float sunX = width * (0.2f + 0.6f * (float)rng.NextDouble());
        float sunY = horizonY - height * 0.08f;
        float sunRadius = height * 0.5f;

        // Hills: a smooth ridge from a few seeded waves; buildings: blocks on part of the horizon.
        var hill = new int[width];
        float p1 = (float)rng.NextDouble() * 6.28f, p2 = (float)rng.NextDouble() * 6.28f;
        for (int x = 0; x < width; x++)
        {
            float u = x / (float)width;
            hill[x] = horizonY - (int)(height * (0.05f + 0.035f * MathF.Sin(u * 7f + p1) + 0.02f * MathF.Sin(u * 17f + p2)));
        }
        var building = new int[width];
        Array.Fill(building, horizonY);
        int from = rng.Next(0, width / 3), to = from + width / 3 + rng.Next(0, width / 3);
        for (int x = from; x < Math.Min(to, width);)
        {
            int w = Math.Max(3, width / 40 + rng.Next(0, width / 25));
            int top = horizonY - (int)(height * (0.06f + 0.16f * (float)rng.NextDouble()));
            for (int i = x; i < Math.Min(x + w, width); i++) building[i] = top;
            x += w + rng.Next(0, 3);
        }

        var hillColour = Mix(horizon, ground, 0.55f);
        var cityColour = Darker(Mix(horizon, skyTop, 0.5f), 0.45f);
        var window = new Color32(255, 196, 0);
        var asphalt = new Color32(38, 40, 46);
        var line = new Color32(230, 232, 236);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color32 c;
                if (y < horizonY)
                {
                    float t = y / (float)horizonY;
                    c = Mix(skyTop, horizon, t * t);
                    float dx = x - sunX, dy = y - sunY;
                    float glow = 1f - MathF.Sqrt(dx * dx + dy * dy) / sunRadius;
                    if (glow > 0f) c = Mix(c, Lighter(horizon, 1.35f), glow * glow * 0.8f);
                    if (y >= building[x]) c = (x * 7 + y * 3 + seed) % 23 == 0 && y < horizonY - 2 ? window : cityColour;
                    else if (y >= hill[x]) c = hillColour;
                }
                else
                {
                    float t = (y - horizonY) / (float)(height - horizonY);
                    c = Mix(Darker(ground, 0.7f), ground, t);
                    // The road widens from a point on the horizon to most of the bottom edge.
                    float half = t * width * 0.42f + 1f;
                    float off = MathF.Abs(x - width / 2f);
                    if (off < half)
                    {
                        c = Mix(asphalt, Darker(asphalt, 0.7f), 1f - t);
                        float edge = half - off;
                        if (edge < 1f + t * 3f) c = line;
                        else if (off < 0.5f + t * 1.5f && (int)(MathF.Sqrt(t) * 24f) % 2 == 0) c = window;
                    }
                }
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>Paints the intro frame at <paramref name="t"/> seconds: light streaks racing across a dusk gradient and a growing accent bar.</summary>
    public static void PaintIntro(float t, Texture2D tex, float length)
    {
        int w = tex.Width, hgt = tex.Height;
        float fadeIn = Math.Clamp(t / 0.6f, 0f, 1f);
        float fadeOut = Math.Clamp((length - t) / 0.6f, 0f, 1f);
        float k = fadeIn * fadeOut;
        var pixels = tex.Pixels;
        for (int y = 0; y < hgt; y++)
        {
            float v = y / (float)hgt;
            byte r = (byte)(k * (14 + 40 * v)), g = (byte)(k * (17 + 10 * v)), b = (byte)(k * (22 + 60 * v));
            for (int x = 0; x < w; x++) pixels[y * w + x] = new Color32(r, g, b);
        }
        for (int s = 0; s < 6; s++)
        {
            int y = hgt / 4 + s * hgt / 12;
            float speed = 0.6f + 0.15f * s;
            int head = (int)((t * speed * w * 1.5f + s * 37) % (w * 1.6f)) - w / 4;
            for (int x = Math.Max(0, head - w / 3); x < Math.Min(w, head); x++)
            {
                float a = k * (x - (head - w / 3)) / (w / 3f);
                var c = s % 2 == 0 ? new Color32(255, 196, 0) : new Color32(0, 209, 255);
                pixels[y * w + x] = Mix(pixels[y * w + x], c, a);
            }
        }
        int bar = (int)(w * 0.6f * Math.Clamp((t - 0.5f) / 2f, 0f, 1f));
        for (int y = hgt / 2 - 2; y < hgt / 2 + 2; y++)
            for (int x = (w - bar) / 2; x < (w + bar) / 2; x++) pixels[y * w + x] = Mix(pixels[y * w + x], new Color32(255, 196, 0), k);
    }

    private static Color32 Mix(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), 255);

    private static Color32 Lighter(Color32 c, float k) => new(
        (byte)Math.Min(255f, c.R * k), (byte)Math.Min(255f, c.G * k), (byte)Math.Min(255f, c.B * k), c.A);

    private static Color32 Darker(Color32 c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}
