using Kaldrix.Engine;

namespace Kaldrix.Game.Hud;

/// <summary>The game's interface colours.</summary>
public static class HudPalette
{
    public static readonly Color Panel = Hex(0x0E1116, 0.85f);
    public static readonly Color Border = Hex(0x2A313C, 1f);
    public static readonly Color Text = Hex(0xF2F4F7, 1f);
    public static readonly Color Accent = Hex(0xFFC400, 1f);
    public static readonly Color Secondary = Hex(0x00D1FF, 1f);
    public static readonly Color Success = Hex(0x2ECC71, 1f);
    public static readonly Color Error = Hex(0xFF3B30, 1f);
    public static readonly Color Disabled = Hex(0x6B7280, 1f);

    private static Color Hex(int rgb, float alpha) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
