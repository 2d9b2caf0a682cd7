using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// What a traffic car shows and sounds like as it drives: its tail lamps glow brighter while it brakes, and its engine hums on the car group with a pitch that follows its speed and a level
/// that follows its throttle. The two glows are two tail-lamp materials shared by every car of a model,
/// swapped in as the car brakes, so a car spawned (or spawned again) makes no material of its own.
/// </summary>
public sealed class TrafficCarSignals : Behaviour
{
    /// <summary>Tail-lamp glow while driving, as a share of the lamp's full glow; braking shows it all.</summary>
    public const float RunningGlow = 0.3f;

    /// <summary>Share of the car's full brake torque from which the brake lamps light.</summary>
    public const float BrakeShare = 0.25f;

    private const float IdlePitch = 0.55f, PitchPerKmh = 0.012f, MaxPitch = 2f;
    private const float IdleVolume = 0.25f, LoadVolume = 0.35f;

    /// <summary>The model's lamp object, whose renderer carries the tail-lamp material.</summary>
    public Transform? lights;

    public AudioSource? engine;

    private TrafficCarPhysics? _physics;
    private MeshRenderer? _lamps;
    private int _slot = -1;
    private TailLamps? _tail;
    private int _shown = -1;

    /// <summary>A model's tail-lamp material as it glows while driving and while braking.</summary>
    private sealed class TailLamps(Material running, Material braking)
    {
        public readonly Material Running = running, Braking = braking;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, TailLamps> Lamps = new();

    private static TailLamps LampsFor(Material shared) => Lamps.GetValue(shared, static m =>
    {
        var full = m.GetColor(MaterialProperty.EmissionColor);
        var running = new Material(m);
        running.SetColor(MaterialProperty.EmissionColor, full * RunningGlow);
        var braking = new Material(m);
        braking.SetColor(MaterialProperty.EmissionColor, full);
        return new TailLamps(running, braking);
    });

    /// <summary>True while the tail lamps show the brake lights.</summary>
    public bool Braking { get; private set; }

    protected override void OnCloned(Component template)
    {
        _tail = null;
        _lamps = null;
        _slot = -1;
        _shown = -1;
    }

    protected override void Start()
    {
        _physics = GetComponent<TrafficCarPhysics>();
        if (lights?.GameObject.GetComponent<MeshRenderer>() is { } renderer)
        {
            var materials = renderer.Materials;
            for (int i = 0; i < materials.Length; i++)
            {
                if (materials[i] is not { } shared || !shared.Name.Contains("TailLamp", StringComparison.Ordinal)) continue;
                _tail = LampsFor(shared);
                _lamps = renderer;
                _slot = i;
                break;
            }
        }
        if (engine is { Clip: not null } source && !source.IsPlaying) source.Play();
    }

    protected override void Update()
    {
        if (_physics is not { } car) return;
        float speed = MathF.Abs(car.speed);
        // The light touch that holds a car at its speed limit is no stop: a quarter of the full brake is.
        Braking = speed > 1f && car.appliedBrakeTorque > BrakeShare * car.brakeTorque;
        int glow = Braking ? 1 : 0;
        if (_tail is not null && _lamps is not null && glow != _shown && _slot < _lamps.Materials.Length)
        {
            _shown = glow;
            _lamps.Materials[_slot] = Braking ? _tail.Braking : _tail.Running;
        }
        if (engine is not null)
        {
            engine.Pitch = MathF.Min(MaxPitch, IdlePitch + speed * PitchPerKmh);
            engine.Volume = IdleVolume + LoadVolume * Math.Clamp(MathF.Abs(car.motorTorque) / MathF.Max(1f, car.brakeTorque), 0f, 1f);
        }
    }
}
