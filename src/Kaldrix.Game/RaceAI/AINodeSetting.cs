namespace Kaldrix.Game.RaceAI;

/// <summary>What a racing-line node asks of the drivers passing it.</summary>
public struct AINodeSetting
{
    /// <summary>Brake here when fast and turning.</summary>
    public bool brakeing;

    /// <summary>Use nitro from here.</summary>
    public bool nitro;
}
