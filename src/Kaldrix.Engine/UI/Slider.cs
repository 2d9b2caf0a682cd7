/*
 * Turns pointer positions into a number within a range and shows that number by moving the anchors
 * of two optional rectangles. A press or drag becomes a fraction of the drag area, NormalizedValue
 * maps it onto the range, and the private Set clamps, rounds and stores it, redraws, then
 * notifies. Code that assigns the value or a limit goes through the same Set, so listeners hear
 * only of real changes.
 */
using System.Numerics;

namespace Kaldrix.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>, set by pressing or dragging along the
/// slider's rectangle (or <see cref="DragArea"/>). The fill and handle rectangles follow the value.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            // Direction changes only how the value is drawn and how the pointer is read; the value
            // stays, so listeners are not called.
            if (_direction == value) return;
            _direction = value;
            UpdateVisuals();
        }
    }

    private SliderDirection _direction = SliderDirection.LeftToRight;

    /// <summary>The rectangle the pointer moves over; the slider's own when null.</summary>
    public RectTransform? DragArea { get; set; }

    public float Min
    {
        get => _min;
        set
        {
            // A NaN or infinite limit falls back to 0 here and to 1 in Max. The stored value is
            // then run through Set again, which can move it and notify.
            _min = float.IsFinite(value) ? value : 0f;
            Set(_value, notify: true);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = float.IsFinite(value) ? value : 1f;
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Clamped to the range (and rounded with whole numbers); a change notifies listeners.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 to 1 across the range.</summary>
    public float NormalizedValue
    {
        // Equal limits leave no span to measure against, so the result is 0.
        get => _max == _min ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.LerpUnclamped(_min, _max, Mathf.Clamp01(value));
    }

    /// <summary>Stretched from the start of the slider to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // NaN and infinities are dropped and the old value stays.
        if (!float.IsFinite(value)) return;
        // Min may be larger than Max, and Math.Clamp throws when its bounds are reversed, so they
        // are sorted first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        // Midpoints round to the even number: 0.5 gives 0 and 1.5 gives 2.
        if (_wholeNumbers) value = MathF.Round(value);
        if (_value == value) return;
        _value = value;
        UpdateVisuals();
        // Comes last, so a listener sees the new value and anchors. One that assigns the same
        // value again stops at the equality test above.
        if (notify) OnValueChanged.Invoke(value);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (_fillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // At 0.25 the fill spans 0 to 0.25 along the axis, or 0.75 to 1 when reversed.
            if (Reversed) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Both anchors meet at the value, so the handle's length along the axis comes from its
            // SizeDelta alone.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    protected internal override bool HandlesDrag => true;
    protected internal override bool DragsImmediately => true;

    protected internal override void OnPointerDown(PointerEventData e) => SetFromPointer(e);
    protected internal override void OnDrag(PointerEventData e) => SetFromPointer(e);

    private void SetFromPointer(PointerEventData e)
    {
        var area = DragArea ?? RectTransform;
        // Checked on each event, so a slider disabled during a drag stops following the pointer.
        if (area is null || !IsInteractable) return;
        Rect r = area.CanvasRect;
        Vector2 p = area.WindowToCanvas(e.Position);
        // With a left edge at 50 and a width of 100, a pointer at 75 gives 0.25, or 0.75 once
        // reversed below. An area with no length gives 0 instead of dividing by zero.
        float t = Vertical
            ? (r.Height <= 0f ? 0f : (p.Y - r.Y) / r.Height)
            : (r.Width <= 0f ? 0f : (p.X - r.X) / r.Width);
        t = Mathf.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    protected internal override void OnCloned(Component template)
    {
        base.OnCloned(template);
        OnValueChanged = ((Slider)template).OnValueChanged.Copy();
    }
}
