namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// The statistics that leaderboards rank. Only these keep per-value and per-tie-window player counts, so a
/// rank is a few index reads; any other statistic still ranks, by counting its rows. The migration that
/// introduced the counts names the same statistic.
/// </summary>
internal static class RankedStatistics
{
    /// <summary>Width of a tie window in milliseconds (2^22, about 70 minutes).</summary>
    public const long TieWindowMillis = 4_194_304;

    private static readonly HashSet<string> Names = new(StringComparer.Ordinal) { "PlayerScore" };

    public static bool IsRanked(string name) => Names.Contains(name);

    /// <summary>The tie window a value reached at <paramref name="at"/> (milliseconds since 1970) falls in.</summary>
    public static long TieWindow(long at) => at / TieWindowMillis;
}
