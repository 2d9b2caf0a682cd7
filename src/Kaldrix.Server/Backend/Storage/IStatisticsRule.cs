namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// A check of statistics the statistics write applies to each update against the values it replaces,
/// inside the write, so concurrent updates of one account are judged one after the other.
/// </summary>
internal interface IStatisticsRule
{
    /// <summary>Whether <see cref="Judge"/> looks at this statistic at all.</summary>
    bool Checks(string name);

    /// <summary>
    /// Null when <paramref name="value"/> may replace <paramref name="current"/> (value and the time it was
    /// reached, in Unix milliseconds; null when the account has none yet), else the reason it may not.
    /// </summary>
    string? Judge(string name, int value, (int Value, long At)? current, long accountCreatedAt, long now);
}
