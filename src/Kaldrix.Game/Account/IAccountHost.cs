namespace Kaldrix.Game.Account;

/// <summary>
/// The local half of the account controller as the online flows use it: the progress record in memory,
/// its store mirror, and the few scene actions a login or a deletion needs.
/// </summary>
public interface IAccountHost
{
    int PlayerCoins { get; set; }
    int PlayerScore { get; set; }
    int PlayerCar { get; set; }
    int NoAds { get; set; }

    /// <summary>The ownership strings of the record ("Cars" and "Levels").</summary>
    string CarsDataToString();
    string LevelsDataToString();
    void CarsStringToData(string cars);
    void LevesStringToData(string levels);

    /// <summary>Writes the record to the preference store (the local part of the save).</summary>
    void SaveLocal();

    /// <summary>Zeroes the record and clears the preference store.</summary>
    void RestVariables();

    /// <summary>Keeps the controller across the load and loads the current scene again.</summary>
    void ReloadCurrentScene();

    /// <summary>After the account is gone: leave the multiplayer service, destroy the controller, load the start-up scene.</summary>
    void CloseAfterAccountDeletion();

    /// <summary>Adds coins through the menu's coin operation; false when the menu scene's controller is absent.</summary>
    bool TrySaveCoin(int amount);

    /// <summary>True while connected to the multiplayer service.</summary>
    bool IsConnectedToRooms { get; }

    /// <summary>True when another member of the current room uses <paramref name="name"/>.</summary>
    bool IsNameUsedInRoom(string name);

    /// <summary>Publishes the display name in the current room.</summary>
    void OnNetworkPlayerNameChanged();
}
