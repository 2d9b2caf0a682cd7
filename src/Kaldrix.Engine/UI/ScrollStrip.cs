using System.Numerics;

namespace Kaldrix.Engine.UI;

/// <summary>
/// A strip of content larger than its viewport, dragged or scrolled with the wheel. Presses on
/// buttons inside still click; a drag past the threshold takes over from them. While the player
/// drags or scrolls, the content is kept inside the viewport; positions set by game code are left as
/// they are. <see cref="NormalizedPosition"/> is 0 at the left (bottom) end and 1 at the right (top).
/// </summary>
public sealed class ScrollStrip : Selectable
{
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    private Vector2 _velocity;
    private Vector2 _lastPosition;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; this object's rectangle when null.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }

    /// <summary>Reference pixels moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Keeps gliding after a drag, slowing by <see cref="DecelerationRate"/> each second.</summary>
    public bool Inertia { get; set; } = true;

    public float DecelerationRate { get; set; } = 0.135f;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    public Vector2 Velocity => _velocity;
    public bool IsDragging => _dragging;

    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is not { } content || ViewRect is not { } view) return Vector2.Zero;
            Rect c = content.CanvasRect;
            return new Vector2(
                c.Width > view.Width ? Mathf.Clamp01((view.X - c.X) / (c.Width - view.Width)) : 0f,
                c.Height > view.Height ? Mathf.Clamp01((view.Y - c.Y) / (c.Height - view.Height)) : 0f);
        }
        set
        {
            if (Content is not { } content || ViewRect is not { } view) return;
            Rect c = content.CanvasRect;
            Vector2 shift = Vector2.Zero;
            if (Horizontal && c.Width > view.Width) shift.X = view.X - Mathf.Clamp01(value.X) * (c.Width - view.Width) - c.X;
            if (Vertical && c.Height > view.Height) shift.Y = view.Y - Mathf.Clamp01(value.Y) * (c.Height - view.Height) - c.Y;
            MoveContent(shift);
        }
    }

    private Rect? ViewRect => (Viewport ?? RectTransform)?.CanvasRect;

    protected internal override bool HandlesPress => false;
    protected internal override bool HandlesDrag => true;
    protected internal override bool HandlesScroll => true;

    protected internal override void OnBeginDrag(PointerEventData e)
    {
        if (Content is not { } content) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartContent = content.AnchoredPosition;
        // Measured from the press, so the distance travelled before the threshold is not lost.
        _dragStartPointer = content.WindowToCanvas(e.PressPosition);
        _lastPosition = content.AnchoredPosition;
    }

    protected internal override void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is not { } content) return;
        Vector2 moved = (content.WindowToCanvas(e.Position) - _dragStartPointer) / ParentScale(content);
        if (!Horizontal) moved.X = 0f;
        if (!Vertical) moved.Y = 0f;
        content.AnchoredPosition = _dragStartContent + moved;
        MoveContent(Vector2.Zero);
        float dt = GameObject.Host?.Time.UnscaledDeltaTime ?? 0f;
        if (dt > 0f) _velocity = (content.AnchoredPosition - _lastPosition) / dt;
        _lastPosition = content.AnchoredPosition;
    }

    protected internal override void OnEndDrag(PointerEventData e) => _dragging = false;

    protected internal override void OnScroll(PointerEventData e)
    {
        if (Content is not { } content) return;
        // The wheel's y scrolls a horizontal-only strip sideways.
        Vector2 d = e.ScrollDelta * ScrollSensitivity;
        Vector2 shift = Horizontal && !Vertical ? new Vector2(d.Y + d.X, 0f) : new Vector2(Horizontal ? d.X : 0f, Vertical ? -d.Y : 0f);
        MoveContent(shift * ParentScale(content));
    }

    protected internal override void Update()
    {
        if (_dragging || !Inertia || _velocity == Vector2.Zero || Content is not { } content) return;
        float dt = GameObject.Host?.Time.UnscaledDeltaTime ?? 0f;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
        Vector2 before = content.AnchoredPosition;
        MoveContent(_velocity * dt * ParentScale(content));
        if (content.AnchoredPosition == before) _velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by a canvas-pixel shift, then keeps it covering the viewport.</summary>
    private void MoveContent(Vector2 canvasShift)
    {
        if (Content is not { } content || ViewRect is not { } view) return;
        Vector2 scale = ParentScale(content);
        Vector2 before = content.AnchoredPosition;
        content.AnchoredPosition += canvasShift / scale;
        Rect c = content.CanvasRect;
        Vector2 fix = new(Correction(c.X, c.Width, view.X, view.Width), Correction(c.Y, c.Height, view.Y, view.Height));
        if (!Horizontal) fix.X = 0f;
        if (!Vertical) fix.Y = 0f;
        content.AnchoredPosition += fix / scale;
        if (content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    private static float Correction(float start, float size, float viewStart, float viewSize)
    {
        if (size <= viewSize) return viewStart - start;
        if (start > viewStart) return viewStart - start;
        if (start + size < viewStart + viewSize) return viewStart + viewSize - (start + size);
        return 0f;
    }

    private static Vector2 ParentScale(RectTransform content)
    {
        var parent = content.Transform.Parent;
        Vector2 s = parent is null ? Vector2.One : RectTransform.FrameOf(parent).Scale;
        return new Vector2(s.X == 0f ? 1f : s.X, s.Y == 0f ? 1f : s.Y);
    }

    protected internal override void OnCloned(Component template)
    {
        base.OnCloned(template);
        OnValueChanged = ((ScrollStrip)template).OnValueChanged.Copy();
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
