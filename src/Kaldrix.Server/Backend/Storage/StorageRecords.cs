namespace Kaldrix.Server.Backend.Storage;

/// <summary>A new account as it is written.</summary>
internal sealed record NewAccount(string Id, string Email, string EmailKey, string Username, string UsernameKey,
    string PasswordHash, DateTimeOffset CreatedAt);

internal enum CreateAccountOutcome { Created, EmailTaken, UsernameTaken }

internal sealed record AccountCredentials(string Id, string PasswordHash);

internal sealed record SessionRecord(string AccountId, DateTimeOffset ExpiresAt);

internal sealed record ProfileRecord(string AccountId, string Email, string? DisplayName, string? AvatarUrl);

/// <summary>A board row with the player's profile details and statistics.</summary>
internal sealed record LeaderboardRecord(string AccountId, int Value, string? DisplayName, string? AvatarUrl,
    IReadOnlyList<StatisticRecord> Statistics);

internal sealed record StatisticRecord(string Name, int Value);

/// <summary>A coupon as the admin command creates it.</summary>
internal sealed record CouponRecord(string Code, string CatalogVersion, IReadOnlyList<string> Grants, int Uses,
    DateTimeOffset? ExpiresAt);

internal enum RedeemOutcome { Redeemed, NotFound, Expired, UsedUp, AlreadyRedeemed }

internal enum PlayerDataOutcome { Updated, TooManyKeys }

/// <summary>What the operator sees of one account.</summary>
internal sealed record AccountSummary(string Id, string Email, string Username, string? DisplayName,
    DateTimeOffset CreatedAt, int Sessions, IReadOnlyList<StatisticRecord> Statistics);

/// <summary>One request's statistics, waiting to be written with others.</summary>
internal sealed record StatisticsUpdate(string AccountId, IReadOnlyList<StatisticRecord> Statistics, int MaxPerAccount,
    DateTimeOffset Now, IStatisticsRule? Rule = null)
{
    /// <summary>Why <see cref="Rule"/> refused the update (then <see cref="Done"/> gives null).</summary>
    public string? Refusal { get; set; }

    /// <summary>
    /// The account's statistics once committed, or null when refused for holding too many statistics.
    /// </summary>
    public TaskCompletionSource<IReadOnlyList<StatisticRecord>?> Done { get; } =
        new(TaskCreationOptions.RunContinuationsAsynchronously);
}
