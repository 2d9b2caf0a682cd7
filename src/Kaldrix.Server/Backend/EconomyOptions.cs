namespace Kaldrix.Server.Backend;

/// <summary>
/// What play can earn, as the statistics check sees it. The rates are upper bounds on what the quickest
/// honest play pays per minute of real time (a race pays at most a few thousand coins and five stars in
/// well over half a minute; FreeStyle, ads and the link rewards pay less), with a wide margin.
/// </summary>
public sealed class EconomyOptions
{
    /// <summary>Coins an account's first balance may hold beyond its age's worth: the welcome gift and play as a guest before registering.</summary>
    public int StartingCoins { get; set; } = 1_000_000;

    /// <summary>Stars the first star total may hold beyond its age's worth.</summary>
    public int StartingStars { get; set; } = 100;

    /// <summary>
    /// Coins one update may rise by beyond the time's worth: rewards paid at a click (the link rewards, a
    /// rewarded video) right after the last save. A flood of updates gains nothing by it, because the
    /// balance also stays within what the account's age could have earned.
    /// </summary>
    public int CoinsPerUpdate { get; set; } = 50_000;

    /// <summary>Stars one update may rise by beyond the time's worth (a run's stars, or a few at a click).</summary>
    public int StarsPerUpdate { get; set; } = 10;

    /// <summary>Coins play can pay per minute, at most.</summary>
    public int CoinsPerMinute { get; set; } = 150_000;

    /// <summary>Stars play can pay per minute, at most.</summary>
    public int StarsPerMinute { get; set; } = 30;

    /// <summary>False writes statistics unchecked; for tests and benchmarks that are not about the economy.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>No checks at all.</summary>
    public static EconomyOptions Off() => new() { Enabled = false };
}
