using Kaldrix.CarPhysics;

namespace Kaldrix.Game.Vehicles;

/// <summary>Engine and gearbox figures of a car from its performance class p and its upgrade levels.</summary>
public readonly record struct EngineTuning(
    float ClutchInertia, int ExtraNitro, float GearShiftingDelay, float GearShiftingThreshold,
    float MinEngineRPM, float MaxEngineRPM, float EngineTorque, float BrakeTorque, float MaxSpeed)
{
    /// <summary>Upgrade levels per step of extra nitro (whole-number division).</summary>
    public const int NitroLevelsPerStep = 5;

    public static EngineTuning For(int p, int extraSpeed, int extraBrake, int extraNitro) => new(
        ClutchInertia: 0.25f,
        ExtraNitro: extraNitro / NitroLevelsPerStep,
        GearShiftingDelay: 0.5f - 0.002f * p,
        GearShiftingThreshold: 0.95f - 0.002f * p,
        MinEngineRPM: 800 - 2 * p,
        MaxEngineRPM: 7000 - 5 * p,
        EngineTorque: 1200 + 10 * p + 5 * extraSpeed,
        BrakeTorque: 2000 + 20 * p + 5 * extraBrake,
        MaxSpeed: 200 + 5 * p);

    /// <summary>Writes the figures into the car's engine, gearbox and brakes.</summary>
    public void Apply(CarController car)
    {
        car.clutchInertia = ClutchInertia;
        car.extraNitro = ExtraNitro;
        car.gearShiftingDelay = GearShiftingDelay;
        car.gearShiftingThreshold = GearShiftingThreshold;
        car.minEngineRPM = MinEngineRPM;
        car.maxEngineRPM = MaxEngineRPM;
        car.engineTorque = EngineTorque;
        car.brakeTorque = BrakeTorque;
        car.maxspeed = MaxSpeed;
    }
}
