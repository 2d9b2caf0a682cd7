namespace Kaldrix.Server.Backend;

/// <summary>At most <see cref="Permits"/> requests per key in each fixed window.</summary>
public sealed record RateLimitRule(int Permits, TimeSpan Window)
{
    /// <summary>A rule that never refuses.</summary>
    public static readonly RateLimitRule Unlimited = new(int.MaxValue, TimeSpan.FromSeconds(1));
}

/// <summary>Limits of the routes that guess or spend: log-in, registration, recovery and coupons.</summary>
public sealed class RateLimitOptions
{
    public RateLimitRule LoginPerIp { get; set; } = new(30, TimeSpan.FromMinutes(5));
    public RateLimitRule LoginPerEmail { get; set; } = new(10, TimeSpan.FromMinutes(15));
    public RateLimitRule RegisterPerIp { get; set; } = new(10, TimeSpan.FromHours(1));
    public RateLimitRule RecoveryPerIp { get; set; } = new(10, TimeSpan.FromHours(1));
    public RateLimitRule RecoveryPerEmail { get; set; } = new(3, TimeSpan.FromHours(1));
    public RateLimitRule CouponPerAccount { get; set; } = new(10, TimeSpan.FromMinutes(10));
    public RateLimitRule CouponPerIp { get; set; } = new(30, TimeSpan.FromMinutes(10));
    public RateLimitRule LapRecordPerAccount { get; set; } = new(60, TimeSpan.FromMinutes(10));

    /// <summary>No limits at all; for tests that are not about limits.</summary>
    public static RateLimitOptions None() => new()
    {
        LoginPerIp = RateLimitRule.Unlimited,
        LoginPerEmail = RateLimitRule.Unlimited,
        RegisterPerIp = RateLimitRule.Unlimited,
        RecoveryPerIp = RateLimitRule.Unlimited,
        RecoveryPerEmail = RateLimitRule.Unlimited,
        CouponPerAccount = RateLimitRule.Unlimited,
        CouponPerIp = RateLimitRule.Unlimited,
        LapRecordPerAccount = RateLimitRule.Unlimited,
    };
}
