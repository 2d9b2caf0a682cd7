namespace Kaldrix.Online.Backend;

/// <summary>One leaderboard row.</summary>
/// <param name="Position">Place counted from 0 (the best player).</param>
public sealed record LeaderboardEntry(int Position, string AccountId, string? DisplayName, int Value, PlayerProfile Profile);

/// <summary>Leaderboard rows in order of position.</summary>
public sealed record LeaderboardResult(string Statistic, IReadOnlyList<LeaderboardEntry> Entries);
