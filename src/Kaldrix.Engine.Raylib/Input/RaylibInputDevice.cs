using System.Numerics;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.UI;
using RL = Raylib_cs.Raylib;
using RlButton = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;

namespace Kaldrix.Engine.Raylib;

/// <summary>
/// Reads keyboard, mouse, touch and the active gamepad (the first one connected) from raylib at the start of each frame and
/// feeds them into the input model; the model and the interface do the rest. The tilt comes from the
/// gamepad's left stick when one is in use, else from the mouse's offset from the window centre.
/// F11 toggles full screen.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private const int PadSlots = 4;
    /// <summary>
    /// The stick takes over the tilt only when pushed past this on either axis. At 0.15 the mouse
    /// still steers, at 0.25 the stick does.
    /// </summary>
    private const float StickInUse = 0.2f;

    /// <summary>Game keys and the raylib keys behind them.</summary>
    private static readonly (KeyCode Key, RlKey Raylib)[] Keys = BuildKeyTable();

    /// <summary>Gamepad buttons by position and raylib's names for them.</summary>
    private static readonly (GamepadButton Button, RlButton Raylib)[] Buttons =
    {
        (GamepadButton.South, RlButton.RightFaceDown),
        (GamepadButton.East, RlButton.RightFaceRight),
        (GamepadButton.West, RlButton.RightFaceLeft),
        (GamepadButton.North, RlButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RlButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (GamepadButton.Back, RlButton.MiddleLeft),
        (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.Guide, RlButton.Middle),
        (GamepadButton.LeftStick, RlButton.LeftThumb),
        (GamepadButton.RightStick, RlButton.RightThumb),
        (GamepadButton.DPadUp, RlButton.LeftFaceUp),
        (GamepadButton.DPadDown, RlButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlButton.LeftFaceLeft),
        (GamepadButton.DPadRight, RlButton.LeftFaceRight),
    };

    private readonly RaylibWindow _window;
    private readonly Touch[] _touches = new Touch[10];
    private readonly Vector2[] _lastTouch = new Vector2[10];
    private readonly int[] _lastTouchId = new int[10];
    private int _lastTouchCount;
    private bool _focused = true;
    private GameHost? _registeredFor;
    private int _pad = -1;

    public RaylibInputDevice(RaylibWindow window) => _window = window;

    public void Poll(GameHost host)
    {
        if (!_window.IsOpen) return;
        var input = host.Input;
        // The setup runs once per host, compared by reference, so a new host gets its axes and
        // clipboard hooks on its first poll.
        if (!ReferenceEquals(_registeredFor, host))
        {
            _registeredFor = host;
            DesktopControls.Register(input);
            var ui = UiSystem.Of(host);
            ui.ReadClipboard = static () => RL.GetClipboardText_() ?? string.Empty;
            ui.WriteClipboard = static text => RL.SetClipboardText(text);
        }
        // This only records the wish; RaylibWindow.SyncScreen does the actual switch when it sees
        // the changed value.
        if (RL.IsKeyPressed(RlKey.F11)) Screen.FullScreen = !Screen.FullScreen;

        bool focused = RL.IsWindowFocused();
        // Keys are not polled without focus, so a key held while switching away would stay down in
        // the model. The release happens once, on the change, not on each unfocused poll.
        if (!focused && _focused) input.ReleaseAll();
        _focused = focused;

        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        input.SetWindowSize(width, height);
        if (focused) PollKeyboard(input);
        var mouse = RL.GetMousePosition();
        input.SetMousePosition(mouse);
        // Without focus every button is reported as up. The cast relies on the model numbering its
        // buttons as raylib does.
        for (int b = 0; b < InputSystem.MouseButtonCount; b++) input.SetMouseButton(b, focused && RL.IsMouseButtonDown((RlMouse)b));
        input.AddMouseScroll(RL.GetMouseWheelMoveV());
        PollTouches(input, mouse);
        bool padInUse = PollGamepad(input);
        // Must follow PollGamepad, which stores the stick axes read here and tells whether the
        // stick is in use.
        input.SetTilt(padInUse ? new Vector3(input.GetGamepadAxis(GamepadAxis.LeftX), input.GetGamepadAxis(GamepadAxis.LeftY), 0f) : MouseTilt(mouse, width, height));
    }

    private static void PollKeyboard(InputSystem input)
    {
        foreach (var (key, raylib) in Keys)
        {
            input.SetKeyState(key, RL.IsKeyDown(raylib));
            if (RL.IsKeyPressedRepeat(raylib)) input.AddKeyRepeat(key);
        }
        // raylib queues typed characters and returns 0 when the queue is empty, so several typed
        // within one frame all arrive, in order.
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            // Code points from 0x10000 up do not fit in one char and are dropped: U+00E9 passes,
            // U+1F600 does not.
            if (c < 0x10000) input.AddTypedChar((char)c);
        }
    }

    private void PollTouches(InputSystem input, Vector2 mouse)
    {
        int count = Math.Min(RL.GetTouchPointCount(), _touches.Length);
        // raylib's desktop backend reports a held mouse as touch point 0; only real fingers count.
        if (count == 1 && RL.IsMouseButtonDown(RlMouse.Left) && Vector2.DistanceSquared(RL.GetTouchPosition(0), mouse) < 1f) count = 0;
        // Counts the entries written to _touches: first the fingers present now, then those that
        // have just ended.
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            int id = RL.GetTouchPointId(i);
            var p = RL.GetTouchPosition(i);
            // A finger is new unless its id was remembered. Id 3 last at (10, 10) and now at (12,
            // 10) is Moved; at exactly (10, 10) it is Stationary.
            var phase = TouchPhase.Began;
            for (int j = 0; j < _lastTouchCount; j++)
                if (_lastTouchId[j] == id) phase = _lastTouch[j] == p ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[n++] = new Touch(id, p, phase);
        }
        // A remembered finger missing from this poll is reported as Ended at its last known
        // position, since raylib no longer gives one. The check on n keeps the writes inside the
        // buffer.
        for (int j = 0; j < _lastTouchCount && n < _touches.Length; j++)
        {
            bool still = false;
            for (int i = 0; i < n; i++)
                if (_touches[i].FingerId == _lastTouchId[j]) still = true;
            if (!still) _touches[n++] = new Touch(_lastTouchId[j], _lastTouch[j], TouchPhase.Ended);
        }
        // The memory is rebuilt only now, because both loops above still compare against the
        // previous poll.
        _lastTouchCount = 0;
        for (int i = 0; i < n; i++)
        {
            // Fingers no longer down are not remembered, so an ended touch is not reported again
            // next time.
            if (!_touches[i].IsDown) continue;
            _lastTouchId[_lastTouchCount] = _touches[i].FingerId;
            _lastTouch[_lastTouchCount++] = _touches[i].Position;
        }
        input.SetTouches(_touches.AsSpan(0, n));
    }

    /// <summary>The gamepad read and rumbled: the one in use while it stays connected, else the first connected one; −1 for none.</summary>
    private int FindPad()
    {
        if (_pad >= 0 && RL.IsGamepadAvailable(_pad)) return _pad;
        for (int i = 0; i < PadSlots; i++)
            if (RL.IsGamepadAvailable(i)) return i;
        return -1;
    }

    /// <summary>
    /// Rumbles the active gamepad: <paramref name="low"/> and <paramref name="high"/> drive its heavy and
    /// light motors (0 to 1) for <paramref name="seconds"/>. Nothing happens without a gamepad.
    /// </summary>
    public void Rumble(float low, float high, float seconds)
    {
        if (!_window.IsOpen || _pad < 0 || !RL.IsGamepadAvailable(_pad)) return;
        // raylib's GLFW backend has no rumble and answers every call with a warning: keep those out of
        // the log, the pulses come often while a car runs over kerbs.
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        RL.SetGamepadVibration(_pad, Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f), MathF.Max(0f, seconds));
        RL.SetTraceLogLevel(RaylibWindow.LogLevel);
    }

    /// <summary>Feeds the active gamepad; true when its left stick is being used.</summary>
    private bool PollGamepad(InputSystem input)
    {
        _pad = FindPad();
        bool connected = _pad >= 0;
        input.SetGamepadConnected(connected);
        if (!connected) return false;
        int pad = _pad;
        foreach (var (button, raylib) in Buttons) input.SetGamepadButton(button, RL.IsGamepadButtonDown(pad, raylib));
        float lx = RL.GetGamepadAxisMovement(pad, RlAxis.LeftX);
        float ly = -RL.GetGamepadAxisMovement(pad, RlAxis.LeftY);
        input.SetGamepadAxis(GamepadAxis.LeftX, lx);
        input.SetGamepadAxis(GamepadAxis.LeftY, ly);
        input.SetGamepadAxis(GamepadAxis.RightX, RL.GetGamepadAxisMovement(pad, RlAxis.RightX));
        input.SetGamepadAxis(GamepadAxis.RightY, -RL.GetGamepadAxisMovement(pad, RlAxis.RightY));
        // raylib's triggers rest at −1; the model's run 0 to 1.
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, (RL.GetGamepadAxisMovement(pad, RlAxis.LeftTrigger) + 1f) * 0.5f);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, (RL.GetGamepadAxisMovement(pad, RlAxis.RightTrigger) + 1f) * 0.5f);
        return MathF.Abs(lx) > StickInUse || MathF.Abs(ly) > StickInUse;
    }

    /// <summary>Tilt from the mouse: −1 at the window's left edge to 1 at its right, y up.</summary>
    public static Vector3 MouseTilt(Vector2 mouse, int width, int height)
    {
        // A window without area would make the divisions below divide by zero, so it gives no
        // tilt.
        if (width <= 0 || height <= 0) return Vector3.Zero;
        // In a window 1280 wide, x = 960 gives (960 − 640) / 640 = 0.5. The clamp covers a mouse
        // outside the window.
        float x = Math.Clamp((mouse.X - width * 0.5f) / (width * 0.5f), -1f, 1f);
        // The subtraction is turned round because window y grows downwards: at height 720, y = 180
        // gives (360 − 180) / 360 = 0.5, which is up.
        float y = Math.Clamp((height * 0.5f - mouse.Y) / (height * 0.5f), -1f, 1f);
        return new Vector3(x, y, 0f);
    }

    private static (KeyCode, RlKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, RlKey)>();
        // These three loops need both enums to number letters, digits and function keys in
        // unbroken runs: offset 2 from A must be C in each.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, RlKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, RlKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, RlKey.F1 + i));
        list.AddRange(new (KeyCode, RlKey)[]
        {
            (KeyCode.UpArrow, RlKey.Up), (KeyCode.DownArrow, RlKey.Down), (KeyCode.LeftArrow, RlKey.Left), (KeyCode.RightArrow, RlKey.Right),
            (KeyCode.Space, RlKey.Space), (KeyCode.Return, RlKey.Enter), (KeyCode.KeypadEnter, RlKey.KpEnter), (KeyCode.Escape, RlKey.Escape),
            (KeyCode.Tab, RlKey.Tab), (KeyCode.Backspace, RlKey.Backspace), (KeyCode.Delete, RlKey.Delete), (KeyCode.Insert, RlKey.Insert),
            (KeyCode.Home, RlKey.Home), (KeyCode.End, RlKey.End), (KeyCode.PageUp, RlKey.PageUp), (KeyCode.PageDown, RlKey.PageDown),
            (KeyCode.LeftShift, RlKey.LeftShift), (KeyCode.RightShift, RlKey.RightShift), (KeyCode.LeftControl, RlKey.LeftControl),
            (KeyCode.RightControl, RlKey.RightControl), (KeyCode.LeftAlt, RlKey.LeftAlt), (KeyCode.RightAlt, RlKey.RightAlt),
            (KeyCode.Minus, RlKey.Minus), (KeyCode.Equals, RlKey.Equal), (KeyCode.Comma, RlKey.Comma), (KeyCode.Period, RlKey.Period),
            (KeyCode.Slash, RlKey.Slash), (KeyCode.Semicolon, RlKey.Semicolon), (KeyCode.Quote, RlKey.Apostrophe),
            (KeyCode.LeftBracket, RlKey.LeftBracket), (KeyCode.RightBracket, RlKey.RightBracket), (KeyCode.Backslash, RlKey.Backslash),
            (KeyCode.BackQuote, RlKey.Grave),
        });
        return list.ToArray();
    }
}
