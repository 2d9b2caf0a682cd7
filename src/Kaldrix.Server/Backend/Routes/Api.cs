using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend.Security;
using Microsoft.AspNetCore.Http;

namespace Kaldrix.Server.Backend.Routes;

/// <summary>Replies, body reading, sessions and rate limits shared by every route.</summary>
internal static class Api
{
    public const string NotLoggedInText = "You are not logged in. Please log in again.";
    public const string SessionExpiredText = "Your session has expired. Please log in again.";
    public const string TooManyText = "Too many attempts. Please wait a moment and try again.";

    public static IResult Ok<T>(T value, JsonTypeInfo<T> type) => Results.Json(value, type);

    public static IResult Error(int status, string code, string text) =>
        Results.Json(new ErrorResponse(code, text), BackendJsonContext.Default.ErrorResponse, statusCode: status);

    public static IResult Invalid(string text) => Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidInput, text);

    public const string JsonOnlyText = "The request body must be JSON (Content-Type: application/json).";

    /// <summary>
    /// Reads a JSON body; a bad or oversized body becomes an error reply saying what is wrong. The one input
    /// rule of every route, whatever store is behind it: only application/json, and no control character
    /// (NUL included) in any text or property name.
    /// </summary>
    public static async Task<(T? Body, IResult? Error)> ReadJsonAsync<T>(HttpContext http, JsonTypeInfo<T> type)
        where T : class
    {
        if (!http.Request.HasJsonContentType())
            return (null, Error(StatusCodes.Status415UnsupportedMediaType, BackendErrorCodes.UnsupportedMediaType, JsonOnlyText));
        byte[] bytes;
        try
        {
            using var buffer = new MemoryStream();
            await http.Request.Body.CopyToAsync(buffer, http.RequestAborted);
            bytes = buffer.ToArray();
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Error(e.StatusCode, BackendErrorCodes.TooLarge,
                $"The request is too large (at most {InputLimits.RequestBodyMaxBytes / 1024} KiB)."));
        }
        try
        {
            if (FirstControlCharacter(bytes) is { } where)
                return (null, Invalid($"{Field(where)} contains a control character."));
            var body = JsonSerializer.Deserialize(bytes, type);
            return body is null ? (null, Invalid("The request body is missing.")) : (body, null);
        }
        catch (JsonException e)
        {
            var where = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" (at {e.Path})";
            return (null, Invalid($"The request body is not valid JSON for this request{where}."));
        }
    }

    private static string Field(string path) => path.Length == 0 ? "A field name" : $"\"{path}\"";

    /// <summary>
    /// The name (or, for a property name, "") of the first text holding a control character, or null.
    /// Raw control bytes are not valid JSON anyway; escaped ones (\u0000) are found here.
    /// </summary>
    private static string? FirstControlCharacter(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes);
        string field = "";
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName))
                continue;
            var text = reader.GetString()!;
            if (reader.TokenType == JsonTokenType.PropertyName)
            {
                if (text.Any(char.IsControl))
                    return "";
                field = text;
            }
            else if (text.Any(char.IsControl))
                return field;
        }
        return null;
    }

    /// <summary>The reply for a required field the body left out.</summary>
    public static IResult Missing(string field) => Invalid($"\"{field}\" is required.");

    /// <summary>The account of the request's bearer token, or the error to send back.</summary>
    public static async Task<(string? AccountId, IResult? Error)> AuthenticateAsync(HttpContext http, BackendServices s)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        var token = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
        if (!SecretTokens.LooksLikeToken(token))
            return (null, Error(StatusCodes.Status401Unauthorized, BackendErrorCodes.NotLoggedIn, NotLoggedInText));
        var session = await s.Store.FindSessionAsync(SecretTokens.Hash(token!), http.RequestAborted);
        if (session is null)
            return (null, Error(StatusCodes.Status401Unauthorized, BackendErrorCodes.NotLoggedIn, NotLoggedInText));
        if (session.ExpiresAt <= s.Now)
            return (null, Error(StatusCodes.Status401Unauthorized, BackendErrorCodes.SessionExpired, SessionExpiredText));
        return (session.AccountId, null);
    }

    /// <summary>Counts the request against a rule; the 429 reply when the rule's window is spent.</summary>
    public static IResult? Limit(HttpContext http, BackendServices s, string rule, string key, RateLimitRule limit)
    {
        return s.Limiter.TryAcquire(rule, key, limit, out var retryAfter) ? null : TooMany(http, retryAfter);
    }

    /// <summary>The 429 reply with the seconds to wait.</summary>
    public static IResult TooMany(HttpContext http, TimeSpan retryAfter)
    {
        http.Response.Headers.RetryAfter =
            Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        return Error(StatusCodes.Status429TooManyRequests, BackendErrorCodes.TooManyRequests, TooManyText);
    }

    public static string ClientIp(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>
    /// Types a handler as a route handler, so its result is written; a bare HttpContext lambda would be
    /// taken as a request delegate and its result dropped.
    /// </summary>
    public static Delegate Handler(Func<HttpContext, Task<IResult>> handler) => handler;

    /// <summary>An optional integer query value; null error when absent (then <paramref name="fallback"/>).</summary>
    public static string? QueryInt(HttpContext http, string name, int fallback, int min, int max, out int value)
    {
        value = fallback;
        var text = http.Request.Query[name].ToString();
        if (text.Length == 0)
            return null;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
            || value < min || value > max)
            return $"\"{name}\" must be a whole number from {min} to {max}.";
        return null;
    }
}
