/*
 * Holds the opaque red, green and white used for account messages, with channels from 0 to 1.
 */
using Kaldrix.Engine;

namespace Kaldrix.Game.Account;

/// <summary>Colours of the account message box.</summary>
public static class MessageColors
{
    public static readonly Color Error = new(1f, 0f, 0f, 1f);
    public static readonly Color Success = new(0f, 1f, 0f, 1f);
    public static readonly Color Info = new(1f, 1f, 1f, 1f);
}
