namespace Kaldrix.CarPhysics;

/// <summary>
/// One handling preset as data: tyre curves per axle, steering limits and the driving aids. Presets are
/// immutable; a car reads the one selected in <see cref="CarPhysicsSettings"/> on every physics step.
/// </summary>
public sealed record CarBehavior
{
    /// <summary>Lateral grip of the front tyres against slip angle (radians).</summary>
    public GripCurve FrontLateral { get; init; }

    /// <summary>Lateral grip of the rear tyres against slip angle (radians).</summary>
    public GripCurve RearLateral { get; init; }

    /// <summary>Longitudinal grip of every tyre against slip ratio.</summary>
    public GripCurve Longitudinal { get; init; }

    /// <summary>Steering lock at a standstill, degrees.</summary>
    public float SteerAngleAtRest { get; init; } = 40f;

    /// <summary>Steering lock at <see cref="SteerLimitSpeed"/> and above, degrees.</summary>
    public float SteerAngleAtSpeed { get; init; } = 15f;

    /// <summary>Speed (km/h) from which the steering lock is <see cref="SteerAngleAtSpeed"/>.</summary>
    public float SteerLimitSpeed { get; init; } = 150f;

    /// <summary>How fast the front wheels turn, degrees a second.</summary>
    public float SteeringSpeed { get; init; } = 250f;

    /// <summary>Steering added toward the direction of travel per degree of body slip (0 to 1).</summary>
    public float CounterSteer { get; init; }

    /// <summary>Largest counter-steer the assist adds, degrees.</summary>
    public float MaxCounterSteer { get; init; } = 30f;

    /// <summary>
    /// Share of the player's steering lock left once the body slides past 30° (full below 10°): in a
    /// slide the assist already counter-steers, and full lock on top of it over-corrects a keyboard.
    /// </summary>
    public float SlideSteerAuthority { get; init; } = 1f;

    /// <summary>Yaw damping, as a fraction of the yaw rate removed per second.</summary>
    public float AngularDamping { get; init; }

    /// <summary>Extra yaw damping per second once the body slips past <see cref="HighSlipAngle"/>; grows to twice this at 90°.</summary>
    public float HighSlipYawDamping { get; init; }

    /// <summary>Body slip angle (degrees) from which <see cref="HighSlipYawDamping"/> acts.</summary>
    public float HighSlipAngle { get; init; } = 50f;

    /// <summary>Traction control strength, 0 off to 1: cuts drive torque while the driven wheels spin.</summary>
    public float TractionHelp { get; init; }

    /// <summary>Anti-lock brakes: brake torque never exceeds what the tyre can take.</summary>
    public bool ABS { get; init; }

    /// <summary>Turns the velocity toward the car's heading, fraction of the sideways speed a second.</summary>
    public float SteeringHelper { get; init; }

    /// <summary>Yaw torque opposing body slip, fraction of the slip corrected a second.</summary>
    public float Stability { get; init; }

    /// <summary>Forward push while sliding with throttle, m/s² at full throttle.</summary>
    public float DriftPush { get; init; }

    /// <summary>Share of the brake torque on the front wheels.</summary>
    public float BrakeBiasFront { get; init; } = 0.6f;

    /// <summary>Locked rear differential (drift cars) instead of an open one.</summary>
    public DifferentialType Differential { get; init; } = DifferentialType.Open;
}
