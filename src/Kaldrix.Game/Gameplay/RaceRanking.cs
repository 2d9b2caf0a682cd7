namespace Kaldrix.Game.Gameplay;

/// <summary>Ordering of racers by progress and the position labels.</summary>
public static class RaceRanking
{
    /// <summary>Descending by progress: the car furthest along comes first; equal progress compares equal.</summary>
    public static int Compare(float posDistA, float posDistB) => posDistB.CompareTo(posDistA);

    private static readonly string[] Labels = { "1st", "2nd", "3rd", "4th" };

    /// <summary>"1st" to "4th" for ranks 1 to 4; null for any other rank (the text stays as it is).</summary>
    public static string? PositionLabel(int rank) => rank is >= 1 and <= 4 ? Labels[rank - 1] : null;
}
