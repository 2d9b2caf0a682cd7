using System.Numerics;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// A street plan as plain data: roads (chains of nodes), the junctions where roads meet and the sidewalks
/// pedestrians walk on. <see cref="RoadNetworkBuilder"/> turns it into the scene's road objects
/// (<see cref="TVehiclePath"/>, <see cref="TNode"/>, <see cref="WaysControl"/>), light posts, the traffic
/// manager and the spawner.
/// </summary>
/// <remarks>
/// Conventions a plan follows:
/// <list type="bullet">
/// <item>A road's nodes run in the order cars drive it "forwards" (towards each node's next node). Its first
/// node carries <see cref="RoadInfo.FirstMarker"/>, its last <see cref="RoadInfo.LastMarker"/>; a car stops at
/// the end whose marker is opposite to the one it entered by, when that end's light is not green.</item>
/// <item>A junction is a node of its own at <see cref="JunctionInfo.Position"/>. Each exit names a road end
/// touching it; that end node links to the junction (first node's previous, last node's next). A car that
/// takes an exit at a road's first node drives it forwards, at its last node backwards, so a one-way road
/// should be listed only by the junction at its first node; <see cref="RoadInfo.EndJunction"/> links its far
/// end to the next junction without offering it as an exit there (no lights govern that end then).</item>
/// <item>Phase masks: bit k of <see cref="JunctionInfo.Phases"/>[i] set means exit k+1 is green in phase i.</item>
/// <item>Every road node needs ground below it (a collider within 20 m straight down) or no traffic spawns there.</item>
/// </list>
/// </remarks>
public sealed record RoadNetworkInfo
{
    public IReadOnlyList<RoadInfo> Roads { get; init; } = [];
    public IReadOnlyList<JunctionInfo> Junctions { get; init; } = [];
    public IReadOnlyList<SidewalkInfo> Sidewalks { get; init; } = [];

    /// <summary>Problems that make the plan unusable, one sentence each; empty when it can be built.</summary>
    public IReadOnlyList<string> Validate() => RoadNetworkValidation.Check(this);
}

/// <summary>Road kinds; the names are the node <c>mode</c> strings.</summary>
public enum RoadMode
{
    /// <summary>One-way: cars spread over the whole width.</summary>
    OnWay,
    /// <summary>Two-way: cars keep right of the centre line.</summary>
    TwoWay,
    /// <summary>Parking places: cars spawned here stand parked with no driver.</summary>
    ParkWay,
}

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

/// <summary>One road node.</summary>
/// <param name="Position">Centre of the road at this node, on the road surface.</param>
/// <param name="HalfWidth">Half-width of the road here, metres. Cars' centres keep within it (two-way traffic 3 m to
/// this far right of the centre line, one-way anywhere across), so give the paved half-width less about a metre.</param>
public sealed record RoadNodeInfo(Vector3 Position, float HalfWidth = 5f);

/// <summary>Which end of a road a junction exit is.</summary>
public enum RoadEnd
{
    First,
    Last,
}

/// <summary>A junction exit: the end node of a road touching the junction.</summary>
/// <param name="Road">Name of the road.</param>
/// <param name="End">Which of its end nodes touches the junction.</param>
/// <param name="TwoWay">The exit road is two-way (the junction's <c>wayNMode</c> = 1).</param>
public sealed record JunctionExitInfo(string Road, RoadEnd End, bool TwoWay = true);

/// <summary>A junction with one to four exits and, optionally, traffic lights.</summary>
/// <param name="Name">Unique junction name (the junction node's name).</param>
/// <param name="Position">Centre of the junction.</param>
/// <param name="Exits">Exits way1..way4 in order.</param>
public sealed record JunctionInfo(string Name, Vector3 Position, IReadOnlyList<JunctionExitInfo> Exits)
{
    /// <summary>The junction runs traffic lights.</summary>
    public bool Lights { get; init; } = true;

    /// <summary>One mask per phase of the light cycle; bit k green means exit k+1 may go.</summary>
    public IReadOnlyList<int> Phases { get; init; } = [0b0101, 0b1010];

    /// <summary>Green time of each phase, seconds (amber lasts 3 s after it).</summary>
    public float GreenTime { get; init; } = 10f;

    /// <summary>Put a light post at the kerb of every exit that a phase lists.</summary>
    public bool LightPosts { get; init; } = true;
}

/// <summary>A walkway for pedestrians: a polyline with a half-width.</summary>
public sealed record SidewalkInfo(IReadOnlyList<Vector3> Points, float HalfWidth = 1.5f)
{
    /// <summary>The last point joins the first (a walkway round a block).</summary>
    public bool Closed { get; init; }
}
