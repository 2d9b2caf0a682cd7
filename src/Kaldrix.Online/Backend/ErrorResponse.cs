namespace Kaldrix.Online.Backend;

/// <summary>Body of every failed backend request.</summary>
/// <param name="Code">One of <see cref="BackendErrorCodes"/>.</param>
/// <param name="Error">Text meant to be shown to the player as it is.</param>
public sealed record ErrorResponse(string Code, string Error);
