/*
 * Pins where drift tiers begin: 250 points is still X 1 and 251 is X 2, 600 and 601 part X 2 from
 * X 3, and 0 points gives null instead of a lowest tier.
 */
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Tests.Gameplay;

public class DriftTiersTests
{
    [Theory]
    [InlineData(1, 1, " X 1")]
    [InlineData(250, 1, " X 1")]
    [InlineData(251, 2, " X 2")]
    [InlineData(600, 2, " X 2")]
    [InlineData(601, 3, " X 3")]
    [InlineData(1001, 4, " X 4")]
    [InlineData(2501, 5, " X 5")]
    public void Tier_follows_the_points(int points, int multiplier, string label)
    {
        var tier = DriftTiers.For(points)!.Value;
        Assert.Equal(multiplier, tier.Multiplier);
        Assert.Equal(label, tier.Label);
    }

    [Fact]
    public void No_points_no_tier() => Assert.Null(DriftTiers.For(0));
}
