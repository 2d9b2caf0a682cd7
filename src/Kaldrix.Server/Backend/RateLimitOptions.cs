namespace Kaldrix.Server.Backend;

/// <summary>At most <see cref="Permits"/> requests per key in each fixed window.</summary>
public sealed record RateLimitRule(int Permits, TimeSpan Window)
{
    /// <summary>A rule that never refuses.</summary>
    public static readonly RateLimitRule Unlimited = new(int.MaxValue, TimeSpan.FromSeconds(1));
}

/// <summary>
/// How wrong passwords for one account from one client address are slowed down: <see cref="FreeFailures"/>
/// in a row pass, then each further one locks that pair for <see cref="FirstLock"/>, doubling up to
/// <see cref="MaxLock"/>. A success, or <see cref="ForgetAfter"/> without failures, starts the pair again.
/// </summary>
public sealed record LoginLockoutOptions(int FreeFailures, TimeSpan FirstLock, TimeSpan MaxLock, TimeSpan ForgetAfter)
{
    public static readonly LoginLockoutOptions Default =
        new(5, TimeSpan.FromSeconds(30), TimeSpan.FromHours(1), TimeSpan.FromHours(24));

    /// <summary>Never locks.</summary>
    public static readonly LoginLockoutOptions Off = new(int.MaxValue, TimeSpan.Zero, TimeSpan.Zero, TimeSpan.FromSeconds(1));
}

/// <summary>Limits of the routes that guess or spend: log-in, registration, recovery, the reset page and coupons.</summary>
public sealed class RateLimitOptions
{
    public RateLimitRule LoginPerIp { get; set; } = new(30, TimeSpan.FromMinutes(5));
    public LoginLockoutOptions LoginLockout { get; set; } = LoginLockoutOptions.Default;
    public RateLimitRule RegisterPerIp { get; set; } = new(10, TimeSpan.FromHours(1));
    public RateLimitRule RecoveryPerIp { get; set; } = new(10, TimeSpan.FromHours(1));
    public RateLimitRule RecoveryPerEmail { get; set; } = new(3, TimeSpan.FromHours(1));
    public RateLimitRule ResetPerIp { get; set; } = new(20, TimeSpan.FromMinutes(15));
    public RateLimitRule ResetPerToken { get; set; } = new(5, TimeSpan.FromMinutes(15));
    public RateLimitRule CouponPerAccount { get; set; } = new(10, TimeSpan.FromMinutes(10));
    public RateLimitRule CouponPerIp { get; set; } = new(30, TimeSpan.FromMinutes(10));
    public RateLimitRule LapRecordPerAccount { get; set; } = new(60, TimeSpan.FromMinutes(10));

    /// <summary>No limits at all; for tests that are not about limits.</summary>
    public static RateLimitOptions None() => new()
    {
        LoginPerIp = RateLimitRule.Unlimited,
        LoginLockout = LoginLockoutOptions.Off,
        RegisterPerIp = RateLimitRule.Unlimited,
        RecoveryPerIp = RateLimitRule.Unlimited,
        RecoveryPerEmail = RateLimitRule.Unlimited,
        ResetPerIp = RateLimitRule.Unlimited,
        ResetPerToken = RateLimitRule.Unlimited,
        CouponPerAccount = RateLimitRule.Unlimited,
        CouponPerIp = RateLimitRule.Unlimited,
        LapRecordPerAccount = RateLimitRule.Unlimited,
    };
}
