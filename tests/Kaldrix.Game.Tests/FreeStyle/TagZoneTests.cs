/*
 * Drives a car into and out of tagged volumes and checks the level's reaction: a reset volume
 * returns a free car to the first drift start point, and a weather volume switches the rain object
 * off until the car leaves. FreeStyleFixture.Zone makes each volume, and Enter and Exit report the
 * contact.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Tests.FreeStyle;

/// <summary>The "Reset" and "Wheater" volumes of a level.</summary>
public class TagZoneTests
{
    /// <summary>
    /// Makes the body non-kinematic before placing it, since a kinematic body counts as held in the
    /// reset test.
    /// </summary>
    private static void Free(FreeStyleFixture f, Vector3 at)
    {
        var body = f.Car.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        body.Teleport(at, Quaternion.Identity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reset_volume_puts_the_car_back_on_a_start_point_unless_it_is_held(bool held)
    {
        using var f = new FreeStyleFixture();
        var away = new Vector3(200f, 1f, 150f);
        Free(f, away);
        // Must come after Free, which clears this flag.
        if (held) f.Car.GetComponent<Rigidbody>()!.IsKinematic = true;
        var reset = FreeStyleFixture.Zone("Reset", new Vector3(200f, 0f, 150f), CarGameHooks.ResetTag);
        f.Enter(reset);
        var start = f.Control.startPointsPlayerDrift[0].Position;
        // A held car is measured against the spot it was left on, a free one against the start
        // point.
        float distance = Vector3.Distance(f.Car.GetComponent<Rigidbody>()!.Position, held ? away : start);
        Assert.True(distance < 0.01f, $"the car is {distance:0.00} m from where it should be");
    }

    [Fact]
    public void Weather_stops_inside_a_weather_volume_and_starts_again_on_leaving_it()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        var rain = new GameObject("Rain");
        f.Control.Rain = rain;
        var roof = FreeStyleFixture.Zone("Tunnel", Vector3.Zero, CarGameHooks.WeatherTag);
        f.Enter(roof);
        Assert.False(rain.ActiveSelf);
        f.Exit(roof);
        Assert.True(rain.ActiveSelf);
    }
}
