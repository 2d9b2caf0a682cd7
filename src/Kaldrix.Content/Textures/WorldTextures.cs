using Kaldrix.Content.Geometry;
using Kaldrix.Engine;

namespace Kaldrix.Content.Textures;

/// <summary>Ground, road and wall textures for tracks; all tile along their v axis.</summary>
public static class WorldTextures
{
    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    private static Color Grain(Color c, float u, float v, int seed, float amount, float scale = 64f)
    {
        float n = Noise.Fbm(u * scale, v * scale, seed, 3) - 0.5f;
        float k = 1f + n * amount;
        return new Color(c.R * k, c.G * k, c.B * k, c.A);
    }

    /// <summary>Asphalt across the road (u) and 16 m along it (v): edge lines and a dashed centre line.</summary>
    public static Texture2D Road(int seed, bool night)
    {
        var c = new TextureCanvas(128, 256, default);
        var asphalt = night ? new Color(0.16f, 0.16f, 0.18f) : new Color(0.24f, 0.24f, 0.25f);
        c.Shade((u, v) => Grain(asphalt, u, v * 2f, seed, 0.35f));
        var paint = new Color(0.92f, 0.92f, 0.88f);
        c.Paint((u, v) => (u > 0.035f && u < 0.055f) || (u > 0.945f && u < 0.965f) ? 0.95f : 0f, paint);
        c.Paint((u, v) => MathF.Abs(u - 0.5f) < 0.01f && (v % 0.5f) < 0.28f ? 0.9f : 0f, new Color(1f, 0.85f, 0.2f));
        // Tyre darkening along the two racing lanes.
        c.Paint((u, v) => 0.18f * MathF.Exp(-MathF.Pow((MathF.Abs(u - 0.5f) - 0.22f) / 0.06f, 2)), new Color(0.08f, 0.08f, 0.09f));
        return c.ToTexture("Asphalt");
    }

    /// <summary>Red and white kerb blocks, 2 blocks per texture height.</summary>
    public static Texture2D Kerb()
    {
        var c = new TextureCanvas(16, 64, default);
        c.Shade((u, v) => (v % 0.5f) < 0.25f ? new Color(0.85f, 0.12f, 0.1f) : new Color(0.95f, 0.95f, 0.93f));
        return c.ToTexture("Kerb");
    }

    public static Texture2D Ground(string name, Color baseColour, int seed, float contrast = 0.3f, float scale = 16f)
    {
        var c = new TextureCanvas(128, 128, default);
        c.Shade((u, v) =>
        {
            float patch = Noise.Fbm(u * 4f, v * 4f, seed + 7, 3);
            var tinted = Mix(baseColour * 0.85f, baseColour * 1.12f, patch);
            return Grain(tinted.WithAlpha(1f), u, v, seed, contrast, scale * 4f);
        });
        return c.ToTexture(name);
    }

    public static Texture2D Concrete(int seed)
    {
        var c = new TextureCanvas(64, 64, default);
        c.Shade((u, v) => Grain(new Color(0.68f, 0.67f, 0.64f), u, v, seed, 0.18f, 32f));
        c.Paint((u, v) => (u % 0.5f) < 0.02f ? 0.4f : 0f, new Color(0.4f, 0.4f, 0.4f));
        return c.ToTexture("Concrete");
    }

    /// <summary>Black and white squares for the finish line and banners.</summary>
    public static Texture2D Checker(int cells = 8)
    {
        var c = new TextureCanvas(64, 64, default);
        c.Shade((u, v) => (((int)(u * cells) + (int)(v * cells)) & 1) == 0 ? new Color(0.05f, 0.05f, 0.05f) : new Color(0.96f, 0.96f, 0.96f));
        return c.ToTexture("Checker");
    }

    /// <summary>Sky gradient from the horizon (v = 1) to the zenith (v = 0).</summary>
    public static Texture2D Sky(Color top, Color horizon, Color fog)
    {
        var c = new TextureCanvas(4, 128, default);
        c.Shade((u, v) =>
        {
            float t = 1f - v;
            if (t < 0.12f) return Mix(fog, horizon, t / 0.12f);
            float k = MathF.Pow((t - 0.12f) / 0.88f, 0.6f);
            return Mix(horizon, top, k);
        });
        return c.ToTexture("Sky", repeat: false);
    }
}
