using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Geometry;
using Kaldrix.Engine;

namespace Kaldrix.Content.Textures;

/// <summary>
/// Car-paint pictures: matcaps (a lit sphere seen head-on, looked up by view-space normal), their matching
/// reflection maps (latitude-longitude, as the renderer samples them), body patterns and tyre textures.
/// </summary>
public static class PaintTextures
{
    public const int MatcapSize = 128, ReflectionWidth = 128;

    public static Texture2D Matcap(PaintInfo paint)
    {
        var c = new TextureCanvas(MatcapSize, MatcapSize, new Color(0, 0, 0));
        var tint = (Color)paint.Tint;
        float metal = Metalness(paint.Style);
        var light = Vector3.Normalize(new Vector3(-0.45f, 0.6f, 0.65f));
        var rim = Vector3.Normalize(new Vector3(0.6f, -0.1f, 0.3f));
        c.Shade((u, v) =>
        {
            float x = u * 2 - 1, y = 1 - v * 2;
            float r2 = x * x + y * y;
            if (r2 > 1f) r2 = 1f;
            var n = new Vector3(x, y, MathF.Sqrt(1 - r2));
            float diffuse = MathF.Max(0, Vector3.Dot(n, light));
            var h = Vector3.Normalize(light + Vector3.UnitZ);
            float spec = MathF.Max(0, Vector3.Dot(n, h));
            float fresnel = MathF.Pow(1 - n.Z, 3);
            float rimLight = MathF.Pow(MathF.Max(0, Vector3.Dot(n, rim)), 6);
            Vector3 col = paint.Style switch
            {
                "matte" => new Vector3(0.35f + 0.6f * diffuse),
                "satin" => new Vector3(0.3f + 0.55f * diffuse + 0.25f * MathF.Pow(spec, 12)),
                "metallic" => new Vector3(0.25f + 0.5f * diffuse + 0.7f * MathF.Pow(spec, 30) + 0.15f * Noise.Hash((int)(u * 128), (int)(v * 128), 5)),
                "pearl" => new Vector3(0.35f + 0.5f * diffuse) + new Vector3(0.25f, 0.1f, 0.3f) * fresnel + new Vector3(0.9f) * MathF.Pow(spec, 60),
                "chrome" => Chrome(n),
                "candy" => new Vector3(0.15f + 0.7f * diffuse * diffuse) + new Vector3(1.2f) * MathF.Pow(spec, 90),
                "chameleon" => Vector3.Lerp(new Vector3(0.2f, 0.9f, 0.6f), new Vector3(0.6f, 0.2f, 0.9f), fresnel * 1.5f) * (0.4f + 0.6f * diffuse) + new Vector3(0.8f) * MathF.Pow(spec, 50),
                _ => new Vector3(0.3f + 0.6f * diffuse) + new Vector3(1f) * MathF.Pow(spec, 70),
            };
            col += new Vector3(0.35f, 0.5f, 0.6f) * rimLight + new Vector3(0.15f) * fresnel;
            return new Color(col.X * tint.R, col.Y * tint.G, col.Z * tint.B, 1f - metal);
        });
        return c.ToTexture("Matcap_" + paint.Name, repeat: false);
    }

    /// <summary>
    /// How much a finish behaves as metal, 0 to 1: the paint shader reads it from the matcap's alpha
    /// (stored as 1 − metal, so an ordinary opaque matcap is plain paint). Metal reflects in the paint's
    /// own colour and shows its reflection even at a low reflection setting.
    /// </summary>
    public static float Metalness(string style) => style switch
    {
        "chrome" => 1f,
        "metallic" => 0.5f,
        "candy" or "chameleon" => 0.35f,
        "pearl" => 0.25f,
        _ => 0f,
    };

    /// <summary>
    /// How glossy a finish is, 0 to 1: the paint shader reads it from the reflection map's alpha. Matte
    /// takes no reflection at all, satin a little.
    /// </summary>
    public static float Gloss(string style) => style switch
    {
        "matte" => 0f,
        "satin" => 0.45f,
        _ => 1f,
    };

    /// <summary>
    /// Takes a direction and reads just its height, so the result is the same all the way round the
    /// vertical axis.
    /// </summary>
    private static Vector3 Chrome(Vector3 n)
    {
        // A horizon split: bright sky above, dark ground below, a hot band at the horizon.
        float y = n.Y;
        var sky = Vector3.Lerp(new Vector3(0.75f, 0.85f, 1f), new Vector3(0.35f, 0.5f, 0.8f), MathF.Max(0, y));
        var ground = Vector3.Lerp(new Vector3(0.25f, 0.2f, 0.18f), new Vector3(0.05f), MathF.Max(0, -y));
        var c = y > 0 ? sky : ground;
        // The band adds 1.2 at y = 0 and about 0.44 at |y| = 0.06, covering the hard jump between
        // the sky and ground colours.
        return c + new Vector3(1.2f) * MathF.Exp(-MathF.Pow(y / 0.06f, 2));
    }

