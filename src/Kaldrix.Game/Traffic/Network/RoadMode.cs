namespace Kaldrix.Game.Traffic;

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
