using Kaldrix.Engine.Storage;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.FrontEnd;

/// <summary>The best-time text and star fill of one level card in one mode.</summary>
public static class LevelCardText
{
    private const string TimePrefix = "TIME:    <color=yellow>";
    private const string TimeSuffix = "</color>";

    /// <summary>Text and fill of level <paramref name="levelNumber"/>; a level never finished shows 00:00.00 and an empty bar.</summary>
    public static (string Text, float StarsFill) For(PreferenceStore store, GameMode mode, int levelNumber)
    {
        ArgumentNullException.ThrowIfNull(store);
        int scene = SceneNames.LevelScene(levelNumber);
        string timeKey = PrefKeys.BestTime(mode, scene);
        if (!store.HasKey(timeKey)) return (TimePrefix + FormatSecondsScript(0f) + TimeSuffix, 0f);

        float fill = store.GetInt(PrefKeys.LevelStar(mode, scene)) / (float)PrefKeys.MaxLevelStars;
        return (TimePrefix + FormatSecondsScript(store.GetFloat(timeKey)) + TimeSuffix, fill);
    }

    /// <summary>Minutes, seconds and hundredths, truncated; the same format as the race screens.</summary>
    public static string FormatSecondsScript(float seconds) => TimeText.FormatSeconds(seconds);
}
