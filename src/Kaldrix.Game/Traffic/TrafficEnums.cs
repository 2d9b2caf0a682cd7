namespace Kaldrix.Game.Traffic;

/// <summary>Role of a traffic car.</summary>
public enum VehicleStatus
{
    /// <summary>Parked, no driver.</summary>
    Empty = 0,
    AI = 1,
    Police = 2,
    Theif = 3,
}

/// <summary>Travel direction along a road.</summary>
public enum WayMove
{
    Center = 1,
    /// <summary>Towards each node's next node.</summary>
    Right = 2,
    /// <summary>Towards each node's previous node.</summary>
    Left = 3,
}

/// <summary>Light state of a road node.</summary>
public enum TrafficMode
{
    Go = 1,
    Wait = 2,
    Stop = 3,
}
