/*
 * Serves the HTTP routes by which players get, enter, recover and delete an account. Map ties each
 * route to a handler, and all handlers draw on the one BackendServices for storage, hashing,
 * limits and mail. Registration, log-in and recovery go from cheap to costly: the limit per client
 * address, the body, the input rules, and only then the database or a password hash. Registration
 * and log-in both end in OpenSessionAsync, while deletion starts from an existing session. Each
 * step that can refuse hands back a ready reply, which the handler returns at once.
 */
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend.Mail;
using Kaldrix.Server.Backend.Security;
using Kaldrix.Server.Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kaldrix.Server.Backend.Routes;

/// <summary>Registration, log-in, recovery mail and account deletion.</summary>
internal static class AccountRoutes
{
    /// <summary>The one reply for an unknown address and a wrong password alike, so neither can be told apart.</summary>
    public const string WrongCredentialsText = "The e-mail address or password is incorrect.";

    public const string RecoverySubject = "Reset your Kaldrix Drift password";

    public static void Map(WebApplication app, BackendServices s)
    {
        app.MapPost(BackendRoutes.Register, Api.Handler(http => RegisterAsync(http, s)));
        app.MapPost(BackendRoutes.Login, Api.Handler(http => LoginAsync(http, s)));
        app.MapPost(BackendRoutes.Recovery, Api.Handler(http => RecoveryAsync(http, s)));
        app.MapDelete(BackendRoutes.Account, Api.Handler(http => DeleteAsync(http, s)));
    }

    private static async Task<IResult> RegisterAsync(HttpContext http, BackendServices s)
    {
        // Runs before the body is read, so a client over its limit costs no parsing, hashing or
        // database work.
        if (Api.Limit(http, s, "register-ip", Api.ClientIp(http), s.Options.RateLimits.RegisterPerIp) is { } limited)
            return limited;
        var (body, error) = await Api.ReadJsonAsync(http, BackendJsonContext.Default.RegisterRequest);
        if (error is not null)
            return error;
        var emailError = InputRules.Email(body!.Email, out var email, out var emailKey);
        var usernameError = InputRules.Username(body.Username, out var username);
        // One problem is reported at a time, in the order address, password, user name.
        if ((emailError ?? InputRules.NewPassword(body.Password) ?? usernameError) is { } invalid)
            return Api.Invalid(invalid);

        // Hashing is the costly step and comes after the input checks. The lower-case user name
        // goes in beside the typed one, so "Anna" and "anna" share the same key.
        var account = new NewAccount(SecretTokens.NewAccountId(), email, emailKey, username,
            username.ToLowerInvariant(), await s.Hasher.HashAsync(body.Password!, http.RequestAborted), s.Now);
        // The store alone decides whether address and name are free; there is no lookup
        // beforehand. An outcome other than these two counts as success.
        switch (await s.Store.CreateAccountAsync(account, http.RequestAborted))
        {
            case CreateAccountOutcome.EmailTaken:
                return Api.Error(StatusCodes.Status409Conflict, BackendErrorCodes.EmailTaken,
                    "An account with this e-mail address exists already.");
            case CreateAccountOutcome.UsernameTaken:
                return Api.Error(StatusCodes.Status409Conflict, BackendErrorCodes.UsernameTaken,
                    "This user name is taken. Please choose another.");
        }
        s.Logger.LogInformation("Account {AccountId} registered", account.Id);
        return Api.Ok(await OpenSessionAsync(account.Id, s, http.RequestAborted), BackendJsonContext.Default.LoginResult);
    }

    private static async Task<IResult> LoginAsync(HttpContext http, BackendServices s)
    {
        if (Api.Limit(http, s, "login-ip", Api.ClientIp(http), s.Options.RateLimits.LoginPerIp) is { } limited)
            return limited;
        var (body, error) = await Api.ReadJsonAsync(http, BackendJsonContext.Default.LoginRequest);
        if (error is not null)
            return error;
        var invalid = InputRules.Email(body!.Email, out _, out var emailKey) ?? InputRules.LoginPassword(body.Password);
        if (invalid is not null)
            return Api.Invalid(invalid);
        // Wrong passwords slow down this address's log-ins from this client only; the owner elsewhere is not held up.
        var client = Api.ClientIp(http);
        // Asked before the hash is computed, so a locked pair is refused even with the right
        // password. Only a wait above zero refuses.
        if (s.Lockout.WaitFor(emailKey, client) is { Ticks: > 0 } wait)
            return Api.TooMany(http, wait);

        var credentials = await s.Store.FindCredentialsAsync(emailKey, http.RequestAborted);
        // An unknown address costs one hash as well, so timing does not tell which addresses have accounts.
        if (!await s.Hasher.VerifyAsync(body.Password!, credentials?.PasswordHash, http.RequestAborted))
        {
            // Counted for unknown addresses too, since treating them differently would tell them
            // apart from real accounts.
            s.Lockout.Failed(emailKey, client);
            s.Logger.LogInformation("A log-in was refused");
            return Api.Error(StatusCodes.Status401Unauthorized, BackendErrorCodes.InvalidCredentials, WrongCredentialsText);
        }
        s.Lockout.Succeeded(emailKey, client);
        // Relies on VerifyAsync answering false when the stored hash is null; a true answer then
        // means that credentials were found.
        s.Logger.LogInformation("Account {AccountId} logged in", credentials!.Id);
        return Api.Ok(await OpenSessionAsync(credentials.Id, s, http.RequestAborted), BackendJsonContext.Default.LoginResult);
    }

