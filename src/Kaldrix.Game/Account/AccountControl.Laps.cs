using Kaldrix.Game.Platform;

namespace Kaldrix.Game.Account;

// The backend as the lap boards reach it.
public sealed partial class AccountControl
{
    /// <summary>The connected backend, for calls outside the account window (lap boards); null without one.</summary>
    public static IBackendService? ConnectedBackend => _backend;
}
