/*
 * Checks how a level sets up its cars for a race or a drift run and how the UI numbers them by
 * progress. TrackFixture builds the scene for the given mode, and the tests read the spawned cars
 * from the race control.
 */
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.Gameplay;

public class RacingTests
{
    [Fact]
    public void Cars_are_numbered_by_progress()
    {
        using var f = new TrackFixture(GameMode.Race);
        f.Host.Step();
        var cars = f.Control.SpawnedCars;
        Assert.Equal(4, f.UI.carControllers.Count);
        float[] progress = [12.9f, 12.95f, 11.5f, 13.2f];
        for (int i = 0; i < 4; i++) cars[i].posDist = progress[i];
        // Called directly, with no frame after the progress values are written, so the ranking
        // works on exactly these numbers. Car 3 leads with 13.2 and gets number 1.
        f.UI.Racing();
        Assert.Equal([3, 2, 4, 1], cars.Select(c => c.playerNumber));
    }

    [Fact]
    public void Race_scene_spawns_three_named_racers_and_the_player_last()
    {
        using var f = new TrackFixture(GameMode.Race);
        var cars = f.Control.SpawnedCars;
        Assert.Equal(["Racer 1", "Racer 2", "Racer 3"], cars.Take(3).Select(c => c.playerName));
        Assert.All(cars.Take(3), c => Assert.True(c.AICarActive));
        Assert.Same(f.Player, cars[3]);
        Assert.False(f.Player.AICarActive);
        Assert.All(f.UI.minimapPoints.AICars, m => Assert.NotNull(m.target));
        Assert.Equal(2, f.Control.laps);
    }

    [Fact]
    public void Drift_runs_one_lap_whatever_the_scene_says()
    {
        using var f = new TrackFixture(GameMode.Drift);
        // The same fixture gives 2 laps in race mode, so the 1 here comes from the mode.
        Assert.Equal(1, f.Control.laps);
        Assert.Single(f.Control.SpawnedCars);
    }
}
