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
/// <item>A road end that leads into no junction is a dead end: cars turn back there.</item>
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
