using Kaldrix.Engine;

namespace Kaldrix.Content.Tracks;

/// <summary>
/// On the root "Track" object of a built track scene: the track's plan and its marker objects, so the
/// level's controllers find the racing line, the grid and the start points without searching by name.
/// </summary>
public sealed class TrackScene : Component
{
    public TrackPlan Plan { get; internal set; } = null!;

    /// <summary>Node objects "1".."N" under "RacingLine", in order.</summary>
    public IReadOnlyList<GameObject> Nodes { get; internal set; } = Array.Empty<GameObject>();

    /// <summary>Grid slot objects in the order Player, AI1, AI2, AI3.</summary>
    public IReadOnlyList<GameObject> Grid { get; internal set; } = Array.Empty<GameObject>();

    public IReadOnlyList<GameObject> DriftStarts { get; internal set; } = Array.Empty<GameObject>();

    /// <summary>The finish plane at node 1 (a trigger box across the road).</summary>
    public GameObject Finish { get; internal set; } = null!;

    public GameObject FirstNode => Nodes[0];
}
