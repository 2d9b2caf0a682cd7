using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.FrontEnd.Text;

/// <summary>
/// Shows a label in the interface language: the game keeps writing its English texts, and while Persian
/// is shown each new text is replaced by its Persian form (texts without one, numbers and names, stay as
/// they are). Persian labels can also take the mirrored alignment, so captions sit on the reading side.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    private Engine.UI.Text? _text;
    private string? _source, _shown;
    private Language _language = Language.English;
    private Engine.UI.TextAnchor _alignment;

    /// <summary>Persian turns left-aligned text to the right and back.</summary>
    public bool mirror;

    /// <summary>The language every screen is drawn in: the stored choice, or English when none is stored.</summary>
    public static Language Current { get; set; } = Language.English;

    /// <summary>The language stored under "KD2_Language" (English when absent or unknown).</summary>
    public static Language Stored() =>
        Preferences.Game.GetInt(PrefKeys.Language, PrefKeys.LanguageEnglish) == PrefKeys.LanguagePersian ? Language.Persian : Language.English;

    /// <summary>Adds the component to every label under <paramref name="root"/>, inactive ones included.</summary>
    public static void All(GameObject root, bool mirror = false)
    {
        foreach (var text in root.GetComponentsInChildren<Engine.UI.Text>(true))
        {
            // Typed text stays as typed (an empty field's placeholder still reads in the language); a text
            // that is never drawn (a value read by another label) stays the game's own.
            if (text.GetComponentInParent<Engine.UI.InputField>() is { } field && !ReferenceEquals(field.Placeholder, text)) continue;
            if (text.Color.A <= 0f) continue;
            var local = text.GetComponent<LocalizedText>() ?? text.GameObject.AddComponent<LocalizedText>();
            local.mirror |= mirror;
        }
    }

    protected override void Awake()
    {
        _text = GetComponent<Engine.UI.Text>();
        if (_text is not null) _alignment = _text.Alignment;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_text is null) return;
        var language = Current;
        string value = _text.Value;
        if (ReferenceEquals(value, _shown) && language == _language) return;
        if (!ReferenceEquals(value, _shown)) _source = value;
        _language = language;
        _shown = language == Language.Persian ? GameStrings.ToPersian(_source!) ?? _source : _source;
        if (!ReferenceEquals(_text.Value, _shown)) _text.Value = _shown!;
        _shown = _text.Value;
        var alignment = mirror && language == Language.Persian ? Mirror(_alignment) : _alignment;
        if (_text.Alignment != alignment) _text.Alignment = alignment;
    }

    /// <summary>Takes <paramref name="alignment"/> as the label's own (a layout that was mirrored after it was built).</summary>
    public void Realign(Engine.UI.TextAnchor alignment) => _alignment = alignment;

    private static Engine.UI.TextAnchor Mirror(Engine.UI.TextAnchor a) => a switch
    {
        Engine.UI.TextAnchor.UpperLeft => Engine.UI.TextAnchor.UpperRight,
        Engine.UI.TextAnchor.MiddleLeft => Engine.UI.TextAnchor.MiddleRight,
        Engine.UI.TextAnchor.LowerLeft => Engine.UI.TextAnchor.LowerRight,
        Engine.UI.TextAnchor.UpperRight => Engine.UI.TextAnchor.UpperLeft,
        Engine.UI.TextAnchor.MiddleRight => Engine.UI.TextAnchor.MiddleLeft,
        Engine.UI.TextAnchor.LowerRight => Engine.UI.TextAnchor.LowerLeft,
        _ => a,
    };
}
