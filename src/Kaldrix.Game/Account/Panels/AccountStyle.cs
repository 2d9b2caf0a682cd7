using Kaldrix.Engine;

namespace Kaldrix.Game.Account.Panels;

/// <summary>The account screens' colours and sizes, in reference pixels at 1920×1080.</summary>
public static class AccountStyle
{
    public static readonly Color Panel = Hex(0x0E1116, 0.85f);
    public static readonly Color Border = Hex(0x2A313C);
    public static readonly Color Text = Hex(0xF2F4F7);
    public static readonly Color DarkText = Hex(0x0E1116);
    public static readonly Color Accent = Hex(0xFFC400);
    public static readonly Color Secondary = Hex(0x00D1FF);
    public static readonly Color Success = Hex(0x2ECC71);
    public static readonly Color Error = Hex(0xFF3B30);
    public static readonly Color Disabled = Hex(0x6B7280);
    public static readonly Color Field = Hex(0x1A1F27);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);

    /// <summary>Cup colours of the first three places: gold, silver, bronze.</summary>
    public static readonly Color[] Cups = [Hex(0xFFC400), Hex(0xC0C6CF), Hex(0xCD7F32)];

    public const float CornerRadius = 12f;
    public const float BorderWidth = 2f;

    /// <summary>Smallest text height on screen.</summary>
    public const float MinTextSize = 18f;

    public const float BodySize = 26f;
    public const float TitleSize = 40f;

    /// <summary>
    /// The palette colour a message colour is drawn in: the flows say red, green or white, the screens
    /// show the game's error, success and primary-text colours.
    /// </summary>
    public static Color OnScreen(Color message) =>
        message == MessageColors.Error ? Error
        : message == MessageColors.Success ? Success
        : message == MessageColors.Info ? Text
        : message;

    /// <summary>A distinct paint for car number <paramref name="car"/>, for its silhouette on the leaderboard.</summary>
    public static Color CarPaint(int car)
    {
        float hue = (car * 0.618034f) % 1f;
        return FromHsv(hue, 0.75f, 0.95f);
    }

    public static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    private static Color FromHsv(float h, float s, float v)
    {
        float i = MathF.Floor(h * 6f), f = h * 6f - i;
        float p = v * (1f - s), q = v * (1f - f * s), t = v * (1f - (1f - f) * s);
        return ((int)i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
