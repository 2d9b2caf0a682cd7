namespace Kaldrix.Engine.UI;

/// <summary>Clicked by a press and release inside it; the press state is readable for hold-to-drive buttons.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>Clicks the button as a pointer would (keyboard shortcuts); nothing when not interactable.</summary>
    public void Press()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    protected internal override void OnPointerClick(PointerEventData e) => Press();

    protected internal override void OnCloned(Component template)
    {
        base.OnCloned(template);
        OnClick = ((Button)template).OnClick.Copy();
    }
}
