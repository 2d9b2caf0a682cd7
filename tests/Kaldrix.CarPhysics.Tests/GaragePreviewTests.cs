/*
 * Checks that the garage smoke preview spins the rear wheels while the car stays in place, and
 * that switching it off leaves the body free to move.
 */
using System.Numerics;
using Kaldrix.CarPhysics;

namespace Kaldrix.CarPhysics.Tests;

public sealed class GaragePreviewTests
{
    [Fact]
    public void Smoke_preview_in_the_garage_holds_the_car_and_spins_the_rear_wheels()
    {
        using var rig = CarRig.OnProvingGround(CarBehaviors.Drift, ProvingGroundLayout.SkidPadCentre + new Vector3(-60f, 0f, -150f), Vector3.UnitZ);
        var at = rig.Car.Transform.Position;
        rig.Car.PlayerinGarage = true;
        CarCustomization.SetSmokeParticle(rig.Car, true);
        rig.Drive(3f, _ => { });
        Assert.True(Vector3.Distance(at, rig.Car.Transform.Position) < 0.05f, $"moved {Vector3.Distance(at, rig.Car.Transform.Position):F3} m");
        Assert.True(rig.Car.RearLeftWheel!.slipSpeed > TyreSmoke.FullSlipSpeed);
        Assert.True(rig.Car.FrontLeftWheel!.slipSpeed == 0f);
        CarCustomization.SetSmokeParticle(rig.Car, false);
        // The body is checked only after another second of stepping with the preview off, by which
        // time it must not be kinematic.
        rig.Drive(1f, _ => { });
        Assert.False(rig.Body.IsKinematic);
    }
}
