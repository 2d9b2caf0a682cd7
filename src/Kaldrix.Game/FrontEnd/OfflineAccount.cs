/*
 * Holds player progress for offline play and copies it to and from the preference store.
 * GetPlayerData fills the properties from the store and SetPlayerData writes them back, so a
 * changed coin count or flag stays in memory until SetPlayerData runs. Configure should come
 * before any save, because until then the ownership arrays have one entry each and saving would
 * shorten the stored strings. One instance survives scene loads, and Update keeps the display name
 * in step with the store.
 */
using System.Globalization;
using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.FrontEnd;

/// <summary>
/// The progress holder the front end uses when no online account controller is in the game: progress
/// in memory, mirrored to the store under the account's keys, kept across scene loads and single.
/// </summary>
public sealed class OfflineAccount : Behaviour, IMenuAccount
{
    /// <summary>The live instance.</summary>
    public static OfflineAccount? instance { get; private set; }

    private int _carCount = 1;
    private int _levelCount = 1;

    public int PlayerCoins { get; set; }
    public int PlayerScore { get; set; }
    public int PlayerCar { get; set; }
    public int NoAds { get; set; }
    public bool[] allCars { get; private set; } = [];
    public bool[] allLevels { get; private set; } = [];
    public int MainMenuLoaded { get; private set; }
    public string userDisplayName { get; private set; } = "Unknown";
    public int userDisplayRank { get; private set; } = -1;

    /// <summary>True once the intro ended and menu music may play.</summary>
    public bool MenuMusicEnabled { get; private set; }

    /// <summary>Sizes the ownership arrays to the garage and level lists.</summary>
    public void Configure(int carCount, int levelCount)
    {
        // Zero or negative counts become 1, so each array has at least one entry. The reload below
        // replaces unsaved values in memory.
        _carCount = Math.Max(1, carCount);
        _levelCount = Math.Max(1, levelCount);
        GetPlayerData();
    }

    protected override void OnEnable()
    {
        // A second live holder removes its own game object; a destroyed one still referenced here
        // is replaced instead.
        if (instance is not null && !ReferenceEquals(instance, this) && !instance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the reference to the surviving holder.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Awake() => GetPlayerData();

    protected override void Update()
    {
        // Latches at 1: leaving the menu scene does not reset it.
        if (GameObject.Host?.SceneManager.ActiveScene.BuildIndex == SceneNames.MenuIndex) MainMenuLoaded = 1;
        var store = Preferences.Game;
        if (!store.HasKey(PrefKeys.PlayerName))
            store.SetString(PrefKeys.PlayerName, PrefKeys.GuestNamePrefix + Random.Shared.Next(PrefKeys.GuestNumberMin, PrefKeys.GuestNumberMaxExclusive).ToString(CultureInfo.InvariantCulture));
        userDisplayName = store.GetString(PrefKeys.PlayerName);
    }

    /// <summary>Loads progress from the store.</summary>
    public void GetPlayerData()
    {
        var store = Preferences.Game;
        PlayerCoins = store.GetInt(PrefKeys.PlayerCoins);
        PlayerScore = store.GetInt(PrefKeys.PlayerScore);
        NoAds = store.GetInt(PrefKeys.NoAds);
        allCars = Flags(store.GetString(PrefKeys.Cars), _carCount);
        allLevels = Flags(store.GetString(PrefKeys.Levels), _levelCount);
    }

    public void SetPlayerData()
    {
        var store = Preferences.Game;
        store.SetInt(PrefKeys.PlayerCoins, PlayerCoins);
        store.SetInt(PrefKeys.PlayerScore, PlayerScore);
        store.SetInt(PrefKeys.NoAds, NoAds);
        store.SetString(PrefKeys.Cars, Text(allCars));
        store.SetString(PrefKeys.Levels, Text(allLevels));
    }

    /// <summary>
    /// Clears the flags in place, keeping the array lengths. Wiping the store also removes the
    /// player name, so the next Update generates a new guest name.
    /// </summary>
    public void RestVariables()
    {
        NoAds = PlayerScore = PlayerCoins = PlayerCar = 0;
        Array.Clear(allCars);
        Array.Clear(allLevels);
        Preferences.Game.DeleteAll();
    }

    public void EnableMenuMusic() => MenuMusicEnabled = true;

    /// <summary>
    /// Position i holds the flag of item i. With count 4 and two stored characters, entries 2 and 3
    /// stay false; characters beyond count are ignored.
    /// </summary>
    private static bool[] Flags(string stored, int count)
    {
        var flags = new bool[count];
        for (int i = 0; i < count && i < stored.Length; i++) flags[i] = stored[i] == PrefKeys.Owned;
        return flags;
    }

    /// <summary>
    /// Inverse of Flags: one character per entry, in index order.
    /// </summary>
    private static string Text(bool[] flags) => string.Create(flags.Length, flags, static (span, f) =>
    {
        for (int i = 0; i < f.Length; i++) span[i] = f[i] ? PrefKeys.Owned : PrefKeys.NotOwned;
    });
}
