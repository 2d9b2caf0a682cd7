/*
 * Checks the order that RaceRanking.Compare gives when used as a sort comparison, and the labels
 * for finishing positions, which are null outside the ranks it names.
 */
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Tests.Gameplay;

public class RaceRankingTests
{
    [Fact]
    public void Cars_are_ranked_by_progress_furthest_first()
    {
        float[] posDist = { 12.9f, 12.95f, 11.5f, 13.2f };
        var order = Enumerable.Range(0, 4).ToList();
        order.Sort((a, b) => RaceRanking.Compare(posDist[a], posDist[b]));
        var rank = new int[4];
        // Turns the sorted car indices into a rank per car: the order 3, 1, 0, 2 becomes the ranks
        // 3, 2, 4, 1.
        for (int i = 0; i < order.Count; i++) rank[order[i]] = i + 1;
        Assert.Equal(new[] { 3, 2, 4, 1 }, rank);
    }

    [Theory]
    [InlineData(1, "1st")]
    [InlineData(4, "4th")]
    [InlineData(5, null)]
    [InlineData(0, null)]
    public void Position_labels(int rank, string? label) => Assert.Equal(label, RaceRanking.PositionLabel(rank));
}
