/*
 * Draws a decal as coverage, a number from 0 to 1 for how much of a pixel the shape fills. Build
 * hands Coverage to the canvas's Paint, which calls it per pixel with a centred, y-up position,
 * and Coverage picks a formula by the decal's Shape. Formulas built on a distance go through Edge
 * for a soft border, while the yes-or-no tests, InPolygon and Digit give hard edges. No state is
 * kept between calls.
 */
using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Geometry;
using Kaldrix.Engine;

namespace Kaldrix.Content.Textures;

/// <summary>Decal pictures: white shapes on a clear background (the decal colour tints them).</summary>
public static class DecalTextures
{
    public const int Size = 128;

    public static Texture2D Build(DecalInfo decal)
    {
        // The clear fill is white, not black, because Paint mixes from the fill's RGB even where
        // its alpha is 0. From black, a half-covered edge pixel would come out grey (0.5) and
        // leave a dark fringe.
        var c = new TextureCanvas(Size, Size, new Color(1, 1, 1, 0));
        c.Paint((u, v) => Coverage(decal, u * 2 - 1, 1 - v * 2), Color.White);
        return c.ToTexture("Decal_" + decal.Name, repeat: false);
    }

    /// <summary>
    /// Takes a signed distance in the −1..1 space, negative inside. Size * 0.5 turns it into
    /// pixels, so the ramp is one pixel wide: d = 0 gives 0.5, d = 1/128 gives 0 and d = −1/128
    /// gives 1.
    /// </summary>
    private static float Edge(float d) => Math.Clamp(0.5f - d * Size * 0.5f, 0f, 1f);

    private static float Polar(float x, float y, out float angle)
    {
        angle = MathF.Atan2(y, x);
        return MathF.Sqrt(x * x + y * y);
    }

    /// <summary>Coverage at (x, y) in −1..1, y up.</summary>
    private static float Coverage(DecalInfo d, float x, float y)
    {
        float r = Polar(x, y, out float a);
        switch (d.Shape)
        {
            case "star":
            {
                int points = 5 + d.Variant;
                float k = MathF.Cos(MathF.PI / points) / MathF.Cos((a + MathF.PI / 2) % (MathF.Tau / points) - MathF.PI / points);
                float outer = 0.9f, inner = 0.42f;
                // The absolute value makes the half-angle cosine repeat every Tau / points, which
                // gives one tip per point for odd and even counts alike. The cube narrows the tips
                // between radius 0.42 and 0.9.
                float star = inner + (outer - inner) * MathF.Pow(MathF.Abs(MathF.Cos((a + MathF.PI / 2) * points / 2f)), 3);
                _ = k;
                return Edge(r - star);
            }
            case "bolt":
                return InPolygon(x, y, new Vector2[] { new(0.15f, 0.95f), new(-0.45f, 0.05f), new(-0.05f, 0.05f), new(-0.25f, -0.95f), new(0.45f, 0.15f), new(0.05f, 0.15f) }) ? 1 : 0;
            case "flame":
                // The whole multiple of the angle keeps the lobes joined where Atan2 jumps from π
                // to −π. Lobes reach radius 0.8 in the upper part, but 0.555 at y ≤ −0.2, where
                // they are scaled by 0.3.
                return Edge(r - (0.45f + 0.35f * MathF.Max(0, MathF.Sin(a * 5 + 1)) * (y > -0.2f ? 1 : 0.3f))) * (y < 0.95f ? 1 : 0);
            case "number":
                return Digit(d.Variant, x, y);
            case "ring":
                // Distance to a circle of radius 0.7 less half the band's thickness, so the ring
                // covers r from 0.54 to 0.86.
                return Edge(MathF.Abs(r - 0.7f) - 0.16f);
            case "arrow":
                return InPolygon(x, y, new Vector2[] { new(-0.9f, 0.2f), new(0.2f, 0.2f), new(0.2f, 0.55f), new(0.9f, 0f), new(0.2f, -0.55f), new(0.2f, -0.2f), new(-0.9f, -0.2f) }) ? 1 : 0;
            case "wing":
                return (MathF.Abs(x) > 0.12f && y < 0.3f - MathF.Abs(x) * 0.2f && y > -0.2f + MathF.Abs(x) * 0.55f - 0.25f * MathF.Sin(MathF.Abs(x) * 12f) * 0.2f) || r < 0.16f ? 1 : 0;
            case "heart":
            {
                float hx = x * 1.1f, hy = y * 1.1f + 0.2f;
                float f = MathF.Pow(hx * hx + hy * hy - 0.5f, 3) - hx * hx * hy * hy * hy;
                return f < 0 ? 1 : 0;
            }
            case "crown":
                return y > -0.5f && y < 0.1f + 0.5f * MathF.Abs(MathF.Sin(x * MathF.PI * 1.5f)) && MathF.Abs(x) < 0.8f ? 1 : 0;
            case "skull":
                // Taking |x| mirrors one eye socket to both sides; the sockets and nose slot are
                // cut out of the joined cranium and jaw.
                return (Polar(x, y - 0.15f, out _) < 0.6f || (MathF.Abs(x) < 0.35f && y > -0.75f && y < 0f))
                       && Polar(MathF.Abs(x) - 0.25f, y - 0.15f, out _) > 0.16f && !(MathF.Abs(x) < 0.06f && y < -0.1f && y > -0.3f) ? 1 : 0;
            case "stripes":
                return MathF.Abs(y) < 0.7f && ((x + 1f) * 3f % 1f) < 0.55f ? 1 : 0;
            case "wave":
                return MathF.Abs(y - 0.35f * MathF.Sin(x * 4f)) < 0.14f || MathF.Abs(y + 0.45f - 0.3f * MathF.Sin(x * 4f + 1)) < 0.1f ? 1 : 0;
            case "diamond":
                return Edge(MathF.Abs(x) + MathF.Abs(y) * 0.75f - 0.8f);
            case "target":
                // Truncating r * 5 numbers the rings and the even ones are filled: 0 to 0.2, 0.4
                // to 0.6, and 0.8 to 0.9.
                return (r < 0.9f && ((int)(r * 5) % 2 == 0)) ? 1 : 0;
            case "leaf":
                return Edge(MathF.Abs(x) - 0.45f * MathF.Cos(y * MathF.PI / 2f) * (y > -1f ? 1 : 0)) * (MathF.Abs(x) > 0.03f ? 1 : 0.2f);
            case "paw":
                return Polar(x, y + 0.3f, out _) < 0.38f || Polar(x - 0.45f, y - 0.25f, out _) < 0.16f || Polar(x + 0.45f, y - 0.25f, out _) < 0.16f
                       || Polar(x - 0.16f, y - 0.55f, out _) < 0.16f || Polar(x + 0.16f, y - 0.55f, out _) < 0.16f ? 1 : 0;
            case "cross":
                return (MathF.Abs(x) < 0.22f || MathF.Abs(y) < 0.22f) && r < 0.95f ? 1 : 0;
            case "sun":
                return r < 0.45f || (r < 0.9f && MathF.Cos(a * 12) > 0.5f) ? 1 : 0;
            case "moon":
                return r < 0.8f && Polar(x - 0.35f, y - 0.15f, out _) > 0.62f ? 1 : 0;
            case "gear":
                return r < 0.7f + (MathF.Cos(a * 8) > 0 ? 0.18f : 0f) && r > 0.28f ? 1 : 0;
            case "crescent":
                return r < 0.85f && r > 0.6f && y > -0.2f ? 1 : 0;
            case "checkers":
                // Adding 1 keeps the values non-negative before the cast. Truncation goes toward
                // zero, so without the shift the cells on both sides of 0 would share a number and
                // merge.
                return MathF.Abs(x) < 0.9f && MathF.Abs(y) < 0.6f && (((int)((x + 1) * 4) + (int)((y + 1) * 4)) & 1) == 0 ? 1 : 0;
            case "triangle":
                return InPolygon(x, y, new Vector2[] { new(0, 0.9f), new(0.85f, -0.7f), new(-0.85f, -0.7f) }) ? 1 : 0;
            case "hex":
                return MathF.Max(MathF.Abs(x) * 0.866f + MathF.Abs(y) * 0.5f, MathF.Abs(y)) < 0.8f ? 1 : 0;
        }
        // An unknown shape name ends here and gives a fully clear picture, not an error.
        return 0;
    }

