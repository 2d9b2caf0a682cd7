/*
 * Forwards static calls to the InputSystem of the current game, so game code needs no reference to
 * its host. It keeps no state and looks the host up on every call. The values change when
 * InputSystem.BeginFrame runs, so device events reported after that show up in the next frame.
 */
using System.Numerics;
using Kaldrix.Engine.Input;

namespace Kaldrix.Engine;

/// <summary>The current game's input, as game code reads it (see <see cref="InputSystem"/>).</summary>
public static class GameInput
{
    /// <summary>
    /// Unlike Time, which falls back to a default clock, reading input without a current host
    /// throws.
    /// </summary>
    private static InputSystem I => GameHost.Current?.Input ?? throw new InvalidOperationException("No game is running on this thread.");

    public static bool GetKey(KeyCode key) => I.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => I.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => I.GetKeyUp(key);
    public static bool AnyKey => I.AnyKey;
    public static bool AnyKeyDown => I.AnyKeyDown;
    public static float GetAxis(string name) => I.GetAxis(name);
    public static float GetAxisRaw(string name) => I.GetAxisRaw(name);
    public static string InputString => I.InputString;
    public static Vector2 MousePosition => I.MousePosition;
    public static Vector2 MouseScrollDelta => I.MouseScrollDelta;
    public static bool GetMouseButton(int button) => I.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => I.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => I.GetMouseButtonUp(button);
    /// <summary>
    /// The span views the input system's own buffer, which the next BeginFrame overwrites; copy
    /// touches that must outlive the frame.
    /// </summary>
    public static ReadOnlySpan<Touch> Touches => I.Touches;
    public static int TouchCount => I.TouchCount;
    public static Touch GetTouch(int index) => I.GetTouch(index);
    public static Vector3 Tilt => I.Tilt;
    public static bool GamepadConnected => I.GamepadConnected;
    public static float GetGamepadAxis(GamepadAxis axis) => I.GetGamepadAxis(axis);
    public static bool GetGamepadButton(GamepadButton button) => I.GetGamepadButton(button);
    public static bool GetGamepadButtonDown(GamepadButton button) => I.GetGamepadButtonDown(button);
}
