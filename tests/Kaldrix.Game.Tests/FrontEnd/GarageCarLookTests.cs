/*
 * Checks what the garage shows for a car: the pose, size and paint of the model on the turntable,
 * and the figures, price and lock beside it. The look tests select a car through the menu, step
 * some frames, and compare the result with the content library's data for the same index. The last
 * two tests call GarageFigures directly with plain numbers and need no scene.
 */
using System.Numerics;
using Kaldrix.Content;
using Kaldrix.Content.Cars;
using Kaldrix.Engine;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Vehicles;
using Kaldrix.Game.Vehicles.Garage;

namespace Kaldrix.Game.Tests.FrontEnd;

/// <summary>What the turntable shows: wheels on their hubs, fitted and visible, and the factory paint.</summary>
public class GarageCarLookTests
{
    [Theory]
    [InlineData(0)] // small hatchback
    [InlineData(6)] // pickup on big wheels
    [InlineData(19)] // wide supercar with flares
    public void Wheels_stand_on_the_turntable_under_their_arches_and_turn_with_the_car(int index)
    {
        using var game = new FrontEndHost(playIntro: false);
        game.Load(1);
        var menu = MainMenu.manage!;
        menu.CurrentVehicle(index);
        // Long enough for the turntable to have turned the car well away from straight ahead.
        game.Host.StepFrames(90);
        var vp = menu.currentCarP!.GetComponent<VehicleProperties>()!;
        var car = vp.carController!;
        var info = ContentLibrary.Cars[index];
        var look = CarLook.Of(info);
        float standTop = menu.vehicleRoot!.Position.Y + GarageStance.StandTop;
        // The inverse of the car's rotation takes a world offset into the car's own frame, where X
        // is the sideways distance however far the turntable has turned.
        var toCar = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(car.Transform.Rotation));
        // Guards the checks below: with the car still straight ahead, a wheel posed in the room's
        // frame would pass as well.
        Assert.True(MathF.Abs(Quat.Angle(car.Transform.Rotation, Quaternion.Identity)) > 5f, "the turntable did not turn");

        foreach (var w in car.allWheels)
        {
            var holder = w.wheelModel!;
            var rim = holder.GetChild(0);
            Assert.True(rim.GameObject.ActiveInHierarchy, $"{w.GameObject.Name}: the fitted wheel is hidden");
            // A hub exactly one wheel radius above the stand means the tyre touches it; the
            // comparison is to two decimals.
            Assert.Equal(info.Dimensions.WheelRadius, holder.Position.Y - standTop, 2);
            // The wheel is posed in the car's own frame, not the room's.
            Assert.True(Quat.Angle(holder.Rotation, car.Transform.Rotation) < 1f, $"{w.GameObject.Name} is turned against the car");
            float width = w.isFront ? look.FrontTyreWidth : look.RearTyreWidth;
            // Distance from the car's centre line to the tyre's outer wall: a hub 0.70 m out with
            // a 0.20 m tyre gives 0.80 m.
            float outer = MathF.Abs(Vector3.Transform(rim.Position - car.Transform.Position, toCar).X) + width / 2f;
            Assert.True(outer <= info.Dimensions.Width / 2f + info.Style.ArchFlare, $"{w.GameObject.Name}: tyre wall at {outer:0.000} m sticks out of a {info.Dimensions.Width} m body");
            // Scale times the generated wheel's width is the width really shown. The absolute
            // value accepts a wheel mirrored by a negative scale.
            Assert.Equal(width, MathF.Abs(rim.LossyScale.X) * WheelGenerator.Width, 3);
        }
        Color factory = info.ShowroomColour;
        Assert.Equal(factory, vp.bodyMat!.GetColor(MaterialProperty.DiffuseColor));
    }

    [Fact]
    public void The_garage_shows_the_cars_figures_and_offers_BUY_only_on_a_car_not_owned_with_the_lock_beside_its_price()
    {
        using var game = new FrontEndHost(playIntro: false);
        game.Load(1);
        var menu = MainMenu.manage!;
        menu.CurrentPanel((int)Panels.SelectVehicle);
        // FindIndex gives -1 when nothing matches, so this needs a fresh save that has both an
        // owned and a locked car.
        int owned = menu.vehicleSetting.FindIndex(v => v.Bought), locked = menu.vehicleSetting.FindIndex(v => !v.Bought);
        var g = menu.menuGUI;
        foreach (var (car, isOwned) in new[] { (owned, true), (locked, false) })
        {
            menu.CurrentVehicle(car);
            game.Host.StepFrames(5);
            Assert.Equal(!isOwned, g.buyNewVehicle!.GameObject.ActiveInHierarchy);
            Assert.Equal(!isOwned, g.lockedCar!.GameObject.ActiveInHierarchy);
            var controller = menu.currentCarP!.GetComponent<VehicleProperties>()!.carController!;
            // Compared with the live controller's top speed, rounded to a whole number and written
            // without culture-dependent formatting.
            Assert.Equal(((int)MathF.Round(controller.maxspeed)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " KM/H", g.FigureTopSpeed!.Value);
            Assert.Matches("^[0-9]+ HP$", g.FigurePower!.Value);
            Assert.Contains(g.FigureGrip!.Value, GarageFigures.GripClasses);
            Assert.Equal(controller.GetComponent<VehicleProperties>()!.vehiclePower.speed / 100f, g.VehicleSpeed!.Value, 3);
        }
        // The lock is part of the car's read-out under the turntable, not a banner over the car.
        Assert.Same(g.VehiclePrice!.Transform.Parent, g.lockedCar!.Transform.Parent);
    }

    /// <summary>
    /// A score equal to a boundary belongs to the higher class: with boundaries 1, 2 and 3, 1.99 is
    /// still B and 2 is already A. Scores under the first are C, and S has no upper limit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "C")]
    [InlineData(1f, "B")]
    [InlineData(1.99f, "B")]
    [InlineData(2f, "A")]
    [InlineData(3f, "S")]
    [InlineData(9f, "S")]
    public void Grip_classes_rise_with_the_score_against_the_line_ups_quarters(float score, string expected) =>
        Assert.Equal(expected, GarageFigures.ClassOf(score, [1f, 2f, 3f]));

    [Fact]
    public void A_faster_car_needs_more_power_for_its_top_speed()
    {
        var slow = GarageFigures.Of(200f, 0.6f, 1200f, 1f);
        var fast = GarageFigures.Of(300f, 0.6f, 1200f, 1f);
        Assert.InRange(slow.PowerHp, 80, 160);
        // The speed is 1.5 times higher with all else equal, so a linear rule would give only 1.5
        // times the power and fail here.
        Assert.True(fast.PowerHp > 2 * slow.PowerHp, $"{slow.PowerHp} hp at 200, {fast.PowerHp} hp at 300");
    }
}
