namespace Kaldrix.Game.Gameplay;

/// <summary>One multiplier tier of a drift: above <see cref="Above"/> points the drift pays × <see cref="Multiplier"/>.</summary>
public readonly record struct DriftTier(int Above, int Multiplier, string? CallOut, string? CallOutWhenLabel, string Label);

/// <summary>The drift multiplier tiers, tested from the top.</summary>
public static class DriftTiers
{
    public const string X1 = " X 1";
    public const string X2 = " X 2";
    public const string X3 = " X 3";
    public const string X4 = " X 4";
    public const string X5 = " X 5";

    public static readonly DriftTier[] Table =
    {
        new(2500, 5, "AWESOME DRIFT !", X4, X5),
        new(1000, 4, "GREAT DRIFT !", X3, X4),
        new(600, 3, "BEST DRIFT !", X2, X3),
        new(250, 2, "GOOD DRIFT !", X1, X2),
        new(0, 1, null, null, X1),
    };

    /// <summary>The tier for a drift's points, or null for 0 points (nothing changes).</summary>
    public static DriftTier? For(int earnCoins)
    {
        foreach (var tier in Table)
            if (earnCoins > tier.Above) return tier;
        return null;
    }
}
