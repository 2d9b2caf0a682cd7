/*
 * Checks the text of a checkpoint gap twice for each value, before and after PrepareGaps, so the
 * prepared texts must match the formatted ones.
 */
using Kaldrix.Game.Replays;

namespace Kaldrix.Game.Tests.Replays;

public class GapTextTests
{
    /// <summary>
    /// Zero takes the minus sign, 0.004 keeps its plus although its digits round to 0.00, and
    /// halves round away from zero, as -0.125 to -0.13.
    /// </summary>
    [Theory]
    [InlineData(-0.42f, "-0.42")]
    [InlineData(1.07f, "+1.07")]
    [InlineData(0f, "-0.00")]
    [InlineData(0.004f, "+0.00")]
    [InlineData(0.005f, "+0.01")]
    [InlineData(-0.125f, "-0.13")]
    [InlineData(59.999f, "+60.00")]
    [InlineData(-60.004f, "-60.00")]
    [InlineData(60.016f, "+60.02")]
    [InlineData(-75.5f, "-75.50")]
    [InlineData(123.456f, "+123.46")]
    public void A_checkpoint_gap_reads_the_same_from_the_made_texts_and_without_them(float gap, string text)
    {
        Assert.Equal(text, GhostDriver.FormatGap(gap));
        GhostDriver.PrepareGaps();
        Assert.Equal(text, GhostDriver.FormatGap(gap));
        // Within a minute either way the text is the one made beforehand, not a new one.
        if (MathF.Abs(gap) < 60.005f) Assert.Same(GhostDriver.FormatGap(gap), GhostDriver.FormatGap(gap));
    }
}
