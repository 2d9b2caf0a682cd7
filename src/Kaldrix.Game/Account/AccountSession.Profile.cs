using Kaldrix.Engine.Diagnostics;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Account;

public sealed partial class AccountSession
{
    public const string NameTakenInRoomText = "player id not avlibale";
    public const string DisplayNameEditedText = "Display Name Edited ! ";
    public const string InstagramEditedText = "Instagram ID Edited ! ";

    public void GetDisplayName(string text) => userDisplayNameInput = text;
    public void GetInstaId(string text) => userInstaIDInput = text;
    public void GetCouponCode(string text) => redeemCouponInput = text;

    /// <summary>Fetches the profile; a profile without a display name keeps the local (guest) name.</summary>
    public void GetPlayerProfile()
    {
        backend.GetPlayerProfile(profile =>
        {
            if (!string.IsNullOrEmpty(profile.DisplayName))
            {
                userDisplayName = profile.DisplayName;
                // EnsureGuestName reloads the name from the store when a scene is activated, so a
                // name set only in the field would be lost there.
                prefs.SetString(PrefKeys.PlayerName, userDisplayName);
            }
            View.PlayerName = userDisplayName;
            View.PlayerEmailName = userEmail;
            View.DisplayNameInputText = userDisplayName;
            View.InstagramIdInputText = profile.AvatarUrl ?? "";
            View.LoadingShown = false;
            if (host.IsConnectedToRooms)
                host.OnNetworkPlayerNameChanged();
        }, View.ShowError);
    }

    /// <summary>Same as <see cref="GetPlayerProfile"/>.</summary>
    public void GetPlayerName() => GetPlayerProfile();

    public void UpdateDisplayName()
    {
        View.LoadingShown = true;
        // The room is asked before the backend, so a name in use there costs no request; outside a
        // room this check is skipped.
        if (host.IsConnectedToRooms && host.IsNameUsedInRoom(userDisplayNameInput))
        {
            View.ShowError(NameTakenInRoomText);
            return;
        }
        backend.UpdateDisplayName(userDisplayNameInput, result =>
        {
            View.LoadingShown = false;
            View.ShowMessage(DisplayNameEditedText, MessageColors.Info);
            // The name in the reply is used, not the typed one, so panel, store and field agree
            // with what the backend returned.
            View.PlayerName = result.DisplayName;
            prefs.SetString(PrefKeys.PlayerName, result.DisplayName);
            userDisplayName = result.DisplayName;
            if (host.IsConnectedToRooms)
                host.OnNetworkPlayerNameChanged();
        }, View.ShowError);
    }

    /// <summary>Stores the photo-sharing user name in the profile's avatar address, where the leaderboard reads it.</summary>
    public void UpdateInstagramID()
    {
        View.LoadingShown = true;
        // Copied because the input handler may change the field while the request runs; the reply
        // must store the text that was sent.
        var typed = userInstaIDInput;
        backend.UpdateAvatarUrl(typed, _ =>
        {
            prefs.SetString(PrefKeys.PlayerInstaId, typed);
            View.LoadingShown = false;
            View.ShowMessage(InstagramEditedText, MessageColors.Info);
        }, View.ShowError);
    }

    /// <summary>
    /// Redeems the typed code; the first granted item's class decides the message (see <see cref="CouponRewards"/>)
    /// and the balance the server returns, coins credited included, becomes the player's.
    /// </summary>
    public void GetFreeCoinsCode()
    {
        View.LoadingShown = true;
        backend.RedeemCoupon(redeemCouponInput, CouponRewards.CatalogVersion, result =>
        {
            View.LogColor = MessageColors.Success;
            if (result.GrantedItems.Count > 0
                && CouponRewards.TryFind(result.GrantedItems[0].ItemClass, out var coins, out var message))
            {
                // The server has credited the coins already and returns the balance: the player gets that, or
                // the local balance plus the coins where this device is ahead of the server (earnings not
                // uploaded yet), so the next upload never counts them a second time nor loses any.
                long target = Math.Max((long)host.PlayerCoins + coins, result.Balance ?? 0);
                int change = (int)Math.Clamp(target - host.PlayerCoins, int.MinValue, int.MaxValue);
                host.TrySaveCoin(change);
                View.LogText = message;
            }
            View.LogPanelShown = true;
            View.LoadingShown = false;
        }, error =>
        {
            Log.Error(error);
            View.ShowError(error);
        });
    }
}
