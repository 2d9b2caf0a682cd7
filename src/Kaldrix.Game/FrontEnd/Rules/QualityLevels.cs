namespace Kaldrix.Game.FrontEnd;

/// <summary>The quality toggles: engine level 0 → low, 1 → medium, 2 → high, 3 → ultra; the stored setting is the level + 1.</summary>
public static class QualityLevels
{
    /// <summary>Number of engine quality levels.</summary>
    public const int Count = 4;

    /// <summary>Engine level of a stored or chosen quality 1–4.</summary>
    public static int LevelOf(int quality) => Math.Clamp(quality, 1, Count) - 1;

    /// <summary>Whether toggle <paramref name="toggle"/> (0 low … 3 ultra) is on at engine level <paramref name="level"/>.</summary>
    public static bool IsOn(int toggle, int level) => toggle == level;
}
