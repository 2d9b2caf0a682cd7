namespace Kaldrix.Engine.UI;

/// <summary>Something drawn in a rectangle of the interface: its colour and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer (and blocks what is below) when true.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier a selectable's state (highlighted, pressed, disabled) puts on the colour.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw before canvas-group alpha: <see cref="Color"/> × <see cref="Tint"/>.</summary>
    public Color TintedColor => Color * Tint;

    public RectTransform? RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed) _rect = GetComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>Sets only the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = Mathf.Clamp01(value) };
    }
}
