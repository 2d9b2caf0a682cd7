/*
 * Switches between the on-screen control schemes and checks which controls are visible under each.
 * The scheme lives in the static car physics settings, which the test changes after the level is
 * built and puts back at the end.
 */
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Game.Hud;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.Gameplay;

public class TouchControlsTests
{
    /// <summary>
    /// Each row gives a scheme, the controls it shows and those it hides. Together the two lists
    /// name the same seven controls, so a new control belongs in one list of each row.
    /// </summary>
    public static TheoryData<MobileController, string[], string[]> Schemes() => new()
    {
        { MobileController.TouchScreen, ["Left", "Right", "Brake", "Handbrake"], ["Steering Wheel", "Brake 2", "Handbrake 2"] },
        { MobileController.Gyro, ["Brake 2", "Handbrake 2"], ["Steering Wheel", "Left", "Right", "Brake", "Handbrake"] },
        { MobileController.SteeringWheel, ["Steering Wheel", "Brake", "Handbrake"], ["Left", "Right", "Brake 2", "Handbrake 2"] },
    };

    [Theory]
    [MemberData(nameof(Schemes))]
    public void Each_scheme_shows_its_own_controls(MobileController scheme, string[] shown, string[] hidden)
    {
        var saved = CarPhysicsSettings.Instance.mobileController;
        try
        {
            using var f = new TrackFixture();
            CarPhysicsSettings.Instance.mobileController = scheme;
            // The controls follow the setting during a frame, so the change shows only after this
            // step.
            f.Host.Step();
            var controls = f.UI.controllerButtons!.GetComponent<TouchControls>()!;
            var root = controls.Transform;
            foreach (var name in shown) Assert.True(root.Find(name)!.GameObject.ActiveSelf, name);
            foreach (var name in hidden) Assert.False(root.Find(name)!.GameObject.ActiveSelf, name);
            Assert.False(controls.TouchActive);
        }
        finally
        {
            // Runs even when an assertion fails, so the scheme does not leak into other tests
            // through the shared settings.
            CarPhysicsSettings.Instance.mobileController = saved;
        }
    }
}
