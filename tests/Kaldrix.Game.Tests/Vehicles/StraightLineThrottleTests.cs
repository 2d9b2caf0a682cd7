using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Content.Cars;
using Kaldrix.Engine;
using Kaldrix.Game.Vehicles;

namespace Kaldrix.Game.Tests.Vehicles;

/// <summary>
/// Full throttle from rest straight down the proving ground's pad, with the small wriggle of the wheel
/// any driver makes: the car may spin its wheels a little but keeps its heading. Light cars on small
/// wheels have more first-gear torque than their rear tyres hold; once the pull-away help faded at
/// 25 km/h the wheels ran up to slip 6–9, the rear lost its side grip and the wriggle swapped the car's
/// ends. The skill side stays: a handbrake tap with full lock and throttle still spins the same cars.
/// </summary>
public sealed class StraightLineThrottleTests
{
    private const float Dt = 0.02f;

    public static TheoryData<int, BehaviorType> Cars => new()
    {
        { 0, BehaviorType.Drift },      // the cheapest car
        { 15, BehaviorType.Drift },     // a mid-priced light car
        { 28, BehaviorType.Drift },     // a top light car: it spun even without the wriggle
        { 28, BehaviorType.Simulator }, // no aids at all
        { 28, BehaviorType.Fun },
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void Full_throttle_on_a_straight_keeps_the_car_pointing_ahead(int index, BehaviorType preset)
    {
        var info = ContentLibrary.Cars[index];
        using var host = HeadlessHost.Create();
        var pad = new GameObject("Pad", host);
        pad.Transform.Position = new Vector3(0f, -ProvingGroundLayout.PadSize.Y * 0.5f, 0f);
        pad.AddComponent<BoxCollider>().Size = ProvingGroundLayout.PadSize;
        var car = CarFactory.Create(DrivableCars.Spec(info), ProvingGroundLayout.RunwayStart, Quat.LookRotation(Vector3.UnitX, Vector3.UnitY), host);
        car.behaviorOverride = CarBehaviors.For(preset);
        car.canControl = false;
        EngineTuning.For(info.CarPower, 0, 0, 0, car.stockBrakeTorque).Apply(car);
        for (int i = 0; i < 50; i++) host.Step(Dt);

        float worstHeading = 0f, worstSlip = 0f, wriggleLeft = 0.1f;
        for (float t = 0f; t < 12f; t += Dt)
        {
            car.gasInput = 1f;
            // A light touch of the wheel where first gear spins the wheels hardest.
            bool wriggle = car.speed >= 30f && wriggleLeft > 0f;
            car.steerInput = wriggle ? 0.15f : 0f;
            if (wriggle) wriggleLeft -= Dt;
            host.Step(Dt);
            var f = car.Transform.Forward;
            worstHeading = MathF.Max(worstHeading, MathF.Abs(MathF.Atan2(f.Z, f.X)) * Mathf.Rad2Deg);
            foreach (var w in car.allWheels)
                if (w.canPower && w.isGrounded) worstSlip = MathF.Max(worstSlip, w.hit.forwardSlip);
        }
        Assert.True(worstHeading < 10f, $"turned {worstHeading:0} deg off the straight (wheelspin up to slip {worstSlip:0.0})");
        Assert.True(worstSlip < 1f, $"driven wheels spun at slip {worstSlip:0.0}");
        Assert.True(car.speed > 100f, $"{car.speed:0} km/h after 12 s");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(28)]
    public void A_handbrake_tap_with_full_lock_and_throttle_still_spins(int index)
    {
        var spec = DrivableCars.Spec(ContentLibrary.Cars[index]);
        var o = FeelProbe.RunOne(new ProbeDriver(65f, 0.4f, ProbeStrategy.LockAndGas, 0f, 1f), spec, CarBehaviors.Drift);
        Assert.True(o.Spun, $"longest slide {o.SlideSeconds:0.0} s without spinning");
    }
}
