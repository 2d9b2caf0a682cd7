/*
 * Stores a player's statistics and serves the leaderboards ranked from them. Every endpoint needs
 * a session, though the plain leaderboard uses it only as a gate. An update is checked entry by
 * entry into a list and goes to the store in one call, while the board handlers check name and
 * paging and share ToResult for their rows. Convert turns stored records into the reply type for
 * these handlers and for the profile endpoint.
 */
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend.Security;
using Kaldrix.Server.Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kaldrix.Server.Backend.Routes;

/// <summary>The caller's statistics and the leaderboards built from everybody's.</summary>
internal static class StatisticsRoutes
{
    private const int DefaultMaxResults = 10;

    public static void Map(WebApplication app, BackendServices s)
    {
        app.MapGet(BackendRoutes.Statistics, Api.Handler(http => GetAsync(http, s)));
        app.MapPut(BackendRoutes.Statistics, Api.Handler(http => UpdateAsync(http, s)));
        app.MapGet(BackendRoutes.Leaderboard, (HttpContext http, string statistic) => LeaderboardAsync(http, s, statistic));
        app.MapGet(BackendRoutes.LeaderboardAround,
            (HttpContext http, string statistic) => AroundAsync(http, s, statistic));
    }

    private static async Task<IResult> GetAsync(HttpContext http, BackendServices s)
    {
        var (accountId, error) = await Api.AuthenticateAsync(http, s);
        if (error is not null)
            return error;
        return Api.Ok(new StatisticsResult(Convert(await s.Store.GetStatisticsAsync(accountId!, http.RequestAborted))),
            BackendJsonContext.Default.StatisticsResult);
    }

    /// <summary>
    /// Nothing is written until the whole list has passed, so one bad entry refuses the entire
    /// request.
    /// </summary>
    private static async Task<IResult> UpdateAsync(HttpContext http, BackendServices s)
    {
        var (accountId, error) = await Api.AuthenticateAsync(http, s);
        if (error is not null)
            return error;
        var (body, bodyError) = await Api.ReadJsonAsync(http, BackendJsonContext.Default.StatisticsUpdateRequest);
        if (bodyError is not null)
            return bodyError;
        var statistics = body!.Statistics;
        if (statistics is null || statistics.Count == 0)
            return Api.Invalid("Send at least one statistic.");
        if (statistics.Count > InputLimits.StatisticsPerRequest)
            return Api.Invalid($"Send at most {InputLimits.StatisticsPerRequest} statistics at once.");

        var records = new List<StatisticRecord>(statistics.Count);
        // Ordinal comparison treats names that differ only in case as two statistics.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var statistic in statistics)
        {
            if (statistic is null)
                return Api.Invalid("A statistic is missing.");
            if (InputRules.StatisticName(statistic.Name) is { } badName)
                return Api.Invalid(badName);
            // The value is nullable so that a left-out value is told apart from a sent 0.
            if (statistic.Value is not { } value)
                return Api.Missing("value");
            if (InputRules.StatisticValue(statistic.Name!, value) is { } badValue)
                return Api.Invalid(badValue);
            // Two values for one name would leave it open which of them counts, so the request is
            // refused.
            if (!seen.Add(statistic.Name!))
                return Api.Invalid($"The statistic \"{statistic.Name}\" appears twice.");
            // The cast to int comes only after StatisticValue has accepted the uncast value; keep
            // that order.
            records.Add(new StatisticRecord(statistic.Name!, (int)value));
        }
        // The store can turn the update down in two ways: a refusal text, answered with 422, or no
        // stored list, meaning the account would hold too many statistics. The refusal must be
        // tested first, as the second test alone would blame the account's limit.
        var (stored, refusal) = await s.Store.UpdateStatisticsAsync(accountId!, records,
            InputLimits.StatisticsPerAccount, s.Now, http.RequestAborted, s.Economy);
        if (refusal is not null)
        {
            // Written nowhere, so never on a board.
            s.Logger.LogWarning("Account {AccountId} sent implausible statistics: {Reason}", accountId, refusal);
            return Api.Error(StatusCodes.Status422UnprocessableEntity, BackendErrorCodes.ImplausibleStatistic, refusal);
        }
        if (stored is null)
            return Api.Invalid($"An account can hold at most {InputLimits.StatisticsPerAccount} statistics.");
        return Api.Ok(new StatisticsResult(Convert(stored)), BackendJsonContext.Default.StatisticsResult);
    }

