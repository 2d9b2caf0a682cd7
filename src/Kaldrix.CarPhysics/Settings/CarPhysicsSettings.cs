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

    /// <summary>How fast keyboard steering follows the keys, input units a second.</summary>
    public float keyboardSteeringSpeed = 4f;

    /// <summary>The preset in force.</summary>
    public CarBehavior Behavior => behaviorType == BehaviorType.Custom ? customBehavior : CarBehaviors.For(behaviorType);
}
