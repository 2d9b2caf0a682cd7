namespace Kaldrix.Online.Backend;

/// <summary>Public details of an account; <see cref="ContactEmail"/> is only filled in the caller's own profile.</summary>
public sealed record PlayerProfile(
    string AccountId,
    string? DisplayName,
    string? AvatarUrl,
    string? ContactEmail,
    IReadOnlyList<StatisticValue> Statistics);

/// <summary>Sets the caller's display name.</summary>
public sealed record DisplayNameRequest(string? DisplayName);

/// <summary>The display name as stored.</summary>
public sealed record DisplayNameResult(string DisplayName);

/// <summary>Sets the caller's avatar address; an empty text clears it.</summary>
public sealed record AvatarUrlRequest(string? AvatarUrl);

/// <summary>The avatar address as stored (empty when cleared).</summary>
public sealed record AvatarUrlResult(string AvatarUrl);
