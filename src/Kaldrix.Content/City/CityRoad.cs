using System.Numerics;

namespace Kaldrix.Content.City;

/// <summary>
/// One node of a road chain. <see cref="WidthDistance"/> is the half-width the traffic may use for its lane
/// offset (inside the painted edge); <see cref="NodeState"/> marks the two end nodes.
/// </summary>
public sealed record CityRoadNode(string Name, Vector3 Position, float WidthDistance, Vector3 Heading, string NodeState)
{
    /// <summary>Ground-plane angle of <see cref="Heading"/> in degrees (0 = +z, 90 = +x).</summary>
    public float Yaw => MathF.Atan2(Heading.X, Heading.Z) * 180f / MathF.PI;
}

/// <summary>
/// A road: a chain of nodes "1".."N" from one junction to the next (or a parking lane). Node 1's
/// previous neighbour is <see cref="StartJunction"/> and node N's next is <see cref="EndJunction"/>
/// (−1 when the end is open). One-way roads run from node 1 to node N.
/// </summary>
public sealed class CityRoad
{
    public const string OneWay = "OnWay";
    public const string TwoWay = "TwoWay";
    public const string Parking = "ParkWay";

    /// <summary>End markers: node 1 carries the first, node N the second.</summary>
    public const string FirstEnd = "PreviousPoint";
    public const string LastEnd = "NextPoint";

    internal CityRoad(int index, string mode, Polyline centre, IReadOnlyList<CityRoadNode> nodes, int start, int end, float pavedHalfWidth, StreetId? street)
    {
        Index = index;
        Name = "Path-" + (index + 1);
        Mode = mode;
        Centre = centre;
        Nodes = nodes;
        StartJunction = start;
        EndJunction = end;
        PavedHalfWidth = pavedHalfWidth;
        Street = street;
    }

    public int Index { get; }
    public string Name { get; }

    /// <summary>"OnWay", "TwoWay" or "ParkWay".</summary>
    public string Mode { get; }

    /// <summary>The centre line from junction centre to junction centre (parking lanes: from end to end).</summary>
    public Polyline Centre { get; }

    public IReadOnlyList<CityRoadNode> Nodes { get; }
    public int StartJunction { get; }
    public int EndJunction { get; }

    /// <summary>Half the width of the asphalt, from the centre line to the kerb, parking bays included.</summary>
    public float PavedHalfWidth { get; }

    /// <summary>The street the road belongs to; null for parking lanes.</summary>
    public StreetId? Street { get; }

    public CityRoadNode First => Nodes[0];
    public CityRoadNode Last => Nodes[^1];

    public override string ToString() => $"{Name} {Mode} {Street} ({Nodes.Count} nodes, {StartJunction}→{EndJunction})";
}
