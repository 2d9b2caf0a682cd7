namespace Kaldrix.Game.Replays;

/// <summary>How the replay looks at the cars.</summary>
public enum ReplayCamera
{
    /// <summary>Behind the followed car, as in the race.</summary>
    Chase,

    /// <summary>From the trackside post nearest the followed car, turning to keep it in view.</summary>
    Trackside,

    /// <summary>Flown by the player: W/S/A/D/Q/E to move, the right mouse button held to look around.</summary>
    Free,
}
