using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

namespace Kaldrix.CarPhysics;

/// <summary>
/// The car's sound sources, mixed from its state every frame: four engine loops cross-faded by RPM
/// and load, turbo whistle, nitro hiss, tyre squeal following slip, wind following speed, indicator
/// ticks and crash one-shots. The engine, turbo and nitro play through <see cref="outputGroup"/> (the
/// engine volume), the tyres, wind, ticks and crashes through <see cref="effectsGroup"/> (the effects
/// volume); a car given neither uses the mixer's car and effects groups. A car without a controller
/// (a replayed one) is mixed from the <see cref="ICarSoundFeed"/> on its object.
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

    /// <summary>The mixer group of the tyres, wind, indicator ticks and crashes.</summary>
    public AudioMixerGroup? effectsGroup;

    /// <summary>The default groups for cars that were given none; then the mixer's own car and effects groups.</summary>
    [ThreadStatic] public static AudioMixerGroup? DefaultOutputGroup;
    [ThreadStatic] public static AudioMixerGroup? DefaultEffectsGroup;

    public float engineVolume = 0.9f;
    public float turboVolume = 0.25f;
    public float skidVolume = 0.8f;
    public float windVolume = 0.35f;
    public bool useTurbo = true;

    /// <summary>The car's own engine sound; off when the game plays an exhaust sound of its own.</summary>
    public bool engineSoundOn = true;

    private CarController? _car;
    private ICarSoundFeed? _feed;
    private AudioClip? _lowOnClip, _lowOffClip, _highOnClip, _highOffClip;
    private float _lowRpm = CarSoundSynth.LowRecordedRpm, _highRpm = CarSoundSynth.HighRecordedRpm;
    private AudioSource? _lowOn, _lowOff, _highOn, _highOff, _turbo, _nitro, _skid, _wind, _tick;
    private bool _lastLit;
    private readonly Random _random = new();

    protected override void Start()
    {
        _car = GetComponent<CarController>();
        _feed = _car is null ? GetComponent<ICarSoundFeed>() : null;
        if (_car is null && _feed is null) return;
        var clips = CarSoundSynth.Clips;
        var engine = EngineGroup;
        var effects = EffectsGroup;
        _lowOn = Loop("EngineLowOn", _lowOnClip ?? clips.EngineLow, 5f, 150f, engine);
        _lowOff = Loop("EngineLowOff", _lowOffClip ?? clips.EngineLowOff, 5f, 150f, engine);
        _highOn = Loop("EngineHighOn", _highOnClip ?? clips.EngineHigh, 5f, 150f, engine);
        _highOff = Loop("EngineHighOff", _highOffClip ?? clips.EngineHighOff, 5f, 150f, engine);
        _turbo = Loop("Turbo", clips.Turbo, 3f, 60f, engine);
        _nitro = Loop("Nitro", clips.Nitro, 3f, 60f, engine);
        _skid = Loop("Skid", clips.Skid, 5f, 120f, effects);
        _wind = Loop("Wind", clips.Wind, 2f, 40f, effects);
        _tick = Source("IndicatorTick", clips.Tick, 1f, 15f, loop: false, effects);
        if (_car is not null) _car.CrashSoundRequested += OnCrash;
    }

    protected override void OnDestroy()
    {
        if (_car is not null) _car.CrashSoundRequested -= OnCrash;
    }

    private AudioMixerGroup? EngineGroup => outputGroup ?? DefaultOutputGroup ?? GameObject.Host?.Audio.Mixer.Car;

    private AudioMixerGroup? EffectsGroup => effectsGroup ?? DefaultEffectsGroup ?? GameObject.Host?.Audio.Mixer.Sfx;

    /// <summary>
    /// Engine loops of the car's own (a computer or remote car's engine clips) in place of the package's:
    /// the low pair is pitched from <paramref name="lowRpm"/>, the high pair from <paramref name="highRpm"/>.
    /// </summary>
    public void UseEngineClips(AudioClip lowOn, AudioClip lowOff, float lowRpm, AudioClip highOn, AudioClip highOff, float highRpm)
    {
        (_lowOnClip, _lowOffClip, _highOnClip, _highOffClip) = (lowOn, lowOff, highOn, highOff);
        (_lowRpm, _highRpm) = (MathF.Max(1f, lowRpm), MathF.Max(1f, highRpm));
        if (_lowOn is null) return;
        Swap(_lowOn, lowOn);
        Swap(_lowOff!, lowOff);
        Swap(_highOn!, highOn);
        Swap(_highOff!, highOff);
    }

    private static void Swap(AudioSource source, AudioClip clip)
    {
        if (ReferenceEquals(source.Clip, clip)) return;
        source.Clip = clip;
        source.Play();
    }

    private AudioSource Loop(string name, AudioClip clip, float min, float max, AudioMixerGroup? group)
    {
        var source = Source(name, clip, min, max, loop: true, group);
        source.Volume = 0f;
        source.Play();
        return source;
    }

    private AudioSource Source(string name, AudioClip clip, float min, float max, bool loop, AudioMixerGroup? group)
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
        source.OutputGroup = group;
        return source;
    }

    protected override void Update()
    {
        if (_lowOn is null) return;
        if (_car is { } car)
        {
            float slip = 0f;
            foreach (var w in car.allWheels)
                if (w.isGrounded) slip = MathF.Max(slip, w.slipSpeed);
            float load = car.engineRunning ? Mathf.Clamp01(car.direction > 0 ? car.gasInput : car.brakeInput) : 0f;
            Mix(car.engineRunning, car.engineRPM, car.maxEngineRPM, load, car.NitroActive, slip, car.speed);
            bool lit = car.IndicatorLit;
            if (lit != _lastLit && _tick is not null)
            {
                _tick.OutputGroup = EffectsGroup;
                _tick.Play();
            }
            _lastLit = lit;
        }
        else if (_feed is { } feed)
        {
            Mix(feed.EngineRunning, feed.EngineRPM, feed.MaxEngineRPM, feed.EngineRunning ? Mathf.Clamp01(feed.EngineLoad) : 0f, feed.NitroActive, feed.TyreSlip, feed.Speed);
        }
    }

    private void Mix(bool running, float rpm, float maxRpm, float load, bool nitro, float slip, float speed)
    {
        var group = EngineGroup;
        var effects = EffectsGroup;
        float high = Mathf.InverseLerp(CrossfadeLowRpm, CrossfadeHighRpm, rpm);
        float engine = running && engineSoundOn ? engineVolume : 0f;
        SetLoop(_lowOn!, engine * (1f - high) * (0.35f + 0.65f * load), rpm / _lowRpm, group);
        SetLoop(_lowOff!, engine * (1f - high) * (1f - load) * 0.6f, rpm / _lowRpm, group);
        SetLoop(_highOn!, engine * high * (0.35f + 0.65f * load), rpm / _highRpm, group);
        SetLoop(_highOff!, engine * high * (1f - load) * 0.6f, rpm / _highRpm, group);

        float boost = useTurbo ? load * Mathf.InverseLerp(2500f, maxRpm, rpm) : 0f;
        SetLoop(_turbo!, turboVolume * boost, 0.7f + 0.6f * boost, group);
        SetLoop(_nitro!, nitro ? 0.6f : 0f, 1f, group);

        float squeal = Mathf.InverseLerp(SquealStart, SquealFull, slip);
        SetLoop(_skid!, skidVolume * squeal, 0.85f + 0.3f * squeal, effects);
        float wind = Mathf.Clamp01(speed / 200f);
        SetLoop(_wind!, windVolume * wind * wind, 0.8f + 0.5f * wind, effects);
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
        source.OutputGroup = EffectsGroup;
        source.Play();
        car.crashSound = source;
        GameObject.Destroy(go, clip.Length);
    }
}
