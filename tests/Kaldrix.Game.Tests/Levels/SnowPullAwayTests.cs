using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Tests.Levels;

/// <summary>
/// Pulling away on the snow track's loose snow with the throttle held: the car gathers speed without
/// the rear wheels running away to the limiter. The pull-away help once faded by 25 km/h whatever the
/// ground, and from about 15 km/h on snow the wheels spun at ten times the car's speed, the tail
/// twitching, for no more pace than the grip allows anyway.
/// </summary>
[Collection(nameof(AutopilotCollection))]
public class SnowPullAwayTests
{
    [Fact]
    public void On_loose_snow_the_car_pulls_away_without_running_its_wheels_to_the_limiter()
    {
        var (host, car) = TrackSideCar.Place(8, info => TrackSideCar.OnTheRunOff(info));
        using var _ = host;
        float worstSlip = 0f;
        string? ground = null;
        for (int i = 0; i < 60 * 5; i++)
        {
            car.gasInput = 1f;
            host.Step(1.0 / 60);
            if (i == 30) ground = car.RearLeftWheel!.hit.collider?.GameObject.Tag;
            worstSlip = MathF.Max(worstSlip, car.allWheels.Where(w => w.canPower && w.isGrounded).Select(w => w.hit.forwardSlip).DefaultIfEmpty(0f).Max());
        }
        Assert.Equal(SurfaceGrip.SnowTag, ground);
        Assert.True(worstSlip < 1f, $"the driven wheels spun at slip {worstSlip:0.0} (car at {car.speed:0} km/h)");
        Assert.True(car.speed > 16f, $"{car.speed:0.0} km/h after 5 s on the snow");
    }
}
