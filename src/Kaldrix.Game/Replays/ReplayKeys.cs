namespace Kaldrix.Game.Replays;

/// <summary>Stored settings of ghosts and replays.</summary>
public static class ReplayKeys
{
    /// <summary>Whether the best-lap ghost drives with the player (on unless turned off).</summary>
    public const string ShowGhost = "KD2_ShowGhost";
}
