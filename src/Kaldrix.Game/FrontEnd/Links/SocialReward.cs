using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.FrontEnd.Links;

/// <summary>The one-time coin reward of the photo-sharing and video-channel buttons.</summary>
public static class SocialReward
{
    /// <summary>Coins paid the first time each link is opened.</summary>
    public const int Coins = 3000;

    /// <summary>
    /// True exactly once per flag: when <paramref name="flagKey"/> is absent it is stored as "True"
    /// before the caller pays. Any stored value counts as paid.
    /// </summary>
    public static bool TryClaim(PreferenceStore store, string flagKey)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.HasKey(flagKey)) return false;
        store.SetString(flagKey, PrefKeys.FlagTrue);
        return true;
    }
}
