using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>
/// The game's per-step hooks on a car. The controller looks for a component implementing this on its
/// own object when it starts (or takes <see cref="CarController.GameHooks"/> when set by code) and calls
/// it from inside its own steps, so the game's rules run in the car's order without the package
/// knowing the game.
/// </summary>
public interface ICarGameHooks
{
    /// <summary>True once the race has started ("GO"); before it the input paths hold the car on the grid.</summary>
    bool GameStarted { get; }

    /// <summary>End of the car's physics step: wheel contacts, slip and drift values are fresh.</summary>
    void OnCarPhysicsStep(CarController car);

    /// <summary>Every frame, after the car has read its inputs and before it uses them.</summary>
    void OnCarFrame(CarController car);

    /// <summary>A trigger entered that passed the car's 0.1 s trigger cool-down.</summary>
    void OnCarTriggerEnter(CarController car, Collider other);

    void OnCarTriggerStay(CarController car, Collider other);

    void OnCarTriggerExit(CarController car, Collider other);

    /// <summary>A collision with contacts and a relative speed of at least <see cref="CarController.minimumCollisionForce"/>, not with a "Human".</summary>
    void OnCarCollision(CarController car, Collision collision);
}