    /// <summary>A reflection map matching a paint: an evening sky over a darker ground, latitude-longitude.</summary>
    public static Texture2D ReflectionMap(PaintInfo paint)
    {
        var c = new TextureCanvas(ReflectionWidth, ReflectionWidth / 2, default);
        var tint = (Color)paint.Tint;
        float gloss = Gloss(paint.Style);
        c.Shade((u, v) =>
        {
            float lon = (u - 0.5f) * MathF.Tau, lat = (0.5f - v) * MathF.PI;
            var d = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
            var col = paint.Style == "matte" ? new Vector3(0.4f) : Chrome(d);
            // A warm low sun on one side gives paint a moving highlight.
            col += new Vector3(1.2f, 0.8f, 0.5f) * MathF.Pow(MathF.Max(0, Vector3.Dot(d, Vector3.Normalize(new Vector3(0.7f, 0.15f, 0.7f)))), 40);
            return new Color(col.X * tint.R, col.Y * tint.G, col.Z * tint.B, gloss);
        });
        return c.ToTexture("Reflection_" + paint.Name);
    }

    /// <summary>A body pattern in body UVs: u along the car (0 tail, 1 nose), v across the top or up the sides.</summary>
    public static Texture2D Pattern(PatternInfo pattern, int seed)
    {
        // White is the base the accent is painted on, and an unknown style returns it unchanged.
        // The seed matters to flames, camo and tiger, which use noise.
        var c = new TextureCanvas(256, 256, Color.White);
        var accent = (Color)pattern.Accent;
        switch (pattern.Style)
        {
            case "racingStripes":
                // The outer absolute value mirrors one stripe about v = 0.5, giving bands from
                // 0.385 to 0.475 and from 0.525 to 0.615.
                c.Paint((u, v) => MathF.Abs(MathF.Abs(v - 0.5f) - 0.07f) < 0.045f ? 1f : 0f, accent);
                break;
            case "pinstripe":
                c.Paint((u, v) => MathF.Abs(v - 0.62f) < 0.006f || MathF.Abs(v - 0.66f) < 0.006f ? 1f : 0f, accent);
                break;
            case "checker":
                c.Paint((u, v) => u < 0.3f && (((int)(u * 32) + (int)(v * 32)) & 1) == 0 ? 1f : 0f, accent);
                break;
            case "flames":
                c.Paint((u, v) =>
                {
                    // Noise shifts the phase of the sine, so the tongues are unevenly spaced along
                    // v; the last factor shortens their swing away from v = 0.5.
                    float tongue = 0.55f + 0.22f * MathF.Sin(v * 38f + Noise.Value(v * 9f, 0, seed) * 3f) * (1 - MathF.Abs(v - 0.5f));
                    return u > tongue ? 1f : 0f;
                }, accent);
                // Painted after the accent so that the yellow core lies on top; coverage 0.8 lets
                // a fifth of the colour below show through.
                c.Paint((u, v) => u > 0.75f + 0.08f * MathF.Sin(v * 50f) ? 0.8f : 0f, new Color(1f, 0.85f, 0.1f));
                break;
            case "camo":
                c.Paint((u, v) => Noise.Fbm(u * 6, v * 6, seed, 3) > 0.55f ? 1f : 0f, accent);
                // The shifted position and other seed make these patches independent of the first
                // ones, which they hide where both overlap.
                c.Paint((u, v) => Noise.Fbm(u * 7 + 9, v * 7, seed + 3, 3) > 0.6f ? 1f : 0f, new Color(0.55f, 0.45f, 0.3f));
                break;
            case "carbon":
                // Shade replaces the white base outright, so this style ignores the accent colour.
                c.Shade((u, v) =>
                {
                    int x = (int)(u * 64), y = (int)(v * 64);
                    // Threads are 4 pixels wide. Blocks of two by two threads alternate between
                    // shading along x and along y, which reads as a weave.
                    bool weave = ((x / 2 + y / 2) & 1) == 0;
                    float k = weave ? 0.22f + 0.1f * ((x & 1) == 0 ? 1 : 0) : 0.16f + 0.1f * ((y & 1) == 0 ? 1 : 0);
                    return new Color(k, k, k * 1.05f);
                });
                break;
            case "fade":
                // The accent is full up to u = 0.05 and gone from u = 0.55 on, so it fades from
                // the tail toward the nose.
                c.Paint((u, v) => MathF.Pow(Math.Clamp((0.55f - u) * 2f, 0f, 1f), 1.5f), accent);
                break;
            case "tiger":
                c.Paint((u, v) => MathF.Sin(u * 60f + Noise.Fbm(u * 4, v * 6, seed, 3) * 9f) > 0.55f ? 1f : 0f, accent);
                break;
            case "dots":
                c.Paint((u, v) =>
                {
                    // Offsets from the centre of a 16 by 16 grid cell; the limit 0.08 is a squared
                    // radius, about 0.28 of a cell.
                    float fu = u * 16 - MathF.Floor(u * 16) - 0.5f, fv = v * 16 - MathF.Floor(v * 16) - 0.5f;
                    return fu * fu + fv * fv < 0.08f ? 1f : 0f;
                }, accent);
                break;
            case "sideStripe":
                c.Paint((u, v) => MathF.Abs(v - 0.45f) < 0.04f + u * 0.02f ? 1f : 0f, accent);
                break;
            case "chevrons":
                // The distance from v = 0.5 delays the bands and bends them into a V. Ten whole
                // bands along u let the pattern meet itself when the texture repeats.
                c.Paint((u, v) => ((u * 10f + MathF.Abs(v - 0.5f) * 6f) % 1f) < 0.3f ? 1f : 0f, accent);
                break;
        }
        return c.ToTexture("Pattern_" + pattern.Name);
    }

