/*
 * Turns each frame's mouse and touch input into widget events and lists the visible graphics for
 * drawing. Process runs ProcessPointer for the mouse, the reported touches and the vanished ones,
 * then sends the keyboard to the focused widget and refreshes tints. ProcessPointer raycasts once,
 * then walks up from the hit graphic to find who gets hover, press, drag and scroll. HitTest and
 * Collect visit the hierarchy in opposite orders, so what is drawn last is hit first; a change to
 * one order needs the same change in the other.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Kaldrix.Engine.Input;

namespace Kaldrix.Engine.UI;

/// <summary>
/// The interface of one game: its canvases, the pointers over them and keyboard focus. Each frame,
/// right after input is read and before any game step, it finds what each pointer (the mouse and every
/// finger) is over and sends hover, press, click, drag and scroll to the widgets, then typing to the
/// focused one. It also lists what to draw, in order, for the renderer.
/// Draw order: canvases by sort order, then the hierarchy depth-first, parents under children and
/// later siblings on top. The pointer hits the topmost raycast target.
/// </summary>
public sealed class UiSystem
{
    /// <summary>
    /// Slot 0 belongs to the mouse and the remaining ten to fingers.
    /// </summary>
    private const int MaxPointers = 11;
    private const float DoubleClickSeconds = 0.5f;

    /// <summary>
    /// Keys are held weakly, so an entry does not keep its game alive.
    /// </summary>
    private static readonly ConditionalWeakTable<GameHost, UiSystem> Systems = new();

    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private readonly PointerState[] _pointers = new PointerState[MaxPointers];
    /// <summary>
    /// Set when the list may be out of order; sorting waits until the canvases are next read.
    /// </summary>
    private bool _orderDirty;
    private string _clipboard = string.Empty;

    /// <summary>
    /// What one pointer is doing between frames. Hovered, Press and Drag may be three different
    /// widgets, and RemoveSelectable must clear each of them when its widget goes away.
    /// </summary>
    private sealed class PointerState
    {
        public int Id;
        public bool InUse;
        /// <summary>
        /// Reset each frame and set for reported touches; a used slot left unset belongs to a
        /// finger that vanished.
        /// </summary>
        public bool Seen;
        public bool Down;
        public readonly PointerEventData Data = new();
        public Selectable? Hovered;
        public Selectable? Press;
        /// <summary>
        /// Whether the pointer was over the pressed widget at the last check, kept so that
        /// HoldMoved receives both the old and the new answer.
        /// </summary>
        public bool PressInside;
        /// <summary>
        /// Cleared when another widget's drag takes the pointer over, so that the release does not
        /// click.
        /// </summary>
        public bool Eligible;
        /// <summary>
        /// Chosen at the press, but only a candidate until Dragging becomes true.
        /// </summary>
        public Selectable? Drag;
        public bool Dragging;
        public Vector2 LastPosition;
        public Selectable? LastClick;
        public float LastClickTime;
    }

    private UiSystem(GameHost host)
    {
        Host = host;
        for (int i = 0; i < MaxPointers; i++) _pointers[i] = new PointerState();
        _pointers[0].Id = PointerEventData.MouseId;
        // The mouse slot is never given up, which is why the finger loops start at 1.
        _pointers[0].InUse = true;
    }

    /// <summary>The interface of a game, made on first use.</summary>
    public static UiSystem Of(GameHost host) => Systems.GetValue(host, static h => new UiSystem(h));

    /// <summary>The interface of a game if it has one.</summary>
    public static UiSystem? Find(GameHost? host) => host is not null && Systems.TryGetValue(host, out var s) ? s : null;

    public GameHost Host { get; }

    /// <summary>Pointer and keyboard events are sent only while true.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The renderer's text measure; without one every character is 0.55 × the font size wide.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = FixedWidthTextMeasurer.Instance;

    /// <summary>Window pixels a pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The widget receiving the keyboard, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Reads the system clipboard; without it, copied text stays inside the game.</summary>
    public Func<string>? ReadClipboard { get; set; }
    public Action<string>? WriteClipboard { get; set; }

    public string Clipboard
    {
        // The stored text is also used when the reader returns null.
        get => ReadClipboard?.Invoke() ?? _clipboard;
        set
        {
            _clipboard = value ?? string.Empty;
            WriteClipboard?.Invoke(_clipboard);
        }
    }

    /// <summary>Root canvases, lowest sort order first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    public void SetFocus(Selectable? target)
    {
        if (ReferenceEquals(Focused, target)) return;
        var old = Focused;
        // Assigned before the callbacks, so OnBlur and OnFocus already see the new focus, and a
        // nested call with the same target returns at once.
        Focused = target;
        old?.OnBlur();
        target?.OnFocus();
    }

    /// <summary>Whether a pointer (the mouse by default) is over an interface graphic that catches it.</summary>
    public bool IsPointerOverUi(int pointerId = PointerEventData.MouseId)
    {
        // Looks at the raw hit object rather than the hovered selectable, so a plain panel that is
        // a raycast target counts too.
        foreach (var p in _pointers)
            if (p.InUse && p.Id == pointerId) return p.Data.Hovered is not null;
        return false;
    }

    /// <summary>The topmost raycast target under a window-pixel point.</summary>
    public Graphic? Raycast(Vector2 window)
    {
        SortCanvases();
        // Walks from the highest sort order down, so the canvas drawn on top answers first.
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = HitTest(canvas.Transform, canvas.RootFrame, canvas.WindowToCanvas(window), root: true);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Fills <paramref name="items"/> with every visible graphic in draw order.</summary>
    public void CollectVisible(List<UiDrawItem> items)
    {
        items.Clear();
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var frame = canvas.RootFrame;
            Collect(items, canvas, canvas.ScaleFactor, canvas.Transform, frame, 1f, frame.CanvasRect, false, root: true);
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvas.IsRoot || _canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    /// <summary>
    /// Removing an entry leaves the rest in order, so no new sort is needed.
    /// </summary>
    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);
    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    internal void AddSelectable(Selectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    /// <summary>
    /// Drops every reference that could still send events to the widget. It gets a blur if it was
    /// focused, but no pointer exit, up or end of drag.
    /// </summary>
    internal void RemoveSelectable(Selectable s)
    {
        _selectables.Remove(s);
        if (ReferenceEquals(Focused, s)) SetFocus(null);
        foreach (var p in _pointers)
        {
            if (ReferenceEquals(p.Hovered, s)) p.Hovered = null;
            if (ReferenceEquals(p.Press, s)) p.Press = null;
            if (ReferenceEquals(p.Drag, s)) { p.Drag = null; p.Dragging = false; }
        }
    }

    /// <summary>Sends this frame's pointer and keyboard events. Runs at the start of each frame.</summary>
    internal void Process()
    {
        if (!Enabled) return;
        var input = Host.Input;
        var mouse = _pointers[0];
        ProcessPointer(mouse, input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0),
            input.GetMouseButton(0), input.MouseScrollDelta, hovers: true);

        for (int i = 1; i < MaxPointers; i++) _pointers[i].Seen = false;
        foreach (var touch in input.Touches)
        {
            var slot = SlotFor(touch.FingerId);
            // With all ten finger slots taken, a further finger is ignored.
            if (slot is null) continue;
            slot.Seen = true;
            // A touch that is down in a slot without a press also counts as begun, for example
            // when its first frame passed while Enabled was false.
            bool began = touch.Phase == TouchPhase.Began || (!slot.Down && touch.IsDown);
            bool ended = !touch.IsDown;
            ProcessPointer(slot, touch.Position, began, ended && slot.Down, touch.IsDown, Vector2.Zero, hovers: false);
            // Freed only after ProcessPointer has sent the release, which needs the slot's state.
            if (ended) slot.InUse = false;
        }
        for (int i = 1; i < MaxPointers; i++)
        {
            var slot = _pointers[i];
            if (!slot.InUse || slot.Seen) continue;
            // A finger the backend stopped reporting is lifted where it was last seen.
            ProcessPointer(slot, slot.LastPosition, false, slot.Down, false, Vector2.Zero, hovers: false);
            slot.InUse = false;
        }

        // Comes after the pointers, so a press that moves the focus also directs this frame's
        // typing to the new widget.
        if (Focused is { } focused)
        {
            if (!focused.IsActiveAndEnabled) SetFocus(null);
            else focused.OnKeyboard(input);
        }

        // The list is being enumerated here, so ApplyTint must not add or remove selectables.
        foreach (var s in _selectables) s.ApplyTint();
    }

    private PointerState? SlotFor(int fingerId)
    {
        // The first free slot is only remembered, since the finger's own slot may come later in
        // the array.
        PointerState? free = null;
        for (int i = 1; i < MaxPointers; i++)
        {
            var p = _pointers[i];
            if (p.InUse && p.Id == fingerId) return p;
            if (!p.InUse) free ??= p;
        }
        if (free is null) return null;
        free.InUse = true;
        free.Id = fingerId;
        // Clears what the previous finger left behind. LastClick and its time stay, so a second
        // tap that lands in the same slot can still count as a double click.
        free.Down = false;
        free.Hovered = free.Press = free.Drag = null;
        free.Dragging = false;
        return free;
    }

    private void ProcessPointer(PointerState s, Vector2 position, bool pressed, bool released, bool held, Vector2 scroll, bool hovers)
    {
        // The same data object serves this pointer every frame, so a handler that needs values
        // later must copy them.
        var data = s.Data;
        data.PointerId = s.Id;
        // For a finger that is not yet down, LastPosition may come from an earlier touch, so its
        // first frame reports no movement.
        data.Delta = s.Down || hovers ? position - s.LastPosition : Vector2.Zero;
        data.Position = position;
        data.ScrollDelta = scroll;
        s.LastPosition = position;

        var hit = Raycast(position);
        data.Hovered = hit?.GameObject;

        // A finger being lifted hovers nothing, so its exit is sent here, before the release
        // below.
        var over = hovers || held || pressed ? FindUp(hit, static _ => true) : null;
        if (!ReferenceEquals(over, s.Hovered))
        {
            if (s.Hovered is { } old)
            {
                old.PointerExited();
                old.OnPointerExit(data);
            }
            s.Hovered = over;
            if (over is not null)
            {
                over.PointerEntered();
                over.OnPointerEnter(data);
            }
        }

        if (pressed)
        {
            s.Down = true;
            s.Dragging = false;
            data.IsDragging = false;
            data.PressPosition = position;
            // Press and drag are searched separately: a button inside a draggable parent takes the
            // press while the parent becomes the drag candidate.
            var press = FindUp(hit, static x => x.HandlesPress);
            var drag = FindUp(hit, static x => x.HandlesDrag);
            // A press on empty space or on a widget that takes no focus clears the current focus.
            SetFocus(press is { TakesFocus: true, IsInteractable: true } ? press : null);
            s.Press = press;
            s.PressInside = true;
            s.Eligible = true;
            s.Drag = drag;
            if (press is not null)
            {
                press.Held(inside: true);
                if (press.IsInteractable) press.OnPointerDown(data);
            }
            // The press is kept here, unlike in the threshold path below, so a click can still
            // follow.
            if (drag is { DragsImmediately: true, IsInteractable: true })
            {
                s.Dragging = true;
                data.IsDragging = true;
                drag.OnBeginDrag(data);
            }
        }
        else if (s.Down && (held || released))
        {
            // Repeated on the release frame too, so PressInside is current when Released is
            // called.
            if (s.Press is { } press)
            {
                bool inside = Contains(press, hit);
                press.HoldMoved(s.PressInside, inside);
                s.PressInside = inside;
            }
            // Measured from the press position, not per frame, so slow movement adds up. At a
            // threshold of 10, a pointer 6 pixels across and 8 down has gone exactly 10 and starts
            // the drag.
            if (s.Drag is { } drag && !s.Dragging && Vector2.Distance(position, data.PressPosition) >= DragThreshold && drag.IsInteractable)
            {
                s.Dragging = true;
                data.IsDragging = true;
                drag.OnBeginDrag(data);
                // A widget that is both pressed and dragged keeps its press, so letting go inside
                // it also clicks.
                if (s.Press is { } pressed2 && !ReferenceEquals(pressed2, drag))
                {
                    // The drag takes the pointer over: the pressed button lets go without a click.
                    pressed2.Released(s.PressInside);
                    if (pressed2.IsInteractable) pressed2.OnPointerUp(data);
                    s.Press = null;
                    s.Eligible = false;
                }
            }
            // Also runs on the frame the threshold is crossed, so OnDrag follows OnBeginDrag with
            // that frame's movement.
            if (s.Dragging && data.Delta != Vector2.Zero) s.Drag?.OnDrag(data);
        }

        if (released && s.Down)
        {
            if (s.Press is { } press)
            {
                bool inside = Contains(press, hit);
                press.Released(s.PressInside);
                if (press.IsInteractable)
                {
                    press.OnPointerUp(data);
                    // Releasing outside the widget still sends the pointer up, but no click.
                    if (inside && s.Eligible)
                    {
                        float now = Host.Time.UnscaledTime;
                        // Each gap is measured from the previous click on the same widget: clicks
                        // at 1.0, 1.3 and 1.7 seconds count 1, 2 and 3, and one at 2.4 starts
                        // again at 1.
                        data.ClickCount = ReferenceEquals(s.LastClick, press) && now - s.LastClickTime < DoubleClickSeconds ? data.ClickCount + 1 : 1;
                        s.LastClick = press;
                        s.LastClickTime = now;
                        press.OnPointerClick(data);
                    }
                }
            }
            if (s.Dragging) s.Drag?.OnEndDrag(data);
            // Reset only after the handlers, so IsDragging is still true for them during the up,
            // click and end of a drag.
            s.Down = false;
            s.Press = null;
            s.Drag = null;
            s.Dragging = false;
            data.IsDragging = false;
        }

        // The nearest widget that handles scroll decides alone: if it is not interactable the
        // scroll is dropped, not passed to a parent.
        if (scroll != Vector2.Zero && FindUp(hit, static x => x.HandlesScroll) is { IsInteractable: true } scroller)
            scroller.OnScroll(data);

        // Covers a touch that was pressed but is no longer held in the same frame, where the hover
        // was set above.
        if (!hovers && !held && s.Hovered is { } last)
        {
            last.PointerExited();
            last.OnPointerExit(data);
            s.Hovered = null;
        }
    }

    /// <summary>
    /// Returns the nearest accepted selectable, starting at the hit object itself. Interactability
    /// is not tested, so a non-interactable widget still shields its parents, and callers must
    /// check it before sending events.
    /// </summary>
    private static Selectable? FindUp(Graphic? hit, Func<Selectable, bool> accepts)
    {
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Selectable s && !s.IsDestroyed && s.Enabled && accepts(s)) return s;
        }
        return null;
    }

    /// <summary>
    /// Compares along the parent chain, so a hit on a button's label counts as inside the button.
    /// </summary>
    private static bool Contains(Selectable target, Graphic? hit)
    {
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, target.Transform)) return true;
        return false;
    }

    /// <summary>
    /// The root takes the canvas frame as it is, and an object without a RectTransform passes its
    /// parent's frame on to its children.
    /// </summary>
    private static UiFrame FrameIn(GameObject go, in UiFrame parent, bool root)
    {
        if (root) return parent;
        var rt = go.GetComponent<RectTransform>();
        return rt is null ? parent : rt.LayoutIn(parent);
    }

    private static Graphic? HitTest(Transform t, in UiFrame parentFrame, Vector2 point, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        // Takes the whole subtree out of hit testing, not just this object.
        if (go.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return null;
        var frame = FrameIn(go, parentFrame, root);
        Rect rect = frame.CanvasRect;
        // Outside an enabled mask the children are clipped away in drawing, so they must not be
        // hit either.
        if (go.GetComponent<RectMask>() is { Enabled: true } && !rect.Contains(point)) return null;
        // Children come before this object's own bounds test, because they may reach outside its
        // rectangle.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTest(t.GetChild(i), frame, point, root: false);
            if (hit is not null) return hit;
        }
        if (!rect.Contains(point)) return null;
        var components = go.Components;
        // Runs backwards because Collect adds components forwards, which puts the last graphic on
        // top.
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i] is Graphic { Enabled: true, RaycastTarget: true, IsDestroyed: false } g) return g;
        return null;
    }

    private static void Collect(List<UiDrawItem> items, Canvas canvas, float scale, Transform t, in UiFrame parentFrame,
        float alpha, Rect clip, bool hasClip, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        // Nested groups multiply: 0.5 inside 0.5 gives 0.25, while a group that ignores its
        // parents gives its own 0.5.
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0f) return;
        var frame = FrameIn(go, parentFrame, root);
        Rect rect = frame.CanvasRect;
        if (go.GetComponent<RectMask>() is { Enabled: true })
        {
            // Nested masks can only narrow the clip. Alpha and clip are passed by value, so
            // changes here reach the children but not the siblings.
            clip = hasClip ? Intersect(clip, rect) : rect;
            hasClip = true;
        }
        var components = go.Components;
        // Adds this object's graphics before visiting the children, which puts parents underneath.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { Enabled: true, IsDestroyed: false } g) continue;
            Color color = g.TintedColor;
            color = color with { A = color.A * alpha };
            if (color.A <= 0f) continue;
            items.Add(new UiDrawItem(g, canvas, canvas.CanvasToScreen(rect), color, scale * frame.Scale.X,
                hasClip ? canvas.CanvasToScreen(clip) : default, hasClip));
        }
        for (int i = 0; i < t.ChildCount; i++)
            Collect(items, canvas, scale, t.GetChild(i), frame, alpha, clip, hasClip, root: false);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float xMax = MathF.Min(a.XMax, b.XMax), yMax = MathF.Min(a.YMax, b.YMax);
        // Rectangles that do not meet give a zero size instead of a negative one: spans 0 to 10
        // and 20 to 30 yield x 20 and width 0.
        return new Rect(x, y, MathF.Max(0f, xMax - x), MathF.Max(0f, yMax - y));
    }

    private void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Insertion sort keeps canvases of equal order in the order they appeared.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            // Shifts larger orders one place right to open a gap: for 0, 5, 2 the 5 moves to the
            // end and the 2 takes its place.
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }
}
