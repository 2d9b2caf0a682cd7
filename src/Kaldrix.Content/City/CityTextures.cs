using Kaldrix.Content.Geometry;
using Kaldrix.Content.Textures;
using Kaldrix.Engine;

namespace Kaldrix.Content.City;

/// <summary>The city's pictures: asphalt, paving, roofs and the window cells of the façades.</summary>
public static class CityTextures
{
    private static Color Grain(Color c, float u, float v, int seed, float amount, float scale)
    {
        float n = Noise.Fbm(u * scale, v * scale, seed, 3) - 0.5f;
        float k = 1f + n * amount;
        return new Color(c.R * k, c.G * k, c.B * k, c.A);
    }

    /// <summary>Asphalt without markings, one tile per 12 m; wet asphalt is darker with puddle patches, snowy has slush.</summary>
    public static Texture2D Asphalt(int seed, bool wet, bool snow)
    {
        var c = new TextureCanvas(256, 256, default);
        var baseColour = wet ? new Color(0.12f, 0.125f, 0.14f) : snow ? new Color(0.33f, 0.335f, 0.35f) : new Color(0.25f, 0.25f, 0.26f);
        c.Shade((u, v) =>
        {
            var g = Grain(baseColour, u, v, seed, 0.45f, 48f);
            float patch = Noise.Fbm(u * 3f, v * 3f, seed + 11, 3);
            if (wet && patch > 0.62f) g = Color.Lerp(g, new Color(0.06f, 0.07f, 0.09f), MathF.Min(1f, (patch - 0.62f) * 8f));
            if (snow && patch > 0.6f) g = Color.Lerp(g, new Color(0.78f, 0.8f, 0.84f), MathF.Min(0.8f, (patch - 0.6f) * 5f));
            if (!wet && !snow) g = Color.Lerp(g, g * 0.85f, MathF.Max(0f, patch - 0.5f));
            return g.WithAlpha(1f);
        });
        return c.ToTexture(wet ? "WetAsphalt" : snow ? "SnowAsphalt" : "Asphalt");
    }

    /// <summary>Square paving slabs, 8 × 8 per tile.</summary>
    public static Texture2D Pavers(int seed, Color slab)
    {
        var c = new TextureCanvas(128, 128, default);
        c.Shade((u, v) =>
        {
            int cx = (int)(u * 8f), cy = (int)(v * 8f);
            float shade = 0.92f + 0.16f * Noise.Hash(cx, cy, seed);
            var g = Grain(slab * shade, u, v, seed + 3, 0.15f, 64f);
            float fu = u * 8f - cx, fv = v * 8f - cy;
            if (fu < 0.06f || fv < 0.06f) g *= 0.72f;
            return g.WithAlpha(1f);
        });
        return c.ToTexture("Pavers");
    }

    /// <summary>Gravel of a flat roof.</summary>
    public static Texture2D Roof(int seed)
    {
        var c = new TextureCanvas(64, 64, default);
        c.Shade((u, v) => Grain(new Color(0.36f, 0.36f, 0.37f), u, v, seed, 0.5f, 40f).WithAlpha(1f));
        return c.ToTexture("RoofGravel");
    }

    /// <summary>Hazard stripes for ramps and kerb ends.</summary>
    public static Texture2D Hazard()
    {
        var c = new TextureCanvas(64, 64, default);
        c.Shade((u, v) => ((u + v) % 0.5f) < 0.25f ? new Color(0.95f, 0.75f, 0.05f) : new Color(0.08f, 0.08f, 0.09f));
        return c.ToTexture("Hazard");
    }

    /// <summary>Where the window sits in a façade cell (u0, v0, u1, v1; v up from the cell's floor).</summary>
    public static readonly (float U0, float V0, float U1, float V1)[] WindowRects =
    {
        (0.06f, 0.12f, 0.94f, 0.92f),
        (0.28f, 0.25f, 0.72f, 0.8f),
        (0.18f, 0.22f, 0.82f, 0.78f),
        (0.22f, 0.2f, 0.78f, 0.82f),
    };

    /// <summary>Number of façade styles.</summary>
    public const int FacadeStyles = 4;

    /// <summary>One façade cell (one bay of one floor) of style 0 glass office, 1 brick, 2 concrete, 3 plaster.</summary>
    public static Texture2D Facade(int style, int seed)
    {
        var c = new TextureCanvas(64, 64, default);
        var (u0, v0, u1, v1) = WindowRects[style];
        var wall = style switch
        {
            0 => new Color(0.7f, 0.74f, 0.78f),
            1 => new Color(0.62f, 0.3f, 0.22f),
            2 => new Color(0.78f, 0.75f, 0.7f),
            _ => new Color(0.93f, 0.91f, 0.87f),
        };
        c.Shade((u, vDown) =>
        {
            float v = 1f - vDown;
            Color g;
            if (style == 1)
            {
                // Brick courses with mortar joints.
                int row = (int)(v * 16f);
                float bu = u * 4f + (row % 2) * 0.5f;
                bool joint = v * 16f - row < 0.14f || bu - MathF.Floor(bu) < 0.05f;
                g = joint ? new Color(0.74f, 0.72f, 0.68f) : wall * (0.88f + 0.2f * Noise.Hash((int)bu, row, seed));
            }
            else g = Grain(wall, u, v, seed, 0.12f, 32f);
            bool inWindow = u > u0 && u < u1 && v > v0 && v < v1;
            if (inWindow)
            {
                float t = (v - v0) / (v1 - v0);
                var glass = Color.Lerp(new Color(0.12f, 0.17f, 0.24f), new Color(0.42f, 0.55f, 0.66f), t * 0.8f + (u - u0) * 0.3f);
                // A frame and a transom bar.
                bool bar = MathF.Abs(u - (u0 + u1) / 2f) < 0.015f || MathF.Abs(t - 0.7f) < 0.02f;
                g = bar ? new Color(0.2f, 0.21f, 0.22f) : glass;
            }
            else if (u > u0 - 0.04f && u < u1 + 0.04f && v > v0 - 0.05f && v < v0)
                g = new Color(0.85f, 0.85f, 0.83f); // sill
            return g.WithAlpha(1f);
        });
        return c.ToTexture("Facade" + style);
    }

    /// <summary>A shop front: big glass with a frame and a sign band above; tiles along the ground floor.</summary>
    public static Texture2D ShopFront(int seed)
    {
        var c = new TextureCanvas(64, 64, default);
        c.Shade((u, vDown) =>
        {
            float v = 1f - vDown;
            if (v > 0.78f) return new Color(0.16f, 0.17f, 0.19f);
            if (u < 0.05f || u > 0.95f || v < 0.06f) return new Color(0.22f, 0.23f, 0.25f);
            if (u > 0.08f && u < 0.92f && v > 0.1f && v < 0.74f)
                return Color.Lerp(new Color(0.22f, 0.26f, 0.3f), new Color(0.5f, 0.58f, 0.64f), v);
            return new Color(0.3f, 0.31f, 0.33f);
        });
        return c.ToTexture("ShopFront");
    }
}
