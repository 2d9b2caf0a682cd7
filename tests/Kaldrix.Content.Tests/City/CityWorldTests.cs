/*
 * Checks the node trees that CityWorldGenerator makes from the shared city plan for each look of
 * the city. Each test makes its own generator, asks it for one or more parts such as ground,
 * blocks, buildings, furniture or zones, and finds nodes in them by name. Positions and volumes
 * are compared with the plan, while tags, surfaces, lamps and lit windows are compared with what
 * the chosen variant calls for.
 */
using System.Numerics;
using Kaldrix.Content.City;
using Kaldrix.Content.Models;

namespace Kaldrix.Content.Tests.City;

/// <summary>The generated city world: what it is made of and where things stand.</summary>
public class CityWorldTests
{
    private static CityPlan Plan => CityLibrary.Plan;

    /// <summary>
    /// Rows come from the enum itself, so a new variant is tested without touching this list.
    /// </summary>
    public static TheoryData<CityVariant> Variants() => new(Enum.GetValues<CityVariant>());

    [Fact]
    public void The_same_look_is_generated_the_same_way_twice()
    {
        var a = new CityWorldGenerator(Plan, CityVariant.Night);
        var b = new CityWorldGenerator(Plan, CityVariant.Night);
        // Steps hold a name and a function that makes the nodes. Calling both functions generates
        // the part separately for each side, and pairs are matched by position.
        foreach (var ((name, makeA), (_, makeB)) in a.Steps.Zip(b.Steps))
        {
            var na = makeA().All().ToArray();
            var nb = makeB().All().ToArray();
            Assert.Equal(na.Select(n => n.Name), nb.Select(n => n.Name));
            for (int i = 0; i < na.Length; i++)
            {
                Assert.Equal(na[i].Position, nb[i].Position);
                // Equal sequences here mean equal mesh counts and vertex counts, so the index m
                // below is valid on both sides.
                Assert.Equal(na[i].Meshes.Select(m => m.Mesh.Vertices.Length), nb[i].Meshes.Select(m => m.Mesh.Vertices.Length));
                // Vertices must match exactly, with no tolerance; any random choice that is not
                // repeated the same way shows up here.
                for (int m = 0; m < na[i].Meshes.Count; m++)
                    Assert.True(na[i].Meshes[m].Mesh.Vertices.AsSpan().SequenceEqual(nb[i].Meshes[m].Mesh.Vertices), $"{name}/{na[i].Name}");
            }
        }
    }

    [Fact]
    public void Buildings_and_street_furniture_keep_off_the_streets()
    {
        var gen = new CityWorldGenerator(Plan, CityVariant.Day);
        var buildings = gen.Buildings().Find("BuildingColliders")!;
        var furniture = gen.Furniture().Find("FurnitureColliders")!;
        // Buildings must leave the whole sidewalk free, furniture only 0.3 m beside the asphalt.
        // The distance is taken at each vertex of the collision meshes, with 1 cm allowed for
        // rounding.
        foreach (var (node, clearance) in new[] { (buildings, Plan.Info.SidewalkWidth), (furniture, 0.3f) })
            foreach (var cell in node.Children)
                foreach (var v in cell.Surface!.Mesh!.Vertices)
                    Assert.True(Plan.DistanceOffStreets(v) >= clearance - 0.01f, $"{cell.Name} reaches {v}, {Plan.DistanceOffStreets(v):0.00} m from the asphalt");
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Drivable_ground_is_tagged_road_and_the_park_lawn_is_a_penalty_surface(CityVariant variant)
    {
        var gen = new CityWorldGenerator(Plan, variant);
        var ground = gen.Ground();
        Assert.Equal("Road", ground.Find("GroundCollider")!.Tag);
        var blocks = gen.Blocks();
        var slabs = blocks.Children.Where(c => c.Name.StartsWith("Slab", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(slabs);
        Assert.All(slabs, s => Assert.Equal("Road", s.Tag));
        Assert.Equal("Road", blocks.Find("Border")!.Tag);
        // Single makes the test fail if the plan gains a second lawn or loses the one it has.
        var lawn = Assert.Single(blocks.Children, c => c.Name.StartsWith("Lawn", StringComparison.Ordinal));
        // Snow on the lawn is loose like sand, as the snowy track's run-off is.
        Assert.Equal(variant == CityVariant.Snow ? SurfaceInfo.Snow : SurfaceInfo.Grass, lawn.Surface!.Surface);
        // The node's tag and its surface's tag are separate values and must agree, or code reading
        // one would treat the lawn differently from code reading the other.
        Assert.Equal(lawn.Surface.Surface.Tag, lawn.Tag);
        Assert.All(gen.Lots().All().Where(n => n.Name == "Ramp"), r => Assert.Equal("Road", r.Tag));
    }

    [Fact]
    public void Every_objective_volume_is_a_tagged_trigger_in_its_group_with_a_marker_where_players_look_for_one()
    {
        var zones = new CityWorldGenerator(Plan, CityVariant.Day).Zones();
        // Each row ties a group node to the planned zones it must mirror, and the flag says
        // whether its nodes carry a visible marker. Cameras, jumps, weather and reset volumes must
        // have none.
        var expected = new (string Group, IReadOnlyList<CityZone> Zones, bool Marker)[]
        {
            (ZoneGroups.DriftZones, Plan.DriftZones, true), (ZoneGroups.Drift360Zones, Plan.Drift360Zones, true),
            (ZoneGroups.DanceZones, Plan.DanceZones, true), (ZoneGroups.TargetPoints, Plan.TargetPoints, true),
            (ZoneGroups.Thieves, Plan.Thieves, true), (ZoneGroups.Places, Plan.Places, true),
            (ZoneGroups.SpeedCameras, Plan.SpeedCameras, false), (ZoneGroups.JumpZones, Plan.JumpZones, false),
            (ZoneGroups.WeatherZones, Plan.WeatherZones, false), (ZoneGroups.ResetZones, Plan.ResetZones, false),
        };
        foreach (var (group, planned, marker) in expected)
        {
            var nodes = zones.Find(group)!.Children;
            // Equal counts let the loop pair node i with planned zone i, so the generator must
            // also keep the plan's order.
            Assert.Equal(planned.Count, nodes.Count);
            for (int i = 0; i < nodes.Count; i++)
            {
                Assert.Equal(planned[i].Tag, nodes[i].Tag);
                Assert.True(nodes[i].Surface!.IsTrigger);
                Assert.Equal(planned[i].Size, nodes[i].Surface!.BoxSize);
                Assert.Equal(marker, nodes[i].Find("Marker") is not null);
            }
        }
    }

    [Theory]
    [InlineData(CityVariant.Day, false, false)]
    [InlineData(CityVariant.Night, true, true)]
    [InlineData(CityVariant.Rain, true, true)]
    [InlineData(CityVariant.Snow, false, false)]
    public void Lamps_light_the_streets_and_windows_glow_only_where_it_is_dark(CityVariant variant, bool lamps, bool windows)
    {
        var gen = new CityWorldGenerator(Plan, variant);
        // The StreetLights node must exist in each of these looks, even when it holds no lights.
        int lights = gen.Furniture().Find("StreetLights")!.Children.Count;
        // One assertion covers both outcomes: the dark looks need more than 50 lights, the bright
        // ones must not have that many.
        Assert.Equal(lamps, lights > 50);
        // The material is compared with this generator's own palette, so palette and buildings
        // have to come from the same instance.
        bool lit = gen.Buildings().All().Any(n => n.Meshes.Any(m => m.Material == gen.Palette.LitWindow));
        Assert.Equal(windows, lit);
    }
}
