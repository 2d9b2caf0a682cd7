using System.Numerics;

namespace Kaldrix.Engine.UI;

/// <summary>How a canvas is drawn. Only overlays on top of the 3D view are supported.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay,
}

/// <summary>
/// The root of an interface drawn over the game. It is laid out in reference pixels (1920×1080 by
/// default) and scaled to the window by blending the width and height ratios logarithmically with
/// <see cref="MatchWidthOrHeight"/> (0 matches width, 1 height, 0.5 half each), so a window of
/// another shape keeps the layout's proportions. Canvases with a higher <see cref="SortOrder"/> draw
/// on top; a canvas under another canvas is just part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _match = 0.5f;
    private int _sortOrder;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value.X > 0f && value.Y > 0f ? value : DefaultReferenceResolution;
    }

    /// <summary>
    /// Scales so the whole reference rectangle fits the window (the smaller of the two ratios): a window
    /// of another shape gets more room on one axis and nothing laid out for the reference is cut off.
    /// </summary>
    public bool Expand { get; set; }

    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Mathf.Clamp01(value);
    }

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            UiSystem.Find(GameObject.Host)?.MarkCanvasOrderDirty();
        }
    }

    /// <summary>True when no canvas is above it in the hierarchy.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The window the canvas is shown in, in pixels.</summary>
    public Vector2 WindowSize => GameObject.Host?.Input.WindowSize ?? _referenceResolution;

    /// <summary>Window pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            Vector2 w = WindowSize;
            if (Expand) return MathF.Min(w.X / _referenceResolution.X, w.Y / _referenceResolution.Y);
            float logW = MathF.Log2(w.X / _referenceResolution.X);
            float logH = MathF.Log2(w.Y / _referenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * _match);
        }
    }

    /// <summary>The canvas size in reference pixels: the window divided by the scale factor.</summary>
    public Vector2 Size => WindowSize / ScaleFactor;

    internal UiFrame RootFrame => UiFrame.Root(Size);

    /// <summary>Converts window pixels (top-left origin, y down) to canvas pixels (bottom-left origin, y up).</summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        float s = ScaleFactor;
        return new Vector2(window.X / s, (WindowSize.Y - window.Y) / s);
    }

    public Vector2 CanvasToWindow(Vector2 canvas)
    {
        float s = ScaleFactor;
        return new Vector2(canvas.X * s, WindowSize.Y - canvas.Y * s);
    }

    /// <summary>A canvas rectangle as a window rectangle (top-left origin, y down).</summary>
    public Rect CanvasToScreen(Rect canvas)
    {
        float s = ScaleFactor;
        return new Rect(canvas.X * s, WindowSize.Y - (canvas.Y + canvas.Height) * s, canvas.Width * s, canvas.Height * s);
    }

    /// <summary>The root canvas above or on a transform.</summary>
    public static Canvas? RootOf(Transform t)
    {
        Canvas? found = null;
        for (Transform? p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    protected internal override void OnEnable()
    {
        if (GameObject.Host is { } host) UiSystem.Of(host).AddCanvas(this);
    }

    protected internal override void OnDisable() => UiSystem.Find(GameObject.Host)?.RemoveCanvas(this);
}
