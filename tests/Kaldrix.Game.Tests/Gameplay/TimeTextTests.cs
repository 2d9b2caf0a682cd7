/*
 * Checks that seconds become minutes, seconds and hundredths, cut off and not rounded, with
 * minutes running past 99.
 */
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Tests.Gameplay;

public class TimeTextTests
{
    [Theory]
    [InlineData(0f, "00:00.00")]
    [InlineData(83.456f, "01:23.45")]
    [InlineData(59.999f, "00:59.99")]
    [InlineData(6000f, "100:00.00")]
    public void Formats_minutes_seconds_and_hundredths_truncated(float seconds, string expected) =>
        Assert.Equal(expected, TimeText.FormatSeconds(seconds));

    /// <summary>
    /// The smallest int, -2147483648, read as hundredths is -357913 minutes, -56 seconds and -48
    /// hundredths.
    /// </summary>
    [Fact]
    public void Infinity_wraps_like_the_smallest_int() =>
        Assert.Equal("-357913:-56.-48", TimeText.FormatSeconds(float.PositiveInfinity));
}
