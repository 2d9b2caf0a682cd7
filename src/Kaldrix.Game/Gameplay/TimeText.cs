namespace Kaldrix.Game.Gameplay;

/// <summary>Lap and race times as the HUD and results show them.</summary>
public static class TimeText
{
    /// <summary>What a best time shows before there is one.</summary>
    public const string NoTime = "--:--.--";

    /// <summary>A stored best time, or <see cref="NoTime"/> when none is stored.</summary>
    public static string BestOrNone(Kaldrix.Engine.Storage.PreferenceStore store, string key) =>
        store.HasKey(key) ? FormatSeconds(store.GetFloat(key)) : NoTime;

    /// <summary>
    /// Minutes, seconds and hundredths, "{0:00}:{1:00}.{2:00}", truncated: 83.456 s is "01:23.45".
    /// Minutes are not capped. Infinity or values too large for an int wrap to the smallest int first,
    /// as the original conversion did.
    /// </summary>
    public static string FormatSeconds(float elapsed)
    {
        int c = ToCentiseconds(elapsed);
        if (_table is { } table && c >= 0 && c < table.Length) return table[c];
        return Format(c);
    }

    /// <summary>Centiseconds of the table <see cref="Prepare"/> makes: the first ten minutes of a run.</summary>
    public const int TableCentiseconds = 10 * 60 * 100;

    private static string[]? _table;

    /// <summary>
    /// Makes the texts of the first ten minutes once (about 3 MB), so that the race clock, which shows a new
    /// time nearly every frame, takes its texts from the table instead of allocating one a frame.
    /// </summary>
    public static void Prepare()
    {
        if (_table is not null) return;
        var table = new string[TableCentiseconds];
        for (int c = 0; c < table.Length; c++) table[c] = Format(c);
        _table = table;
    }

    private static string Format(int c)
    {
        int minutes = c / 6000;
        int seconds = c % 6000 / 100;
        int hundredths = c % 100;
        // The interpolation handler formats the ints in place: no boxing, only the result is allocated.
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{minutes:00}:{seconds:00}.{hundredths:00}");
    }

    private static int ToCentiseconds(float elapsed)
    {
        double scaled = (double)elapsed * 100.0;
        if (double.IsNaN(scaled) || scaled >= int.MaxValue + 1.0 || scaled < int.MinValue) return int.MinValue;
        return (int)scaled;
    }
}
