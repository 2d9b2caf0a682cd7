/*
 * Accepts lap times together with their ghost recordings and serves the ranked boards, the rows
 * around a player and single ghosts. A submission goes through session, rate limit, body, board,
 * size, base64, decoding and course check before the store writes it, so a refused lap leaves
 * nothing behind. The three reading endpoints share the Board check, which must come before any
 * store call, and the two that return rows shape them with Result.
 */
using Kaldrix.Online.Backend;
using Kaldrix.Online.Laps;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kaldrix.Server.Backend.Routes;

/// <summary>
/// Best-lap boards per track and mode. A lap is ranked only when its ghost shows it: the recording is
/// read and checked against the track's course before anything is stored.
/// </summary>
internal static class LapBoardRoutes
{
    private const int DefaultMaxResults = 100;
    private const int MaxResults = 100;

    public static void Map(WebApplication app, BackendServices s)
    {
        app.MapPost(BackendRoutes.LapRecords, Api.Handler(http => SubmitAsync(http, s)));
        // Lambdas with more parameters than HttpContext cannot be taken for a request delegate, so
        // these need no Api.Handler. The framework binds the extra values and answers a request
        // that lacks one with 400 before the handler runs.
        app.MapGet(BackendRoutes.LapBoard, (HttpContext http, int scene, string mode) => BoardAsync(http, s, scene, mode));
        app.MapGet(BackendRoutes.LapBoardAround, (HttpContext http, int scene, string mode) => AroundAsync(http, s, scene, mode));
        app.MapGet(BackendRoutes.LapGhost,
            (HttpContext http, int scene, string mode, string accountId) => GhostAsync(http, s, scene, mode, accountId));
    }

    private static async Task<IResult> SubmitAsync(HttpContext http, BackendServices s)
    {
        var (accountId, error) = await Api.AuthenticateAsync(http, s);
        if (error is not null)
            return error;
        if (Api.Limit(http, s, "lap-account", accountId!, s.Options.RateLimits.LapRecordPerAccount) is { } limited)
            return limited;
        var (body, bodyError) = await Api.ReadJsonAsync(http, BackendJsonContext.Default.LapRecordRequest);
        if (bodyError is not null)
            return bodyError;
        if (Board(body!.Scene, body.Mode) is { } badBoard)
            return badBoard;
        if (string.IsNullOrEmpty(body.Ghost))
            return Api.Invalid("\"ghost\" is required: the recording of the lap.");
        // Base64 writes 4 characters for every 3 bytes, the last group rounded up: were the limit
        // 10 bytes, (10 + 2) / 3 * 4 gives 16 characters. Testing the text length first means an
        // oversized ghost is never decoded.
        if (body.Ghost.Length > (LapRecordingCodec.MaxGhostBytes + 2) / 3 * 4)
            return Api.Error(StatusCodes.Status413PayloadTooLarge, BackendErrorCodes.TooLarge,
                $"A ghost may be at most {LapRecordingCodec.MaxGhostBytes / 1024} KiB.");
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(body.Ghost);
        }
        catch (FormatException)
        {
            return Api.Invalid("\"ghost\" must be base64.");
        }
        var ghost = LapRecordingCodec.TryRead(bytes, RecordingKind.Ghost, out var unreadable);
        if (ghost is null)
            return Api.Invalid(unreadable);
        // The body names the board the lap would go on, so the recording has to carry the same
        // track and mode; otherwise a lap driven elsewhere could be ranked here.
        if (ghost.Scene != body.Scene || ghost.Mode != body.Mode)
            return Refused(s, accountId!, "The ghost was recorded on another track or mode.");
        // Not null, because Board has already refused any scene without a course.
        var course = LapCourses.ForScene(body.Scene)!;
        // The division is in floating point to keep the fraction: 83456 ms is checked as 83.456 s,
        // not 83.
        if (LapCheck.Problem(ghost, course, body.LapMillis / 1000f) is { } problem)
            return Refused(s, accountId!, problem);

