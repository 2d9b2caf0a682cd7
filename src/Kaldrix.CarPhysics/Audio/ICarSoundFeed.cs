namespace Kaldrix.CarPhysics;

/// <summary>
/// What a car's engine, tyre and wind sounds follow when no <see cref="CarController"/> drives them: a
/// replayed car reads these from its recording. Put it on the car's root object.
/// </summary>
public interface ICarSoundFeed
{
    bool EngineRunning { get; }

    /// <summary>Engine speed, revolutions a minute.</summary>
    float EngineRPM { get; }

    float MaxEngineRPM { get; }

    /// <summary>Throttle (or brake, reversing) 0 to 1: the engine's load.</summary>
    float EngineLoad { get; }

    bool NitroActive { get; }

    /// <summary>Slip speed of the tyre sliding most, m/s.</summary>
    float TyreSlip { get; }

    /// <summary>Road speed, km/h.</summary>
    float Speed { get; }
}
