/*
 * Builds the card picture of each shipped track plan and checks its size, its kerb-red pixels and
 * that eight different pictures come out.
 */
using Kaldrix.Content.Textures;
using Kaldrix.Engine;

namespace Kaldrix.Content.Tests.Tracks;

public class TrackCardTests
{
    [Fact]
    public void Every_map_has_its_own_card_picture_with_the_circuit_on_it()
    {
        var seen = new HashSet<string>();
        foreach (var plan in Shipped.Tracks.Plans)
        {
            var card = TrackCards.Build(plan);
            Assert.Equal((TrackCards.Width, TrackCards.Height), (card.Width, card.Height));
            // The kerb stripes' red shows the circuit was drawn.
            Assert.Contains(card.Pixels, p => p.R > 190 && p.G < 60 && p.B < 60);
            // Identical pictures hash alike and share one set entry, so eight plans with one
            // repeated picture would leave 7.
            seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(card.Pixels.AsSpan()))));
        }
        Assert.Equal(8, seen.Count);
    }
}
