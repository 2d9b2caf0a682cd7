/*
 * Carries an ad failure as a numeric code and a message.
 */
namespace Kaldrix.Game.Platform;

/// <summary>Why an ad operation failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NotInitialised = 1;
    public const int InvalidKey = 2;
    public const int InvalidAdUnit = 3;
    public const int NoFill = 4;
    public const int NotReady = 5;
    public const int AlreadyShowing = 6;
    public const int NoScreen = 7;

    /// <summary>
    /// Replaces the record's generated text: code 4 with "No fill" prints "4: No fill".
    /// </summary>
    public override string ToString() => $"{Code}: {Message}";
}
