using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Vehicles;

/// <summary>
/// A car's engine sound: one looping synthesised clip whose pitch follows the engine speed and whose
/// loudness follows the throttle, played through the mixer's car group (the "carVol" slider).
/// </summary>
public sealed class EngineAudio : Behaviour
{
    /// <summary>Engine speed at which the clip plays at its own pitch.</summary>
    public const float ClipRpm = 3000f;

    private const float MinPitch = 0.3f;
    private const float MaxPitch = 3f;
    private const float IdleVolume = 0.25f;
    private const float LoadVolume = 0.55f;
    private const float OtherCarsVolume = 0.6f;

    public AudioClip? clip;

    private AudioSource? _source;
    private CarController? _car;

    protected override void Start()
    {
        _car = GetComponent<CarController>();
        if (clip is null || _car is null) return;
        _source = GameObject.AddComponent<AudioSource>();
        _source.Clip = clip;
        _source.Loop = true;
        _source.PlayOnAwake = false;
        _source.SpatialBlend = 1f;
        _source.MinDistance = 6f;
        _source.MaxDistance = 120f;
        _source.OutputGroup = GameObject.Host?.Audio.Mixer.Car;
        _source.Play();
    }

    protected override void Update()
    {
        if (_source is null || _car is null) return;
        bool mine = ReferenceEquals(_car, AIControl.CurrentVehicle);
        _source.SpatialBlend = mine ? 0f : 1f;
        _source.Pitch = Math.Clamp(_car.engineRPM / ClipRpm, MinPitch, MaxPitch);
        float load = Math.Clamp(_car.gasInput, 0f, 1f);
        _source.Volume = (IdleVolume + LoadVolume * load) * (mine ? 1f : OtherCarsVolume);
    }
}
