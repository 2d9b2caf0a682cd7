using Kaldrix.Engine;

namespace Kaldrix.Game.Hud;

/// <summary>
/// White pictures drawn in code and tinted by the images that show them: discs and stars. Made once per
/// process; interface rectangles do not rotate, so shapes that turn (needles) are built from these.
/// </summary>
public static class HudSprites
{
    private const int Size = 128;

    private static readonly Lazy<Sprite> DiscSprite = new(() => Make("Hud Disc", DiscCover));
    private static readonly Lazy<Sprite> StarSprite = new(() => Make("Hud Star", (x, y) => StarCover(x, y)));
    private static readonly Lazy<Sprite> RingSprite = new(() => Make("Hud Ring", static (x, y) => RingCover(x, y, 0.78f, 0.98f)));
    private static readonly Lazy<Sprite> TyreSprite = new(() => Make("Hud Tyre", TyreCover));
    private static readonly Lazy<Sprite> StarRowSprite = new(() => MakeStarRow("Hud Star Row", 5));

    /// <summary>A filled circle.</summary>
    public static Sprite Disc => DiscSprite.Value;

    /// <summary>A thin circular band at the rim, for gauges filled round the circle.</summary>
    public static Sprite Ring => RingSprite.Value;

    /// <summary>A tyre seen side on: tread blocks round a rim with five spokes.</summary>
    public static Sprite Tyre => TyreSprite.Value;

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star => StarSprite.Value;

    /// <summary>Five stars side by side, for star counts shown as a horizontal fill.</summary>
    public static Sprite StarRow => StarRowSprite.Value;

    private static Sprite Make(string name, Func<float, float, float> coverage)
    {
        var t = new Texture2D(Size, Size, name) { Repeat = false };
        Paint(t, 0, Size, coverage);
        t.Apply();
        return Sprite.Whole(t);
    }

    private static Sprite MakeStarRow(string name, int count)
    {
        var t = new Texture2D(Size * count, Size, name) { Repeat = false };
        for (int i = 0; i < count; i++) Paint(t, i * Size, Size, (x, y) => StarCover(x, y, 0.86f));
        t.Apply();
        return Sprite.Whole(t);
    }

    // Coverage functions take coordinates in -1..1 with y up; four samples per pixel smooth the edges.
    private static void Paint(Texture2D t, int left, int size, Func<float, float, float> coverage)
    {
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float sum = 0f;
                for (int s = 0; s < 4; s++)
                {
                    float x = (px + 0.25f + 0.5f * (s & 1)) / size * 2f - 1f;
                    float y = 1f - (py + 0.25f + 0.5f * (s >> 1)) / size * 2f;
                    sum += coverage(x, y);
                }
                t.SetPixel(left + px, py, new Color32(255, 255, 255, (byte)(sum / 4f * 255f)));
            }
    }

    private static float DiscCover(float x, float y) => x * x + y * y <= 0.96f ? 1f : 0f;

    private static float RingCover(float x, float y, float inner, float outer)
    {
        float r = MathF.Sqrt(x * x + y * y);
        return r >= inner && r <= outer ? 1f : 0f;
    }

    private static float TyreCover(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float angle = MathF.Atan2(y, x);
        // Tread: sixteen blocks at the outside with grooves between them.
        if (r is > 0.62f and <= 0.74f) return MathF.Abs(MathF.Sin(angle * 8f)) > 0.25f ? 1f : 0f;
        if (r is > 0.50f and <= 0.62f) return 1f;
        if (r is > 0.40f and <= 0.50f) return 0f;
        if (r <= 0.14f) return 1f;
        // Five spokes from the hub to the rim.
        if (r <= 0.40f) return MathF.Cos(angle * 5f) > 0.72f ? 1f : 0f;
        return 0f;
    }

    private static float StarCover(float x, float y, float scale = 0.98f)
    {
        x /= scale;
        y = y / scale + 0.08f;
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 1f) return 0f;
        // Distance to the star's outline at this angle: it alternates between the outer and inner radius.
        const float outer = 1f, inner = 0.42f;
        float angle = MathF.Atan2(x, y);
        float sector = MathF.Tau / 5f;
        float a = MathF.Abs(Mathf.Repeat(angle + sector / 2f, sector) - sector / 2f);
        // The edge between an outer point (a = 0) and an inner corner (a = sector / 2) is a straight line.
        var tip = new System.Numerics.Vector2(0f, outer);
        var corner = new System.Numerics.Vector2(MathF.Sin(sector / 2f) * inner, MathF.Cos(sector / 2f) * inner);
        var p = new System.Numerics.Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
        var edge = corner - tip;
        var normal = new System.Numerics.Vector2(edge.Y, -edge.X);
        return System.Numerics.Vector2.Dot(p - tip, normal) * System.Numerics.Vector2.Dot(-tip, normal) >= 0f ? 1f : 0f;
    }
}
