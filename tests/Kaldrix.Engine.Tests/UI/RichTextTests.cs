/*
 * Covers the markup parser, which splits a string into runs of uniform style, and the Text
 * component that caches its result. Cases pairs each input with the runs expected, and
 * Parses_tags_into_runs compares them field by field.
 */
using Kaldrix.Engine.UI;

namespace Kaldrix.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// The shades that the names "yellow" and "green" must resolve to in the cases below.
    /// </summary>
    private static readonly Color Yellow = new Color32(0xFF, 0xC4, 0x00);
    private static readonly Color Green = new Color32(0x2E, 0xCC, 0x71);

    /// <summary>
    /// Tag names ignore case, and a closing tag brings back the enclosing style, as the nested
    /// colours show. An unclosed tag holds to the end of the text. Unknown tags, bad values and
    /// stray closers stay as literal text. Colour and size are null in a run where no tag sets
    /// them.
    /// </summary>
    public static TheoryData<string, TextRun[]> Cases => new()
    {
        { "plain", [new("plain")] },
        { "<color=yellow>ONLINE</color>", [new("ONLINE", Yellow)] },
        { "<color=YELLOW>ONLINE</COLOR>", [new("ONLINE", Yellow)] },
        { "Coins: <color=green>+250</color>!", [new("Coins: "), new("+250", Green), new("!")] },
        { "<color=#ff000080>x</color>", [new("x", new Color32(255, 0, 0, 128))] },
        { "<color=#2ECC71>ok</color>", [new("ok", Green)] },
        { "<size=40><b>big</b></size>", [new("big", null, 40f, Bold: true)] },
        { "<B><i>x</I></b>", [new("x", Bold: true, Italic: true)] },
        { "<color=yellow>a<color=green>b</color>c</color>", [new("a", Yellow), new("b", Green), new("c", Yellow)] },
        { "<color=yellow>never closed", [new("never closed", Yellow)] },
        { "stray</b> tag", [new("stray</b> tag")] },
        { "<blink>x</blink>", [new("<blink>x</blink>")] },
        { "<color=notacolour>x</color>", [new("<color=notacolour>x</color>")] },
        { "<size=big>x</size>", [new("<size=big>x</size>")] },
        { "a < b > c", [new("a < b > c")] },
        { "<color=\"yellow\">q</color>", [new("q", Yellow)] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parses_tags_into_runs(string text, TextRun[] expected)
    {
        var runs = RichText.Parse(text);
        Assert.Equal(expected.Length, runs.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Text, runs[i].Text);
            Assert.Equal(expected[i].Bold, runs[i].Bold);
            Assert.Equal(expected[i].Italic, runs[i].Italic);
            Assert.Equal(expected[i].Size, runs[i].Size);
            Assert.Equal(expected[i].Color.HasValue, runs[i].Color.HasValue);
            if (expected[i].Color is { } c)
            {
                // Colours are compared at 8 bits per channel, so tiny float differences don't
                // matter.
                Assert.Equal(Color32.FromColor(c), Color32.FromColor(runs[i].Color!.Value));
            }
        }
    }

    [Fact]
    public void Text_caches_runs_until_its_text_changes()
    {
        var text = new GameObject("t", null).AddComponent<Text>();
        text.Value = "<b>x</b>";
        var first = text.Runs;
        // Same checks for the identical instance, so a second read must not parse again.
        Assert.Same(first, text.Runs);
        Assert.Equal("x", text.PlainText);
        text.Value = "<i>y</i>z";
        Assert.Equal("yz", text.PlainText);
        // Turning markup off must also discard the cached runs: the tags return as plain
        // characters in a single run.
        text.RichText = false;
        Assert.Equal("<i>y</i>z", Assert.Single(text.Runs).Text);
    }
}
