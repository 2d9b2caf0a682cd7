namespace Kaldrix.Game.Account;

/// <summary>What one leaderboard row shows.</summary>
/// <param name="Cup">Index into the cup pictures for places 1–3; null keeps the template's cup.</param>
/// <param name="CarSprite">Menu car picture number; null when the player has no car statistic.</param>
/// <param name="Car">Car number as shown (1-based), or "" without a car statistic.</param>
/// <param name="InstaId">Photo-sharing user name; the row's button is enabled only when it is not empty.</param>
public sealed record LeaderboardRow(string Name, string Score, string Rank, int? Cup, int? CarSprite, string Car, string InstaId)
{
    public bool InstagramEnabled => InstaId.Length > 0;
}