    /// <summary>A tyre: tread in the middle of v, sidewall at both ends; u runs round the wheel.</summary>
    public static Texture2D Tyre(TyreInfo tyre, int seed)
    {
        var c = new TextureCanvas(128, 64, new Color(0.1f, 0.1f, 0.11f));
        c.Shade((u, v) =>
        {
            bool tread = v > 0.28f && v < 0.72f;
            float g = 0.1f + 0.03f * Noise.Hash((int)(u * 128), (int)(v * 64), seed);
            if (!tread)
            {
                // Sidewall marks are measured from the middle of v, so both sidewalls get them.
                // This band runs from 0.32 to 0.44, clear of the tread, which ends at 0.22.
                if (tyre.Style == "whitewall" && MathF.Abs(MathF.Abs(v - 0.5f) - 0.38f) < 0.06f) return new Color(0.92f, 0.92f, 0.9f);
                if (tyre.Style == "sport" && MathF.Abs(MathF.Abs(v - 0.5f) - 0.4f) < 0.012f) return new Color(0.9f, 0.75f, 0.1f);
                return new Color(g, g, g * 1.05f);
            }
            // Rescales the tread's part of v to 0..1, the range the groove tests below work in.
            float w = (v - 0.28f) / 0.44f;
            // The multipliers of u are whole numbers, and offroad's 24 is even, so grooves and
            // blocks join up where u wraps round the wheel.
            bool groove = tyre.Style switch
            {
                "slick" => false,
                "offroad" => ((int)(u * 24) + (w > 0.5f ? 1 : 0)) % 2 == 0 && MathF.Abs(w - 0.5f) > 0.08f,
                "rain" => MathF.Abs(((u * 16 + MathF.Abs(w - 0.5f) * 2f) % 1f) - 0.5f) < 0.12f,
                "sport" => MathF.Abs(w - 0.33f) < 0.04f || MathF.Abs(w - 0.67f) < 0.04f,
                _ => MathF.Abs(w - 0.5f) < 0.04f || ((u * 40 + w * 3) % 1f) < 0.15f,
            };
            return groove ? new Color(0.03f, 0.03f, 0.03f) : new Color(g * 1.3f, g * 1.3f, g * 1.35f);
        });
        return c.ToTexture("Tyre_" + tyre.Name);
    }

    /// <summary>A soft round puff for tyre smoke; white so the smoke colour tints it.</summary>
    public static Texture2D Smoke()
    {
        var c = new TextureCanvas(64, 64, new Color(1, 1, 1, 0));
        c.Shade((u, v) =>
        {
            // Distance from the centre, reaching 1 at the middle of each side and about 1.41 in
            // the corners. The alpha below is clamped to 0 from 1 on, so no square outline shows.
            float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
            float n = Noise.Fbm(u * 6, v * 6, 77, 3);
            float a = Math.Clamp((1f - d) * (0.6f + 0.6f * n), 0f, 1f);
            // Squaring thins the faint outer part more than the core: 0.9 becomes 0.81, but 0.3
            // becomes 0.09.
            return new Color(1, 1, 1, a * a);
        });
        return c.ToTexture("Smoke", repeat: false);
    }
}
