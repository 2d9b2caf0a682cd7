/*
 * Checks which on-screen controls are visible as the player changes between mouse, keyboard and
 * gamepad. The tests feed simulated input to the host, step frames and read the active state of
 * the control objects under TouchControls. A mouse press brings the buttons up, while a key or a
 * firm stick push hides them. The key hints are checked as the opposite of the buttons. Input must
 * be followed by a step before its effect can be read.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Input;
using Kaldrix.Game.Hud;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.Gameplay;

public class TouchControlsTests
{
    /// <summary>
    /// Each row is a scheme, the controls it shows and the controls it hides. Together the two
    /// lists name all eight controls, so a control added to the HUD belongs in one list of every
    /// row.
    /// </summary>
    public static TheoryData<MobileController, string[], string[]> Schemes() => new()
    {
        { MobileController.TouchScreen, ["Left", "Right", "Brake", "Handbrake", "Gas"], ["Steering Wheel", "Brake 2", "Handbrake 2"] },
        { MobileController.Gyro, ["Brake 2", "Handbrake 2", "Gas"], ["Steering Wheel", "Left", "Right", "Brake", "Handbrake"] },
        { MobileController.SteeringWheel, ["Steering Wheel", "Brake", "Handbrake", "Gas"], ["Left", "Right", "Brake 2", "Handbrake 2"] },
    };

    /// <summary>
    /// The step between press and release lets a frame see the button down; without it the two
    /// changes would cancel out before being noticed.
    /// </summary>
    private static void MousePress(TrackFixture f)
    {
        f.Host.Input.SetMousePosition(new Vector2(960f, 300f));
        f.Host.Step();
        f.Host.Input.SetMouseButton(0, true);
        f.Host.Step();
        f.Host.Input.SetMouseButton(0, false);
        f.Host.Step();
    }

    /// <summary>
    /// Also holds the key for one frame, for the same reason as the mouse press.
    /// </summary>
    private static void KeyPress(TrackFixture f, KeyCode key)
    {
        f.Host.Input.SetKeyState(key, true);
        f.Host.Step();
        f.Host.Input.SetKeyState(key, false);
        f.Host.Step();
    }

    [Theory]
    [MemberData(nameof(Schemes))]
    public void Driving_by_mouse_shows_the_controls_of_the_stored_scheme(MobileController scheme, string[] shown, string[] hidden)
    {
        // The physics settings are shared by all tests through a static instance, so the scheme is
        // saved and restored even after a failure.
        var saved = CarPhysicsSettings.Instance.mobileController;
        try
        {
            using var f = new TrackFixture();
            // Set after the level is built and before the press, so the controls have to follow
            // the setting as it stands when they appear.
            CarPhysicsSettings.Instance.mobileController = scheme;
            MousePress(f);
            var controls = f.UI.controllerButtons!.GetComponent<TouchControls>()!;
            var root = controls.Transform;
            foreach (var name in shown) Assert.True(root.Find(name)!.GameObject.ActiveSelf, name);
            foreach (var name in hidden) Assert.False(root.Find(name)!.GameObject.ActiveSelf, name);
            Assert.False(controls.KeyHints.ActiveSelf);
            // A mouse brings the buttons up but does not count as touch.
            Assert.False(controls.TouchActive);
        }
        finally
        {
            CarPhysicsSettings.Instance.mobileController = saved;
        }
    }

    [Fact]
    public void The_buttons_start_hidden_show_on_a_mouse_press_and_hide_on_the_next_key()
    {
        using var f = new TrackFixture();
        f.Host.StepFrames(2);
        var controls = f.UI.controllerButtons!.GetComponent<TouchControls>()!;
        var gas = controls.gasButton.GameObject;
        Assert.False(gas.ActiveSelf);
        Assert.True(controls.KeyHints.ActiveSelf);

        MousePress(f);
        Assert.True(gas.ActiveSelf);
        Assert.False(controls.KeyHints.ActiveSelf);

        KeyPress(f, KeyCode.W);
        Assert.False(gas.ActiveSelf);
        Assert.False(controls.NOSButton.GameObject.ActiveSelf);
        Assert.True(controls.KeyHints.ActiveSelf);
    }

    [Fact]
    public void A_gamepad_stick_hides_the_buttons_a_light_touch_of_it_does_not()
    {
        using var f = new TrackFixture();
        MousePress(f);
        var controls = f.UI.controllerButtons!.GetComponent<TouchControls>()!;
        var input = f.Host.Input;
        input.SetGamepadConnected(true);
        // A deflection of 0.1 must be ignored, or a resting stick would hide the buttons. The
        // later -0.8 must hide them, and its sign shows that a push to the left counts too.
        input.SetGamepadAxis(GamepadAxis.LeftX, 0.1f);
        f.Host.StepFrames(2);
        Assert.True(controls.ButtonsShown);
        input.SetGamepadAxis(GamepadAxis.LeftX, -0.8f);
        f.Host.StepFrames(2);
        Assert.False(controls.ButtonsShown);
    }
}
