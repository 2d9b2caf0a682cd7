using Kaldrix.Server.Backend.Storage;

namespace Kaldrix.Server.Backend.Security;

/// <summary>
/// Checks the balances a game uploads against what play could have paid. Two bounds, both measured on the
/// server's clock: a value may be at most the starting allowance plus the rate times the account's age
/// (no flood of small updates adds up past that), and a rise since the stored value last changed at most
/// one update's allowance plus the rate times the time since then. Play happens in real time, so a player
/// who played offline for hours and syncs later has had those hours on the clock too and is never refused;
/// a refused value is simply not written, and the same upload passes once enough time has gone by. Stars
/// are never taken away by play, so a lower star total is refused too. Coins may fall (purchases) freely.
/// </summary>
internal sealed class EconomyRules(EconomyOptions options) : IStatisticsRule
{
    public const string Coins = "PlayerCoins";
    public const string Stars = "PlayerScore";

    private const double MillisPerMinute = 60_000;

    public bool Checks(string name) => name is Coins or Stars;

    public string? Judge(string name, int value, (int Value, long At)? current, long accountCreatedAt, long now)
    {
        if (!Checks(name))
            return null;
        bool stars = name == Stars;
        if (stars && current is { } held && value < held.Value)
            return $"The star total cannot go down (from {held.Value} to {value}).";
        double perMinute = stars ? options.StarsPerMinute : options.CoinsPerMinute;
        double ever = (stars ? options.StartingStars : options.StartingCoins)
                      + perMinute * Math.Max(0, now - accountCreatedAt) / MillisPerMinute;
        long rise = (long)value - (current?.Value ?? 0);
        double since = current?.At ?? accountCreatedAt;
        double allowance = (current is null ? ever : 0) + (stars ? options.StarsPerUpdate : options.CoinsPerUpdate)
                           + perMinute * Math.Max(0, now - since) / MillisPerMinute;
        if (value <= ever && rise <= allowance)
            return null;
        return stars
            ? $"This star total is more than play could have earned ({value} stars)."
            : $"This coin balance is more than play could have earned ({value} coins).";
    }
}
