namespace Kaldrix.Game.Traffic;

/// <summary>A junction exit: the end node of a road touching the junction.</summary>
/// <param name="Road">Name of the road.</param>
/// <param name="End">Which of its end nodes touches the junction.</param>
/// <param name="TwoWay">The exit road is two-way (the junction's <c>wayNMode</c> = 1).</param>
public sealed record JunctionExitInfo(string Road, RoadEnd End, bool TwoWay = true);
