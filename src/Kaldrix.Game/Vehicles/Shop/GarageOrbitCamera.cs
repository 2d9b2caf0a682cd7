using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Vehicles.Shop;

/// <summary>
/// The garage camera: orbits the car and pans across it by mouse drags, one-finger touch drags or the
/// gamepad's sticks, and zooms with the wheel, a pinch or the triggers. Drags always feed the orbit and
/// pan velocities, so the decal painter can read them while orbiting and panning are switched off.
/// </summary>
public sealed class GarageOrbitCamera : Behaviour
{
    /// <summary>Velocities below this count as still.</summary>
    public const float MovingThreshold = 0.05f;

    /// <summary>Longest pan away from the target, metres.</summary>
    public const float MaxPan = 2.5f;

    public Transform? target;
    public Vector3 targetOffset = new(0f, 0.6f, 0f);
    public float distance = 6.5f;
    public float minDistance = 3f;
    public float maxDistance = 10f;

    /// <summary>Horizontal angle around the car and vertical angle above it, degrees.</summary>
    public float x = 140f, y = 12f;

    public float minVerticalAngle;
    public float maxVerticalAngle = 20f;

    /// <summary>Degrees per frame per pixel of drag.</summary>
    public float dragSpeed = 0.24f;

    /// <summary>Metres per frame per pixel of drag while panning.</summary>
    public float panSpeed = 0.004f;

    /// <summary>Degrees per frame at full stick.</summary>
    public float stickSpeed = 2.5f;

    /// <summary>How fast velocities die away after a drag, per second.</summary>
    public float damping = 8f;

    /// <summary>Horizontal, vertical and zoom velocity of the orbit.</summary>
    public Vector3 orbitVelocity;

    /// <summary>Sideways and upward pan velocity.</summary>
    public Vector2 panVelocity;

    public bool orbiting = true;
    public bool panning;

    /// <summary>Whether the camera is still moving from a drag.</summary>
    public bool moving;

    /// <summary>Where panning has moved the view centre from the target, in world space.</summary>
    public Vector3 panOffset;

    private bool _dragging;
    private Vector2 _lastPointer;
    private float _lastPinch;

    /// <summary>Zeroes the three orbit velocities.</summary>
    public void Stop() => orbitVelocity = Vector3.Zero;

    /// <summary>The point the camera looks at.</summary>
    public Vector3 Focus => (target?.Position ?? Vector3.Zero) + targetOffset + panOffset;

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        ReadInput();
        float dt = Time.DeltaTime;
        if (orbiting)
        {
            x += orbitVelocity.X;
            y += orbitVelocity.Y;
        }
        distance = Mathf.Clamp(distance - orbitVelocity.Z, minDistance, maxDistance);
        if (panning)
        {
            var rotation = Quat.Euler(y, x, 0f);
            panOffset += Vector3.Transform(Vector3.UnitX, rotation) * panVelocity.X + Vector3.Transform(Vector3.UnitY, rotation) * panVelocity.Y;
            if (panOffset.Length() > MaxPan) panOffset = Vector3.Normalize(panOffset) * MaxPan;
        }
        y = Mathf.Clamp(y, minVerticalAngle, maxVerticalAngle);
        moving = orbitVelocity.Length() > MovingThreshold || panVelocity.Length() > MovingThreshold * panSpeed / dragSpeed;
        float keep = 1f - Mathf.Clamp01(dt * damping);
        orbitVelocity *= keep;
        panVelocity *= keep;
        Place();
    }

    /// <summary>Puts the camera on its orbit around <see cref="Focus"/>.</summary>
    public void Place()
    {
        var rotation = Quat.Euler(y, x, 0f);
        var focus = Focus;
        Transform.SetPositionAndRotation(focus - Vector3.Transform(Vector3.UnitZ, rotation) * distance, rotation);
    }

    /// <summary>A drag of <paramref name="delta"/> window pixels (y down): pans while panning, otherwise orbits.</summary>
    public void Drag(Vector2 delta)
    {
        if (panning) panVelocity += new Vector2(-delta.X, delta.Y) * panSpeed;
        else orbitVelocity += new Vector3(delta.X * dragSpeed, delta.Y * dragSpeed, 0f);
    }

    private void ReadInput()
    {
        var host = GameObject.Host;
        var ui = UiSystem.Find(host);
        if (GameInput.TouchCount >= 2)
        {
            var a = GameInput.GetTouch(0).Position;
            var b = GameInput.GetTouch(1).Position;
            float pinch = Vector2.Distance(a, b);
            if (_lastPinch > 0f) orbitVelocity.Z += (pinch - _lastPinch) * 0.01f;
            _lastPinch = pinch;
            _dragging = false;
        }
        else
        {
            _lastPinch = 0f;
            bool down = GameInput.TouchCount == 1 ? GameInput.GetTouch(0).IsDown : GameInput.GetMouseButton(0);
            var pointer = GameInput.TouchCount == 1 ? GameInput.GetTouch(0).Position : GameInput.MousePosition;
            if (down && !_dragging)
            {
                // A press that lands on a widget belongs to the widget, not the camera.
                _dragging = !(ui?.IsPointerOverUi() ?? false) && (ui?.Raycast(pointer) is null);
                _lastPointer = pointer;
            }
            else if (down && _dragging)
            {
                Drag(pointer - _lastPointer);
                _lastPointer = pointer;
            }
            else _dragging = false;
        }

        float wheel = GameInput.MouseScrollDelta.Y;
        if (wheel != 0f && !(ui?.IsPointerOverUi() ?? false)) orbitVelocity.Z += wheel * 0.3f;

        if (GameInput.GamepadConnected)
        {
            float rx = GameInput.GetGamepadAxis(Engine.Input.GamepadAxis.RightX), ry = GameInput.GetGamepadAxis(Engine.Input.GamepadAxis.RightY);
            if (MathF.Abs(rx) > 0.15f || MathF.Abs(ry) > 0.15f) Drag(new Vector2(rx, ry) * (stickSpeed / dragSpeed) * 0.2f);
            float zoom = GameInput.GetGamepadAxis(Engine.Input.GamepadAxis.RightTrigger) - GameInput.GetGamepadAxis(Engine.Input.GamepadAxis.LeftTrigger);
            if (MathF.Abs(zoom) > 0.1f) orbitVelocity.Z += zoom * 0.05f;
        }
    }
}
