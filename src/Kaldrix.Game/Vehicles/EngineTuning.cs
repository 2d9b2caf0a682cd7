using Kaldrix.CarPhysics;

namespace Kaldrix.Game.Vehicles;

/// <summary>Engine and gearbox figures of a car from its performance class p and its upgrade levels.</summary>
public readonly record struct EngineTuning(
    float ClutchInertia, int ExtraNitro, float GearShiftingDelay, float GearShiftingThreshold,
    float MinEngineRPM, float MaxEngineRPM, float EngineTorque, float BrakeTorque, float MaxSpeed,
    float DrivenTyreGrip)
{
    /// <summary>Upgrade levels per step of extra nitro (whole-number division).</summary>
    public const int NitroLevelsPerStep = 5;

    /// <summary>Engine torque and top speed gained per speed-upgrade level.</summary>
    public const float TorquePerSpeedLevel = 0.025f, TopSpeedPerSpeedLevel = 0.012f;

    /// <summary>Grip of the driven wheels' tyres gained per speed-upgrade level.</summary>
    public const float DrivenGripPerSpeedLevel = 0.01f;

    /// <summary>Brake torque gained per brake-upgrade level.</summary>
    public const float BrakePerLevel = 0.05f;

    /// <summary>
    /// The figures for class <paramref name="p"/> at the given upgrade levels. A speed level adds 2.5 %
    /// torque, 1.2 % top speed and 1 % grip on the driven wheels (more torque alone only spins tyres
    /// that were already at their limit pulling away, and taller gears for the higher top speed eat
    /// half of it); a brake level adds 5 % to the car's own brake torque
    /// (<paramref name="stockBrakeTorque"/>): stock brakes stop short of what the tyres can take, so
    /// upgraded ones stop in less road.
    /// </summary>
    public static EngineTuning For(int p, int extraSpeed, int extraBrake, int extraNitro, float stockBrakeTorque) => new(
        ClutchInertia: 0.25f,
        ExtraNitro: extraNitro / NitroLevelsPerStep,
        GearShiftingDelay: 0.5f - 0.002f * p,
        GearShiftingThreshold: 0.95f - 0.002f * p,
        MinEngineRPM: 800 - 2 * p,
        MaxEngineRPM: 7000 - 5 * p,
        EngineTorque: (1200 + 10 * p) * (1f + TorquePerSpeedLevel * extraSpeed),
        BrakeTorque: stockBrakeTorque * (1f + BrakePerLevel * extraBrake),
        MaxSpeed: (200 + 5 * p) * (1f + TopSpeedPerSpeedLevel * extraSpeed),
        DrivenTyreGrip: 1f + DrivenGripPerSpeedLevel * extraSpeed);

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
        car.drivenTyreGrip = DrivenTyreGrip;
    }
}
