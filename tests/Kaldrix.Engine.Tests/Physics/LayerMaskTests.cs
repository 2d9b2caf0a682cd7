/*
 * Checks the table linking layer names to indexes 0 to 31, and the bit masks built from it.
 * Lookups, registration and refusals go through static calls, so no host is needed.
 */
using Kaldrix.Engine;

namespace Kaldrix.Engine.Tests.Physics;

public sealed class LayerMaskTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("No such layer", -1)]
    [InlineData("", -1)]
    public void Built_in_layers_have_their_names(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // An index of -1 means the name is unknown, so only real layers are looked up in reverse.
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void A_registered_name_joins_the_table_and_masks()
    {
        LayerMask.SetLayerName(30, "TestCars");

        Assert.Equal(30, LayerMask.NameToLayer("TestCars"));
        // Each known name sets the bit of its index, here 30 and 4, and an unknown name adds
        // nothing.
        Assert.Equal((1 << 30) | (1 << 4), LayerMask.GetMask("TestCars", "Water", "Missing"));
        Assert.True(new LayerMask(LayerMask.GetMask("TestCars")).Contains(30));
        Assert.Equal("", LayerMask.LayerToName(40));
    }

    [Fact]
    public void Built_in_names_and_out_of_range_layers_cannot_be_renamed()
    {
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(0, "Ground"));
        // 32 is the first index past the end. The other refusals are a built-in layer, a name that
        // layer 4 already holds, and a blank name.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Ground"));
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(31, "Water"));
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(31, " "));
    }
}
