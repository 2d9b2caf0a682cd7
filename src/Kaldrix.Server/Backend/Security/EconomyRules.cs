using Kaldrix.Server.Backend.Storage;

namespace Kaldrix.Server.Backend.Security;

/// <summary>
/// Checks the balances a game uploads against what play could have paid since the server last saw them
/// change. A rise may be at most the rate times the real time since the stored value changed (for a
/// first value: the starting allowance plus the rate times the account's age). Play happens in real time,
/// so a player who played offline for hours and syncs later has had those hours on the clock too and is
/// never refused; a refused value is simply not written, and the same upload passes once enough time has
/// gone by. Stars are never taken away by play, so a lower star total is refused too. Coins may fall
/// (purchases) by any amount.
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
        double since = current?.At ?? accountCreatedAt;
        double allowance = perMinute * Math.Max(0, now - since) / MillisPerMinute
                           + (current is null ? (stars ? options.StartingStars : options.StartingCoins) : 0);
        long rise = (long)value - (current?.Value ?? 0);
        if (rise <= allowance)
            return null;
        return stars
            ? $"This star total is more than play could have earned since the last update ({value} stars)."
            : $"This coin balance is more than play could have earned since the last update ({value} coins).";
    }
}
