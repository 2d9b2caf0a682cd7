using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Tests.Levels;
using Kaldrix.Game.Vehicles;

namespace Kaldrix.Game.Tests.Vehicles;

[Collection(nameof(AutopilotCollection))]
public class PlateTextTests
{
    [Fact]
    public void Every_car_on_the_grid_shows_its_own_drawn_plate()
    {
        // The grid's cars are copies of inactive templates: each copy must draw into the material its plate renders.
        using var host = RaceSceneTests.Load(2, GameMode.Race);
        host.Step();
        var cars = AIControl.manage!.SpawnedCars;
        Assert.Equal(4, cars.Count);
        var shown = new List<Material>();
        foreach (var car in cars)
        {
            var plate = car.GetComponentInChildren<PlateText>()!;
            Assert.False(string.IsNullOrEmpty(plate.text));
            var renderer = plate.GetComponent<MeshRenderer>()!;
            Assert.NotNull(plate.Picture);
            Assert.Same(plate.Picture, renderer.Material!.MainTexture);
            Assert.Contains(plate.Picture!.Pixels, p => p.R < 60);
            // The front plate shows the same picture; neither plate draws the model's raised lettering.
            var front = car.Transform.FindDeep("PlateFront")!.GameObject.GetComponent<MeshRenderer>()!;
            Assert.Same(renderer.Material, front.Material);
            Assert.DoesNotContain(car.GameObject.GetComponentsInChildren<MeshRenderer>(), r => r.Enabled && r.Mesh?.Name == "PlateText");
            shown.Add(renderer.Material);
        }
        Assert.Equal(cars.Count, shown.Distinct().Count());
    }
}
