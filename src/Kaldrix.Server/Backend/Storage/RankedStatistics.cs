namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// The statistics that leaderboards rank. A serving backend keeps each one's board order in memory
/// (<see cref="RankIndex"/>), so a rank is a lookup; any other statistic still ranks, by counting its rows.
/// </summary>
internal static class RankedStatistics
{
    public static readonly IReadOnlySet<string> Names = new HashSet<string>(StringComparer.Ordinal) { "PlayerScore" };
}
