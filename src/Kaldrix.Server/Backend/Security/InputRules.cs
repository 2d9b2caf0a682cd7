/*
 * Cleans and checks what a player sends, handing back either null or the sentence to show. Methods
 * with out parameters clean the text first and fill those parameters even when they refuse it, so
 * callers should use them only after a null result. Checks run in order and the first failure
 * picks the message. No state is kept: length limits come from InputLimits, display-name
 * normalisation and keys from NameRules, and the patterns at the end serve the e-mail, avatar and
 * statistic-name checks.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kaldrix.Online;
using static Kaldrix.Server.Backend.Security.InputLimits;

namespace Kaldrix.Server.Backend.Security;

/// <summary>Checks of every text and number a player sends. Each returns null when the input is fine, else the text to show.</summary>
internal static partial class InputRules
{
    public static string? Email(string? email, out string normalized, out string key)
    {
        normalized = (email ?? "").Trim();
        key = normalized.ToLowerInvariant();
        if (normalized.Length == 0)
            return "Enter your e-mail address.";
        if (normalized.Length > EmailMaxLength)
            return $"The e-mail address is too long (at most {EmailMaxLength} characters).";
        // The index of '@' equals the length of the part before it, so 64 characters pass and 65
        // are refused. Without an '@' the index is -1, but the pattern has already failed.
        var at = normalized.IndexOf('@');
        if (!EmailPattern().IsMatch(normalized) || at > 64)
            return "Enter a valid e-mail address, like name@example.com.";
        return null;
    }

    /// <summary>Rules for a password being set (registration, reset).</summary>
    public static string? NewPassword(string? password)
    {
        // Passwords are not trimmed, so leading and trailing spaces count as part of them.
        if (string.IsNullOrEmpty(password))
            return "Enter a password.";
        if (password.Length < PasswordMinLength)
            return $"The password must have at least {PasswordMinLength} characters.";
        if (password.Length > PasswordMaxLength)
            return $"The password must have at most {PasswordMaxLength} characters.";
        return null;
    }

    /// <summary>A password being tried at log-in: only presence and the hashing limit, so old rules never lock anyone out.</summary>
    public static string? LoginPassword(string? password)
    {
        if (string.IsNullOrEmpty(password))
            return "Enter your password.";
        if (password.Length > PasswordMaxLength)
            return $"The password must have at most {PasswordMaxLength} characters.";
        return null;
    }

    /// <summary>
    /// Trims only; letter case is kept, and no folded key is produced for comparing names.
    /// </summary>
    public static string? Username(string? username, out string normalized)
    {
        normalized = (username ?? "").Trim();
        if (normalized.Length == 0)
            return "Enter a user name.";
        if (normalized.Length is < UsernameMinLength or > UsernameMaxLength)
            return $"The user name must have {UsernameMinLength} to {UsernameMaxLength} characters.";
        if (!normalized.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            return "The user name may only contain the letters A-Z, digits, '_' and '-'.";
        return null;
    }

    /// <summary>
    /// A display name: trimmed and NFKC-normalised; no invisible characters or mixed writing systems;
    /// <paramref name="key"/> is what uniqueness compares (case and look-alike letters folded).
    /// </summary>
    public static string? DisplayName(string? displayName, out string normalized, out string key)
    {
        // The key is computed once NameRules accepts the name, so a refusal by the later length or
        // character checks still leaves a filled key.
        var problem = NameRules.Check(displayName, out normalized);
        key = problem is null ? NameRules.Key(normalized) : "";
        switch (problem)
        {
            case NameProblem.Empty:
                return "Enter a display name.";
            case NameProblem.Invisible:
                return "The display name may not contain invisible or control characters.";
            case NameProblem.MixedScripts:
                return "The display name may not mix letters of different alphabets.";
        }
        // Counts what a reader sees as one character, so a letter with a combining mark counts
        // once.
        var length = new StringInfo(normalized).LengthInTextElements;
        if (length is < DisplayNameMinLength or > DisplayNameMaxLength)
            return $"The display name must have {DisplayNameMinLength} to {DisplayNameMaxLength} characters.";
        // Looks at single UTF-16 units, so combining marks and letters stored as surrogate pairs
        // are refused.
        if (!normalized.All(c => char.IsLetterOrDigit(c) || c is ' ' or '_' or '-' or '.'))
            return "The display name may only contain letters, digits, spaces, '_', '-' and '.'.";
        if (normalized.Contains("  ", StringComparison.Ordinal))
            return "The display name may not contain two spaces in a row.";
        return null;
    }

    /// <summary>An http(s) address, a photo-sharing user name, or empty to clear.</summary>
    public static string? AvatarUrl(string? avatarUrl, out string normalized)
    {
        normalized = (avatarUrl ?? "").Trim();
        if (normalized.Length == 0)
            return null;
        if (normalized.Length > AvatarUrlMaxLength)
            return $"The avatar address is too long (at most {AvatarUrlMaxLength} characters).";
        if (Uri.TryCreate(normalized, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            && uri.Host.Length > 0 && !normalized.Any(char.IsWhiteSpace))
            return null;
        // A malformed address cannot slip through here, because ':' and '/' are outside the
        // pattern; a bare "example.com" does pass as a user name.
        if (normalized.Length <= AvatarHandleMaxLength && HandlePattern().IsMatch(normalized))
            return null;
        return "The avatar address must be an http or https address, or a user name of letters, digits, '.', '_' and '-'.";
    }

    public static string? StatisticName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > StatisticNameMaxLength || !StatisticNamePattern().IsMatch(name))
            return $"Statistic names have 1 to {StatisticNameMaxLength} letters, digits or '_' and start with a letter.";
        return null;
    }

    /// <summary>
    /// Takes a long so that 2147483648 can be refused rather than overflow; an accepted value fits
    /// an int.
    /// </summary>
    public static string? StatisticValue(string name, long value) =>
        value is < 0 or > int.MaxValue
            ? $"The statistic \"{name}\" must be a whole number from 0 to {int.MaxValue}."
            : null;

    public static string? PlayerDataKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > PlayerDataKeyMaxLength
            || !key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            return $"Player data keys have 1 to {PlayerDataKeyMaxLength} letters, digits, '_', '-' or '.'.";
        return null;
    }

    /// <summary>
    /// Null does not match the length pattern, so it passes, as does empty text.
    /// </summary>
    public static string? PlayerDataValue(string key, string? value) =>
        value is { Length: > PlayerDataValueMaxLength }
            ? $"The value of \"{key}\" is too long (at most {PlayerDataValueMaxLength} characters)."
            : null;

    public static string? CouponCode(string? code, out string normalized)
    {
        // Upper-casing makes codes case-insensitive: " ab-12 " becomes "AB-12".
        normalized = (code ?? "").Trim().ToUpperInvariant();
        if (normalized.Length == 0)
            return "Enter a coupon code.";
        if (normalized.Length is < CouponCodeMinLength or > CouponCodeMaxLength
            || !normalized.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            return $"Coupon codes have {CouponCodeMinLength} to {CouponCodeMaxLength} letters, digits or '-'.";
        return null;
    }

    /// <summary>
    /// Dots may only separate non-empty runs before the '@'. Domain labels have 1 to 63 characters
    /// with no hyphen at either end, and at least one dot is needed, so "name@localhost" fails.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9!#$%&'*+/=?^_`{|}~-]+(\.[A-Za-z0-9!#$%&'*+/=?^_`{|}~-]+)*@([A-Za-z0-9]([A-Za-z0-9-]{0,61}[A-Za-z0-9])?\.)+[A-Za-z]{2,63}$")]
    private static partial Regex EmailPattern();

    [GeneratedRegex(@"^@?[A-Za-z0-9._-]+$")]
    private static partial Regex HandlePattern();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*$")]
    private static partial Regex StatisticNamePattern();
}
