using System.Numerics;
using Kaldrix.Engine.UI;

namespace Kaldrix.Engine.Input;

/// <summary>
/// The state of keys, pointers, gamepad, tilt and named axes for the current frame. A device backend
/// (or a test) calls the setters at any time between frames; <see cref="BeginFrame"/> turns what
/// happened since the last frame into this frame's state, so "down" and "up" last exactly one frame
/// even when a key was pressed and released between two frames.
/// </summary>
public sealed class InputSystem
{
    /// <summary>Mouse buttons tracked: left, right, middle.</summary>
    public const int MouseButtonCount = 3;

    private const int KeyCount = (int)KeyCode.Mouse2 + 1;
    private const int PadButtonCount = (int)GamepadButton.DPadRight + 1;
    private const int PadAxisCount = (int)GamepadAxis.RightTrigger + 1;
    private const int MaxTypedPerFrame = 64;
    private const int MaxTouches = 10;

    // Held state as the device last reported it, and edges seen since the last frame.
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyPressedPending = new bool[KeyCount];
    private readonly bool[] _keyReleasedPending = new bool[KeyCount];
    private readonly bool[] _keyRepeatPending = new bool[KeyCount];
    // This frame's view.
    private readonly bool[] _key = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private readonly bool[] _keyRepeat = new bool[KeyCount];

    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padPressedPending = new bool[PadButtonCount];
    private readonly bool[] _padReleasedPending = new bool[PadButtonCount];
    private readonly bool[] _pad = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padUp = new bool[PadButtonCount];
    private readonly float[] _padAxisPending = new float[PadAxisCount];
    private readonly float[] _padAxis = new float[PadAxisCount];
    private bool _padConnectedPending;

    private readonly char[] _typedPending = new char[MaxTypedPerFrame];
    private int _typedPendingCount;
    private readonly char[] _typed = new char[MaxTypedPerFrame];
    private int _typedCount;
    private string? _typedString;

    private Vector2 _mousePending;
    private Vector2 _scrollPending;
    private readonly Touch[] _touchesPending = new Touch[MaxTouches];
    private int _touchPendingCount;
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private int _touchCount;
    private Vector3 _tiltPending;
    private Vector2 _windowPending = new(1920, 1080);

    private readonly Dictionary<string, InputAxis> _axes = new(StringComparer.Ordinal);

    internal InputSystem(GameHost host)
    {
        Host = host;
        AddAxis(new InputAxis("Horizontal")
        {
            PositiveKey = KeyCode.D, NegativeKey = KeyCode.A,
            AltPositiveKey = KeyCode.RightArrow, AltNegativeKey = KeyCode.LeftArrow,
            Gamepad = GamepadAxis.LeftX,
        });
        AddAxis(new InputAxis("Vertical")
        {
            PositiveKey = KeyCode.W, NegativeKey = KeyCode.S,
            AltPositiveKey = KeyCode.UpArrow, AltNegativeKey = KeyCode.DownArrow,
            Gamepad = GamepadAxis.LeftY,
        });
    }

    public GameHost Host { get; }

    // ---- this frame's state, read by game code ----

    public bool GetKey(KeyCode key) => key != KeyCode.None && _key[(int)key];
    public bool GetKeyDown(KeyCode key) => key != KeyCode.None && _keyDown[(int)key];
    public bool GetKeyUp(KeyCode key) => key != KeyCode.None && _keyUp[(int)key];

    /// <summary>True on the frame a key went down and on each auto-repeat the device reported while it is held.</summary>
    public bool GetKeyDownOrRepeat(KeyCode key) => key != KeyCode.None && (_keyDown[(int)key] || _keyRepeat[(int)key]);

    public bool AnyKey { get; private set; }
    public bool AnyKeyDown { get; private set; }

