using Kaldrix.Engine;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>Pictures of the front end painted in code: level card pictures, title backgrounds and the intro frames.</summary>
public static class MenuPictures
{
    /// <summary>A sky-to-ground picture with a skyline, as seen from a track.</summary>
    public static Texture2D Landscape(string name, Color32 skyTop, Color32 horizon, Color32 ground, int seed, int width = 256, int height = 144)
    {
        var tex = new Texture2D(width, height, name);
        var rng = new Random(seed);
        int groundLine = height * 2 / 5;
        var skyline = new int[width];
        int h = groundLine + height / 10;
        for (int x = 0; x < width; x++)
        {
            if (x % 12 == 0) h = groundLine + rng.Next(height / 20, height / 4);
            skyline[x] = h;
        }
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color32 c;
                if (y < groundLine)
                {
                    float t = y / (float)groundLine;
                    c = Mix(Darker(ground, 0.55f), ground, t);
                }
                else if (y < skyline[x])
                {
                    c = Darker(horizon, 0.35f);
                }
                else
                {
                    float t = (y - groundLine) / (float)(height - groundLine);
                    c = Mix(horizon, skyTop, t);
                }
                tex.SetPixel(x, y, c);
            }
        }
        // Road stripe towards the horizon.
        for (int y = 0; y < groundLine; y++)
        {
            int half = (groundLine - y) * width / (3 * groundLine) + 2;
            for (int x = width / 2 - half; x <= width / 2 + half; x++)
                if (x >= 0 && x < width) tex.SetPixel(x, y, new Color32(40, 42, 48));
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

    private static Color32 Darker(Color32 c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}
