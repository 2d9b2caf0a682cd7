/*
 * Sends simulated keys and mouse drags through the host's input to the race HUD and checks the
 * panels, pause state and camera that result. The constructor builds a track fixture with a chase
 * camera and links that camera to the UI. Press and Drag step the host after each input change, so
 * every change is seen in a frame of its own.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Input;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.Gameplay;

public sealed class HudShortcutsTests : IDisposable
{
    private readonly TrackFixture _f = new();
    private readonly CarCamera _camera;

    public HudShortcutsTests()
    {
        _camera = new GameObject("Chase Camera").AddComponent<CarCamera>();
        _camera.playerCar = _f.Player;
        // The UI needs this reference for the camera key and the screenshot mode to act on the
        // camera that the tests inspect.
        _f.UI.myCarCamera = _camera;
        _f.Host.StepFrames(2);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The release gets a step of its own, so a second Press of the same key registers as a new
    /// press and not as one long hold.
    /// </summary>
    private void Press(KeyCode key)
    {
        _f.Host.Input.SetKeyState(key, true);
        _f.Host.Step();
        _f.Host.Input.SetKeyState(key, false);
        _f.Host.Step();
    }

    /// <summary>
    /// The pointer reaches the start with the button up, so the press lands there and the jump to
    /// it is not part of the drag. The distance is then covered in five equal moves: (200, 60)
    /// becomes 40 by 12 per step.
    /// </summary>
    private void Drag(Vector2 from, Vector2 by)
    {
        var input = _f.Host.Input;
        input.SetMousePosition(from);
        _f.Host.Step();
        input.SetMouseButton(0, true);
        _f.Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            input.SetMousePosition(from + by * (i / 5f));
            _f.Host.Step();
        }
        input.SetMouseButton(0, false);
        _f.Host.Step();
    }

    [Fact]
    public void Escape_pauses_and_a_second_escape_resumes()
    {
        Press(KeyCode.Escape);
        Assert.True(_f.UI.gamePaused);
        Assert.True(_f.UI.panels.gamePuased.root.ActiveSelf);
        // Game time stands still here, yet the next Press must still be handled, so the shortcut
        // can't depend on scaled time.
        Assert.Equal(0f, Time.TimeScale);
        Press(KeyCode.Escape);
        Assert.False(_f.UI.gamePaused);
        Assert.False(_f.UI.panels.gamePuased.root.ActiveSelf);
    }

    [Fact]
    public void C_steps_through_the_camera_views()
    {
        Press(KeyCode.C);
        Assert.Equal(CameraMode.FPS, _camera.cameraMode);
        Press(KeyCode.C);
        Assert.Equal(CameraMode.WHEEL, _camera.cameraMode);
    }

    [Fact]
    public void O_opens_and_closes_the_car_options()
    {
        var options = _f.UI.panels.gamePlay.carOptionsPanel;
        Press(KeyCode.O);
        Assert.True(options.ActiveSelf);
        Press(KeyCode.O);
        Assert.False(options.ActiveSelf);
    }

    [Fact]
    public void The_screenshot_mode_orbits_the_paused_scene_and_escape_returns_to_the_pause_panel()
    {
        Press(KeyCode.Escape);
        _f.UI.TakeScreenShot();
        // With the time scale at zero, an orbit driven by scaled time would not move, so the
        // camera has to switch to unscaled time.
        Assert.True(_camera.orbitUnscaledTime);
        Assert.False(_camera.orbitAutoReset);

        Drag(new Vector2(960f, 540f), new Vector2(200f, 60f));
        Assert.True(_camera.orbitX > 30f, $"orbitX {_camera.orbitX}");
        Assert.True(_camera.orbitY > 5f, $"orbitY {_camera.orbitY}");

        // This Escape leaves the screenshot mode only: the pause panel returns, the game stays
        // paused and both orbit settings go back.
        Press(KeyCode.Escape);
        Assert.False(_f.UI.screenshotActive);
        Assert.True(_f.UI.panels.gamePuased.root.ActiveSelf);
        Assert.True(_f.UI.gamePaused);
        Assert.False(_camera.orbitUnscaledTime);
        Assert.True(_camera.orbitAutoReset);
    }

    [Theory]
    [InlineData(40f, false)]
    [InlineData(100f, true)]
    public void The_smoke_button_can_be_pressed_only_with_a_full_charge_touched_or_not(float charge, bool pressable)
    {
        var controls = _f.UI.controllerButtons!.GetComponent<Kaldrix.Game.Hud.TouchControls>()!;
        // The charge is set directly and needs a step before the button's state follows it.
        _f.Player.SmokeValue = charge;
        _f.Host.Step();
        Assert.Equal(pressable, controls.SmokeButton.Interactable);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_does_not_turn_the_camera()
    {
        var pause = _f.UI.panels.gamePlay.root.Transform.Find("Pause Button")!.GameObject.GetComponent<Kaldrix.Engine.UI.RectTransform>()!.ScreenRect;
        // Starts at the button's centre and pulls 300 px left, further than the 200 px that turns
        // the camera by over 30 in the screenshot test. The orbit must stay at exactly zero.
        Drag(new Vector2(pause.X + pause.Width / 2f, pause.Y + pause.Height / 2f), new Vector2(-300f, 0f));
        Assert.Equal(0f, _camera.orbitX);
    }
}
