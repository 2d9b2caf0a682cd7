using Kaldrix.CarPhysics;
using Kaldrix.Content.Audio;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

namespace Kaldrix.Game.Vehicles;

/// <summary>
/// Plays an exhaust object as the player's engine: the one of its idle, low and high loops nearest the
/// engine speed (see <see cref="EngineBlend"/>), pitched by the engine speed and louder under throttle, and the charger loop the record switched on (the
/// supercharger whining with the engine speed, the turbo with the boost). The object's own source is the
/// engine-sound player whose volume is the master level the garage sets (0.5, or 1 in the sound
/// categories); it plays nothing itself. Everything goes through the mixer's car group. Under a replayed
/// car it follows the <see cref="ICarSoundFeed"/> there instead of a controller.
/// </summary>
public sealed class ExhaustPlayer : Behaviour
{
    private const float IdleRpm = EngineBlend.IdleRpm;
    private const float ChargerVolume = 0.35f;

    private readonly AudioSource?[] _loops = new AudioSource?[5];
    private readonly float[] _recorded = new float[5];
    private CarController? _car;
    private ICarSoundFeed? _feed;
    private AudioSource? _master;
    private readonly EngineBlend _blend = new();

    /// <summary>The master level source: the one <c>VehicleProperties.ExhaustEngineSound</c> finds.</summary>
    public AudioSource? Master => _master;

    protected override void Awake()
    {
        _master = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _master.PlayOnAwake = false;
        _master.Volume = 1f;
    }

    protected override void Start()
    {
        _car = GetComponentInParent<CarController>();
        _feed = _car is null ? GetComponentInParent<ICarSoundFeed>() : null;
        var group = GameObject.Host?.Audio.Mixer.Car;
        if (_master is not null) _master.OutputGroup = group;
        for (int i = 0; i < Transform.ChildCount && i < _loops.Length; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.GetComponent<ExhaustSound>() is not { Samples.Length: > 0 } sound) continue;
            var source = child.GetComponent<AudioSource>() ?? child.AddComponent<AudioSource>();
            source.PlayOnAwake = true;
            source.Clip = sound.Clip;
            source.Loop = true;
            source.Volume = 0f;
            source.SpatialBlend = 0.6f;
            source.MinDistance = 6f;
            source.MaxDistance = 120f;
            source.OutputGroup = group;
            if (child.ActiveInHierarchy) source.Play();
            _loops[i] = source;
            _recorded[i] = sound.Rpm;
        }
    }

    protected override void Update()
    {
        bool running;
        float rpm, load, maxRpm;
        if (_car is { } car)
        {
            (running, rpm, maxRpm) = (car.engineRunning, car.engineRPM, car.maxEngineRPM);
            load = Math.Clamp(car.direction > 0 ? car.gasInput : car.brakeInput, 0f, 1f);
        }
        else if (_feed is { } feed)
        {
            (running, rpm, maxRpm) = (feed.EngineRunning, feed.EngineRPM, feed.MaxEngineRPM);
            load = Math.Clamp(feed.EngineLoad, 0f, 1f);
        }
        else return;
        // A stopped engine (a paused replay) makes no sound, its chargers neither.
        if (!running) rpm = load = 0f;
        float master = _master?.Volume ?? 1f;
        float level = master * (running ? 1f : 0f);
        _blend.Update(rpm, load, Time.DeltaTime);
        for (int i = 0; i < 3; i++) Set(i, level * _blend.Gain(i), rpm);
        float boost = load * Mathf.InverseLerp(IdleRpm, maxRpm, rpm);
        Set(3, running ? master * ChargerVolume * (0.3f + 0.7f * Mathf.InverseLerp(IdleRpm, maxRpm, rpm)) : 0f, 0.6f + rpm / 5000f);
        Set(4, master * ChargerVolume * boost, 0.5f + boost);
    }

    private void Set(int i, float volume, float rpmOrPitch)
    {
        if (_loops[i] is not { } source) return;
        if (!source.IsActiveAndEnabled) return;
        if (!source.IsPlaying) source.Play();
        source.Volume = volume;
        source.Pitch = _recorded[i] > 0f ? Math.Clamp(rpmOrPitch / _recorded[i], 0.25f, 3f) : rpmOrPitch;
    }
}
