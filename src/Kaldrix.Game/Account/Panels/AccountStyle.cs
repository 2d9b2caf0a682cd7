using Kaldrix.Engine;

namespace Kaldrix.Game.Account.Panels;

/// <summary>The account screens' colours and sizes, in reference pixels at 1920×1080.</summary>
public static class AccountStyle
{
    public static readonly Color Panel = Engine.UI.UiPalette.Panel;
    public static readonly Color Border = Engine.UI.UiPalette.Border;
    public static readonly Color Text = Engine.UI.UiPalette.Text;
    public static readonly Color DarkText = Engine.UI.UiPalette.DarkText;
    public static readonly Color Accent = Engine.UI.UiPalette.Accent;
    public static readonly Color Secondary = Engine.UI.UiPalette.Secondary;
    public static readonly Color Success = Engine.UI.UiPalette.Success;
    public static readonly Color Error = Engine.UI.UiPalette.Error;
    public static readonly Color Disabled = Engine.UI.UiPalette.Disabled;
    public static readonly Color Field = Hex(0x1A1F27);
    /// <summary>Dims whatever is behind the account window (the menu, the garage car).</summary>
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.78f);

    /// <summary>The account window's cards are solid: nothing behind them reads through.</summary>
    public static readonly Color Card = Panel with { A = 1f };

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
        return Color.FromHsv(hue, 0.75f, 0.95f);
    }

    public static Color Hex(int rgb, float alpha = 1f) => Engine.UI.UiPalette.FromRgb(rgb, alpha);
}