    private static async Task<IResult> LeaderboardAsync(HttpContext http, BackendServices s, string statistic)
    {
        var (_, error) = await Api.AuthenticateAsync(http, s);
        if (error is not null)
            return error;
        // Both numbers are parsed before any error is reported, and the first one wins: name, then
        // start, then max. After an error the out value may lie outside the range, so neither is
        // used before the check below.
        var startError = Api.QueryInt(http, "start", 0, 0, int.MaxValue, out var start);
        var maxError = Api.QueryInt(http, "max", DefaultMaxResults, 1, InputLimits.LeaderboardMaxResults, out var max);
        if ((InputRules.StatisticName(statistic) ?? startError ?? maxError) is { } invalid)
            return Api.Invalid(invalid);
        var rows = await s.Store.GetLeaderboardAsync(statistic, start, max, http.RequestAborted);
        return Api.Ok(ToResult(statistic, start, rows), BackendJsonContext.Default.LeaderboardResult);
    }

    /// <summary>
    /// A window of rows with the player as near the middle as the board's ends allow; empty when the
    /// player has no value for the statistic.
    /// </summary>
    private static async Task<IResult> AroundAsync(HttpContext http, BackendServices s, string statistic)
    {
        var (callerId, error) = await Api.AuthenticateAsync(http, s);
        if (error is not null)
            return error;
        var maxError = Api.QueryInt(http, "max", DefaultMaxResults, 1, InputLimits.LeaderboardMaxResults, out var max);
        if ((InputRules.StatisticName(statistic) ?? maxError) is { } invalid)
            return Api.Invalid(invalid);
        // Without an id the window is built around the caller. Any other player can be asked for,
        // but the id must be exactly 16 digits or capital letters A to F, so the lower-case form
        // of a valid id is refused.
        var accountId = http.Request.Query["accountId"].ToString();
        if (accountId.Length == 0)
            accountId = callerId!;
        else if (accountId.Length != 16 || !accountId.All(char.IsAsciiHexDigitUpper))
            return Api.Invalid("\"accountId\" is not an account id.");

        // The pattern fails only when the store returns null, which is the case of a player
        // without a value; otherwise it unpacks start and rows for the line after the block.
        if (await s.Store.GetAroundAsync(statistic, accountId, max, http.RequestAborted) is not var (start, rows))
            return Api.Ok(new LeaderboardResult(statistic, []), BackendJsonContext.Default.LeaderboardResult);
        return Api.Ok(ToResult(statistic, start, rows), BackendJsonContext.Default.LeaderboardResult);
    }

    /// <summary>
    /// Positions are counted from the window's start, not read from the rows: with start 20 the
    /// third row gets 22, and the top of the board is 0. This holds only if the rows come in rank
    /// order without gaps. The null in each profile is the e-mail, which must not be shown to other
    /// players.
    /// </summary>
    private static LeaderboardResult ToResult(string statistic, int start, IReadOnlyList<LeaderboardRecord> rows)
    {
        var entries = rows.Select((row, i) => new LeaderboardEntry(start + i, row.AccountId, row.DisplayName, row.Value,
                new PlayerProfile(row.AccountId, row.DisplayName, row.AvatarUrl, null, Convert(row.Statistics))))
            .ToArray();
        return new LeaderboardResult(statistic, entries);
    }

    /// <summary>
    /// Keeps the order of the records, and an empty list gives an empty array. Internal rather than
    /// private because ProfileRoutes uses it too.
    /// </summary>
    internal static StatisticValue[] Convert(IReadOnlyList<StatisticRecord> records) =>
        records.Select(r => new StatisticValue(r.Name, r.Value)).ToArray();
}
