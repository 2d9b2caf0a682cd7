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

    /// <summary>Coins play can pay per minute, at most.</summary>
    public int CoinsPerMinute { get; set; } = 150_000;

    /// <summary>Stars play can pay per minute, at most.</summary>
    public int StarsPerMinute { get; set; } = 30;

    /// <summary>False writes statistics unchecked; for tests and benchmarks that are not about the economy.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>No checks at all.</summary>
    public static EconomyOptions Off() => new() { Enabled = false };
}
