using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Content.Cars;
using Kaldrix.Game.Vehicles;

namespace Kaldrix.Game.Tests.Vehicles;

/// <summary>
/// What a player pays for in the garage shows on the proving ground: full speed upgrades make the car
/// quicker off the line as well as faster at the top, full brake upgrades stop it in less road.
/// </summary>
public sealed class UpgradeFeelTests
{
    private const int Full = 10;

    /// <summary>The cheapest car, and a strong rear-driven one that spins its tyres pulling away stock.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(26)]
    public void Full_upgrades_quicken_the_launch_raise_top_speed_and_shorten_the_stop(int index)
    {
        var info = ContentLibrary.Cars[index];
        var spec = DrivableCars.Spec(info);
        var stock = CarMeasurements.Measure(spec, CarBehaviors.SemiArcade, car => EngineTuning.For(info.CarPower, 0, 0, 0, car.stockBrakeTorque).Apply(car));
        var full = CarMeasurements.Measure(spec, CarBehaviors.SemiArcade, car => EngineTuning.For(info.CarPower, Full, Full, Full, car.stockBrakeTorque).Apply(car));

        Assert.True(full.ZeroTo100 <= stock.ZeroTo100 * 0.92f, $"0-100 {stock.ZeroTo100:F2} -> {full.ZeroTo100:F2} s");
        Assert.True(full.TopSpeed >= stock.TopSpeed * 1.08f, $"top {stock.TopSpeed:F0} -> {full.TopSpeed:F0} km/h");
        Assert.True(full.Brake100 <= stock.Brake100 * 0.9f, $"100-0 {stock.Brake100:F1} -> {full.Brake100:F1} m");
    }
}
