namespace Kaldrix.Online.Backend;

/// <summary>Paths of the account backend's HTTP API, shared by the server and its client.</summary>
public static class BackendRoutes
{
    public const string Root = "/";
    public const string Register = "/api/account/register";
    public const string Login = "/api/account/login";
    public const string Recovery = "/api/account/recovery";
    public const string Account = "/api/account";
    public const string Statistics = "/api/statistics";
    public const string Leaderboard = "/api/leaderboard/{statistic}";
    public const string LeaderboardAround = "/api/leaderboard/{statistic}/around";
    public const string PlayerData = "/api/player-data";
    public const string Profile = "/api/profile";
    public const string DisplayName = "/api/profile/display-name";
    public const string AvatarUrl = "/api/profile/avatar-url";
    public const string RedeemCoupon = "/api/coupons/redeem";
    public const string ResetPage = "/reset";
    public const string LapRecords = "/api/laps";
    public const string LapBoard = "/api/laps/{scene:int}/{mode}";
    public const string LapBoardAround = "/api/laps/{scene:int}/{mode}/around";
    public const string LapGhost = "/api/laps/{scene:int}/{mode}/ghost/{accountId}";

    /// <summary>The lap board of a track and mode.</summary>
    public static string LapBoardOf(int scene, string mode) =>
        $"/api/laps/{scene.ToString(System.Globalization.CultureInfo.InvariantCulture)}/{Uri.EscapeDataString(mode)}";

    /// <summary>The lap board around the caller.</summary>
    public static string LapBoardAroundOf(int scene, string mode) => LapBoardOf(scene, mode) + "/around";

    /// <summary>The ghost of one board entry.</summary>
    public static string LapGhostOf(int scene, string mode, string accountId) =>
        LapBoardOf(scene, mode) + "/ghost/" + Uri.EscapeDataString(accountId);

    /// <summary>The leaderboard path for one statistic.</summary>
    public static string LeaderboardOf(string statistic) => "/api/leaderboard/" + Uri.EscapeDataString(statistic);

    /// <summary>The around-a-player leaderboard path for one statistic.</summary>
    public static string LeaderboardAroundOf(string statistic) => LeaderboardOf(statistic) + "/around";
}
