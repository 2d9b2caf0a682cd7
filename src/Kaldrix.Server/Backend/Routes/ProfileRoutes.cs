/*
 * Lets a logged-in player read their own profile and change its display name and avatar address.
 * Each handler takes the account from the session, never from the request, so a caller can reach
 * only their own record. The two PUT handlers then read the body, apply InputRules, write through
 * the store and echo the accepted value.
 */
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kaldrix.Server.Backend.Routes;

/// <summary>The caller's profile, display name and avatar address.</summary>
internal static class ProfileRoutes
{
    public static void Map(WebApplication app, BackendServices s)
    {
        app.MapGet(BackendRoutes.Profile, Api.Handler(http => GetAsync(http, s)));
        app.MapPut(BackendRoutes.DisplayName, Api.Handler(http => DisplayNameAsync(http, s)));
        app.MapPut(BackendRoutes.AvatarUrl, Api.Handler(http => AvatarUrlAsync(http, s)));
    }

    private static async Task<IResult> GetAsync(HttpContext http, BackendServices s)
    {
        var (accountId, error) = await Api.AuthenticateAsync(http, s);
        if (error is not null)
            return error;
        var profile = await s.Store.GetProfileAsync(accountId!, http.RequestAborted);
        // A session can be valid while the store has no profile for its account, so this case gets
        // its own 404.
        if (profile is null)
            return Api.Error(StatusCodes.Status404NotFound, BackendErrorCodes.NotFound, "This account no longer exists.");
        var statistics = await s.Store.GetStatisticsAsync(accountId!, http.RequestAborted);
        // The e-mail is included because the reader is its owner; the leaderboards build the same
        // type with null in its place.
        return Api.Ok(new PlayerProfile(profile.AccountId, profile.DisplayName, profile.AvatarUrl, profile.Email,
            StatisticsRoutes.Convert(statistics)), BackendJsonContext.Default.PlayerProfile);
    }

    private static async Task<IResult> DisplayNameAsync(HttpContext http, BackendServices s)
    {
        var (accountId, error) = await Api.AuthenticateAsync(http, s);
        if (error is not null)
            return error;
        var (body, bodyError) = await Api.ReadJsonAsync(http, BackendJsonContext.Default.DisplayNameRequest);
        if (bodyError is not null)
            return bodyError;
        if (InputRules.DisplayName(body!.DisplayName, out var name, out var key) is { } invalid)
            return Api.Invalid(invalid);
        // The check yields the name to show and a key, and the store takes both. False means the
        // name is taken, and nothing is logged as changed.
        if (!await s.Store.SetDisplayNameAsync(accountId!, name, key, http.RequestAborted))
            return Api.Error(StatusCodes.Status409Conflict, BackendErrorCodes.DisplayNameTaken,
                "This display name is taken. Please choose another.");
        s.Logger.LogInformation("Account {AccountId} changed its display name", accountId);
        return Api.Ok(new DisplayNameResult(name), BackendJsonContext.Default.DisplayNameResult);
    }

    private static async Task<IResult> AvatarUrlAsync(HttpContext http, BackendServices s)
    {
        var (accountId, error) = await Api.AuthenticateAsync(http, s);
        if (error is not null)
            return error;
        var (body, bodyError) = await Api.ReadJsonAsync(http, BackendJsonContext.Default.AvatarUrlRequest);
        if (bodyError is not null)
            return bodyError;
        // Absent and empty differ: a missing field is an error, while an empty address that passes
        // the rule clears the avatar.
        if (body!.AvatarUrl is null)
            return Api.Missing("avatarUrl");
        if (InputRules.AvatarUrl(body.AvatarUrl, out var url) is { } invalid)
            return Api.Invalid(invalid);
        // Empty is stored as null, yet the reply carries the empty string.
        await s.Store.SetAvatarUrlAsync(accountId!, url.Length == 0 ? null : url, http.RequestAborted);
        return Api.Ok(new AvatarUrlResult(url), BackendJsonContext.Default.AvatarUrlResult);
    }
}
