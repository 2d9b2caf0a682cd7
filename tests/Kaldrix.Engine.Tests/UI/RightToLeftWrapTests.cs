using Kaldrix.Engine.UI;

namespace Kaldrix.Engine.Tests.UI;

public class RightToLeftWrapTests
{
    // Every character one unit wide: "ج ب الف" is the drawing order of the reading "الف ب ج".
    private static List<string> Wrap(string visual, float width) =>
        RightToLeftWrap.Lines(visual, _ => 1f, width).Select(l => visual[l.Start..l.End]).ToList();

    [Fact]
    public void The_first_line_holds_the_first_words_read_which_sit_at_the_right_end()
    {
        // Read right to left: "سه دو یک" is drawn as "یک دو سه" ... reading starts at "سه".
        string visual = "پنج چهار سه دو یک";
        Assert.Equal(["سه دو یک", "پنج چهار"], Wrap(visual, 9f));
    }

    [Theory]
    [InlineData("دو یک", 20f, new[] { "دو یک" })] // fits: one line
    [InlineData("دو یک", 2f, new[] { "یک", "دو" })]
    [InlineData("بلندترین یک", 4f, new[] { "یک", "بلندترین" })] // a word longer than the line gets its own
    [InlineData("  دو  یک  ", 20f, new[] { "دو  یک" })]
    public void Lines_break_between_words_from_the_right(string visual, float width, string[] lines) =>
        Assert.Equal(lines, Wrap(visual, width));

    [Theory]
    [InlineData("DRIFT", false)]
    [InlineData("دریفت", true)]
    [InlineData("\uFEE9\uFEEE", true)] // presentation forms, as the shaper writes them
    public void Right_to_left_text_is_told_by_its_letters(string text, bool rtl) => Assert.Equal(rtl, RightToLeftWrap.IsRightToLeft(text));
}