    /// <summary>
    /// Even-odd test: each edge crossed by a ray from the point toward +x flips the result. The
    /// edge's ends must lie on different sides of y, which also keeps the division from having a
    /// zero divisor, since horizontal edges are skipped.
    /// </summary>
    private static bool InPolygon(float x, float y, Vector2[] p)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X) inside = !inside;
        return inside;
    }

    // Seven-segment digits in a disc: the racing number look.
    private static float Digit(int n, float x, float y)
    {
        if (MathF.Sqrt(x * x + y * y) > 0.95f) return 0;
        int[] segments = { 0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F };
        // Numbers outside 0..9 show as the nearest digit, which also keeps the index inside the
        // table.
        int mask = segments[Math.Clamp(n, 0, 9)];
        bool on = false;
        float w = 0.12f;
        (float x0, float y0, float x1, float y1)[] seg =
        {
            (-0.35f, 0.6f, 0.35f, 0.6f), (0.35f, 0f, 0.35f, 0.6f), (0.35f, -0.6f, 0.35f, 0f), (-0.35f, -0.6f, 0.35f, -0.6f),
            (-0.35f, -0.6f, -0.35f, 0f), (-0.35f, 0f, -0.35f, 0.6f), (-0.35f, 0f, 0.35f, 0f),
        };
        for (int i = 0; i < 7; i++)
        {
            // Bit i of the mask switches on seg[i], so the order of seg and the mask table must
            // change together.
            if ((mask & (1 << i)) == 0) continue;
            var (x0, y0, x1, y1) = seg[i];
            // Each segment is a line without thickness; growing its box by w makes a bar 0.24 wide
            // whose square ends overlap at the corners.
            if (x >= MathF.Min(x0, x1) - w && x <= MathF.Max(x0, x1) + w && y >= MathF.Min(y0, y1) - w && y <= MathF.Max(y0, y1) + w) on = true;
        }
        return on ? 1 : 0;
    }
}
