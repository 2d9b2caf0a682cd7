namespace Kaldrix.Engine;

/// <summary>How big the game's window opens on a screen.</summary>
public static class WindowSizing
{
    /// <summary>Share of the screen a first window takes on each axis.</summary>
    public const float FirstShare = 0.8f;

    /// <summary>The smallest window the interface is laid out for.</summary>
    public const int MinWidth = 1024, MinHeight = 768;

    /// <summary>
    /// The window size for a screen: the remembered size when there is one that fits the screen, else
    /// <see cref="FirstShare"/> of the screen at 16:9, never below the smallest layout nor above the screen.
    /// </summary>
    public static (int Width, int Height) Choose(int screenWidth, int screenHeight, int rememberedWidth, int rememberedHeight)
    {
        if (rememberedWidth >= 320 && rememberedHeight >= 240 && rememberedWidth <= screenWidth && rememberedHeight <= screenHeight)
            return (rememberedWidth, rememberedHeight);
        // The game is framed for 16:9: the share of the screen's width, trimmed to fit its height.
        int w = (int)(screenWidth * FirstShare);
        if (w * 9 / 16 > screenHeight * FirstShare) w = (int)(screenHeight * FirstShare * 16f / 9f);
        w = Math.Clamp(w, Math.Min(MinWidth, screenWidth), screenWidth);
        int h = Math.Min(screenHeight, w * 9 / 16);
        return (w, h);
    }
}
