namespace Kaldrix.Game.Traffic;

/// <summary>Travel direction along a road.</summary>
public enum WayMove
{
    Center = 1,
    /// <summary>Towards each node's next node.</summary>
    Right = 2,
    /// <summary>Towards each node's previous node.</summary>
    Left = 3,
}
