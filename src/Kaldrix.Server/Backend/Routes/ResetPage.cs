/*
 * Serves the HTML form behind a recovery link and handles its submission. ShowAsync checks the
 * link and puts its token into a hidden field; SubmitAsync gets the token back from the form,
 * checks everything again and lets the store write the new password hash. All replies, errors
 * included, are HTML built by Message or Form and wrapped by Page, which also sets the protective
 * headers.
 */
using System.Net;
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kaldrix.Server.Backend.Routes;

/// <summary>The small web page a recovery mail links to: a form that sets a new password once.</summary>
internal static class ResetPage
{
    public const string InvalidLinkText = "This reset link is not valid any more. Ask the game for a new recovery mail.";
    public const string DoneText = "Your password has been changed. You can log in with it in the game now.";

    public static void Map(WebApplication app, BackendServices s)
    {
        app.MapGet(BackendRoutes.ResetPage, Api.Handler(http => ShowAsync(http, s)));
        app.MapPost(BackendRoutes.ResetPage, Api.Handler(http => SubmitAsync(http, s)));
    }

    /// <summary>
    /// Only asks whether the link is usable and changes nothing, so opening or reloading the page
    /// does not use the link up. A missing token reads as an empty string, and text that does not
    /// look like a token never reaches the store.
    /// </summary>
    private static async Task<IResult> ShowAsync(HttpContext http, BackendServices s)
    {
        var token = http.Request.Query["token"].ToString();
        if (!SecretTokens.LooksLikeToken(token)
            || !await s.Store.IsResetTokenUsableAsync(SecretTokens.Hash(token), s.Now, http.RequestAborted))
            return Page(http, StatusCodes.Status400BadRequest, Message(InvalidLinkText));
        return Page(http, StatusCodes.Status200OK, Form(token, null));
    }

    public const string BusyText = "Too many attempts. Please wait a moment and try again.";

    /// <summary>
    /// Sets the new password. The cheap checks come first and the hash last: the limits per client and per
    /// link, then the link itself (looked up by its SHA-256, so the lookup tells nothing about other links),
    /// and only for a live link the Argon2id hash, so garbage submissions cost no hashing at all.
    /// </summary>
    private static async Task<IResult> SubmitAsync(HttpContext http, BackendServices s)
    {
        // The JSON reply from Api.Limit is dropped for an HTML page, but the Retry-After header it
        // has set on the response remains.
        if (Api.Limit(http, s, "reset-ip", Api.ClientIp(http), s.Options.RateLimits.ResetPerIp) is not null)
            return Page(http, StatusCodes.Status429TooManyRequests, Message(BusyText));
        // ReadFormAsync throws InvalidOperationException for other content types, which the catch
        // below does not handle, so this test has to come first.
        if (!http.Request.HasFormContentType)
            return Page(http, StatusCodes.Status400BadRequest, Message(InvalidLinkText));
        IFormCollection form;
        try
        {
            form = await http.Request.ReadFormAsync(http.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException)
        {
            return Page(http, StatusCodes.Status400BadRequest, Message(InvalidLinkText));
        }
        // A field the form left out reads as an empty string, so the checks below need no null
        // case.
        var token = form["token"].ToString();
        var password = form["password"].ToString();
        var confirm = form["confirm"].ToString();
        if (!SecretTokens.LooksLikeToken(token))
            return Page(http, StatusCodes.Status400BadRequest, Message(InvalidLinkText));
        var tokenHash = SecretTokens.Hash(token);
        // Keyed by the hash, so the limiter never holds the token itself.
        if (Api.Limit(http, s, "reset-token", tokenHash, s.Options.RateLimits.ResetPerToken) is not null)
            return Page(http, StatusCodes.Status429TooManyRequests, Message(BusyText));
        if (!await s.Store.IsResetTokenUsableAsync(tokenHash, s.Now, http.RequestAborted))
            return Page(http, StatusCodes.Status400BadRequest, Message(InvalidLinkText));
        // Form posts do not pass through Api.ReadJsonAsync, so its ban on control characters is
        // applied here by hand.
        if (password.Any(char.IsControl) || confirm.Any(char.IsControl))
            return Page(http, StatusCodes.Status400BadRequest, Form(token, "The password may not contain control characters."));
        // Only the first problem is shown, the password rule before the mismatch. The link is
        // known to be live by now, so these errors return the form with its token and the player
        // can try again.
        var invalid = InputRules.NewPassword(password)
                      ?? (password == confirm ? null : "The two passwords do not match.");
        if (invalid is not null)
            return Page(http, StatusCodes.Status400BadRequest, Form(token, invalid));

        var hash = await s.Hasher.HashAsync(password, http.RequestAborted);
        // Spent inside the write, so two submits of one link cannot both set a password.
        if (!await s.Store.ResetPasswordAsync(tokenHash, hash, s.Now, http.RequestAborted))
            return Page(http, StatusCodes.Status400BadRequest, Message(InvalidLinkText));
        s.Logger.LogInformation("A password was reset through a recovery link");
        return Page(http, StatusCodes.Status200OK, Message(DoneText));
    }

    /// <summary>
    /// The body is inserted as it is, so callers must pass HTML whose variable parts are already
    /// encoded, as Message and Form do.
    /// </summary>
    private static IResult Page(HttpContext http, int status, string body)
    {
        var headers = http.Response.Headers;
        // The form holds the token in a hidden field, so no cache may keep the page.
        headers.CacheControl = "no-store";
        // The token is in the address; no other site may see it through a referrer.
        headers["Referrer-Policy"] = "no-referrer";
        // Blocks scripts and outside content. Inline styles must stay allowed for the style
        // element below, and the form may post only to this origin. The next header forbids
        // showing the page in a frame.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'";
        headers.XFrameOptions = "DENY";
        // In this interpolated string a bare brace would start an expression, so each CSS brace is
        // written as an interpolated text.
        return Results.Content($"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width">
            <title>Kaldrix Drift – new password</title>
            <style>body{"{"}font-family:sans-serif;max-width:28em;margin:3em auto;padding:0 1em{"}"}
            input{"{"}display:block;width:100%;margin:.3em 0 1em;padding:.4em{"}"}.error{"{"}color:#b00{"}"}</style>
            </head><body><h1>Kaldrix Drift</h1>
            {body}
            </body></html>
            """, "text/html; charset=utf-8", statusCode: status);
    }

    private static string Message(string text) => $"<p>{WebUtility.HtmlEncode(text)}</p>";

    /// <summary>
    /// Without its leading slash the action is resolved against the page's own address instead of
    /// the host root. The length attributes only help the browser, since SubmitAsync checks again,
    /// and typed passwords are never written back into the page.
    /// </summary>
    private static string Form(string token, string? error) => $"""
        <p>Choose a new password for your account.</p>
        {(error is null ? "" : $"<p class=\"error\">{WebUtility.HtmlEncode(error)}</p>")}
        <form method="post" action="{BackendRoutes.ResetPage.TrimStart('/')}">
        <input type="hidden" name="token" value="{WebUtility.HtmlEncode(token)}">
        <label>New password<input type="password" name="password" minlength="{InputLimits.PasswordMinLength}" maxlength="{InputLimits.PasswordMaxLength}" required autocomplete="new-password"></label>
        <label>Repeat the new password<input type="password" name="confirm" required autocomplete="new-password"></label>
        <button type="submit">Set password</button>
        </form>
        """;
}
