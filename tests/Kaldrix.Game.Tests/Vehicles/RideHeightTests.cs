/*
 * Measures how a content car sits after it has dropped onto flat ground with a given suspension
 * setting. Settle builds the scene, applies the setting to both axles through the car's record,
 * lets the physics come to rest and returns the measurements as a Rest. The tests judge those
 * numbers against the wheel arches, the suspension travel and another setting.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Content.Cars;
using Kaldrix.Content.Models;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Vehicles;

namespace Kaldrix.Game.Tests.Vehicles;

/// <summary>A content car resting on flat ground at each suspension setting the shop offers.</summary>
public class RideHeightTests
{
    private sealed record Rest(float WheelTopUnderArch, float Clearance, float[] Compression, float[] Travel);

    private static Rest Settle(int index, float sup)
    {
        Preferences.Use(PreferenceStores.InMemory());
        using var host = HeadlessHost.Create();
        var ground = new GameObject("Ground", host);
        // A box one unit high centred at -0.5 has its top face at y = 0, which is why the car's
        // own height can serve as the clearance further down.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        var car = DrivableCars.Create(index, new Vector3(0f, 0.3f, 0f), Quaternion.Identity, host);
        var model = car.GetComponentInChildren<CarModel>()!;
        var vp = CarRecordWiring.AddRecord(car, model, ContentLibrary.Cars[index]);
        vp.SetSupCamber(VehicleProperties.FrontAxle, sup, 0f, 0f);
        vp.SetSupCamber(VehicleProperties.RearAxle, sup, 0f, 0f);
        host.StepSeconds(4);

        // The arch is a circle round the modelled axle, which stands a wheel radius above the car's origin.
        var shape = new BodyShape(ContentLibrary.Cars[index]);
        // Arch and tyre tops are both taken in the car's own frame, so pitch or ride height does
        // not distort the gap. The smallest of the wheels' gaps is kept; a negative one means a
        // tyre reaching above its arch top.
        float archTop = shape.R + shape.ArchRadius;
        float gap = float.MaxValue;
        foreach (var w in car.allWheels)
        {
            float centre = car.Transform.InverseTransformPoint(w.wheelModel!.Position).Y;
            gap = MathF.Min(gap, archTop - (centre + w.radius));
        }
        float clearance = car.Transform.Position.Y;
        return new Rest(gap, clearance, car.allWheels.Select(w => w.compression).ToArray(), car.allWheels.Select(w => w.suspensionDistance).ToArray());
    }

    public static TheoryData<int, float> Settings() => new()
    {
        { 0, 0.5f }, { 0, 1f }, { 0, 2f }, { 0, 4f }, { 12, 0.5f }, { 34, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Wheels_stay_under_their_arches_and_off_the_bump_stops(int car, float sup)
    {
        var rest = Settle(car, sup);
        Assert.True(rest.WheelTopUnderArch > 0.005f, $"tyre {rest.WheelTopUnderArch * 100:0.0} cm under the arch");
        // At 0.05 of travel the wheel may be compressed by less than 0.0475.
        for (int i = 0; i < 4; i++)
            Assert.True(rest.Compression[i] < rest.Travel[i] * 0.95f, $"wheel {i} compressed {rest.Compression[i]:0.000} of {rest.Travel[i]:0.000}");
    }

    [Fact]
    public void The_lowest_setting_tucks_the_wheels_just_under_the_arch_and_sits_lowest()
    {
        var lowest = Settle(0, 0.5f);
        var standard = Settle(0, 2f);
        Assert.InRange(lowest.WheelTopUnderArch, 0.005f, 0.02f);
        Assert.True(lowest.Clearance < standard.Clearance - 0.02f, $"{lowest.Clearance:0.000} vs {standard.Clearance:0.000}");
    }
}
