namespace Kaldrix.Game.Traffic;

/// <summary>A junction exit: the end node of a road touching the junction.</summary>
/// <param name="Road">Name of the road.</param>
/// <param name="End">Which of its end nodes touches the junction.</param>
/// <param name="TwoWay">The exit road is two-way (the junction's <c>wayNMode</c> = 1).</param>
public sealed record JunctionExitInfo(string Road, RoadEnd End, bool TwoWay = true)
{
    /// <summary>
    /// Traffic only arrives by this end (the last node of a one-way road): it has its light and post like
    /// any exit, but no car leaving the junction is sent into it.
    /// </summary>
    public bool EntryOnly { get; init; }

    /// <summary>Cars arrive by this end, so it gets a light post: every end but the start of a one-way road.</summary>
    public bool Arrival => TwoWay || End == RoadEnd.Last;
}
