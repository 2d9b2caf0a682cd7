namespace Kaldrix.Game.Traffic;

/// <summary>One road: at least two nodes, in driving order.</summary>
/// <param name="Name">Unique road name (the road object's name).</param>
/// <param name="Mode">Road kind; a junction exit's two-way flag overrides it when the exit is the first node.</param>
/// <param name="Nodes">The nodes in order; they become children "1", "2", … of the road object.</param>
public sealed record RoadInfo(string Name, RoadMode Mode, IReadOnlyList<RoadNodeInfo> Nodes)
{
    public const string PreviousPoint = "PreviousPoint";
    public const string NextPoint = "NextPoint";

    /// <summary>End marker of the first node ("" for none).</summary>
    public string FirstMarker { get; init; } = PreviousPoint;

    /// <summary>End marker of the last node ("" for none).</summary>
    public string LastMarker { get; init; } = NextPoint;

    /// <summary>The last node's next node is the first: a ring road with no junction.</summary>
    public bool Closed { get; init; }

    /// <summary>Junction the first node leads back into when no exit of it names this road's first node.</summary>
    public string? StartJunction { get; init; }

    /// <summary>Junction the last node leads into when no exit of it names this road's last node.</summary>
    public string? EndJunction { get; init; }
}
