namespace Kaldrix.Online.Backend;

/// <summary>Machine-readable codes the backend puts next to its error texts.</summary>
public static class BackendErrorCodes
{
    public const string InvalidInput = "InvalidInput";
    public const string InvalidCredentials = "InvalidCredentials";
    public const string EmailTaken = "EmailTaken";
    public const string UsernameTaken = "UsernameTaken";
    public const string DisplayNameTaken = "DisplayNameTaken";
    public const string NotLoggedIn = "NotLoggedIn";
    public const string SessionExpired = "SessionExpired";
    public const string TooManyRequests = "TooManyRequests";
    public const string NotFound = "NotFound";
    public const string CouponNotFound = "CouponNotFound";
    public const string CouponExpired = "CouponExpired";
    public const string CouponUsedUp = "CouponUsedUp";
    public const string CouponAlreadyRedeemed = "CouponAlreadyRedeemed";
    public const string TooLarge = "TooLarge";
    public const string UnsupportedMediaType = "UnsupportedMediaType";
    public const string ImplausibleStatistic = "ImplausibleStatistic";

    /// <summary>A lap record whose ghost does not show the lap it claims.</summary>
    public const string LapRefused = "LapRefused";
    public const string ServerError = "ServerError";

    /// <summary>Set by the client when the server could not be reached or answered something unreadable.</summary>
    public const string ConnectionFailed = "ConnectionFailed";
}
