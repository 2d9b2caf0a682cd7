namespace Kaldrix.Game.RaceAI;

/// <summary>The synchronised start and finish of an online room.</summary>
public enum RaceState
{
    PRE_START = 0,
    COUNTDOWN = 1,
    RACING = 2,
    FINISHED = 3,
}
