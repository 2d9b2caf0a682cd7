namespace Kaldrix.CarPhysics;

/// <summary>
/// Settings shared by every car of the game: the handling preset, the control scheme and the input
/// sensitivities. One shared instance; the game changes its fields at run time and cars read them on
/// every step.
/// </summary>
public sealed class CarPhysicsSettings
{
    /// <summary>The settings every car reads.</summary>
    public static CarPhysicsSettings Instance { get; set; } = new();

    public BehaviorType behaviorType = BehaviorType.Drift;

    /// <summary>The preset used while <see cref="behaviorType"/> is Custom; a tuning overlay edits it.</summary>
    public CarBehavior customBehavior = CarBehaviors.Drift;

    public ControllerType controllerType = ControllerType.Keyboard;
    public MobileController mobileController = MobileController.TouchScreen;

    /// <summary>How fast on-screen steering buttons move the steering, input units a second.</summary>
    public float UIButtonSensitivity = 3f;

    /// <summary>Device tilt to steering input factor.</summary>
    public float gyroSensitivity = 2.5f;

    /// <summary>Volume of crash sounds, 0 to 1.</summary>
    public float maxCrashSoundVolume = 1f;

    /// <summary>How fast keyboard steering follows the keys, input units a second, before <see cref="steeringSensitivity"/>.</summary>
    public float keyboardSteeringSpeed = 4f;

    /// <summary>
    /// The player's steering sensitivity (1 is the default): multiplies the keyboard steering speed, shapes
    /// the gamepad stick's response (above 1 quicker off centre) and, through the game, the on-screen
    /// buttons' speed and the tilt factor.
    /// </summary>
    public float steeringSensitivity = 1f;

    /// <summary>Keyboard steering speed with the sensitivity applied, input units a second.</summary>
    public float KeyboardSteeringRate => keyboardSteeringSpeed * Math.Clamp(steeringSensitivity, 0.1f, 5f);

    /// <summary>The gamepad stick's steering after the sensitivity curve: full lock stays at full deflection.</summary>
    public float StickSteering(float stick)
    {
        float s = Math.Clamp(steeringSensitivity, 0.1f, 5f);
        float x = Math.Clamp(stick, -1f, 1f);
        return MathF.Sign(x) * MathF.Pow(MathF.Abs(x), 1f / s);
    }

    /// <summary>The preset in force.</summary>
    public CarBehavior Behavior => behaviorType == BehaviorType.Custom ? customBehavior : CarBehaviors.For(behaviorType);
}
