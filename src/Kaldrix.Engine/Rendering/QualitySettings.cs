namespace Kaldrix.Engine;

/// <summary>The four quality levels, 0 (lowest) to 3, and the one in use.</summary>
public static class QualitySettings
{
    private static readonly QualityLevel[] Levels =
    {
        //            name      shadow map  shadow m  msaa  particles  draw m  soft   edge smoothing
        new("Low",    0,          0f,       0,    0.25f,     250f,  false, false),
        new("Medium", 0,          0f,       0,    0.5f,      450f,  false, false),
        new("High",   1024,      40f,       0,    0.75f,     800f,  false, true),
        new("Ultra",  2048,      60f,       4,    1f,       1500f,  true,  false),
    };

    public static int Count => Levels.Length;

    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Levels, l => l.Name);

    /// <summary>The level in use, 0 to 3.</summary>
    public static int Level { get; private set; } = 2;

    public static QualityLevel Current => Levels[Level];

    /// <summary>
    /// True when the level last set asked for a change only a new window can make (multisampling);
    /// the backend applies it when it next creates its window.
    /// </summary>
    public static bool ExpensiveChangePending { get; private set; }

    /// <summary>Raised after the level changed.</summary>
    public static event Action<int>? LevelChanged;

    /// <summary>Vertical sync interval; 0 is off.</summary>
    public static int VSyncCount { get; set; }

    public static QualityLevel Get(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];

    /// <summary>Sets the level (clamped to 0–3). With <paramref name="applyExpensiveChanges"/>, changes that need a new window are queued too.</summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        level = Math.Clamp(level, 0, Levels.Length - 1);
        if (level == Level) return;
        if (applyExpensiveChanges && Levels[level].Msaa != Levels[Level].Msaa) ExpensiveChangePending = true;
        Level = level;
        LevelChanged?.Invoke(level);
    }

    /// <summary>Called by the backend once it has applied the pending expensive change.</summary>
    public static void MarkExpensiveChangeApplied() => ExpensiveChangePending = false;
}
