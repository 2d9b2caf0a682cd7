using System.Numerics;

namespace Kaldrix.Engine.UI;

/// <summary>
/// Places an interface object inside its parent's rectangle. Coordinates are canvas reference pixels
/// with the origin at the bottom-left and y up: an anchor of (0, 0) is the parent's bottom-left corner,
/// (1, 1) its top-right, and a positive <see cref="AnchoredPosition"/>.Y moves up. The rectangle's
/// size is the anchors' span plus <see cref="SizeDelta"/>; the pivot sits at the anchor point plus
/// <see cref="AnchoredPosition"/>. The object's transform scale (x, y) scales it and its children
/// about the pivot. Rotation is not supported: interface rectangles stay axis-aligned.
/// An object under a canvas without a rectangle of its own takes its parent's.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The transform's x and y scale.</summary>
    public Vector2 Scale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Anchors at (0,0)–(1,1) with no size delta or offset: fills the parent.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Both anchors and the pivot at one point of the parent, with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
        return this;
    }

    /// <summary>Unscaled size of the rectangle in reference pixels.</summary>
    public Vector2 Size => Frame.Local.Size;

    /// <summary>The root canvas this rectangle is drawn on, or null.</summary>
    public Canvas? Canvas => Canvas.RootOf(Transform);

    /// <summary>Layout of this rectangle and its mapping to the canvas.</summary>
    public UiFrame Frame => FrameOf(Transform);

    /// <summary>The rectangle in canvas reference pixels (origin bottom-left, y up), scales applied.</summary>
    public Rect CanvasRect => Frame.CanvasRect;

    /// <summary>The rectangle in window pixels, origin top-left, y down.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            return canvas is null ? CanvasRect : canvas.CanvasToScreen(CanvasRect);
        }
    }

    /// <summary>Converts a window-pixel point to this rectangle's canvas space.</summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        var canvas = Canvas;
        return canvas is null ? window : canvas.WindowToCanvas(window);
    }

    /// <summary>Whether a window-pixel point is inside the rectangle.</summary>
    public bool ContainsWindowPoint(Vector2 window) => CanvasRect.Contains(WindowToCanvas(window));

    /// <summary>This rectangle laid out inside its parent's frame.</summary>
    public UiFrame LayoutIn(in UiFrame parent)
    {
        Rect p = parent.Local;
        Vector2 aMin = new(p.X + AnchorMin.X * p.Width, p.Y + AnchorMin.Y * p.Height);
        Vector2 aMax = new(p.X + AnchorMax.X * p.Width, p.Y + AnchorMax.Y * p.Height);
        Vector2 size = aMax - aMin + SizeDelta;
        Vector2 pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var local = new Rect(pivotPos.X - size.X * Pivot.X, pivotPos.Y - size.Y * Pivot.Y, size.X, size.Y);
        Vector2 scale = Scale;
        // Scaling about the pivot: canvas = parentOffset + parentScale × (pivot + scale × (p − pivot)).
        Vector2 offset = parent.Offset + parent.Scale * pivotPos * (Vector2.One - scale);
        return new UiFrame(local, offset, parent.Scale * scale);
    }

    /// <summary>The frame of any object on a canvas: its rectangle's, or its parent's when it has none.</summary>
    internal static UiFrame FrameOf(Transform t)
    {
        var canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRoot) return canvas.RootFrame;
        var parent = t.Parent;
        UiFrame parentFrame = parent is null ? UiFrame.Root(Canvas.DefaultReferenceResolution) : FrameOf(parent);
        var rt = t.GameObject.GetComponent<RectTransform>();
        return rt is null ? parentFrame : rt.LayoutIn(parentFrame);
    }
}
