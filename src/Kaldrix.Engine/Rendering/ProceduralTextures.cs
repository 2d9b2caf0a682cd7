using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>Pictures generated in code: matcaps, reflection skies, particle puffs and surface noise.</summary>
public static class ProceduralTextures
{
    /// <summary>
    /// A matcap: a lit sphere seen from the front, neutral grey around 0.5 so that paint × matcap × 2
    /// keeps the paint's colour, with a key highlight, a soft fill and a rim light.
    /// </summary>
    public static Texture2D MatCap(int size = 256, Color? tint = null, float highlight = 1f, float rim = 0.6f, string name = "MatCap")
    {
        var t = new Texture2D(size, size, name) { Repeat = false };
        var key = Vector3.Normalize(new Vector3(-0.45f, 0.6f, -0.65f));
        var fill = Vector3.Normalize(new Vector3(0.7f, -0.2f, -0.6f));
        var tone = tint ?? new Color(1f, 1f, 1f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float nx = (x + 0.5f) / size * 2f - 1f;
                float ny = 1f - (y + 0.5f) / size * 2f;
                float r2 = nx * nx + ny * ny;
                if (r2 > 1f)
                {
                    // Outside the disc, repeat the edge so filtering at the rim stays clean.
                    float len = MathF.Sqrt(r2);
                    nx /= len;
                    ny /= len;
                    r2 = 1f;
                }
                // Facing the viewer is −z in the game's camera space.
                var n = new Vector3(nx, ny, -MathF.Sqrt(MathF.Max(0f, 1f - r2)));
                float diffuse = MathF.Max(0f, Vector3.Dot(n, key));
                float fillLight = MathF.Max(0f, Vector3.Dot(n, fill)) * 0.25f;
                var h = Vector3.Normalize(key + new Vector3(0f, 0f, -1f));
                float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, h)), 60f) * highlight;
                float edge = MathF.Pow(1f - MathF.Abs(n.Z), 3f) * rim;
                float v = 0.16f + diffuse * 0.42f + fillLight + edge * 0.5f;
                float white = spec + edge * 0.25f;
                var c = new Color(
                    MathF.Min(1f, v * tone.R + white),
                    MathF.Min(1f, v * tone.G + white),
                    MathF.Min(1f, v * tone.B + white));
                t.SetPixel(x, y, (Color32)c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A latitude-longitude sky for reflections: gradient, a warm sun glow and a band of far lights at the horizon.</summary>
    public static Texture2D ReflectionSky(Color top, Color horizon, Color ground, int width = 256, int height = 128, string name = "ReflectionSky")
    {
        var t = new Texture2D(width, height, name) { Repeat = true };
        var rng = new Random(7);
        var lights = new float[width];
        for (int i = 0; i < width; i++) lights[i] = rng.NextSingle() < 0.15f ? 0.4f + rng.NextSingle() * 0.6f : 0f;
        for (int y = 0; y < height; y++)
        {
            float v = (y + 0.5f) / height;
            float elevation = 1f - 2f * v;
            for (int x = 0; x < width; x++)
            {
                Color c = elevation >= 0f
                    ? Color.Lerp(horizon, top, MathF.Pow(elevation, 0.5f))
                    : Color.Lerp(horizon * 0.6f, ground, MathF.Pow(-elevation, 0.35f));
                float band = MathF.Abs(elevation - 0.03f);
                if (band < 0.04f && lights[x] > 0f) c = Color.Lerp(c, new Color(1f, 0.85f, 0.55f), lights[x] * (1f - band / 0.04f));
                float u = (x + 0.5f) / width;
                float glow = MathF.Max(0f, 1f - (MathF.Abs(u - 0.3f) * 4f + MathF.Abs(elevation - 0.15f) * 3f));
                c = Color.Lerp(c, new Color(1f, 0.78f, 0.5f), glow * glow * 0.7f);
                t.SetPixel(x, y, (Color32)(c with { A = 1f }));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A round soft dot, white with alpha falling off to the edge.</summary>
    public static Texture2D SoftDot(int size = 64, string name = "SoftDot")
    {
        var t = new Texture2D(size, size, name) { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.SmoothStep(1f, 0f, d);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * a * 255)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Value noise in grey around <paramref name="baseColor"/>, tileable, for asphalt, concrete and tyre marks.</summary>
    public static Texture2D Noise(int size, Color baseColor, float amount, int seed, string name = "Noise")
    {
        var t = new Texture2D(size, size, name) { Repeat = true };
        var rng = new Random(seed);
        int cells = 16;
        var grid = new float[cells * cells];
        for (int i = 0; i < grid.Length; i++) grid[i] = rng.NextSingle();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fx = (float)x / size * cells, fy = (float)y / size * cells;
                int x0 = (int)fx, y0 = (int)fy;
                float tx = fx - x0, ty = fy - y0;
                float a = grid[(y0 % cells) * cells + x0 % cells], b = grid[(y0 % cells) * cells + (x0 + 1) % cells];
                float c = grid[((y0 + 1) % cells) * cells + x0 % cells], d = grid[((y0 + 1) % cells) * cells + (x0 + 1) % cells];
                float smooth = Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, tx), Mathf.LerpUnclamped(c, d, tx), ty);
                float grain = rng.NextSingle();
                float k = 1f + ((smooth - 0.5f) * 0.6f + (grain - 0.5f) * 0.4f) * amount;
                t.SetPixel(x, y, (Color32)new Color(
                    Mathf.Clamp01(baseColor.R * k), Mathf.Clamp01(baseColor.G * k), Mathf.Clamp01(baseColor.B * k), baseColor.A));
            }
        t.Apply();
        return t;
    }
}
