using System.Numerics;

namespace Kaldrix.Game.Traffic;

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
