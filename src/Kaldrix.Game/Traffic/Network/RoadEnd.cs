namespace Kaldrix.Game.Traffic;

/// <summary>Which end of a road a junction exit is.</summary>
public enum RoadEnd
{
    First,
    Last,
}
