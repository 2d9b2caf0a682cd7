using Kaldrix.Game.FrontEnd.Text;

namespace Kaldrix.Game.Tests.FrontEnd;

public class PersianTextTests
{
    private static string Hex(string s) => string.Join(' ', s.Select(c => ((int)c).ToString("X4")));

    [Theory]
    // salam: seen initial, lam-alef final ligature, meem isolated after the non-joining ligature
    [InlineData("سلام", "FEB3 FEFC FEE1")]
    // tanzimat: alef only joins to the right, so the last teh stands alone
    [InlineData("تنظیمات", "FE97 FEE8 FEC8 FBFF FEE4 FE8E FE95")]
    // mashin: Farsi yeh medial, noon final
    [InlineData("ماشین", "FEE3 FE8E FEB7 FBFF FEE6")]
    // kharid: reh breaks the word, so yeh starts again
    [InlineData("خرید", "FEA7 FEAE FBFE FEAA")]
    // garazh: gaf and jeh from the Persian block; each alef ends a joined run
    [InlineData("گاراژ", "FB94 FE8E FEAD FE8D FB8A")]
    // peh and tcheh
    [InlineData("پیچ", "FB58 FBFF FB7B")]
    // the zero-width non-joiner splits the word and is dropped
    [InlineData("دکمه‌ها", "FEA9 FB90 FEE4 FEEA FEEB FE8E")]
    // lam-alef at the start of a word is the isolated ligature
    [InlineData("لا", "FEFB")]
    // a vowel mark between two letters keeps them joined
    [InlineData("بَب", "FE91 064E FE90")]
    public void Letters_take_the_form_their_neighbours_call_for(string logical, string expected) =>
        Assert.Equal(expected, Hex(PersianShaper.Shape(logical)));

    [Fact]
    public void Text_without_Arabic_letters_is_left_alone()
    {
        const string text = "KALDRIX 12:30 (x)";
        Assert.Same(text, PersianShaper.Shape(text));
        Assert.Equal(text, BidiText.ToVisual(text, TextDirection.LeftToRight));
    }

    [Fact]
    public void A_Persian_word_is_drawn_right_to_left() =>
        Assert.Equal("FEE1 FEFC FEB3", Hex(PersianText.ToDisplay("سلام")));

    [Fact]
    public void An_English_word_in_Persian_text_keeps_its_own_order_on_the_left() =>
        Assert.Equal("0047 0054 0020 FEE6 FBFF FEB7 FE8E FEE3", Hex(PersianText.ToDisplay("ماشین GT")));

    [Fact]
    public void A_number_at_the_start_of_Persian_text_stays_on_the_right_in_reading_order()
    {
        string visual = PersianText.ToDisplay("۳۰۰۰ سکه");
        Assert.EndsWith("۳۰۰۰", visual);
        Assert.Equal("FEEA FB91 FEB3 0020", Hex(visual[..4]));
    }

    [Fact]
    public void Separators_inside_a_number_do_not_split_it() =>
        Assert.StartsWith("12:30 ", PersianText.ToDisplay("ساعت 12:30"));

    [Fact]
    public void Brackets_are_mirrored_in_right_to_left_runs()
    {
        string visual = PersianText.ToDisplay("(سلام)");
        Assert.Equal('(', visual[0]);
        Assert.Equal(')', visual[^1]);
    }

    [Fact]
    public void A_Persian_word_inside_English_text_is_reversed_in_place() =>
        Assert.Equal("Language: " + PersianText.ToDisplay("فارسی") + "!",
            BidiText.ToVisual("Language: " + PersianShaper.Shape("فارسی") + "!", TextDirection.LeftToRight));

    [Theory]
    [InlineData("سلام world", TextDirection.RightToLeft)]
    [InlineData("hello سلام", TextDirection.LeftToRight)]
    [InlineData("123 ...", TextDirection.LeftToRight)]
    public void Direction_follows_the_first_strong_letter(string text, TextDirection expected) =>
        Assert.Equal(expected, BidiText.DetectDirection(text));

    public static TheoryData<MenuText> AllTexts() => new(Enum.GetValues<MenuText>());

    [Theory]
    [MemberData(nameof(AllTexts))]
    public void Every_menu_text_has_both_languages_and_shapes_completely(MenuText key)
    {
        Assert.False(string.IsNullOrWhiteSpace(MenuStrings.Get(key, Language.English)));
        string persian = MenuStrings.Get(key, Language.Persian);
        Assert.Contains(persian, c => c is >= '\u0600' and <= '\u06FF');

        // Any Arabic-block letter left after shaping would be drawn unjoined.
        string shaped = PersianShaper.Shape(persian);
        Assert.DoesNotContain(shaped, c => c is >= '\u0620' and <= '\u06EF' and not (>= '\u064B' and <= '\u065F'));
        Assert.DoesNotContain('\u200C', shaped);
    }
}
