using Kaldrix.Engine.Storage;
using Kaldrix.Game.Platform;

namespace Kaldrix.Game.Account;

/// <summary>
/// The online half of the account controller: login, registration, recovery and deletion, statistics and
/// rank, the cloud copy of the progress, the profile and coupons. Every backend reply is handled on the
/// main loop; failures show the backend's text in red and leave the fields as they were.
/// </summary>
public sealed partial class AccountSession(IAccountHost host, IBackendService backend, ICredentialStore credentials,
    PreferenceStore prefs)
{
    /// <summary>Display name shown until one is known.</summary>
    public const string UnknownName = "Unknown";

    /// <summary>What the account panels show.</summary>
    public AccountPanelState View { get; } = new();

    /// <summary>Backend account of the logged-in player.</summary>
    public string accountId = "";

    public string userDisplayName = UnknownName;

    /// <summary>Leaderboard rank by stars, 1 = best; −1 until a rank arrives.</summary>
    public int userDisplayRank = -1;

    public string userDisplayNameInput = "", userInstaIDInput = "";
    public string userName = "", userEmail = "", userPassword = "", userConfirmPassword = "";

    /// <summary>Text typed in the coupon field.</summary>
    public string redeemCouponInput = "";

    /// <summary>A login or registration succeeded in this run.</summary>
    public bool logged;

    public IAccountHost Host => host;

    public IBackendService Backend => backend;

    /// <summary>
    /// Saves the record (<see cref="IAccountHost.SaveLocal"/>) and uploads it where this device is allowed
    /// to: statistics once they were downloaded here, cloud data likewise.
    /// </summary>
    public void SetPlayerData()
    {
        host.SaveLocal();
        UploadProgress();
    }

    /// <summary>The upload half of the save.</summary>
    public void UploadProgress()
    {
        if (!logged)
            return;
        if (IsTrue(PlayerData.PrefKeys.GetStatistics))
            SetStatistics();
        if (IsTrue(PlayerData.PrefKeys.GetUserData))
            SetUserData();
    }

    private bool IsTrue(string key) => prefs.GetString(key) == PlayerData.PrefKeys.FlagTrue;
}