        // The car comes from the recording, not from the request, and the decoded bytes are
        // stored, not the base64 text.
        var (improved, position, kept) = await s.Store.SubmitLapAsync(accountId!, body.Scene, body.Mode!, body.LapMillis,
            ghost.Cars[0].Car, bytes, s.Now, http.RequestAborted);
        return Api.Ok(new LapRecordResult(improved, position, kept), BackendJsonContext.Default.LapRecordResult);
    }

    /// <summary>
    /// The problem text goes both to the log and to the player, so the wording LapCheck returns is
    /// shown to users.
    /// </summary>
    private static IResult Refused(BackendServices s, string accountId, string problem)
    {
        s.Logger.LogWarning("A lap record of account {AccountId} was refused: {Problem}", accountId, problem);
        return Api.Error(StatusCodes.Status422UnprocessableEntity, BackendErrorCodes.LapRefused,
            "This lap was not put on the board: " + problem);
    }

    /// <summary>
    /// Needs no session. Without query values it returns rows from start 0, and 100 of them at
    /// most, which is also the highest "max" accepted.
    /// </summary>
    private static async Task<IResult> BoardAsync(HttpContext http, BackendServices s, int scene, string mode)
    {
        if (Board(scene, mode) is { } bad)
            return bad;
        if (Api.QueryInt(http, "start", 0, 0, 1_000_000, out int start) is { } badStart)
            return Api.Invalid(badStart);
        if (Api.QueryInt(http, "max", DefaultMaxResults, 1, MaxResults, out int max) is { } badMax)
            return Api.Invalid(badMax);
        var rows = await s.Store.GetLapBoardAsync(scene, mode, start, max, http.RequestAborted);
        return Api.Ok(Result(scene, mode, rows), BackendJsonContext.Default.LapBoardResult);
    }

    /// <summary>
    /// Needs a session because the window is built around the caller's own account; "max" is 10
    /// when absent here, not DefaultMaxResults.
    /// </summary>
    private static async Task<IResult> AroundAsync(HttpContext http, BackendServices s, int scene, string mode)
    {
        var (accountId, error) = await Api.AuthenticateAsync(http, s);
        if (error is not null)
            return error;
        if (Board(scene, mode) is { } bad)
            return bad;
        if (Api.QueryInt(http, "max", 10, 1, MaxResults, out int max) is { } badMax)
            return Api.Invalid(badMax);
        var rows = await s.Store.GetLapBoardAroundAsync(accountId!, scene, mode, max, http.RequestAborted);
        return Api.Ok(Result(scene, mode, rows), BackendJsonContext.Default.LapBoardResult);
    }

    private static async Task<IResult> GhostAsync(HttpContext http, BackendServices s, int scene, string mode, string accountId)
    {
        if (Board(scene, mode) is { } bad)
            return bad;
        // Bounds the id to 1 to 64 characters before the store sees it; an unknown id within that
        // range ends in the 404 below.
        if (accountId.Length is 0 or > 64)
            return Api.Invalid("No such player.");
        var ghost = await s.Store.GetLapGhostAsync(accountId, scene, mode, http.RequestAborted);
        if (ghost is null)
            return Api.Error(StatusCodes.Status404NotFound, BackendErrorCodes.NotFound, "This lap is not on the board.");
        return Api.Ok(new LapGhostResult(accountId, ghost.Value.LapMillis, Convert.ToBase64String(ghost.Value.Ghost)),
            BackendJsonContext.Default.LapGhostResult);
    }

    /// <summary>
    /// Gives null when the board exists, else the reply to send. The mode is compared exactly, so
    /// "race" is refused. Callers rely on a null result when they treat mode and course as present.
    /// </summary>
    private static IResult? Board(int scene, string? mode)
    {
        if (mode is not ("Drift" or "Race"))
            return Api.Invalid("\"mode\" must be \"Drift\" or \"Race\".");
        if (LapCourses.ForScene(scene) is null)
            return Api.Error(StatusCodes.Status404NotFound, BackendErrorCodes.NotFound, "There is no track with this number.");
        return null;
    }

    /// <summary>
    /// Keeps the order of the store's rows and sends the recording time as Unix milliseconds.
    /// </summary>
    private static LapBoardResult Result(int scene, string mode, IReadOnlyList<Storage.LapBoardRecord> rows) =>
        new(scene, mode, rows.Select(r => new LapBoardEntry(r.Position, r.AccountId, r.DisplayName, r.LapMillis, r.Car,
            r.RecordedAt.ToUnixTimeMilliseconds())).ToArray());
}
