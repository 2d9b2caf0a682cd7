/*
 * Lets an authenticated caller read and change the text pairs stored for their own account. Both
 * handlers authenticate first and stop at the first error, and both answer with the pairs read
 * back from the store. An update passes the request-level checks, then the checks of each pair,
 * and reaches the store when all of them hold.
 */
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend.Security;
using Kaldrix.Server.Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Kaldrix.Server.Backend.Routes;

/// <summary>String pairs the game keeps in the caller's account.</summary>
internal static class PlayerDataRoutes
{
    public static void Map(WebApplication app, BackendServices s)
    {
        app.MapGet(BackendRoutes.PlayerData, Api.Handler(http => GetAsync(http, s)));
        app.MapPut(BackendRoutes.PlayerData, Api.Handler(http => UpdateAsync(http, s)));
    }

    private static async Task<IResult> GetAsync(HttpContext http, BackendServices s)
    {
        var (accountId, error) = await Api.AuthenticateAsync(http, s);
        if (error is not null)
            return error;
        return Api.Ok(new PlayerDataResult(await s.Store.GetPlayerDataAsync(accountId!, http.RequestAborted)),
            BackendJsonContext.Default.PlayerDataResult);
    }

    private static async Task<IResult> UpdateAsync(HttpContext http, BackendServices s)
    {
        var (accountId, error) = await Api.AuthenticateAsync(http, s);
        if (error is not null)
            return error;
        var (body, bodyError) = await Api.ReadJsonAsync(http, BackendJsonContext.Default.PlayerDataUpdateRequest);
        if (bodyError is not null)
            return bodyError;
        var data = body!.Data;
        if (data is null || data.Count == 0)
            return Api.Invalid("Send at least one player data key.");
        if (data.Count > InputLimits.PlayerDataKeysPerRequest)
            return Api.Invalid($"Send at most {InputLimits.PlayerDataKeysPerRequest} player data keys at once.");
        // The whole request is checked before anything is written, so one bad key among 25 leaves
        // the account unchanged. The value rule looks at length and runs once the key has passed;
        // a null value is accepted.
        foreach (var (key, value) in data)
        {
            if ((InputRules.PlayerDataKey(key) ?? InputRules.PlayerDataValue(key, value)) is { } invalid)
                return Api.Invalid(invalid);
        }
        // This limit depends on the keys the account already holds, so the store applies it and
        // reports TooManyKeys.
        if (await s.Store.UpdatePlayerDataAsync(accountId!, data, InputLimits.PlayerDataKeysPerAccount, s.Now,
                http.RequestAborted) == PlayerDataOutcome.TooManyKeys)
            return Api.Invalid($"An account can hold at most {InputLimits.PlayerDataKeysPerAccount} player data keys.");
        // Read again because the request may name just some of the account's keys, while the
        // answer carries the stored set.
        return Api.Ok(new PlayerDataResult(await s.Store.GetPlayerDataAsync(accountId!, http.RequestAborted)),
            BackendJsonContext.Default.PlayerDataResult);
    }
}
