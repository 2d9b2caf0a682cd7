/*
 * Checks the three opponent numbers derived from the player's car: 31 gives 34, 33, 32, but 32
 * gives 34, 34, 33.
 */
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Tests.RaceAI;

public class RacerCarsTests
{
    [Theory]
    [InlineData(0, 3, 2, 1)]
    [InlineData(30, 33, 32, 31)]
    [InlineData(31, 34, 33, 32)]
    [InlineData(32, 34, 34, 33)]
    [InlineData(33, 33, 33, 33)]
    public void Racers_drive_the_next_three_cars_of_the_catalogue(int current, int ai1, int ai2, int ai3) =>
        Assert.Equal((ai1, ai2, ai3), RacerCars.For(current));
}
