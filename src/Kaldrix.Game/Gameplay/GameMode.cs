namespace Kaldrix.Game.Gameplay;

/// <summary>
/// The game mode. The enumerator names are stored under "KD2_GameMode" and appear inside per-level
/// preference keys, so they must never be renamed.
/// </summary>
public enum GameMode
{
    /// <summary>The menu scene; no race.</summary>
    MainMenu = 0,

    /// <summary>Lapped run scored by drifting.</summary>
    Drift = 1,

    /// <summary>Laps against three computer racers.</summary>
    Race = 2,

    /// <summary>Free roaming with zones, traffic and police.</summary>
    FreeStyle = 3,

    /// <summary>Online room of two to four players.</summary>
    Networking = 4,
}
