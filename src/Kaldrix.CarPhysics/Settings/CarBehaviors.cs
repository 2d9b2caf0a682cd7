namespace Kaldrix.CarPhysics;

/// <summary>The built-in presets, indexed by <see cref="BehaviorType"/>.</summary>
public static class CarBehaviors
{
    private static readonly GripCurve RoadLongitudinal = new(0.08f, 1.15f, 0.3f, 1.0f, 1.0f, 0.9f);

    /// <summary>Full grip, no aids but ABS: what the tyres do is what the car does.</summary>
    public static readonly CarBehavior Simulator = new()
    {
        FrontLateral = new GripCurve(0.12f, 1.1f, 0.35f, 0.95f, 1.2f, 0.85f),
        RearLateral = new GripCurve(0.12f, 1.1f, 0.35f, 0.95f, 1.2f, 0.85f),
        Longitudinal = RoadLongitudinal,
        SteerAngleAtRest = 36f,
        SteerAngleAtSpeed = 10f,
        SteerLimitSpeed = 160f,
        SteeringSpeed = 180f,
        AngularDamping = 0.1f,
        ABS = true,
    };

    /// <summary>Grippy and planted with light aids.</summary>
    public static readonly CarBehavior Racing = new()
    {
        FrontLateral = new GripCurve(0.11f, 1.25f, 0.32f, 1.1f, 1.2f, 1.0f),
        RearLateral = new GripCurve(0.11f, 1.3f, 0.32f, 1.15f, 1.2f, 1.05f),
        Longitudinal = RoadLongitudinal.Scaled(1.05f),
        SteerAngleAtRest = 36f,
        SteerAngleAtSpeed = 9f,
        SteerLimitSpeed = 170f,
        SteeringSpeed = 200f,
        CounterSteer = 0.2f,
        AngularDamping = 0.3f,
        TractionHelp = 0.5f,
        ABS = true,
        Stability = 0.5f,
    };

    /// <summary>Stable and quick for racing: the rear holds, the aids tidy the line.</summary>
    public static readonly CarBehavior SemiArcade = new()
    {
        FrontLateral = new GripCurve(0.1f, 1.3f, 0.3f, 1.2f, 1.2f, 1.1f),
        RearLateral = new GripCurve(0.1f, 1.4f, 0.3f, 1.3f, 1.2f, 1.2f),
        Longitudinal = RoadLongitudinal.Scaled(1.1f),
        SteerAngleAtRest = 38f,
        SteerAngleAtSpeed = 10f,
        SteerLimitSpeed = 160f,
        SteeringSpeed = 220f,
        CounterSteer = 0.5f,
        AngularDamping = 0.8f,
        HighSlipYawDamping = 2f,
        HighSlipAngle = 25f,
        TractionHelp = 1f,
        ABS = true,
        SteeringHelper = 1.2f,
        Stability = 2f,
    };

    /// <summary>Long, controllable power slides: the rear lets go first and slides gently, the assists catch it.</summary>
    public static readonly CarBehavior Drift = new()
    {
        FrontLateral = new GripCurve(0.12f, 1.25f, 0.4f, 1.1f, 1.3f, 1.0f),
        RearLateral = new GripCurve(0.1f, 1.05f, 0.35f, 0.95f, 1.3f, 0.9f),
        Longitudinal = new GripCurve(0.1f, 1.15f, 0.35f, 0.9f, 1.0f, 0.8f),
        SteerAngleAtRest = 45f,
        SteerAngleAtSpeed = 25f,
        SteerLimitSpeed = 140f,
        SteeringSpeed = 300f,
        CounterSteer = 0.3f,
        MaxCounterSteer = 15f,
        SlideSteerAuthority = 1f,
        AngularDamping = 0.35f,
        HighSlipYawDamping = 1.5f,
        HighSlipAngle = 55f,
        ABS = true,
        DriftPush = 6f,
        BrakeBiasFront = 0.65f,
        Differential = DifferentialType.Locked,
    };

    /// <summary>Forgiving and lively: strong grip, strong aids, easy slides.</summary>
    public static readonly CarBehavior Fun = new()
    {
        FrontLateral = new GripCurve(0.1f, 1.4f, 0.35f, 1.25f, 1.3f, 1.1f),
        RearLateral = new GripCurve(0.1f, 1.25f, 0.35f, 1.05f, 1.3f, 1.0f),
        Longitudinal = RoadLongitudinal.Scaled(1.2f),
        SteerAngleAtRest = 42f,
        SteerAngleAtSpeed = 18f,
        SteerLimitSpeed = 150f,
        SteeringSpeed = 300f,
        CounterSteer = 0.7f,
        AngularDamping = 0.8f,
        HighSlipYawDamping = 3f,
        HighSlipAngle = 40f,
        TractionHelp = 0.3f,
        ABS = true,
        SteeringHelper = 0.5f,
        Stability = 0.8f,
        DriftPush = 1.5f,
    };

    /// <summary>The built-in preset for a type; Custom starts as a copy of Drift.</summary>
    public static CarBehavior For(BehaviorType type) => type switch
    {
        BehaviorType.Simulator => Simulator,
        BehaviorType.Racing => Racing,
        BehaviorType.SemiArcade => SemiArcade,
        BehaviorType.Drift => Drift,
        BehaviorType.Fun => Fun,
        _ => Drift,
    };
}
