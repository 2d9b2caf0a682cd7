using System.Numerics;

namespace Kaldrix.Game.Traffic;

/// <summary>A walkway for pedestrians: a polyline with a half-width.</summary>
public sealed record SidewalkInfo(IReadOnlyList<Vector3> Points, float HalfWidth = 1.5f)
{
    /// <summary>The last point joins the first (a walkway round a block).</summary>
    public bool Closed { get; init; }
}
