/*
 * Generates each track and car twice from the same data and compares the results as sequences of
 * hashes, so that a difference in any hashed mesh or node position fails the test.
 */
using Kaldrix.Content.Cars;
using Kaldrix.Content.Models;
using Kaldrix.Content.Tracks;

namespace Kaldrix.Content.Tests;

public class DeterminismTests
{
    /// <summary>
    /// Gives each node's mesh hashes, then its collision mesh hash, then a number mixed from the
    /// raw bits of its position. A node without a collision mesh yields 0, which keeps its place in
    /// the sequence.
    /// </summary>
    private static IEnumerable<ulong> Hashes(ModelNode node) =>
        node.All().SelectMany(n => n.Meshes.Select(m => m.Mesh.ContentHash())
            .Append(n.Surface?.Mesh?.ContentHash() ?? 0UL)
            .Append(((ulong)BitConverter.SingleToUInt32Bits(n.Position.X) << 32) ^ BitConverter.SingleToUInt32Bits(n.Position.Y) ^ ((ulong)BitConverter.SingleToUInt32Bits(n.Position.Z) << 16)));

    [Fact]
    public void Generating_every_track_twice_gives_identical_meshes()
    {
        foreach (var plan in Shipped.Tracks.Plans)
        {
            var a = new TrackWorldGenerator(plan).Steps.SelectMany(s => Hashes(s.Make())).ToArray();
            var b = new TrackWorldGenerator(plan).Steps.SelectMany(s => Hashes(s.Make())).ToArray();
            Assert.Equal(a, b);
            // Two empty sequences would be equal too, so a real amount of output is required.
            Assert.True(a.Length > 20);
        }
    }

    [Fact]
    public void Generating_every_car_twice_gives_identical_meshes()
    {
        // Each side gets its own CarAssets, so the shared parts are generated twice as well rather
        // than compared with themselves.
        var first = new CarAssets(Shipped.Parts);
        var second = new CarAssets(Shipped.Parts);
        foreach (var car in Shipped.Cars.Cars)
            Assert.Equal(Hashes(CarModelFactory.Generate(car, first)), Hashes(CarModelFactory.Generate(car, second)));
        Assert.Equal(first.AISounds.SelectMany(s => s), second.AISounds.SelectMany(s => s));
        Assert.Equal(first.Wheels.SelectMany(Hashes), second.Wheels.SelectMany(Hashes));
    }
}
