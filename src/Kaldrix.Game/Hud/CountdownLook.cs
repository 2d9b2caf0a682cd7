using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Hud;

/// <summary>
/// The start countdown's look: the numbers in the accent colour and "GO" in green, each with a drop
/// shadow that follows the shrinking text. The countdown's timing and values belong to the game.
/// </summary>
public sealed class CountdownLook : Behaviour
{
    /// <summary>What the last tick shows.</summary>
    public const string GoText = "GO";

    /// <summary>The shadow label behind the countdown.</summary>
    public Text? shadow;

    private Text? _text;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (_text is null) return;
        var color = ReferenceEquals(_text.Value, GoText) || _text.Value == GoText ? HudPalette.Success : HudPalette.Accent;
        if (_text.Color != color) _text.Color = color;
        if (shadow is null) return;
        if (!ReferenceEquals(shadow.Value, _text.Value)) shadow.Value = _text.Value;
        if (shadow.FontSize != _text.FontSize) shadow.FontSize = _text.FontSize;
        if (!shadow.GameObject.ActiveSelf) shadow.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (shadow is not null && !shadow.IsDestroyed) shadow.GameObject.SetActive(false);
    }
}
