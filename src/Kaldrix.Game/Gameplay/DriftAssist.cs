using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Gameplay;

/// <summary>
/// The drift assist: while the player's car slides under throttle at drifting speeds it is pushed along its
/// own forward axis by gas × maxspeed × 80, scaled by <see cref="Scale"/>. Unscaled, the push is one to three
/// g on these cars (far more than their engines give), so a keyboard's all-or-nothing throttle fires the car
/// out of every slide; scaled, it keeps the speed up through a long slide and the throttle steers the angle.
/// </summary>
public static class DriftAssist
{
    public const float MinGas = 0.1f;

    /// <summary>Rear-wheel sideways slip the car must exceed.</summary>
    public const float MinSlip = 0.2f;

    /// <summary>The speed window, km/h, both ends excluded.</summary>
    public const float MinSpeed = 25f, MaxSpeed = 100f;

    /// <summary>Newtons of push per km/h of top speed at full throttle, before <see cref="Scale"/>.</summary>
    public const float ForcePerTopSpeed = 80f;

    /// <summary>
    /// Share of the push these cars take: 0.7 to 1.5 m/s² at full throttle across the garage, on top of the
    /// drift preset's own push. A held slide keeps its pace; much more and full throttle fires the car out.
    /// </summary>
    public const float Scale = 0.05f;

    /// <summary>The modes the assist works in.</summary>
    public static bool AppliesIn(GameMode mode) => mode is GameMode.Drift or GameMode.Networking;

    /// <summary>
    /// This step's push, newtons along the car's forward axis; 0 outside the assist's window, and 0 once the
    /// car is back at <paramref name="entrySpeed"/> (the speed it had when the slide began): the push makes up
    /// what the slide scrubs off and never turns a slide into a drag race.
    /// </summary>
    public static float Force(float gas, float slip, float speed, float maxspeed, float entrySpeed = float.PositiveInfinity) =>
        gas > MinGas && MathF.Abs(slip) > MinSlip && speed > MinSpeed && speed < MaxSpeed && speed < entrySpeed
            ? gas * maxspeed * ForcePerTopSpeed * Scale
            : 0f;

    /// <summary>
    /// One physics step of the assist on the player's car: pushes <paramref name="body"/> when the car is out
    /// of the garage, in a mode with the assist and inside its window. <paramref name="slip"/> is the rear
    /// wheel's sideways slip of the step.
    /// </summary>
    public static void Step(CarController car, Rigidbody body, float slip, GameMode mode)
    {
        if (car.PlayerinGarage || !AppliesIn(mode)) return;
        float entry = car.slideEntrySpeed > 0f ? car.slideEntrySpeed : float.PositiveInfinity;
        float push = Force(car.gasInput, slip, car.speed, car.maxspeed, entry);
        if (push > 0f) body.AddForce(car.Transform.Forward * push);
    }
}
