/*
 * Pins down how GameStrings.ToPersian turns an English screen text into the Persian one to
 * display. Expected values are composed with PersianText.ToDisplay, so the tests fix the choice of
 * words, the order of the pieces and the spacing, and leave the shaping itself to that method. A
 * text without a translation gives null.
 */
using Kaldrix.Game.FrontEnd.Text;

namespace Kaldrix.Game.Tests.FrontEnd;

public class GameStringsTests
{
    [Theory]
    [InlineData("PAUSED", "توقف")]
    [InlineData("Saltmere Docks", "اسکله سالتمیر")]
    [InlineData("KM/H", "کیلومتر/ساعت")]
    [InlineData("RPM x1000", "دور × ۱۰۰۰")]
    public void A_known_text_becomes_its_shaped_persian(string english, string persian) =>
        Assert.Equal(PersianText.ToDisplay(persian), GameStrings.ToPersian(english));

    /// <summary>
    /// The value comes first in the string and the caption last, which puts the caption at the
    /// right, where Persian reading starts. "SCORE : 250" becomes 250, three spaces, then the
    /// shaped caption.
    /// </summary>
    [Theory]
    [InlineData("TIME:    <color=yellow>01:23.45</color>", "<color=yellow>01:23.45</color>", "زمان:")]
    [InlineData("STARS :  <color=yellow>4</color>", "<color=yellow>4</color>", "ستاره :")]
    [InlineData("SCORE : 250", "250", "امتیاز :")]
    public void A_caption_and_its_value_keep_the_value_and_put_the_caption_on_the_reading_side(string english, string value, string caption) =>
        Assert.Equal(value + "   " + PersianText.ToDisplay(caption), GameStrings.ToPersian(english));

    /// <summary>
    /// The opposite order to a caption: the unit leads and the value ends the string, one space
    /// between them, so the value is read first from the right.
    /// </summary>
    [Theory]
    [InlineData("100 HP", "100", "اسب بخار")]
    [InlineData("<color=yellow>1000</color> coins a level", "<color=yellow>1000</color>", "سکه برای هر سطح")]
    public void A_value_and_its_unit_keep_the_value_read_first_on_the_right(string english, string value, string unit) =>
        Assert.Equal(PersianText.ToDisplay(unit) + " " + value, GameStrings.ToPersian(english));

    /// <summary>
    /// Tags must keep their own spelling and stay around the same piece when the pieces swap
    /// places: in the TRACK 3 row the coloured mode moves to the front with both its tags.
    /// </summary>
    public static TheoryData<string, string> MarkedUp() => new()
    {
        { "<color=YELLOW>JOIN</COLOR>", "<color=YELLOW>" + PersianText.ToDisplay("پیوستن") + "</COLOR>" },
        { "TRACK 3 - <color=yellow>DRIFT</color>", "<color=yellow>" + PersianText.ToDisplay("دریفت") + "</color> - " + PersianText.ToDisplay("پیست 3") },
        { "PLAYERS (<color=yellow>2/4</color>)", "(<color=yellow>2/4</color>)  " + PersianText.ToDisplay("بازیکنان") },
    };

    [Theory]
    [MemberData(nameof(MarkedUp))]
    public void Markup_around_a_caption_or_value_stays_whole(string english, string shown) => Assert.Equal(shown, GameStrings.ToPersian(english));

    [Fact]
    public void The_shop_back_arrow_points_back_on_the_reading_side()
    {
        string shown = GameStrings.ToPersian("<  BACK")!;
        // The last character is the rightmost one, so the arrow changes both side and direction.
        Assert.Equal('>', shown[^1]);
        Assert.DoesNotContain('<', shown);
        Assert.Contains(PersianText.ToDisplay("بازگشت"), shown);
    }

    /// <summary>
    /// The last row has the shape of a caption with a value, but its caption is unknown, so the
    /// whole text is refused and not half translated.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("01:23.45")]
    [InlineData("Guest_123456")]
    [InlineData("NOT A CAPTION  42")]
    public void Numbers_names_and_unknown_texts_have_no_persian(string text) => Assert.Null(GameStrings.ToPersian(text));
}
