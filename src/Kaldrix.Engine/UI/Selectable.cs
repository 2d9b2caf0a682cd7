namespace Kaldrix.Engine.UI;

/// <summary>The look a selectable is in, by priority: disabled, pressed, highlighted (hovered), selected (focused), normal.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tint multipliers for each <see cref="SelectionState"/>.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A widget the pointer works: it tracks hover and press, tints its target graphic by state, and
/// receives the pointer events the <see cref="UiSystem"/> routes to it. Events go to the nearest
/// selectable above the graphic under the pointer that handles that kind of event.
/// </summary>
public abstract class Selectable : Behaviour
{
    private int _hoverCount;
    private int _holdCount;
    private int _pressInsideCount;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; by default the first graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>A pointer is over it.</summary>
    public bool IsHovered => _hoverCount > 0;

    /// <summary>A pointer went down on it and is still down, wherever it is now.</summary>
    public bool IsHeld => _holdCount > 0;

    /// <summary>A pointer that went down on it is still down and inside it.</summary>
    public bool IsPressed => _pressInsideCount > 0;

    public bool IsFocused => UiSystem.Find(GameObject.Host)?.Focused == this;

    /// <summary>Enabled, switched interactable and not locked by a canvas group above it.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(Transform);

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : IsFocused ? SelectionState.Selected
        : SelectionState.Normal;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Takes pointer presses and clicks (else they go to a selectable further up).</summary>
    protected internal virtual bool HandlesPress => true;

    /// <summary>Takes drags (else they go further up, to a scroll strip, say).</summary>
    protected internal virtual bool HandlesDrag => false;

    protected internal virtual bool HandlesScroll => false;

    /// <summary>Drags start at once on press instead of after the drag threshold (sliders, handles).</summary>
    protected internal virtual bool DragsImmediately => false;

    /// <summary>Keeps keyboard focus after a press (text fields).</summary>
    protected internal virtual bool TakesFocus => false;

    protected internal virtual void OnPointerEnter(PointerEventData e) { }
    protected internal virtual void OnPointerExit(PointerEventData e) { }
    protected internal virtual void OnPointerDown(PointerEventData e) { }
    protected internal virtual void OnPointerUp(PointerEventData e) { }
    protected internal virtual void OnPointerClick(PointerEventData e) { }
    protected internal virtual void OnBeginDrag(PointerEventData e) { }
    protected internal virtual void OnDrag(PointerEventData e) { }
    protected internal virtual void OnEndDrag(PointerEventData e) { }
    protected internal virtual void OnScroll(PointerEventData e) { }
    protected internal virtual void OnFocus() { }
    protected internal virtual void OnBlur() { }

    /// <summary>Keys and typed characters while it has focus.</summary>
    protected internal virtual void OnKeyboard(Input.InputSystem input) { }

    internal void PointerEntered() => _hoverCount++;
    internal void PointerExited() => _hoverCount = Math.Max(0, _hoverCount - 1);
    internal void Held(bool inside)
    {
        _holdCount++;
        if (inside) _pressInsideCount++;
    }
    internal void HoldMoved(bool wasInside, bool inside)
    {
        if (wasInside == inside) return;
        _pressInsideCount = Math.Max(0, _pressInsideCount + (inside ? 1 : -1));
    }
    internal void Released(bool inside)
    {
        _holdCount = Math.Max(0, _holdCount - 1);
        if (inside) _pressInsideCount = Math.Max(0, _pressInsideCount - 1);
    }

    internal void ApplyTint()
    {
        var target = TargetGraphic ??= GetComponent<Graphic>();
        if (target is not null && !target.IsDestroyed) target.Tint = Colors.For(State);
    }

    /// <summary>The rectangle of <paramref name="rect"/> in canvas pixels and the pointer in the same space.</summary>
    protected static System.Numerics.Vector2 PointerInCanvas(RectTransform rect, PointerEventData e) => rect.WindowToCanvas(e.Position);

    protected internal override void OnEnable()
    {
        if (GameObject.Host is { } host) UiSystem.Of(host).AddSelectable(this);
    }

    protected internal override void OnDisable()
    {
        _hoverCount = _holdCount = _pressInsideCount = 0;
        UiSystem.Find(GameObject.Host)?.RemoveSelectable(this);
        ApplyTint();
    }

    protected internal override void OnCloned(Component template)
    {
        _hoverCount = _holdCount = _pressInsideCount = 0;
    }
}
