/*
 * Measures how a car stops and coasts on a flat pad with a given tag, then compares each loose or
 * slippery surface with "Road". Run does the whole measurement in a host of its own and returns
 * both figures, so the runs share no scene. While driving and braking, the nested Driver applies
 * the grip and the pedals on every fixed step. While coasting, Run takes over the grip itself.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Tests.Gameplay;

/// <summary>The ground's tag decides the tyres' grip and drag: leaving the road costs speed and stopping distance.</summary>
public class SurfaceGripTests
{
    /// <summary>
    /// Pedals are either fully down or fully up. With no Car it does nothing, which is how Run lets
    /// go of the pedals for the coasting phase.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        public CarController? Car;
        public bool Braking;

        protected override void FixedUpdate()
        {
            if (Car is null) return;
            SurfaceGrip.Apply(Car);
            Car.gasInput = Braking ? 0f : 1f;
            Car.brakeInput = Braking ? 1f : 0f;
        }
    }

    /// <summary>Metres from 60 km/h to a stop on a pad tagged <paramref name="tag"/>, and the speed lost coasting 3 s from 60.</summary>
    private static (float Stop, float Coast) Run(string tag)
    {
        using var host = HeadlessHost.Create();
        var pad = new GameObject("Pad", host) { Tag = tag };
        // The box is 2 m high and centred at -1, so its top face lies at height 0.
        pad.Transform.Position = new Vector3(0f, -1f, 0f);
        pad.AddComponent<BoxCollider>().Size = new Vector3(2000f, 2f, 200f);
        // Starts 100 m in from one end of the 2000 m pad and faces +X, so Velocity.X is the
        // forward speed and 1900 m lie ahead.
        var car = CarFactory.Create(CarSpec.MidClass, new Vector3(-900f, 0f, 0f), Quat.LookRotation(Vector3.UnitX), host);
        car.behaviorOverride = CarBehaviors.SemiArcade;
        car.canControl = false;
        var driver = new GameObject("Driver", host).AddComponent<Driver>();
        driver.Car = car;
        var body = car.GetComponent<Rigidbody>()!;
        // 3.6 turns m/s into km/h. The step limit ends the run-up after 3000 * 0.02 = 60 s of
        // simulated time, so a car that cannot reach 60 km/h does not hang the test.
        for (int i = 0; i < 3000 && body.Velocity.X * 3.6f < 60f; i++) host.Step(0.02);
        var from = car.Transform.Position;
        driver.Braking = true;
        for (int i = 0; i < 3000 && body.Velocity.X > 0.1f; i++) host.Step(0.02);
        float stop = Vector3.Distance(from, car.Transform.Position);

        driver.Braking = false;
        for (int i = 0; i < 3000 && body.Velocity.X * 3.6f < 60f; i++) host.Step(0.02);
        // The driver would hold the gas down on the next fixed step, so it is detached before the
        // gas is cleared.
        driver.Car = null;
        car.gasInput = 0f;
        float before = body.Velocity.X;
        // 150 steps of 0.02 s make the 3 s of coasting. The grip is applied here because the
        // detached driver no longer does it.
        for (int i = 0; i < 150; i++) { SurfaceGrip.Apply(car); host.Step(0.02); }
        return (stop, (before - body.Velocity.X) * 3.6f);
    }

    [Theory]
    [InlineData(CarGameHooks.GrassTag)]
    [InlineData(CarGameHooks.SandTag)]
    [InlineData(SurfaceGrip.SnowTag)]
    [InlineData(SurfaceGrip.IceTag)]
    public void Off_the_road_the_car_stops_in_more_road(string tag)
    {
        var road = Run("Road");
        var off = Run(tag);
        // The margin is relative: if the road stop took 20 m, this surface would need more than 26
        // m.
        Assert.True(off.Stop > road.Stop * 1.3f, $"{tag}: {off.Stop:0.0} m against {road.Stop:0.0} m on the road");
    }

    [Theory]
    [InlineData(CarGameHooks.GrassTag)]
    [InlineData(CarGameHooks.SandTag)]
    public void Grass_and_sand_drag_at_the_tyres(string tag)
    {
        var road = Run("Road");
        var off = Run(tag);
        // The margin here is absolute, 3 km/h more lost in the same 3 s.
        Assert.True(off.Coast > road.Coast + 3f, $"{tag}: lost {off.Coast:0.0} km/h coasting against {road.Coast:0.0} on the road");
    }
}
