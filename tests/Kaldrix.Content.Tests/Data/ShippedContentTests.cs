/*
 * Checks that the shipped cars, parts and tracks load without faults and keep the sizes, order and
 * prices the game counts on. The tests read the shared catalogues through Shipped and change
 * nothing.
 */
using Kaldrix.Content.Data;

namespace Kaldrix.Content.Tests.Data;

public class ShippedContentTests
{
    [Fact]
    public void Every_data_file_loads_without_faults() => Assert.Null(ContentLibrary.Validate());

    [Fact]
    public void Garage_holds_35_cars_of_at_least_six_families_and_car_0_is_owned()
    {
        var cars = Shipped.Cars.Cars;
        Assert.Equal(35, cars.Count);
        Assert.True(cars.Select(c => c.Family).Distinct().Count() >= 6);
        Assert.True(cars[0].StartsOwned);
        // A car's Index must equal its position in the list, which lets the same number serve for
        // both.
        Assert.Equal(Enumerable.Range(0, 35), cars.Select(c => c.Index));
    }

    /// <summary>
    /// Neighbours may be equal in power or price but may not drop. The last check then needs a gain
    /// of at least 50 in power over the whole list, so a flat list fails.
    /// </summary>
    [Fact]
    public void Later_cars_are_faster_and_cost_more()
    {
        var cars = Shipped.Cars.Cars;
        for (int i = 1; i < cars.Count; i++)
        {
            Assert.True(cars[i].CarPower >= cars[i - 1].CarPower, $"car {i} is slower than car {i - 1}");
            Assert.True(cars[i].Price >= cars[i - 1].Price, $"car {i} is cheaper than car {i - 1}");
        }
        Assert.True(cars[^1].CarPower >= cars[0].CarPower + 50);
    }

    /// <summary>
    /// Template names count from 1 and the garage from 0, so Car5 is entry 4. The lookup must
    /// return the catalogue's own object, not an equal one.
    /// </summary>
    [Theory]
    [InlineData("Car1", 0)]
    [InlineData("Car5", 4)]
    [InlineData("Car35", 34)]
    public void Network_template_names_resolve_to_the_garage_car(string name, int index) =>
        Assert.Same(Shipped.Cars[index], Shipped.Cars.ByTemplateName(name));

    /// <summary>
    /// Car0 and Car36 lie just outside the valid range. Car05 and Car+5 hold text that a plain
    /// integer parse would read as 5, so the lookup has to be stricter than that; car5 shows that
    /// case matters.
    /// </summary>
    [Theory]
    [InlineData("Car0")]
    [InlineData("Car36")]
    [InlineData("Car05")]
    [InlineData("Car+5")]
    [InlineData("car5")]
    public void Other_names_resolve_to_no_car(string name) => Assert.Null(Shipped.Cars.ByTemplateName(name));

    [Fact]
    public void Asset_lists_meet_the_sizes_the_customisation_code_indexes()
    {
        var p = Shipped.Parts;
        Assert.True(p.Rims.Count >= 40);
        Assert.True(p.Spoilers.Count >= 10);
        Assert.True(p.Roofs.Count >= 12);
        Assert.True(p.Hoods.Count >= 12);
        Assert.True(p.Patterns.Count >= 8);
        Assert.True(p.Tyres.Count >= 5);
        Assert.True(p.Paints.Count >= 8);
        Assert.NotEmpty(p.RandomColours);
        Assert.Equal(7, p.EngineClips.Count);
        Assert.True(p.Exhausts.Count >= 6);
        Assert.True(p.Decals.Count >= 24);
        // Entry 0 is the choice with nothing fitted, so index 0 must stay empty in these three
        // lists.
        Assert.True(p.Spoilers[0].IsEmpty && p.Roofs[0].IsEmpty && p.Hoods[0].IsEmpty);
        Assert.Equal("plain", p.Patterns[0].Style);
        Assert.True(p.Rims.Select(r => r.Style).Distinct().Count() >= 6, "rims need different spoke styles");
    }

    [Fact]
    public void Eight_maps_are_scenes_2_to_9_in_different_places_and_the_first_is_open()
    {
        var tracks = Shipped.Tracks.Tracks;
        Assert.Equal(Enumerable.Range(2, 8), tracks.Select(t => t.Scene));
        Assert.Equal(8, tracks.Select(t => t.Theme).Distinct().Count());
        Assert.False(tracks[0].Locked);
        Assert.Equal(0, tracks[0].Price);
        Assert.All(tracks.Skip(1), t => Assert.True(t.Locked && t.Price > 0));
    }
}
