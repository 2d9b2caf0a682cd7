/*
 * Checks the language on screen in every LateUpdate and repaints the two buttons only when it has
 * changed, so whatever switches the language need not notify this component.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.FrontEnd.Text;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>Marks the language button of the language on screen: accent background, dark label.</summary>
public sealed class LanguageChoice : Behaviour
{
    public Button? english, persian;
    /// <summary>
    /// Null until the first LateUpdate, so the first pass paints both buttons whatever the language
    /// is.
    /// </summary>
    private Language? _marked;

    protected override void LateUpdate()
    {
        var shown = LocalizedText.Current;
        if (_marked == shown) return;
        _marked = shown;
        Mark(english, shown == Language.English);
        Mark(persian, shown == Language.Persian);
    }

    private static void Mark(Button? button, bool chosen)
    {
        if (button?.GetComponent<Image>() is not { } background) return;
        background.Color = chosen ? UiKit.Accent : UiKit.PanelBorder;
        foreach (var label in button.GameObject.GetComponentsInChildren<Engine.UI.Text>(true))
            label.Color = UiKit.TextOn(background.Color);
    }
}
