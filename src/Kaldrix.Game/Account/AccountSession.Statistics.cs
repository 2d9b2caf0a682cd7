using Kaldrix.Engine.Diagnostics;
using Kaldrix.Game.PlayerData;
using Kaldrix.Online.Backend;

namespace Kaldrix.Game.Account;

public sealed partial class AccountSession
{
    /// <summary>Statistic the leaderboard and the rank are by.</summary>
    public const string ScoreStatistic = "PlayerScore";

    /// <summary>Rows of the leaderboard window.</summary>
    public const int LeaderboardSize = 25;

    /// <summary>Places that get a cup (1st, 2nd, 3rd).</summary>
    public const int CupPlaces = 3;

    /// <summary>Uploads the four balances, then asks for the rank.</summary>
    public void SetStatistics()
    {
        StatisticValue[] statistics =
        [
            new(PrefKeys.PlayerCoins, host.PlayerCoins),
            new(PrefKeys.PlayerScore, host.PlayerScore),
            new(PrefKeys.PlayerCar, host.PlayerCar),
            new(PrefKeys.NoAds, host.NoAds),
        ];
        // The rank is requested from the reply, not right after sending, so that it can reflect
        // the score just uploaded.
        backend.UpdateStatistics(statistics, _ =>
        {
            Log.Info("User statistics updated");
            View.LoginPanelShown = false;
            GetRank();
        }, error =>
        {
            View.ShowError(error);
            GetRank();
        });
    }

    /// <summary>Downloads the balances once per device, stores them and saves (which uploads them again).</summary>
    public void GetStatistics()
    {
        backend.GetStatistics(result =>
        {
            Log.Info("Received the following Statistics:");
            // Names outside the four cases are ignored, and a balance missing from the reply keeps
            // the host's value, for instance the 0 that RestVariables leaves after a change of
            // account.
            foreach (var statistic in result.Statistics)
            {
                Log.Info("Statistic (" + statistic.Name + "): " + statistic.Value);
                switch (statistic.Name)
                {
                    case PrefKeys.PlayerCoins: host.PlayerCoins = statistic.Value; break;
                    case PrefKeys.PlayerScore: host.PlayerScore = statistic.Value; break;
                    case PrefKeys.PlayerCar: host.PlayerCar = statistic.Value; break;
                    case PrefKeys.NoAds: host.NoAds = statistic.Value; break;
                }
            }
            // Reached only on success, so a failed download leaves the flag unset and the next
            // login tries again.
            prefs.SetString(PrefKeys.GetStatistics, PrefKeys.FlagTrue);
            prefs.SetInt(PrefKeys.PlayerCoins, host.PlayerCoins);
            prefs.SetInt(PrefKeys.PlayerScore, host.PlayerScore);
            prefs.SetInt(PrefKeys.PlayerCar, host.PlayerCar);
            SetPlayerData();
            GetRank();
        }, error =>
        {
            View.ShowError(error);
            GetRank();
        });
    }

    /// <summary>The player's place by stars; a reply without an entry leaves the rank as it was.</summary>
    public void GetRank() =>
        backend.GetLeaderboardAroundPlayer(ScoreStatistic, accountId, 1, result =>
        {
            // The request asks for a single row around the player, so the first entry is the one
            // to read; position 0 gives rank 1.
            if (result.Entries.Count > 0)
                userDisplayRank = result.Entries[0].Position + 1;
        }, View.ShowError);

    /// <summary>Shows the top 25 by stars, replacing the rows shown before.</summary>
    public void GetLeaderboarder()
    {
        View.LoadingShown = true;
        backend.GetLeaderboard(ScoreStatistic, 0, LeaderboardSize, result =>
        {
            View.LeaderboardShown = true;
            var rows = new List<LeaderboardRow>(result.Entries.Count);
            foreach (var entry in result.Entries)
            {
                rows.Add(RowOf(entry, accountId, userDisplayName));
                Log.Info(rows[^1].Name + ": " + entry.Value);
            }
            View.LeaderboardRows = rows;
            View.LoadingShown = false;
        }, error =>
        {
            Log.Error(error);
            View.ShowError(error);
        });
    }

    public void CloseLeaderboardPanel()
    {
        View.LeaderboardShown = false;
        View.LoadingShown = false;
    }

    /// <summary>
    /// One row; the player's own row shows the name this game knows them by when the board has none
    /// (a name set on this computer that has not reached the board yet).
    /// </summary>
    private static LeaderboardRow RowOf(LeaderboardEntry entry, string? ownAccount, string ownName)
    {
        string name = !string.IsNullOrEmpty(entry.DisplayName) ? entry.DisplayName
            : entry.AccountId == ownAccount && !string.IsNullOrEmpty(ownName) ? ownName
            : UnknownName;
        var car = entry.Profile.Statistics.FirstOrDefault(s => s.Name == PrefKeys.PlayerCar);
        var insta = entry.Profile.AvatarUrl ?? "";
        return new LeaderboardRow(
            name,
            entry.Value.ToString(System.Globalization.CultureInfo.InvariantCulture),
            (entry.Position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            entry.Position < CupPlaces ? entry.Position : null,
            car?.Value,
            car is null ? "" : (car.Value + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            insta);
    }
}
