/*
 * Checks the suspension height buttons at two levels: NextHeight as plain arithmetic, and
 * DashboardInputs.Step on a fixture car, where the result must reach the car, its store and its
 * wheels.
 */
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Tests.Vehicles;
using Kaldrix.Game.Vehicles;

namespace Kaldrix.Game.Tests.Gameplay;

public class AirSuspensionTests
{
    /// <summary>
    /// One full press moves 1/25, so 2 becomes 2.04. 4.99 would become 5.03 and is held at 5, both
    /// buttons cancel out, and 0.5 is lifted to 1 with no button pressed.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0f, 2.04f)]
    [InlineData(2f, 0f, 1f, 1.96f)]
    [InlineData(4.99f, 1f, 0f, 5f)]
    [InlineData(1.01f, 0f, 1f, 1f)]
    [InlineData(3f, 1f, 1f, 3f)]
    [InlineData(0.5f, 0f, 0f, 1f)]
    public void A_frame_of_the_buttons_moves_the_height_by_a_25th_within_1_to_5(float current, float up, float down, float expected) =>
        Assert.Equal(expected, DashboardInputs.NextHeight(current, up, down), 4);

    [Fact]
    public void Holding_front_up_raises_and_stores_the_front_axle_only()
    {
        using var f = new ShopFixture();
        var air = new GameObject("Air", f.Host).AddComponent<DashboardInputs>();
        air.currentCarP = f.Car;
        float rear = f.Car.currentSupRear;
        // A hundred steps of 0.04 cover 4, the whole span from 1 to 5, so the front reaches the
        // top from any height in range.
        for (int i = 0; i < 100; i++) air.Step(frontUp: 1f, frontDown: 0f, rearUp: 0f, rearDown: 0f);
        Assert.Equal(DashboardInputs.MaxHeight, f.Car.currentSupFront);
        Assert.Equal(DashboardInputs.MaxHeight, f.Store.GetFloat(f.Car.RecordKeys.SupFront));
        Assert.Equal(rear, f.Car.currentSupRear);
        // A wheel's suspension distance is a tenth of the axle's height, so 5 gives 0.5.
        Assert.All(f.Controller.allWheels, w => Assert.Equal(w.isFront ? 0.5f : rear / 10f, w.suspensionDistance, 3));
    }
}
