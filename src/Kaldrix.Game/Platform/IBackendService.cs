using Kaldrix.Online.Backend;

namespace Kaldrix.Game.Platform;

/// <summary>
/// The account backend as the game calls it. Every call returns at once and later ends in exactly one of
/// its two handlers, on the game's main loop: the reply, or the text to show the player.
/// </summary>
public interface IBackendService
{
    /// <summary>Requests sent whose handler has not run yet.</summary>
    int BusyCount { get; }

    /// <summary>Account of the current session; null before a log-in or registration.</summary>
    string? AccountId { get; }

    void Login(string email, string password, Action<LoginResult> onSuccess, Action<string> onError);

    void Register(string email, string password, string username, Action<LoginResult> onSuccess, Action<string> onError);

    void SendRecoveryEmail(string email, Action onSuccess, Action<string> onError);

    /// <summary>Deletes the session's own account; the server authorises it by the session alone.</summary>
    void DeleteAccount(Action onSuccess, Action<string> onError);

    void UpdateStatistics(IReadOnlyList<StatisticValue> statistics, Action<StatisticsResult> onSuccess, Action<string> onError);

    void GetStatistics(Action<StatisticsResult> onSuccess, Action<string> onError);

    void GetLeaderboard(string statistic, int startPosition, int maxResultsCount, Action<LeaderboardResult> onSuccess,
        Action<string> onError);

    void GetLeaderboardAroundPlayer(string statistic, string? accountId, int maxResultsCount,
        Action<LeaderboardResult> onSuccess, Action<string> onError);

    /// <summary>Sets the given pairs of the player data; a null value removes its key.</summary>
    void UpdateUserData(IReadOnlyDictionary<string, string?> data, Action<PlayerDataResult> onSuccess, Action<string> onError);

    void GetUserData(Action<PlayerDataResult> onSuccess, Action<string> onError);

    void GetPlayerProfile(Action<PlayerProfile> onSuccess, Action<string> onError);

    void UpdateDisplayName(string displayName, Action<DisplayNameResult> onSuccess, Action<string> onError);

    void UpdateAvatarUrl(string avatarUrl, Action<AvatarUrlResult> onSuccess, Action<string> onError);

    void RedeemCoupon(string couponCode, string catalogVersion, Action<RedeemCouponResult> onSuccess, Action<string> onError);

    /// <summary>Puts a lap with its ghost (a recording file) on its track's board.</summary>
    void SubmitLap(int scene, string mode, int lapMillis, byte[] ghost, Action<LapRecordResult> onSuccess, Action<string> onError);

    void GetLapBoard(int scene, string mode, int startPosition, int maxResultsCount, Action<LapBoardResult> onSuccess,
        Action<string> onError);

    void GetLapBoardAroundPlayer(int scene, string mode, int maxResultsCount, Action<LapBoardResult> onSuccess, Action<string> onError);

    void GetLapGhost(int scene, string mode, string accountId, Action<LapGhostResult> onSuccess, Action<string> onError);
}
