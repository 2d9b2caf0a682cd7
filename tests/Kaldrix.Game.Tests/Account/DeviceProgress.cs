/*
 * Keeps coins, score, car, the no-ads flag and the car and level flags in memory and copies them
 * to and from the given preference store. GetPlayerData reads the store, SaveLocal writes to it
 * and RestVariables clears both sides. The account session calls it as its host, and those calls
 * only change plain properties and counters, which a test sets beforehand or reads afterwards.
 * TrySaveCoin is the one path that calls back into Session.
 */
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Tests.Account;

/// <summary>The local progress record of one device, as the account controller keeps it, for driving the online flows.</summary>
public sealed class DeviceProgress(PreferenceStore prefs, int cars = 5, int levels = 4) : IAccountHost
{
    public bool[] allCars = new bool[cars];
    public bool[] allLevels = new bool[levels];

    public AccountSession? Session { get; set; }
    public bool MenuLoaded { get; set; } = true;
    public int SceneReloads { get; private set; }
    public bool Closed { get; private set; }
    public bool Connected { get; set; }
    public List<string> RoomNames { get; } = [];
    public int NameRepublished { get; private set; }

    public int PlayerCoins { get; set; }
    public int PlayerScore { get; set; }
    public int PlayerCar { get; set; }
    public int NoAds { get; set; }

    /// <summary>
    /// One character per car in index order, so five cars with the first and third owned give
    /// "10100"; Read is the inverse.
    /// </summary>
    public string CarsDataToString() => string.Concat(allCars.Select(c => c ? '1' : '0'));
    public string LevelsDataToString() => string.Concat(allLevels.Select(c => c ? '1' : '0'));
    public void CarsStringToData(string text) => Read(text, allCars);
    public void LevesStringToData(string text) => Read(text, allLevels);

    /// <summary>Loads the record from the store, as at wake-up.</summary>
    public void GetPlayerData()
    {
        PlayerCoins = prefs.GetInt(PrefKeys.PlayerCoins);
        PlayerScore = prefs.GetInt(PrefKeys.PlayerScore);
        NoAds = prefs.GetInt(PrefKeys.NoAds);
        PlayerCar = prefs.GetInt(PrefKeys.CurrentVehicle);
        // Without a stored string the flags keep their present values instead of being cleared.
        if (prefs.HasKey(PrefKeys.Cars))
            CarsStringToData(prefs.GetString(PrefKeys.Cars));
        if (prefs.HasKey(PrefKeys.Levels))
            LevesStringToData(prefs.GetString(PrefKeys.Levels));
    }

    public void SaveLocal()
    {
        prefs.SetInt(PrefKeys.PlayerCoins, PlayerCoins);
        prefs.SetInt(PrefKeys.PlayerScore, PlayerScore);
        prefs.SetInt(PrefKeys.NoAds, NoAds);
        prefs.SetString(PrefKeys.Cars, CarsDataToString());
        prefs.SetString(PrefKeys.Levels, LevelsDataToString());
    }

    public void RestVariables()
    {
        PlayerCoins = PlayerScore = PlayerCar = NoAds = 0;
        Array.Fill(allCars, false);
        Array.Fill(allLevels, false);
        // Empties the whole store, including keys that SaveLocal does not write.
        prefs.DeleteAll();
    }

    public void ReloadCurrentScene() => SceneReloads++;

    public void CloseAfterAccountDeletion() => Closed = true;

    public bool TrySaveCoin(int amount)
    {
        if (!MenuLoaded)
            return false;
        // The coins go up before the session is told, so SetPlayerData sees the new total. Session
        // must be set by then; with the menu not loaded nothing changes.
        PlayerCoins += amount;
        Session!.SetPlayerData();
        return true;
    }

    public bool IsConnectedToRooms => Connected;

    public bool IsNameUsedInRoom(string name) => RoomNames.Contains(name);

    public void OnNetworkPlayerNameChanged() => NameRepublished++;

    private static void Read(string text, bool[] flags)
    {
        // Stops at the shorter of the two: "101" read into five flags sets the first three and
        // leaves the last two as they were, and surplus characters are ignored.
        for (var i = 0; i < text.Length && i < flags.Length; i++)
            flags[i] = text[i] - '0' > 0;
    }
}
