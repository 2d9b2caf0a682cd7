namespace Kaldrix.CarPhysics;

/// <summary>Handling presets of <see cref="CarPhysicsSettings.behaviorType"/>; the numbers are stored.</summary>
public enum BehaviorType
{
    Simulator = 0,
    Racing = 1,
    SemiArcade = 2,
    Drift = 3,
    Fun = 4,
    Custom = 5,
}
