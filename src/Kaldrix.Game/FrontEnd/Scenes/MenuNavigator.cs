using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>
/// Keyboard and gamepad control of the front end's screens: arrows, the d-pad or the left stick move the
/// focus to the nearest widget in that direction, enter or the south button presses it, escape or the east
/// button presses the screen's back button. Only widgets the pointer could reach count, so a dialog over a
/// panel keeps the focus to itself. A cyan bar under the focused widget shows where the focus is.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    /// <summary>Names of the buttons escape presses, in order of preference.</summary>
    public static readonly string[] BackButtons = ["Ok", "Close", "Back"];

    /// <summary>Names of the buttons the focus starts on, in order of preference.</summary>
    public static readonly string[] DefaultButtons = ["Ok", "Start", "Play"];

    private const float StickThreshold = 0.6f;
    private const float SliderSteps = 20f;
    private const float SlideHoldSeconds = 0.25f;

    private readonly List<Selectable> _reachable = new(64);
    private GameObject? _marker;
    private bool _stickHeld;
    private SlideControl? _sliding;
    private float _slideUntil;

    /// <summary>The widget that has the focus, or null.</summary>
    public Selectable? Focused => Ui?.Focused;

    private UiSystem? Ui => GameObject.Host is { } host ? UiSystem.Of(host) : null;

    protected override void Update()
    {
        HoldSlide();
        var ui = Ui;
        if (ui is null) return;
        if (ui.Focused is InputField) return;

        Vector2 move = ReadMove();
        bool submit = GameInput.GetKeyDown(KeyCode.Return) || GameInput.GetKeyDown(KeyCode.KeypadEnter) || GameInput.GetGamepadButtonDown(GamepadButton.South);
        bool back = GameInput.GetKeyDown(KeyCode.Escape) || GameInput.GetGamepadButtonDown(GamepadButton.East);
        if (move == Vector2.Zero && !submit && !back) ShowMarker(ui.Focused);
        else
        {
            CollectReachable(ui);
            var focused = ui.Focused is { } f && _reachable.Contains(f) ? f : null;
            if (back) PressBack();
            else if (focused is null) ui.SetFocus(Default());
            else if (submit) Submit(focused);
            else if (focused is Slider slider && move.X != 0f && move.Y == 0f)
                slider.Value += move.X * (slider.Max - slider.Min) / SliderSteps;
            else if (Nearest(focused, move) is { } next) ui.SetFocus(next);
            ShowMarker(ui.Focused);
        }
    }

    private Vector2 ReadMove()
    {
        if (GameInput.GetKeyDown(KeyCode.LeftArrow) || GameInput.GetGamepadButtonDown(GamepadButton.DPadLeft)) return new Vector2(-1f, 0f);
        if (GameInput.GetKeyDown(KeyCode.RightArrow) || GameInput.GetGamepadButtonDown(GamepadButton.DPadRight)) return new Vector2(1f, 0f);
        // Window y grows downwards.
        if (GameInput.GetKeyDown(KeyCode.UpArrow) || GameInput.GetGamepadButtonDown(GamepadButton.DPadUp)) return new Vector2(0f, -1f);
        if (GameInput.GetKeyDown(KeyCode.DownArrow) || GameInput.GetGamepadButtonDown(GamepadButton.DPadDown)) return new Vector2(0f, 1f);
        return Stick();
    }

    /// <summary>One step per push of the left stick past the threshold; the stick's y is up.</summary>
    private Vector2 Stick()
    {
        if (!GameInput.GamepadConnected) return Vector2.Zero;
        float x = GameInput.GetGamepadAxis(GamepadAxis.LeftX), y = GameInput.GetGamepadAxis(GamepadAxis.LeftY);
        bool pushed = MathF.Max(MathF.Abs(x), MathF.Abs(y)) > StickThreshold;
        if (!pushed)
        {
            _stickHeld = false;
            return Vector2.Zero;
        }
        if (_stickHeld) return Vector2.Zero;
        _stickHeld = true;
        return MathF.Abs(x) >= MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0f) : new Vector2(0f, -MathF.Sign(y));
    }

    private void Submit(Selectable focused)
    {
        switch (focused)
        {
            case Button button:
                button.Press();
                break;
            case Toggle toggle:
                toggle.IsOn = toggle.Group is null ? !toggle.IsOn : true;
                break;
            case SlideControl slide:
                _sliding = slide;
                _slideUntil = Time.UnscaledSeconds + SlideHoldSeconds;
                HoldSlide();
                break;
        }
    }

    /// <summary>Keeps a slide control pushed to its end for a moment, as a finger would, so it counts as slid.</summary>
    private void HoldSlide()
    {
        if (_sliding is not { } slide) return;
        if (Time.UnscaledSeconds > _slideUntil || !slide.IsActiveAndEnabled)
        {
            _sliding = null;
            return;
        }
        slide.SetValue(new Vector2(1f, 0f));
    }

    private void PressBack()
    {
        foreach (string name in BackButtons)
            foreach (var s in _reachable)
                if (s is Button b && s.GameObject.Name == name)
                {
                    b.Press();
                    return;
                }
    }

    private Selectable? Default()
    {
        foreach (string name in DefaultButtons)
            foreach (var s in _reachable)
                if (s.GameObject.Name == name) return s;
        return _reachable.Count > 0 ? _reachable[0] : null;
    }

    /// <summary>The reachable widget nearest in <paramref name="direction"/>, sideways distance counting double; null when there is none that way.</summary>
    private Selectable? Nearest(Selectable from, Vector2 direction)
    {
        var origin = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _reachable)
        {
            if (ReferenceEquals(s, from)) continue;
            var d = Centre(s) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Only widgets within about 60 degrees of the direction: no jumping to a far corner.
            if (side > 2f * along) continue;
            float score = along + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    private static Vector2 Centre(Selectable s) => s.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;

    private void CollectReachable(UiSystem ui)
    {
        _reachable.Clear();
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) Collect(ui, canvases[i].Transform);
    }

    private void Collect(UiSystem ui, Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.GetComponent<Selectable>() is { IsInteractable: true } s && Reachable(ui, s)) _reachable.Add(s);
        for (int i = 0; i < t.ChildCount; i++) Collect(ui, t.GetChild(i));
    }

    /// <summary>Whether a click on the widget's middle would land on it (not under a dialog, not off screen).</summary>
    private static bool Reachable(UiSystem ui, Selectable s)
    {
        var rect = s.GetComponent<RectTransform>();
        if (rect is null) return false;
        var hit = ui.Raycast(rect.ScreenRect.Center);
        for (var t = hit?.GameObject.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, s.GameObject.Transform)) return true;
        return false;
    }

    private void ShowMarker(Selectable? focused)
    {
        if (focused is null || focused is InputField || !focused.IsActiveAndEnabled)
        {
            if (_marker is not null && _marker.ActiveSelf) _marker.SetActive(false);
            return;
        }
        _marker ??= BuildMarker();
        if (!ReferenceEquals(_marker.Transform.Parent, focused.GameObject.Transform))
            _marker.Transform.SetParent(focused.GameObject.Transform, false);
        if (!_marker.ActiveSelf) _marker.SetActive(true);
    }

    private static GameObject BuildMarker()
    {
        var marker = new GameObject("FocusMarker");
        var rect = marker.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -6f);
        rect.SizeDelta = new Vector2(0f, 6f);
        var image = marker.AddComponent<Image>();
        image.Color = UiKit.Selection;
        image.RaycastTarget = false;
        return marker;
    }
}
