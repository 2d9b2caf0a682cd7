using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Gameplay.Dance;

/// <summary>
/// The car's air suspension during a dance: each hit key throws the car onto the pressed side by
/// lengthening that side's suspension travel and shortening the other.
/// </summary>
public static class DanceBounce
{
    /// <summary>Suspension travel targets (front left, front right, rear left, rear right) by the accepted direction.</summary>
    public static readonly float[][] Targets =
    {
        [0.2f, 0.2f, 0.2f, 0.2f],
        [0.6f, 0.1f, 0.6f, 0.1f],
        [0.1f, 0.6f, 0.1f, 0.6f],
        [0.1f, 0.1f, 0.6f, 0.6f],
        [0.6f, 0.6f, 0.1f, 0.1f],
    };

    /// <summary>Travel never goes below this (a target of 0 or less is replaced by it).</summary>
    public const float MinTravel = 0.05f;

    public const float Rate = 5f;

    /// <summary>One frame of the bounce; a direction outside 0 to 4 leaves the wheels as they are.</summary>
    public static void Step(CarController car, int accepted, float dt)
    {
        if ((uint)accepted >= (uint)Targets.Length) return;
        var targets = Targets[accepted];
        float f = Mathf.Clamp01(Rate * dt);
        Move(car.FrontLeftWheel, targets[0], f);
        Move(car.FrontRightWheel, targets[1], f);
        Move(car.RearLeftWheel, targets[2], f);
        Move(car.RearRightWheel, targets[3], f);
    }

    private static void Move(CarWheel? wheel, float target, float f)
    {
        if (wheel is null) return;
        if (target <= 0f) target = MinTravel;
        wheel.suspensionDistance = Mathf.Lerp(wheel.suspensionDistance, target, f);
    }
}
