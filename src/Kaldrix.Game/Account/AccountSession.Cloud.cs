/*
 * Mirrors car and level ownership and two link-reward flags between this device and the backend's
 * player data. SetUserData sends strings built by the host; GetUserData parses them back into the
 * host, then writes the result to the preference store. A login requests the download until a
 * successful reply has set the GetUserData flag.
 */
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Account;

public sealed partial class AccountSession
{
    /// <summary>Player-data keys of the cloud copy.</summary>
    public const string CarsKey = "Cars", LevelsKey = "Levels", InstagramKey = "Instagram", YoutubeKey = "Youtube";

    /// <summary>Uploads ownership and the two link-reward flags.</summary>
    public void SetUserData()
    {
        var data = new Dictionary<string, string?>
        {
            [CarsKey] = host.CarsDataToString(),
            [LevelsKey] = host.LevelsDataToString(),
            [InstagramKey] = prefs.GetString(PrefKeys.Instagram),
            [YoutubeKey] = prefs.GetString(PrefKeys.Youtube),
        };
        backend.UpdateUserData(data, _ => Log.Info("Successfully updated user data"), View.ShowError);
    }

    /// <summary>Downloads the cloud copy once per device; without "Cars" the local ownership stays.</summary>
    public void GetUserData()
    {
        backend.GetUserData(result =>
        {
            Log.Info("Got user data:");
            var data = result.Data;
            if (data.TryGetValue(CarsKey, out var cars))
            {
                host.CarsStringToData(cars);
                if (data.TryGetValue(LevelsKey, out var levels))
                    host.LevesStringToData(levels);
            }
            else
                Log.Info("No Ancestor");
            prefs.SetString(PrefKeys.GetUserData, PrefKeys.FlagTrue);
            // Serialised again from the host instead of stored as received, so a short string such
            // as "101" is saved at full garage length, with the cars past its end unchanged.
            prefs.SetString(PrefKeys.Cars, host.CarsDataToString());
            prefs.SetString(PrefKeys.Levels, host.LevelsDataToString());
            // A flag is only raised here; a cloud copy without it leaves the local one as it is.
            if (data.GetValueOrDefault(InstagramKey) == PrefKeys.FlagTrue)
                prefs.SetString(PrefKeys.Instagram, PrefKeys.FlagTrue);
            if (data.GetValueOrDefault(YoutubeKey) == PrefKeys.FlagTrue)
                prefs.SetString(PrefKeys.Youtube, PrefKeys.FlagTrue);
            View.LoginPanelShown = false;
        }, View.ShowError);
    }
}
