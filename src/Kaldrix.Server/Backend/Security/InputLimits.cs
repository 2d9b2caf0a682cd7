/*
 * Holds the size limits that InputRules and the routes apply and quote in their messages, so a
 * changed number changes check and text together. The per-account limits are passed on to the
 * store, which compares them with what is already saved.
 */
namespace Kaldrix.Server.Backend.Security;

/// <summary>Sizes the backend accepts from players.</summary>
internal static class InputLimits
{
    public const int EmailMaxLength = 254;
    public const int PasswordMinLength = 8;
    /// <summary>
    /// This also applies at log-in, so lowering it would shut out accounts whose existing password
    /// is longer.
    /// </summary>
    public const int PasswordMaxLength = 128;
    public const int UsernameMinLength = 3;
    public const int UsernameMaxLength = 20;
    public const int DisplayNameMinLength = 3;
    public const int DisplayNameMaxLength = 25;
    public const int AvatarUrlMaxLength = 512;
    public const int AvatarHandleMaxLength = 64;
    public const int StatisticNameMaxLength = 32;
    public const int StatisticsPerRequest = 16;
    public const int StatisticsPerAccount = 32;
    public const int PlayerDataKeyMaxLength = 64;
    public const int PlayerDataValueMaxLength = 10_000;
    /// <summary>
    /// A full update can carry 25 × 10,000 = 250,000 characters of values; raising either factor
    /// also affects the body limit below.
    /// </summary>
    public const int PlayerDataKeysPerRequest = 25;
    public const int PlayerDataKeysPerAccount = 100;
    public const int CouponCodeMinLength = 4;
    public const int CouponCodeMaxLength = 32;
    public const int LeaderboardMaxResults = 100;

    /// <summary>Largest request body; the biggest valid player-data update fits well inside.</summary>
    public const long RequestBodyMaxBytes = 1024 * 1024;
}
