using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Hud;

/// <summary>
/// The start countdown's look. The game's own countdown text keeps its timing, values and shrinking
/// font size but is not drawn; a large label at the centre of the screen shows the same text, in the
/// accent colour for the numbers and green for "GO", with a drop shadow. Each tick starts it at full
/// size and the game's shrink only eases it down to <see cref="RestShare"/> of that, so it stays big.
/// </summary>
public sealed class CountdownLook : Behaviour
{
    /// <summary>What the last tick shows.</summary>
    public const string GoText = "GO";

    /// <summary>Height of a fresh tick's digits, in reference pixels.</summary>
    public const float TickSize = 300f;

    /// <summary>Share of <see cref="TickSize"/> the digits ease down to before the next tick.</summary>
    public const float RestShare = 0.72f;

    /// <summary>The game's font size at a tick.</summary>
    private const float GameTickSize = 150f;

    /// <summary>The label the player sees, and its shadow.</summary>
    public Text? display, shadow;

    private Text? _text;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (_text is null || display is null) return;
        var color = _text.Value == GoText ? HudPalette.Success : HudPalette.Accent;
        if (display.Color != color) display.Color = color;
        if (!ReferenceEquals(display.Value, _text.Value)) display.Value = _text.Value;
        float punch = Mathf.Clamp01((_text.FontSize - 1f) / (GameTickSize - 1f));
        float size = MathF.Round(TickSize * (RestShare + (1f - RestShare) * punch));
        if (display.FontSize != size) display.FontSize = size;
        Show(display);
        if (shadow is null) return;
        if (!ReferenceEquals(shadow.Value, _text.Value)) shadow.Value = _text.Value;
        if (shadow.FontSize != size) shadow.FontSize = size;
        Show(shadow);
    }

    private static void Show(Text label)
    {
        if (!label.GameObject.ActiveSelf) label.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (shadow is not null && !shadow.IsDestroyed) shadow.GameObject.SetActive(false);
        if (display is not null && !display.IsDestroyed) display.GameObject.SetActive(false);
    }
}
