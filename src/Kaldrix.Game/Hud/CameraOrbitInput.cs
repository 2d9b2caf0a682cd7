using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Hud;

/// <summary>
/// Turns the chase camera around the car in its TPS view: a mouse drag that starts off the interface
/// (left or right button), or the gamepad's right stick. Real time drives it, so the paused scene of the
/// screenshot mode can be looked at from every side.
/// </summary>
public sealed class CameraOrbitInput : Behaviour
{
    /// <summary>Degrees of orbit per window pixel dragged.</summary>
    public const float DegreesPerPixel = 0.3f;

    /// <summary>Degrees of orbit per second at full stick.</summary>
    public const float StickDegreesPerSecond = 140f;

    private const float StickDeadZone = 0.2f;

    /// <summary>The camera to turn; the race controller's when null.</summary>
    public CarCamera? Camera { get; set; }

    private bool _dragging;

    protected override void Update()
    {
        var cam = Camera ?? GameUI.manage?.myCarCamera;
        var host = GameObject.Host;
        if (cam is null || host is null || cam.cameraMode != CameraMode.TPS || !cam.useOrbitInTPS)
        {
            _dragging = false;
            return;
        }
        var input = host.Input;
        if (input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1))
            _dragging = UiSystem.Of(host).Raycast(input.MousePosition) is null;
        if (!input.GetMouseButton(0) && !input.GetMouseButton(1)) _dragging = false;

        var turn = _dragging ? input.MouseDelta * DegreesPerPixel : Vector2.Zero;
        if (input.GamepadConnected)
        {
            var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.RightX), input.GetGamepadAxis(GamepadAxis.RightY));
            if (stick.Length() > StickDeadZone) turn += stick * StickDegreesPerSecond * Time.UnscaledDeltaTime;
        }
        if (turn == Vector2.Zero) return;
        cam.orbitX += turn.X;
        cam.orbitY = Math.Clamp(cam.orbitY + turn.Y, cam.minOrbitY, cam.maxOrbitY);
    }
}
