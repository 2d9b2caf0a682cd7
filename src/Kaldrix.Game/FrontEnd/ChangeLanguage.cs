using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.FrontEnd.Text;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.FrontEnd;

/// <summary>Switches the menu's labels between English and Persian by showing one list of text objects and hiding the other.</summary>
public sealed class ChangeLanguage : Behaviour
{
    /// <summary>Text objects of the English interface.</summary>
    public List<GameObject> EnglishTexts { get; } = new();

    /// <summary>Text objects of the Persian interface.</summary>
    public List<GameObject> PersianTexts { get; } = new();

    /// <summary>Panels whose children swap sides while a right-to-left language is shown.</summary>
    public List<Transform> RightToLeftPanels { get; } = new();

    /// <summary>Single widgets that swap sides while a right-to-left language is shown (cards in a row).</summary>
    public List<Engine.UI.RectTransform> RightToLeftItems { get; } = new();

    /// <summary>Start sliders, pushed from the reading side: leftwards while a right-to-left language is shown.</summary>
    public List<Engine.UI.SlideControl> RightToLeftSlides { get; } = new();

    /// <summary>Horizontal sliders, which fill from the reading side.</summary>
    public List<Engine.UI.Slider> RightToLeftSliders { get; } = new();

    private bool _mirrored;

    /// <summary>Whether the right-to-left layout is the one on screen.</summary>
    public bool RightToLeft => _mirrored;

    /// <summary>The language shown.</summary>
    public Language currentlanguage { get; private set; } = Language.Persian;

    /// <summary>
    /// Adds a panel built after the menu (a window made on first use) to <see cref="RightToLeftPanels"/>,
    /// mirroring it at once when the right-to-left layout is on screen.
    /// </summary>
    public void AddRightToLeftPanel(Transform panel)
    {
        if (RightToLeftPanels.Contains(panel)) return;
        RightToLeftPanels.Add(panel);
        if (_mirrored) RightToLeftLayout.MirrorChildren(panel);
    }

    /// <summary>2 shows English, 1 Persian, storing the choice; any other value does nothing.</summary>
    public void Current(int select)
    {
        if (select != PrefKeys.LanguageEnglish && select != PrefKeys.LanguagePersian) return;
        Preferences.Game.SetInt(PrefKeys.Language, select);
        Show((Language)select);
    }

    /// <summary>Shows one language's texts without storing anything (the scene's starting look).</summary>
    public void Show(Language lang)
    {
        currentlanguage = lang;
        LocalizedText.Current = lang;
        foreach (var o in PersianTexts) o.SetActive(lang == Language.Persian);
        foreach (var o in EnglishTexts) o.SetActive(lang == Language.English);
        // Mirroring twice restores the built layout, so a live switch flips the panels exactly once.
        bool rtl = lang == Language.Persian;
        foreach (var slide in RightToLeftSlides)
        {
            slide.Reversed = rtl;
            slide.ResetToRest();
        }
        foreach (var slider in RightToLeftSliders)
            slider.Direction = rtl ? Engine.UI.SliderDirection.RightToLeft : Engine.UI.SliderDirection.LeftToRight;
        if (rtl == _mirrored) return;
        _mirrored = rtl;
        foreach (var panel in RightToLeftPanels) RightToLeftLayout.MirrorChildren(panel);
        foreach (var item in RightToLeftItems) RightToLeftLayout.Mirror(item);
    }
}
