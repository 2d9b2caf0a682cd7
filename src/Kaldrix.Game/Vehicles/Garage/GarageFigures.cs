using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Content.Cars;
using Kaldrix.Content.Data;

namespace Kaldrix.Game.Vehicles.Garage;

/// <summary>
/// The figures the garage shows for a car, from the car as it is tuned: its top speed, the power it takes
/// to hold that speed against its drag and rolling resistance, and a grip class from its tyres' width per
/// tonne ranked against the whole line-up (S for the top quarter, then A, B, C).
/// </summary>
public readonly record struct GarageFigures(int PowerHp, int TopSpeedKmh, string GripClass)
{
    private const float AirDensity = 1.2f;
    private const float RollingResistance = 0.015f;
    private const float WattsPerHp = 745.7f;

    public static readonly string[] GripClasses = ["C", "B", "A", "S"];

    private static readonly Lazy<float[]> GripQuartiles = new(() =>
    {
        var scores = ContentLibrary.Cars.Cars.Select(GripScore).Order().ToArray();
        return [Quantile(scores, 0.25f), Quantile(scores, 0.5f), Quantile(scores, 0.75f)];
    });

    public static GarageFigures Of(CarController car, CarInfo info) => Of(car.maxspeed, car.dragArea, info.Mass, GripScore(info));

    public static GarageFigures Of(float topSpeedKmh, float dragArea, float mass, float gripScore)
    {
        float v = MathF.Max(0f, topSpeedKmh) / 3.6f;
        float watts = 0.5f * AirDensity * MathF.Max(0f, dragArea) * v * v * v + RollingResistance * MathF.Max(0f, mass) * 9.81f * v;
        int hp = (int)MathF.Round(watts / WattsPerHp / 5f) * 5;
        return new GarageFigures(hp, (int)MathF.Round(topSpeedKmh), ClassOf(gripScore, GripQuartiles.Value));
    }

    /// <summary>Tyre width (all four, metres) per tonne of car.</summary>
    public static float GripScore(CarInfo info)
    {
        var look = CarLook.Of(info);
        return 2f * (look.FrontTyreWidth + look.RearTyreWidth) / MathF.Max(0.1f, info.Mass / 1000f);
    }

    /// <summary>The class of a score against three rising bounds: below the first is "C", at or above the last "S".</summary>
    public static string ClassOf(float score, IReadOnlyList<float> bounds)
    {
        int i = 0;
        while (i < bounds.Count && score >= bounds[i]) i++;
        return GripClasses[Math.Min(i, GripClasses.Length - 1)];
    }

    private static float Quantile(float[] sorted, float q) => sorted.Length == 0 ? 0f : sorted[Math.Clamp((int)MathF.Round(q * (sorted.Length - 1)), 0, sorted.Length - 1)];
}
