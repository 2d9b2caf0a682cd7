using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

namespace Kaldrix.CarPhysics;

/// <summary>
/// The car's sound sources, mixed from its state every frame: four engine loops cross-faded by RPM
/// and load, turbo whistle, nitro hiss, tyre squeal following slip, wind following speed, indicator
/// ticks and crash one-shots. Every source plays through <see cref="outputGroup"/>.
/// </summary>
public sealed class CarSounds : Behaviour
{
    /// <summary>Engine speeds between which the low engine loops hand over to the high ones.</summary>
    public const float CrossfadeLowRpm = 2600f;
    public const float CrossfadeHighRpm = 4600f;

    /// <summary>Tyre slip speed (m/s) from which tyres squeal, and where they are loudest.</summary>
    public const float SquealStart = 2.5f;
    public const float SquealFull = 12f;

    /// <summary>The mixer group of every source this car makes; the game hands it over (its car volume group).</summary>
    public AudioMixerGroup? outputGroup;

    /// <summary>The default group for cars that were given none.</summary>
    [ThreadStatic] public static AudioMixerGroup? DefaultOutputGroup;

    public float engineVolume = 0.9f;
    public float turboVolume = 0.25f;
    public float skidVolume = 0.8f;
    public float windVolume = 0.35f;
    public bool useTurbo = true;

    /// <summary>The car's own engine sound; off when the game plays an exhaust sound of its own.</summary>
    public bool engineSoundOn = true;

    private CarController? _car;
    private AudioSource? _lowOn, _lowOff, _highOn, _highOff, _turbo, _nitro, _skid, _wind, _tick;
    private bool _lastLit;
    private readonly Random _random = new();

    protected override void Start()
    {
        _car = GetComponent<CarController>();
        if (_car is null) return;
        var clips = CarSoundSynth.Clips;
        _lowOn = Loop("EngineLowOn", clips.EngineLow, 5f, 150f);
        _lowOff = Loop("EngineLowOff", clips.EngineLowOff, 5f, 150f);
        _highOn = Loop("EngineHighOn", clips.EngineHigh, 5f, 150f);
        _highOff = Loop("EngineHighOff", clips.EngineHighOff, 5f, 150f);
        _turbo = Loop("Turbo", clips.Turbo, 3f, 60f);
        _nitro = Loop("Nitro", clips.Nitro, 3f, 60f);
        _skid = Loop("Skid", clips.Skid, 5f, 120f);
        _wind = Loop("Wind", clips.Wind, 2f, 40f);
        _tick = Source("IndicatorTick", clips.Tick, 1f, 15f, loop: false);
        _car.CrashSoundRequested += OnCrash;
    }

    protected override void OnDestroy()
    {
        if (_car is not null) _car.CrashSoundRequested -= OnCrash;
    }

    private AudioSource Loop(string name, AudioClip clip, float min, float max)
    {
        var source = Source(name, clip, min, max, loop: true);
        source.Volume = 0f;
        source.Play();
        return source;
    }

    private AudioSource Source(string name, AudioClip clip, float min, float max, bool loop)
    {
        var go = new GameObject(name, GameObject.Host);
        go.Transform.SetParent(Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        source.SpatialBlend = 1f;
        source.MinDistance = min;
        source.MaxDistance = max;
        source.OutputGroup = outputGroup ?? DefaultOutputGroup;
        return source;
    }

    protected override void Update()
    {
        var car = _car;
        if (car is null || _lowOn is null) return;
        var group = outputGroup ?? DefaultOutputGroup;
        float rpm = car.engineRPM;
        float load = car.engineRunning ? Mathf.Clamp01(car.direction > 0 ? car.gasInput : car.brakeInput) : 0f;
        float high = Mathf.InverseLerp(CrossfadeLowRpm, CrossfadeHighRpm, rpm);
        float engine = car.engineRunning && engineSoundOn ? engineVolume : 0f;
        SetLoop(_lowOn, engine * (1f - high) * (0.35f + 0.65f * load), rpm / CarSoundSynth.LowRecordedRpm, group);
        SetLoop(_lowOff!, engine * (1f - high) * (1f - load) * 0.6f, rpm / CarSoundSynth.LowRecordedRpm, group);
        SetLoop(_highOn!, engine * high * (0.35f + 0.65f * load), rpm / CarSoundSynth.HighRecordedRpm, group);
        SetLoop(_highOff!, engine * high * (1f - load) * 0.6f, rpm / CarSoundSynth.HighRecordedRpm, group);

        float boost = useTurbo ? load * Mathf.InverseLerp(2500f, car.maxEngineRPM, rpm) : 0f;
        SetLoop(_turbo!, turboVolume * boost, 0.7f + 0.6f * boost, group);
        SetLoop(_nitro!, car.NitroActive ? 0.6f : 0f, 1f, group);

        float slip = 0f;
        foreach (var w in car.allWheels)
            if (w.isGrounded) slip = MathF.Max(slip, w.slipSpeed);
        float squeal = Mathf.InverseLerp(SquealStart, SquealFull, slip);
        SetLoop(_skid!, skidVolume * squeal, 0.85f + 0.3f * squeal, group);
        float wind = Mathf.Clamp01(car.speed / 200f);
        SetLoop(_wind!, windVolume * wind * wind, 0.8f + 0.5f * wind, group);

        bool lit = car.IndicatorLit;
        if (lit != _lastLit && _tick is not null)
        {
            _tick.OutputGroup = group;
            _tick.Play();
        }
        _lastLit = lit;
    }

    private static void SetLoop(AudioSource source, float volume, float pitch, AudioMixerGroup? group)
    {
        source.Volume = volume;
        source.Pitch = pitch;
        source.OutputGroup = group;
    }

    /// <summary>A crash: a one-shot source on the car that removes itself when the clip ends.</summary>
    private void OnCrash(CarController car, Collision collision)
    {
        if (collision.ContactCount > 0 && collision.GetContact(0).ThisCollider.Transform == car.Transform.Parent) return;
        if (car.crashSound is { IsDestroyed: false, IsPlaying: true }) return;
        var clips = car.crashClips;
        var clip = clips.Count > 0 ? clips[_random.Next(clips.Count)] : CarSoundSynth.Clips.Crash;
        var go = new GameObject("Crash Sound AudioSource", GameObject.Host);
        go.Transform.SetParent(Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.MinDistance = 5f;
        source.MaxDistance = 20f;
        source.SpatialBlend = 1f;
        source.Volume = CarPhysicsSettings.Instance.maxCrashSoundVolume;
        source.Clip = clip;
        source.Loop = false;
        source.OutputGroup = outputGroup ?? DefaultOutputGroup;
        source.Play();
        car.crashSound = source;
        GameObject.Destroy(go, clip.Length);
    }
}
