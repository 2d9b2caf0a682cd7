using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.FrontEnd;

/// <summary>The coins a new player gets once, on the first menu start of an install (or after erase save).</summary>
public static class WelcomeGift
{
    /// <summary>Coins of the welcome gift.</summary>
    public const int Coins = 250000;

    /// <summary>True when the gift has not been paid yet.</summary>
    public static bool IsDue(PreferenceStore store) => !store.GetBool(PrefKeys.FreeGift);

    /// <summary>Records the payment.</summary>
    public static void MarkPaid(PreferenceStore store) => store.SetBool(PrefKeys.FreeGift, true);
}
