namespace Kaldrix.Online.Backend;

/// <summary>Creates an account.</summary>
public sealed record RegisterRequest(string? Email, string? Password, string? Username);

/// <summary>Opens a session with e-mail address and password.</summary>
public sealed record LoginRequest(string? Email, string? Password);

/// <summary>A new session: send <see cref="SessionToken"/> as a bearer token on later requests.</summary>
public sealed record LoginResult(string AccountId, string SessionToken, DateTimeOffset ExpiresAt);

/// <summary>Asks for a password-reset mail.</summary>
public sealed record RecoveryRequest(string? Email);

/// <summary>Reply of requests that return nothing else.</summary>
public sealed record OkResponse(bool Ok);
