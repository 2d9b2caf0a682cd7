using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Tests.Levels;

/// <summary>
/// A car caught after a spin sits still with the wheels on full lock: on the throttle it must drive out
/// of there, on the road and on the run-off. The Drift preset's locked rear axle makes the inner wheel
/// slip and the outer one drag in so tight a turn; the traction help once read the inner wheel as
/// wheelspin and held the car to a crawl of 2–3 km/h.
/// </summary>
[Collection(nameof(AutopilotCollection))]
public class FullLockPullAwayTests
{
    [Theory]
    [InlineData(0f, 1f, 3.0, 8f)]    // on the road, full right lock
    [InlineData(1f, -1f, 5.0, 4.5f)] // on the sand, full lock toward the road
    public void From_rest_on_full_lock_the_throttle_drives_the_car_out(float side, float steer, double seconds, float minKmh)
    {
        var (host, car) = TrackSideCar.Place(2, info => side * TrackSideCar.OnTheRunOff(info));
        using var _ = host;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            car.gasInput = 1f;
            car.steerInput = steer;
            host.Step(1.0 / 60);
        }
        Assert.True(car.speed > minKmh, $"{car.speed:0.0} km/h after {seconds} s on full lock");
    }
}
