using System.Numerics;

namespace Kaldrix.Engine.UI;

/// <summary>Which way a <see cref="SlideControl"/>'s handle moves.</summary>
public enum SlideAxis { Horizontal, Vertical, Both }

/// <summary>
/// A handle dragged along a track (slide-to-start, joysticks, gear levers). Its value is −1 to 1
/// around the track's centre, or 0 to 1 from the track's left (bottom) end when
/// <see cref="Centered"/> is off. Dragging moves the handle by the pointer's movement, not to the
/// pointer. Released, it springs back to rest (0) at <see cref="ReturnSpeed"/> unless
/// <see cref="SpringBack"/> is off.
/// </summary>
public sealed class SlideControl : Selectable
{
    private Vector2 _value;
    private Vector2 _startValue;
    private Vector2 _pressPoint;
    private bool _dragging;

    /// <summary>The handle, placed inside this object's rectangle (the track).</summary>
    public RectTransform? Handle { get; set; }

    public SlideAxis Axis { get; set; } = SlideAxis.Horizontal;

    /// <summary>−1 to 1 about the centre when true; 0 to 1 from the start when false.</summary>
    public bool Centered { get; set; } = true;

    /// <summary>
    /// A track that is not centred starts at its right end and is pushed leftwards (right-to-left
    /// languages); the value still runs 0 to 1 from the start.
    /// </summary>
    public bool Reversed
    {
        get => _reversed;
        set
        {
            _reversed = value;
            PlaceHandle();
        }
    }

    private bool _reversed;
    private bool ReversedX => _reversed && !Centered && Axis != SlideAxis.Vertical;

    public bool SpringBack { get; set; } = true;

    /// <summary>Value units a second the handle returns at; infinity snaps back at once.</summary>
    public float ReturnSpeed { get; set; } = 8f;

    /// <summary>The handle's position, each axis −1 to 1 (or 0 to 1).</summary>
    public Vector2 Value => _value;

    public float Horizontal => _value.X;
    public float Vertical => _value.Y;

    public bool IsDragging => _dragging;

    /// <summary>Moves the handle (clamped), as game code or a test would.</summary>
    public void SetValue(Vector2 value)
    {
        _value = Clamp(value);
        PlaceHandle();
    }

    public void ResetToRest() => SetValue(Vector2.Zero);

    private float Low => Centered ? -1f : 0f;

    private Vector2 Clamp(Vector2 v) => new(
        Axis == SlideAxis.Vertical ? 0f : Math.Clamp(float.IsFinite(v.X) ? v.X : 0f, Low, 1f),
        Axis == SlideAxis.Horizontal ? 0f : Math.Clamp(float.IsFinite(v.Y) ? v.Y : 0f, Low, 1f));

    /// <summary>Reference pixels the handle travels for one unit of value on each axis.</summary>
    private Vector2 Travel()
    {
        var track = RectTransform;
        if (track is null) return Vector2.One;
        Vector2 free = track.Size - (Handle?.Size ?? Vector2.Zero);
        free = Vector2.Max(free, Vector2.Zero);
        return Centered ? free / 2f : free;
    }

    private void PlaceHandle()
    {
        if (Handle is not { } h) return;
        Vector2 travel = Travel();
        Vector2 anchor = Centered ? new Vector2(0.5f, 0.5f) : new Vector2(Axis == SlideAxis.Vertical ? 0.5f : ReversedX ? 1f : 0f, Axis == SlideAxis.Horizontal ? 0.5f : 0f);
        h.AnchorMin = h.AnchorMax = anchor;
        h.Pivot = anchor;
        Vector2 position = _value * travel;
        if (ReversedX) position.X = -position.X;
        h.AnchoredPosition = position;
    }

    protected internal override bool HandlesDrag => true;
    protected internal override bool DragsImmediately => true;

    protected internal override void OnPointerDown(PointerEventData e)
    {
        _dragging = true;
        _startValue = _value;
        _pressPoint = RectTransform?.WindowToCanvas(e.Position) ?? e.Position;
    }

    protected internal override void OnDrag(PointerEventData e)
    {
        if (!_dragging || RectTransform is not { } track) return;
        Vector2 travel = Travel();
        // Pointer movement in the track's own unscaled pixels.
        Vector2 moved = (track.WindowToCanvas(e.Position) - _pressPoint) / Vector2.Max(track.Frame.Scale, new Vector2(1e-6f));
        Vector2 delta = new(travel.X > 0f ? moved.X / travel.X : 0f, travel.Y > 0f ? moved.Y / travel.Y : 0f);
        if (ReversedX) delta.X = -delta.X;
        SetValue(_startValue + delta);
    }

    protected internal override void OnPointerUp(PointerEventData e) => _dragging = false;

    protected internal override void OnEndDrag(PointerEventData e) => _dragging = false;

    protected internal override void Update()
    {
        if (_dragging || !SpringBack || _value == Vector2.Zero) return;
        float step = ReturnSpeed * (GameObject.Host?.Time.UnscaledDeltaTime ?? 0f);
        SetValue(float.IsPositiveInfinity(ReturnSpeed) ? Vector2.Zero : VectorMath2.MoveTowards(_value, Vector2.Zero, step));
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _dragging = false;
        if (SpringBack) ResetToRest();
    }

    protected internal override void OnCloned(Component template)
    {
        base.OnCloned(template);
        _dragging = false;
    }

    private static class VectorMath2
    {
        public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
        {
            Vector2 d = target - current;
            float len = d.Length();
            return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
        }
    }
}
