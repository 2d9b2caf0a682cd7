using Kaldrix.Engine;

namespace Kaldrix.Game.Hud;

/// <summary>
/// White arrow pictures for the dance keys, one per direction (interface pictures are drawn unturned),
/// tinted by the key's colour; and the ring of the hit zone.
/// </summary>
public static class DanceArrows
{
    private const int Size = 96;

    private static readonly Lazy<Sprite[]> Arrows = new(() =>
    [
        null!,
        Make("Dance Arrow Left", (x, y) => ArrowCover(-x, y)),
        Make("Dance Arrow Right", ArrowCover),
        Make("Dance Arrow Down", (x, y) => ArrowCover(-y, x)),
        Make("Dance Arrow Up", (x, y) => ArrowCover(y, x)),
    ]);

    private static readonly Lazy<Sprite> RingSprite = new(() => Make("Dance Ring", RingCover));

    /// <summary>The arrow of a key direction (1 left, 2 right, 3 down, 4 up), or null.</summary>
    public static Sprite? For(int keyMode) => keyMode is >= 1 and <= 4 ? Arrows.Value[keyMode] : null;

    /// <summary>A thick circle outline.</summary>
    public static Sprite Ring => RingSprite.Value;

    private static Sprite Make(string name, Func<float, float, float> coverage)
    {
        var t = new Texture2D(Size, Size, name) { Repeat = false };
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                float sum = 0f;
                for (int s = 0; s < 4; s++)
                {
                    float x = (px + 0.25f + 0.5f * (s & 1)) / Size * 2f - 1f;
                    float y = 1f - (py + 0.25f + 0.5f * (s >> 1)) / Size * 2f;
                    sum += coverage(x, y);
                }
                t.SetPixel(px, py, new Color32(255, 255, 255, (byte)(sum / 4f * 255f)));
            }
        t.Apply();
        return Sprite.Whole(t);
    }

    // A right-pointing arrow in -1..1: a triangular head and a shaft, with a dark rim for contrast.
    private static float ArrowCover(float x, float y)
    {
        const float headStart = 0.05f, tip = 0.9f, headHalf = 0.75f, shaftHalf = 0.3f, shaftStart = -0.85f;
        bool head = x >= headStart && x <= tip && MathF.Abs(y) <= headHalf * (tip - x) / (tip - headStart);
        bool shaft = x >= shaftStart && x < headStart && MathF.Abs(y) <= shaftHalf;
        return head || shaft ? 1f : 0f;
    }

    private static float RingCover(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        return r <= 0.97f && r >= 0.8f ? 1f : 0f;
    }
}
