using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Tests.Levels;

/// <summary>
/// A car that has slid across the run-off to the barrier stands on the ground right up to it and drives
/// away, forwards or in reverse. The run-off once stopped 0.3 m short of the barrier, over ground a
/// quarter of a metre lower: the wheels on that side hung in the gap, the body sat on the run-off's edge
/// and the car revved at 0 km/h whichever way it was driven.
/// </summary>
[Collection(nameof(AutopilotCollection))]
public class BarrierFootTests
{
    [Theory]
    [InlineData(2, 1f, 1f)]
    [InlineData(2, -1f, 1f)]
    [InlineData(2, 1f, -1f)]
    [InlineData(3, 1f, 1f)]
    public void A_car_beside_the_barrier_stands_on_the_ground_and_drives_off(int scene, float side, float pedal)
    {
        // Along the barrier, its side a hand's width from it.
        var (host, car) = TrackSideCar.Place(scene,
            info => side * (TrackSideCar.OnTheRunOff(info, info.RunoffWidth + 0.3f) - 1.0f), lift: 0.3f);
        using var _ = host;
        int hanging = 0;
        for (int i = 0; i < 60 * 4; i++)
        {
            car.gasInput = pedal > 0f ? 1f : 0f;
            car.brakeInput = pedal < 0f ? 1f : 0f;
            host.Step(1.0 / 60);
            hanging = Math.Max(hanging, car.allWheels.Count(w => !w.isGrounded));
        }
        Assert.Equal(0, hanging);
        Assert.True(car.speed > 8f, $"{car.speed:0.0} km/h after 4 s beside the barrier");
    }
}
