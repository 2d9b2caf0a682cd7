using System.Numerics;

namespace Kaldrix.Game.Traffic;

/// <summary>One road node.</summary>
/// <param name="Position">Centre of the road at this node, on the road surface.</param>
/// <param name="HalfWidth">Half-width of the road here, metres. Cars' centres keep within it (two-way traffic 3 m to
/// this far right of the centre line, one-way anywhere across), so give the paved half-width less about a metre.</param>
public sealed record RoadNodeInfo(Vector3 Position, float HalfWidth = 5f);
