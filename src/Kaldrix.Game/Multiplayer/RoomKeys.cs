namespace Kaldrix.Game.Multiplayer;

/// <summary>The names rooms and players share with every member; exact, and the same on every version of the game.</summary>
public static class RoomKeys
{
    /// <summary>Application version: players of different versions never meet.</summary>
    public const string AppVersion = "v1.0";

    // Room properties, all listed in the lobby.
    public const string Level = "4";
    public const string Mode = "Drift";
    public const string Password = "";

    public static readonly IReadOnlyList<string> LobbyKeys = [Level, Mode, Password];

    /// <summary>Values of the room's <see cref="Mode"/> property.</summary>
    public const string DriftRoom = "DRIFT", RaceRoom = "RACE";

    // Player properties.
    public const string PlayerName = "PlayerName";
    public const string PlayerCar = "PlayerCar";
    public const string PlayerPos = "PlayerPos";

    // Remote calls.
    public const string LoadLevelCall = "PhotonLoadLevel";
    public const string ConfirmLoadCall = "ConfirmLoad";
    public const string StartCountdownCall = "StartCountdown";
    public const string GameFinishedCall = "PhotonGameFinished";

    /// <summary>Network object id of the scene's own object (the menu controller's, the race controller's).</summary>
    public const int SceneObject = 0;
}
