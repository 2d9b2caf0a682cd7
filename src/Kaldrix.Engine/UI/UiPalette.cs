namespace Kaldrix.Engine.UI;

/// <summary>The interface colours every screen shares; rich-text colour names map onto the same values.</summary>
public static class UiPalette
{
    public static readonly Color Panel = FromRgb(0x0E1116, 0.85f);
    public static readonly Color Border = FromRgb(0x2A313C);
    public static readonly Color Text = FromRgb(0xF2F4F7);
    /// <summary>Text on light or accent backgrounds: the panel colour, opaque.</summary>
    public static readonly Color DarkText = FromRgb(0x0E1116);
    public static readonly Color Accent = FromRgb(0xFFC400);
    public static readonly Color Secondary = FromRgb(0x00D1FF);
    public static readonly Color Success = FromRgb(0x2ECC71);
    public static readonly Color Error = FromRgb(0xFF3B30);
    public static readonly Color Disabled = FromRgb(0x6B7280);

    /// <summary>A colour from 0xRRGGBB and an alpha.</summary>
    public static Color FromRgb(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
