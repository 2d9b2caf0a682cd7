using System.Text;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Account;

// The progress record and its copy in the preference store.
public sealed partial class AccountControl
{
    /// <summary>Loads the progress from the preference store.</summary>
    public void GetPlayerData()
    {
        var store = Preferences.Game;
        PlayerCoins = store.GetInt(PrefKeys.PlayerCoins);
        PlayerScore = store.GetInt(PrefKeys.PlayerScore);
        NoAds = store.GetInt(PrefKeys.NoAds);
        if (store.HasKey(PrefKeys.Cars)) CarsStringToData(store.GetString(PrefKeys.Cars));
        if (store.HasKey(PrefKeys.Levels)) LevesStringToData(store.GetString(PrefKeys.Levels));
        PlayerCar = CurrentCar.ReadRepaired(store, allCars, allCars.Length);
    }

    /// <summary>
    /// Saves the progress to the preference store and, when logged in, uploads what this device may
    /// upload. The current car is not part of the save: the menu stores it itself.
    /// </summary>
    public void SetPlayerData()
    {
        SaveLocal();
        Session?.UploadProgress();
    }

    /// <summary>Writes the progress to the preference store, without uploading.</summary>
    public void SaveLocal()
    {
        var store = Preferences.Game;
        store.SetInt(PrefKeys.PlayerCoins, PlayerCoins);
        store.SetInt(PrefKeys.PlayerScore, PlayerScore);
        store.SetInt(PrefKeys.NoAds, NoAds);
        store.SetString(PrefKeys.Cars, CarsDataToString());
        store.SetString(PrefKeys.Levels, LevelsDataToString());
    }

    /// <summary>The owned cars as "1"/"0" characters in garage order.</summary>
    public string CarsDataToString() => ToOwnershipString(allCars);

    /// <summary>The bought levels as "1"/"0" characters in level order.</summary>
    public string LevelsDataToString() => ToOwnershipString(allLevels);

    /// <summary>Reads an ownership string into the owned cars; entries past its end keep their value.</summary>
    public void CarsStringToData(string data) => ReadOwnershipString(data, allCars);

    /// <summary>Reads an ownership string into the bought levels; entries past its end keep their value.</summary>
    public void LevesStringToData(string data) => ReadOwnershipString(data, allLevels);

    /// <summary>"1" per true entry and "0" per false one, no separators.</summary>
    public static string ToOwnershipString(bool[] flags)
    {
        var text = new StringBuilder(flags.Length);
        foreach (bool owned in flags) text.Append(owned ? PrefKeys.Owned : PrefKeys.NotOwned);
        return text.ToString();
    }

    /// <summary>
    /// Character i sets entry i to "digit > 0". Characters beyond the array and characters that are not
    /// decimal digits (a damaged save) are skipped rather than trusted.
    /// </summary>
    public static void ReadOwnershipString(string? data, bool[] flags)
    {
        if (data is null) return;
        int count = Math.Min(data.Length, flags.Length);
        for (int i = 0; i < count; i++)
        {
            char c = data[i];
            if (c is >= '0' and <= '9') flags[i] = c > '0';
        }
    }
}