    public bool Shift => GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift);
    public bool Control => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl);
    public bool Alt => GetKey(KeyCode.LeftAlt) || GetKey(KeyCode.RightAlt);

    /// <summary>Characters typed since the last frame, in order; control characters are not included.</summary>
    public ReadOnlySpan<char> TypedCharacters => _typed.AsSpan(0, _typedCount);

    /// <summary>The typed characters as a string (made once per frame on first use).</summary>
    public string InputString => _typedString ??= _typedCount == 0 ? string.Empty : new string(_typed, 0, _typedCount);

    /// <summary>Mouse position in window pixels, y down from the top-left corner.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement since the last frame in window pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement since the last frame; y positive away from the user.</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && _key[(int)KeyCode.Mouse0 + button];
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && _keyDown[(int)KeyCode.Mouse0 + button];
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && _keyUp[(int)KeyCode.Mouse0 + button];

    /// <summary>Fingers on the screen this frame.</summary>
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _touchCount);
    public int TouchCount => _touchCount;
    public Touch GetTouch(int index) => (uint)index < (uint)_touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool GamepadConnected { get; private set; }
    public float GetGamepadAxis(GamepadAxis axis) => _padAxis[(int)axis];
    public bool GetGamepadButton(GamepadButton button) => _pad[(int)button];
    public bool GetGamepadButtonDown(GamepadButton button) => _padDown[(int)button];
    public bool GetGamepadButtonUp(GamepadButton button) => _padUp[(int)button];

    /// <summary>
    /// Acceleration-like tilt in g: x to the right, y up, z forward. On the desktop a backend derives it
    /// from the mouse offset or a gamepad stick; −1 to 1 sideways is a full tilt.
    /// </summary>
    public Vector3 Tilt { get; private set; }

    public int WindowWidth { get; private set; } = 1920;
    public int WindowHeight { get; private set; } = 1080;
    public Vector2 WindowSize => new(WindowWidth, WindowHeight);

    /// <summary>The smoothed value of a named axis, −1 to 1.</summary>
    public float GetAxis(string name) => Axis(name).Value;

    /// <summary>The unsmoothed value of a named axis.</summary>
    public float GetAxisRaw(string name) => Axis(name).RawValue;

    public bool HasAxis(string name) => _axes.ContainsKey(name);

    /// <summary>The named axis, to read or change its bindings.</summary>
    public InputAxis Axis(string name) =>
        _axes.TryGetValue(name, out var axis) ? axis : throw new ArgumentException($"No input axis is named '{name}'.", nameof(name));

    /// <summary>Adds or replaces a named axis.</summary>
    public void AddAxis(InputAxis axis) => _axes[axis.Name] = axis;

    // ---- setters, called by the device backend or by tests between frames ----

    public void SetKeyState(KeyCode key, bool down)
    {
        if (key == KeyCode.None) return;
        int k = (int)key;
        if (_keyHeld[k] == down) return;
        _keyHeld[k] = down;
        if (down) _keyPressedPending[k] = true;
        else _keyReleasedPending[k] = true;
    }

    /// <summary>Reports an auto-repeat of a held key (text editing uses it for held arrows and backspace).</summary>
    public void AddKeyRepeat(KeyCode key)
    {
        if (key != KeyCode.None && _keyHeld[(int)key]) _keyRepeatPending[(int)key] = true;
    }

    /// <summary>Adds a typed character; control characters and overflow beyond a frame's buffer are dropped.</summary>
    public void AddTypedChar(char c)
    {
        if (char.IsControl(c) || _typedPendingCount == MaxTypedPerFrame) return;
        _typedPending[_typedPendingCount++] = c;
    }

    /// <summary>Mouse position in window pixels, y down from the top-left corner.</summary>
    public void SetMousePosition(Vector2 windowPixels) => _mousePending = windowPixels;

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button < MouseButtonCount) SetKeyState(KeyCode.Mouse0 + button, down);
    }

    public void AddMouseScroll(Vector2 delta) => _scrollPending += delta;

    /// <summary>Replaces the fingers on the screen; more than ten are ignored.</summary>
    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        _touchPendingCount = Math.Min(touches.Length, MaxTouches);
        touches[.._touchPendingCount].CopyTo(_touchesPending);
    }

    public void SetGamepadConnected(bool connected) => _padConnectedPending = connected;

    public void SetGamepadAxis(GamepadAxis axis, float value) =>
        _padAxisPending[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, axis >= GamepadAxis.LeftTrigger ? 0f : -1f, 1f) : 0f;

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        int b = (int)button;
        if (_padHeld[b] == down) return;
        _padHeld[b] = down;
        if (down) _padPressedPending[b] = true;
        else _padReleasedPending[b] = true;
    }

    public void SetTilt(Vector3 acceleration) =>
        _tiltPending = float.IsFinite(acceleration.X) && float.IsFinite(acceleration.Y) && float.IsFinite(acceleration.Z) ? acceleration : Vector3.Zero;

    public void SetWindowSize(int width, int height)
    {
        if (width > 0 && height > 0) _windowPending = new Vector2(width, height);
    }

    /// <summary>Releases every key and button (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int k = 1; k < KeyCount; k++) SetKeyState((KeyCode)k, false);
        for (int b = 0; b < PadButtonCount; b++) SetGamepadButton((GamepadButton)b, false);
    }

    /// <summary>Called at the start of a frame after the device has been polled.</summary>
    internal void BeginFrame()
    {
        bool any = false, anyDown = false;
        for (int k = 1; k < KeyCount; k++)
        {
            _keyDown[k] = _keyPressedPending[k];
            _keyUp[k] = _keyReleasedPending[k];
            _keyRepeat[k] = _keyRepeatPending[k];
            // A press and release between two frames still counts as held for that one frame.
            _key[k] = _keyHeld[k] || _keyPressedPending[k];
            _keyPressedPending[k] = _keyReleasedPending[k] = _keyRepeatPending[k] = false;
            any |= _key[k];
            anyDown |= _keyDown[k];
        }
        for (int b = 0; b < PadButtonCount; b++)
        {
            _padDown[b] = _padPressedPending[b];
            _padUp[b] = _padReleasedPending[b];
            _pad[b] = _padHeld[b] || _padPressedPending[b];
            _padPressedPending[b] = _padReleasedPending[b] = false;
            any |= _pad[b];
            anyDown |= _padDown[b];
        }
        AnyKey = any;
        AnyKeyDown = anyDown;

        GamepadConnected = _padConnectedPending;
        for (int a = 0; a < PadAxisCount; a++) _padAxis[a] = GamepadConnected ? _padAxisPending[a] : 0f;

        Array.Copy(_typedPending, _typed, _typedPendingCount);
        _typedCount = _typedPendingCount;
        _typedPendingCount = 0;
        _typedString = null;

        MouseDelta = _mousePending - MousePosition;
        MousePosition = _mousePending;
        MouseScrollDelta = _scrollPending;
        _scrollPending = Vector2.Zero;

        Array.Copy(_touchesPending, _touches, _touchPendingCount);
        _touchCount = _touchPendingCount;
        // A finger is reported as began, moved or ended once; until the backend says otherwise it stays put.
        int kept = 0;
        for (int i = 0; i < _touchPendingCount; i++)
        {
            var t = _touchesPending[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            _touchesPending[kept++] = t with { Phase = TouchPhase.Stationary };
        }
        _touchPendingCount = kept;

        Tilt = _tiltPending;
        WindowWidth = (int)_windowPending.X;
        WindowHeight = (int)_windowPending.Y;

        float dt = Host.Time.UnscaledDeltaTime;
        foreach (var axis in _axes.Values) axis.Update(this, dt);

        UiSystem.Find(Host)?.Process();
    }
}
