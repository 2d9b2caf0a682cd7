namespace Kaldrix.Content.Tracks;

/// <summary>
/// Marks a racing-line node object and carries its data (number, neighbours, `brakeing` and `nitro`
/// flags). The game's lap tracker adds its own node component from this when the level starts.
/// </summary>
public sealed class RacingLineNode : Engine.Component
{
    public RacingLineNodeInfo Info { get; set; } = null!;
}
