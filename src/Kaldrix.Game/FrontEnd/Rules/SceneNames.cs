namespace Kaldrix.Game.FrontEnd;

/// <summary>Which scene a game start loads.</summary>
public static class SceneNames
{
    /// <summary>Build index of the start-up scene.</summary>
    public const int StartIndex = 0;

    /// <summary>Build index of the menu scene.</summary>
    public const int MenuIndex = 1;

    /// <summary>Registered name of the start-up scene.</summary>
    public const string Start = "Start";

    /// <summary>Registered name of the menu scene.</summary>
    public const string Menu = "Menu";

    /// <summary>Build index of the first level; level i of the menu's list is scene i + this.</summary>
    public const int FirstLevelIndex = 2;

    /// <summary>The FreeStyle variant loaded when none was chosen.</summary>
    public const string DefaultFreeStyle = "Day";

    private static readonly string[] FreeStyleVariants = [DefaultFreeStyle, "Night", "Rain", "Snow"];

    /// <summary>The scene of a Drift or Race level.</summary>
    public static int LevelScene(int levelNumber) => levelNumber + FirstLevelIndex;

    /// <summary>The FreeStyle scene of <c>ChangeFreeMode</c>: 1 "Night", 2 "Rain", 3 "Snow", anything else "Day".</summary>
    public static string FreeStyleScene(int variant) =>
        variant is >= 1 and <= 3 ? FreeStyleVariants[variant] : DefaultFreeStyle;
}
