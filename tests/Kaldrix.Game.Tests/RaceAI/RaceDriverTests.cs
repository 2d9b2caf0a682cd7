using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.RaceAI;

/// <summary>The racers' driver on the square test loop: braking for slow nodes ahead and traffic.</summary>
public class RaceDriverTests
{
    private const double FixedStep = 0.02;

    private static (TrackFixture Fixture, AIVehicle Racer) Racer(float speed, Vector3 at)
    {
        var f = new TrackFixture(GameMode.Race);
        f.StepSeconds(5.2);
        Assert.True(f.UI.gameStarted);
        var nodes = f.Control.firstAINode!;
        for (var n = nodes; ; )
        {
            n.roadWidth = 12f;
            n = n.nextNode!;
            if (ReferenceEquals(n, nodes)) break;
        }
        var car = f.Control.SpawnedCars.First(c => c.AICarActive);
        // Park the rest of the field well away.
        foreach (var other in f.Control.SpawnedCars.Where(c => !ReferenceEquals(c, car)))
            TrackFixture.Place(other, new Vector3(-20f, 0f, 20f));
        TrackFixture.Place(car, at, Vector3.UnitZ);
        car.speed = speed;
        return (f, car.GetComponent<AIVehicle>()!);
    }

    // the node (0-based, up the first side and round the corner) whose limit is 40 km/h, speed → brakes
    [Theory]
    [InlineData(2, 120f, true)]    // a hairpin 30 m ahead at 120 km/h: brake now
    [InlineData(2, 60f, false)]    // slow enough to make it
    [InlineData(8, 100f, false)]   // the hairpin is far round the loop: keep going
    public void A_racer_brakes_before_a_slow_bend_only_when_it_could_not_stop_for_it(int slowNode, float speed, bool brakes)
    {
        var (f, racer) = Racer(speed, new Vector3(0f, 0f, 3f));
        using var _ = f;
        NodeAt(f, slowNode).targetSpeed = 40f;
        for (int i = 0; i < 3; i++)
        {
            racer.vehicleControl!.speed = speed;
            f.Host.Step(FixedStep);
        }
        Assert.Equal(brakes, racer.AIBrake);
        if (!brakes) Assert.True(racer.AIAccel > 0f);
    }

    [Fact]
    public void A_racer_moves_over_to_pass_a_slower_car_ahead_and_does_not_drive_into_it()
    {
        var (f, racer) = Racer(100f, new Vector3(0f, 0f, 2f));
        using var _ = f;
        var slow = f.Control.SpawnedCars.First(c => c.AICarActive && !ReferenceEquals(c, racer.vehicleControl));
        TrackFixture.Place(slow, new Vector3(0f, 0f, 10f), Vector3.UnitZ);
        float start = racer.laneOffset;
        for (int i = 0; i < 25; i++)
        {
            racer.vehicleControl!.speed = 100f;
            slow.speed = 50f;
            f.Host.Step(FixedStep);
        }
        Assert.True(MathF.Abs(racer.laneOffset - start) > 0.8f, $"lane offset {racer.laneOffset:0.00}");
        // Eight metres behind a car doing 50: it slows to the car ahead's pace, not ramming it at 100.
        Assert.True(racer.targetSpeed < 65f, $"target {racer.targetSpeed:0}");
        Assert.True(racer.AIBrake);
    }

    private static AINode NodeAt(TrackFixture f, int index)
    {
        var n = f.Control.firstAINode!;
        for (int i = 0; i < index; i++) n = n.nextNode!;
        return n;
    }
}
