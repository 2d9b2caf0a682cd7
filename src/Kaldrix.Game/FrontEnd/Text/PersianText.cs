namespace Kaldrix.Game.FrontEnd.Text;

/// <summary>Turns logical Persian text into what a left-to-right glyph renderer must draw.</summary>
public static class PersianText
{
    /// <summary>Shapes the letters, then reorders the line right to left.</summary>
    public static string ToDisplay(string logical) =>
        BidiText.ToVisual(PersianShaper.Shape(logical), TextDirection.RightToLeft);

    /// <summary>The display form of <paramref name="logical"/> in <paramref name="lang"/>.</summary>
    public static string ForLanguage(string logical, Language lang) =>
        lang == Language.Persian ? ToDisplay(logical) : logical;
}