    /// <summary>
    /// Creates a session and returns its token. The store gets only the token's hash, so the plain
    /// token exists just in this reply and cannot be read back later. Both times derive from one
    /// reading of the clock, which makes the session last exactly SessionLifetime.
    /// </summary>
    private static async Task<LoginResult> OpenSessionAsync(string accountId, BackendServices s, CancellationToken ct)
    {
        var token = SecretTokens.Create();
        var now = s.Now;
        var expires = now + s.Options.SessionLifetime;
        await s.Store.CreateSessionAsync(SecretTokens.Hash(token), accountId, now, expires, ct);
        return new LoginResult(accountId, token, expires);
    }

    /// <summary>Always the same reply for a well-formed address, so the route reveals nothing about accounts.</summary>
    private static async Task<IResult> RecoveryAsync(HttpContext http, BackendServices s)
    {
        if (Api.Limit(http, s, "recovery-ip", Api.ClientIp(http), s.Options.RateLimits.RecoveryPerIp) is { } limited)
            return limited;
        var (body, error) = await Api.ReadJsonAsync(http, BackendJsonContext.Default.RecoveryRequest);
        if (error is not null)
            return error;
        if (InputRules.Email(body!.Email, out _, out var emailKey) is { } invalid)
            return Api.Invalid(invalid);
        // A second limit, per address, holds when requests for one mailbox come from many clients;
        // by default it allows 3 an hour. It runs before the lookup, so known and unknown
        // addresses meet it alike.
        if (Api.Limit(http, s, "recovery-email", emailKey, s.Options.RateLimits.RecoveryPerEmail) is { } limitedEmail)
            return limitedEmail;

        var credentials = await s.Store.FindCredentialsAsync(emailKey, http.RequestAborted);
        // The credentials yield only the account's id here; the profile supplies the address to
        // write to. If either is missing, no token is made and the reply below stays the same.
        var profile = credentials is null ? null : await s.Store.GetProfileAsync(credentials.Id, http.RequestAborted);
        if (profile is not null)
        {
            var token = SecretTokens.Create();
            var now = s.Now;
            // Stored before the mail is queued, so the link already works when it arrives. Only
            // the hash is kept.
            await s.Store.CreateResetTokenAsync(SecretTokens.Hash(token), profile.AccountId, now,
                now + s.Options.ResetTokenLifetime, http.RequestAborted);
            // Without its leading slash the page resolves below the base address's path: a base
            // path "/game/" is kept, where a leading slash would start again at the host's root.
            // The token goes in unescaped, so it must consist of characters a query can carry.
            var link = new Uri(s.PublicBaseUrl, BackendRoutes.ResetPage.TrimStart('/') + "?token=" + token);
            // Goes to the address stored with the account, not the one typed. Enqueue does not
            // wait for delivery, and a mail dropped by a full queue does not change the reply.
            s.Mail.Enqueue(new OutgoingMail(profile.Email, RecoverySubject, RecoveryBody(link, s.Options.ResetTokenLifetime)));
            s.Logger.LogInformation("Recovery mail queued for account {AccountId}", profile.AccountId);
        }
        return Api.Ok(new OkResponse(true), BackendJsonContext.Default.OkResponse);
    }

    /// <summary>
    /// Minutes are cut to a whole number, so 90 seconds reads as 1. AbsoluteUri gives the escaped
    /// form of the link.
    /// </summary>
    private static string RecoveryBody(Uri link, TimeSpan lifetime) => $"""
        Someone asked to reset the password of the Kaldrix Drift account for this e-mail address.

        To choose a new password, open this link within {(int)lifetime.TotalMinutes} minutes:
        {link.AbsoluteUri}

        The link works once. If you did not ask for this, ignore this mail; your password stays as it is.
        """;

    private static async Task<IResult> DeleteAsync(HttpContext http, BackendServices s)
    {
        // The account to delete comes from the caller's session, not from the request's content,
        // so a caller can delete only their own.
        var (accountId, error) = await Api.AuthenticateAsync(http, s);
        if (error is not null)
            return error;
        await s.Store.DeleteAccountAsync(accountId!, http.RequestAborted);
        s.Logger.LogInformation("Account {AccountId} deleted", accountId);
        return Api.Ok(new OkResponse(true), BackendJsonContext.Default.OkResponse);
    }
}
