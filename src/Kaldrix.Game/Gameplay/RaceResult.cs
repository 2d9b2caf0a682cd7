namespace Kaldrix.Game.Gameplay;

/// <summary>
/// Stars and prizes of a finished game. <see cref="FillStars"/> is false when the star bar keeps its
/// previous fill (a top-three race finish too slow for any star).
/// </summary>
public readonly record struct RaceResult(int Stars, int TrackPrize, int RaceCoins, bool FillStars = true);

/// <summary>The star and prize tables for Drift, Race and online results.</summary>
public static class ResultTables
{
    private static readonly (int stars, int scoreMultiple, int prizePerScore)[] DriftRows =
    {
        (5, 5, 10), (4, 4, 8), (3, 3, 7), (2, 2, 6), (1, 1, 5),
    };

    private static readonly int[] OnlineDriftPrize = { 5, 6, 7, 8, 10, 15 }; // by stars 0..5

    /// <summary>Drift: stars by how many times the score beats the level's normal score (strictly).</summary>
    public static RaceResult Drift(float score, float normalScore, int raceScore)
    {
        foreach (var (stars, multiple, prize) in DriftRows)
            if (score > multiple * normalScore) return new RaceResult(stars, raceScore * prize, 0);
        return new RaceResult(0, raceScore * 5, 0);
    }

    /// <summary>Online drift rooms: the drift stars with the online prize row.</summary>
    public static RaceResult OnlineDrift(float score, float normalScore, int raceScore)
    {
        int stars = Drift(score, normalScore, raceScore).Stars;
        return new RaceResult(stars, raceScore * OnlineDriftPrize[stars], 0);
    }

    private sealed record RaceRow(int Slack, int Stars, int CoinsPerRank, int PrizePerScore);

    private static readonly RaceRow[][] RaceRowsByRank =
    {
        // rank 1
        new RaceRow[] { new(0, 5, 500, 7), new(5, 4, 500, 7), new(10, 3, 500, 7), new(15, 2, 500, 7), new(20, 1, 500, 7), new(25, 0, 500, 7) },
        // rank 2
        new RaceRow[] { new(5, 4, 400, 6), new(10, 3, 400, 6), new(15, 2, 400, 6), new(20, 1, 400, 6), new(25, 0, 400, 6) },
        // rank 3
        new RaceRow[] { new(10, 3, 300, 5), new(15, 2, 300, 5), new(20, 1, 300, 5), new(25, 0, 300, 5) },
        // rank 4 and beyond: the coins fall with the time as well
        new RaceRow[] { new(15, 2, 200, 4), new(20, 1, 150, 3), new(25, 0, 100, 2) },
    };

    /// <summary>
    /// Race: the first time band T(k) — last lap &lt; normal time + k − penalty per lap — that holds for the
    /// rank gives the stars and the prizes.
    /// </summary>
    public static RaceResult Race(int rank, float lastLap, float normalTime, float penaltyPerLap, int levelRank, int raceScore)
    {
        var rows = RaceRowsByRank[Math.Clamp(rank, 1, 4) - 1];
        foreach (var row in rows)
            if (lastLap < normalTime + row.Slack - penaltyPerLap)
                return new RaceResult(row.Stars, raceScore * row.PrizePerScore, levelRank * row.CoinsPerRank);
        return rank >= 4
            ? new RaceResult(0, raceScore * 1, levelRank * 80)
            : new RaceResult(0, raceScore * rows[0].PrizePerScore, levelRank * rows[0].CoinsPerRank, FillStars: false);
    }
}
