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
