using Kaldrix.Engine.Audio;

namespace Kaldrix.CarPhysics;

/// <summary>The synthesised clips of a car.</summary>
public sealed record CarSoundSet(
    AudioClip EngineLow, AudioClip EngineLowOff, AudioClip EngineHigh, AudioClip EngineHighOff,
    AudioClip Skid, AudioClip Wind, AudioClip Turbo, AudioClip Nitro, AudioClip Crash, AudioClip Tick);
