/*
 * Lets a player set a new password in a browser, proving the right to do so with the token from
 * the link instead of a log-in. A GET checks the token and shows the form, which carries the token
 * in a hidden field; the POST checks it again, hashes the new password and hands both hashes to
 * the store. Every answer goes through Page, which adds the headers and the HTML frame around a
 * fragment built by Message or Form.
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
    /// <summary>
    /// Shown for a malformed, unknown or no longer usable token and for an unreadable form alike,
    /// so the page does not tell which of these applied.
    /// </summary>
    public const string InvalidLinkText = "This reset link is not valid any more. Ask the game for a new recovery mail.";
    public const string DoneText = "Your password has been changed. You can log in with it in the game now.";

    public static void Map(WebApplication app, BackendServices s)
    {
        app.MapGet(BackendRoutes.ResetPage, Api.Handler(http => ShowAsync(http, s)));
        app.MapPost(BackendRoutes.ResetPage, Api.Handler(http => SubmitAsync(http, s)));
    }

    private static async Task<IResult> ShowAsync(HttpContext http, BackendServices s)
    {
        var token = http.Request.Query["token"].ToString();
        // The format check comes first and spares the store a look-up for text that cannot be a
        // token. The store is asked by the token's hash, not by the token itself.
        if (!SecretTokens.LooksLikeToken(token)
            || !await s.Store.IsResetTokenUsableAsync(SecretTokens.Hash(token), s.Now, http.RequestAborted))
            return Page(http, StatusCodes.Status400BadRequest, Message(InvalidLinkText));
        return Page(http, StatusCodes.Status200OK, Form(token, null));
    }

    private static async Task<IResult> SubmitAsync(HttpContext http, BackendServices s)
    {
        // ReadFormAsync throws InvalidOperationException for other content types, which the catch
        // below does not cover.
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
        var token = form["token"].ToString();
        var password = form["password"].ToString();
        var confirm = form["confirm"].ToString();
        if (!SecretTokens.LooksLikeToken(token))
            return Page(http, StatusCodes.Status400BadRequest, Message(InvalidLinkText));
        // The rules for the password come before the comparison, so a password that is both too
        // short and repeated wrongly is reported as too short.
        var invalid = InputRules.NewPassword(password)
                      ?? (password == confirm ? null : "The two passwords do not match.");
        // The form returns with the same token and an error text. Nothing has been sent to the
        // store yet, so a typing mistake does not use up the link.
        if (invalid is not null)
            return Page(http, StatusCodes.Status400BadRequest, Form(token, invalid));

        var hash = await s.Hasher.HashAsync(password, http.RequestAborted);
        // The token's state may have changed since the form was shown, for example through a
        // second submit, so the store's answer here decides and not the earlier check in
        // ShowAsync.
        if (!await s.Store.ResetPasswordAsync(SecretTokens.Hash(token), hash, s.Now, http.RequestAborted))
            return Page(http, StatusCodes.Status400BadRequest, Message(InvalidLinkText));
        s.Logger.LogInformation("A password was reset through a recovery link");
        return Page(http, StatusCodes.Status200OK, Message(DoneText));
    }

    /// <summary>
    /// The body is inserted as it is, so callers must pass HTML whose variable parts are already
    /// encoded.
    /// </summary>
    private static IResult Page(HttpContext http, int status, string body)
    {
        var headers = http.Response.Headers;
        headers.CacheControl = "no-store";
        // The token is in the address; no other site may see it through a referrer.
        headers["Referrer-Policy"] = "no-referrer";
        // Everything is blocked except what the page uses: its inline style block and a form that
        // posts back to the same origin. form-action has to be named because default-src does not
        // cover it.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'";
        headers.XFrameOptions = "DENY";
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
    /// The leading slash is trimmed to make the action relative, so the browser resolves it against
    /// the address the page was opened at. The length attributes are a convenience in the browser;
    /// SubmitAsync checks the password again.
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
