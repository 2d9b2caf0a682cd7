namespace Kaldrix.Game.RaceAI;

/// <summary>Which catalogue cars the three computer racers drive.</summary>
public static class RacerCars
{
    /// <summary>Highest car number a template exists for.</summary>
    public const int LastCar = 34;

    /// <summary>Above this car number the racers all drive the player's own model.</summary>
    public const int LastCarWithSuccessors = 32;

    /// <summary>
    /// The racers drive the next three cars of the catalogue (racer 1 the third after the player's),
    /// clamped to the last car; from car 33 on they drive the player's model.
    /// </summary>
    public static (int AICar1, int AICar2, int AICar3) For(int currentCar) =>
        currentCar <= LastCarWithSuccessors
            ? (Clamp(currentCar + 3), Clamp(currentCar + 2), Clamp(currentCar + 1))
            : (currentCar, currentCar, currentCar);

    /// <summary>A car number forced into the template table.</summary>
    public static int Clamp(int car) => Math.Clamp(car, 0, LastCar);
}
