using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.Multiplayer;

/// <summary>The names rooms and players share with every member; exact, and the same on every version of the game.</summary>
public static class RoomKeys
{
    /// <summary>Application version: players of different versions never meet.</summary>
    public const string AppVersion = "v1.0";

    // Room properties, both listed in the lobby. A private room's password is no property: the server
    // holds it and the lobby only learns that the room is private.
    public const string Level = "4";
    public const string Mode = "Drift";

    public static readonly IReadOnlyList<string> LobbyKeys = [Level, Mode];

    /// <summary>Values of the room's <see cref="Mode"/> property.</summary>
    public const string DriftRoom = "DRIFT", RaceRoom = "RACE";

    // Player properties.
    public const string PlayerName = "PlayerName";
    public const string PlayerCar = "PlayerCar";
    public const string PlayerPos = "PlayerPos";

    // Remote calls.
    public const string LoadLevelCall = RoomCalls.LoadLevel;
    public const string ConfirmLoadCall = RoomCalls.ConfirmLoad;
    public const string StartCountdownCall = RoomCalls.StartCountdown;
    public const string GameFinishedCall = RoomCalls.GameFinished;

    /// <summary>Network object id of the scene's own object (the menu controller's, the race controller's).</summary>
    public const int SceneObject = 0;
}
