using System.Numerics;

namespace Kaldrix.CarPhysics;

/// <summary>What a car is made of, for <see cref="CarFactory"/>: body, wheels, suspension and engine figures.</summary>
public sealed record CarSpec
{
    public string Name { get; init; } = "Car";

    /// <summary>Mass, kg.</summary>
    public float Mass { get; init; } = 1300f;

    /// <summary>Distance between the axles, metres.</summary>
    public float Wheelbase { get; init; } = 2.6f;

    /// <summary>Distance between the left and right wheels, metres.</summary>
    public float Track { get; init; } = 1.55f;

    /// <summary>Share of the wheelbase ahead of the body's middle the front axle sits; 0.5 is centred.</summary>
    public float FrontAxleShare { get; init; } = 0.5f;

    public float WheelRadius { get; init; } = 0.34f;

    /// <summary>Body box: width, height, length, metres.</summary>
    public Vector3 BodySize { get; init; } = new(1.8f, 1.25f, 4.4f);

    /// <summary>Height of the body's underside above the ground at rest, metres.</summary>
    public float GroundClearance { get; init; } = 0.22f;

    /// <summary>Suspension travel of a car whose customisation leaves it at the stored default, metres.</summary>
    public const float DefaultSuspensionDistance = 0.2f;

    public float SuspensionDistance { get; init; } = DefaultSuspensionDistance;
    public float Spring { get; init; } = 35000f;
    public float Damper { get; init; } = 3500f;

    public float EngineTorque { get; init; } = 1200f;
    public float MinEngineRPM { get; init; } = 800f;
    public float MaxEngineRPM { get; init; } = 7000f;

    /// <summary>Top speed, km/h.</summary>
    public float MaxSpeed { get; init; } = 200f;

    public int Gears { get; init; } = 6;
    public float GearShiftingDelay { get; init; } = 0.5f;
    public float GearShiftingThreshold { get; init; } = 0.95f;
    public float ClutchInertia { get; init; } = 0.25f;
    public float BrakeTorque { get; init; } = 2000f;

    /// <summary>Grip of the car's tyres against the handling preset's (1 is the preset's own tyre).</summary>
    public float TyreGrip { get; init; } = 1f;

    /// <summary>Share of the weight on the front axle; 0.5 is an even split.</summary>
    public float FrontWeight { get; init; } = 0.5f;

    /// <summary>Height of the centre of mass above the ground at rest, metres; 0 keeps it just under the wheel mounts.</summary>
    public float CenterOfMassHeight { get; init; }
    public float HandbrakeTorque { get; init; } = 5000f;
    public WheelDrive Drive { get; init; } = WheelDrive.RearWheelDrive;

    /// <summary>Drag area Cd·A, m².</summary>
    public float DragArea { get; init; } = 0.6f;

    /// <summary>The proving ground's mid-class rear-wheel-drive car (performance class 1).</summary>
    public static CarSpec MidClass { get; } = new()
    {
        Name = "MidClass",
        EngineTorque = 1210f,
        MinEngineRPM = 798f,
        MaxEngineRPM = 6995f,
        MaxSpeed = 205f,
        GearShiftingDelay = 0.498f,
        GearShiftingThreshold = 0.948f,
        BrakeTorque = 2020f,
    };

    /// <summary>Null when the figures make a car; otherwise what is wrong with them.</summary>
    public string? Validate()
    {
        if (!(Mass > 0f)) return "Mass must be positive.";
        if (!(Wheelbase > 0f) || !(Track > 0f)) return "Wheelbase and track must be positive.";
        if (!(WheelRadius > 0f)) return "Wheel radius must be positive.";
        if (!(SuspensionDistance > 0f) || !(Spring > 0f) || Damper < 0f) return "Suspension figures must be positive.";
        if (!(MaxEngineRPM > MinEngineRPM) || MinEngineRPM <= 0f) return "Maximum RPM must be above a positive minimum RPM.";
        if (!(MaxSpeed > 0f) || Gears < 1) return "Top speed and gear count must be positive.";
        if (EngineTorque < 0f || BrakeTorque < 0f || HandbrakeTorque < 0f) return "Torques must not be negative.";
        if (!(TyreGrip > 0f)) return "Tyre grip must be positive.";
        if (!(FrontWeight > 0.2f && FrontWeight < 0.8f)) return "The front axle carries between 20 and 80 % of the weight.";
        if (CenterOfMassHeight < 0f) return "The centre of mass cannot sit below the ground.";
        if (BodySize.X <= 0f || BodySize.Y <= 0f || BodySize.Z <= 0f) return "Body size must be positive.";
        return null;
    }
}
