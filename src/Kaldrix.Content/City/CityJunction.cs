using System.Numerics;

namespace Kaldrix.Content.City;

/// <summary>
/// One exit of a junction: the end node of a road that touches it. <see cref="AtStart"/> says whether that
/// node is the road's node 1; <see cref="TwoWay"/> is the exit's mode flag.
/// </summary>
public sealed record CityJunctionExit(int Road, bool AtStart, bool TwoWay)
{
    /// <summary>Index of the exit node in its road's node list.</summary>
    public int NodeIndex(CityPlan plan) => AtStart ? 0 : plan.Roads[Road].Nodes.Count - 1;

    public CityRoadNode Node(CityPlan plan) => plan.Roads[Road].Nodes[NodeIndex(plan)];
}

/// <summary>
/// A junction where roads meet, with its exits way1..way4 and its light phases. The first <see cref="Ways"/>
/// exits are the ones a car may take; the exits after them are the ends of one-way roads that only lead
/// in, listed so their light is still set. Bit k of a phase mask means exit k+1 is green in that phase.
/// </summary>
public sealed class CityJunction
{
    internal CityJunction(int index, Vector3 position, IReadOnlyList<CityJunctionExit> exits, int ways, int[] phases, float greenTime, (int I, int J) grid)
    {
        Index = index;
        Name = "Way-" + (index + 1);
        Position = position;
        Exits = exits;
        Ways = ways;
        Phases = phases;
        GreenTime = greenTime;
        Grid = grid;
    }

    public int Index { get; }
    public string Name { get; }
    public Vector3 Position { get; }
    public IReadOnlyList<CityJunctionExit> Exits { get; }

    /// <summary>How many of the exits, from the first, a car may choose.</summary>
    public int Ways { get; }

    /// <summary>One exit mask per phase, in cycle order.</summary>
    public IReadOnlyList<int> Phases { get; }

    /// <summary>Seconds of green per phase.</summary>
    public float GreenTime { get; }

    /// <summary>The junction runs traffic lights.</summary>
    public bool LightsActive => Phases.Count > 1;

    /// <summary>Street indices of the crossing: (x street, z street).</summary>
    public (int I, int J) Grid { get; }
}

/// <summary>A traffic-light post beside an approach to a junction, showing the light of one exit node.</summary>
public sealed record CityLightPost(Vector3 Position, float Yaw, int Junction, int Exit);

/// <summary>A sidewalk path pedestrians may walk; closed paths loop round a block.</summary>
public sealed record CityWalkPath(IReadOnlyList<Vector3> Points, bool Closed);

/// <summary>A tagged trigger volume: a box of <see cref="Size"/> centred at <see cref="Centre"/>, turned by <see cref="Yaw"/> degrees.</summary>
public sealed record CityZone(string Name, string Tag, Vector3 Centre, Vector3 Size, float Yaw);

/// <summary>A place and facing on the ground (start points, police and thief places).</summary>
public sealed record CitySpot(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathF.PI / 180f);
    public Vector3 Forward => new(MathF.Sin(Yaw * MathF.PI / 180f), 0f, MathF.Cos(Yaw * MathF.PI / 180f));
}

/// <summary>A jump ramp: a wedge rising along its forward direction.</summary>
public sealed record CityRamp(Vector3 Foot, float Yaw, float Length, float Width, float Height);
