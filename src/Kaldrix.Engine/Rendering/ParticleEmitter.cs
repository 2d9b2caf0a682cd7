using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>
/// CPU particles (tyre smoke, rain, snow) in a fixed pool. Game code calls <see cref="Emit(Vector3, Vector3, float, Color, float)"/>
/// or sets an emission rate; each frame particles age, fall, slow down, grow and fade. The pool holds
/// <see cref="MaxParticles"/> scaled by the quality level's particle share; when full, new particles are dropped.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IRegistered
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _emitDebt;
    private Random _random = new(1);
    private int _registryIndex = -1;

    int IRegistered.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    public Material? Material { get; set; }

    /// <summary>Pool size at the highest quality level.</summary>
    public int MaxParticles { get; set; } = 500;

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Seconds of velocity a stretched quad spans.</summary>
    public float StretchSeconds { get; set; } = 0.05f;

    /// <summary>Acceleration in m/s² (gravity pulls rain down; smoke rises with a small upward value).</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Metres a particle's size grows per second.</summary>
    public float SizeGrowth { get; set; }

    /// <summary>Parts of the life spent fading in and fading out.</summary>
    public float FadeIn { get; set; } = 0.1f;

    public float FadeOut { get; set; } = 0.4f;

    /// <summary>Particles a second emitted from a box around the object, with the start values below.</summary>
    public float EmissionRate { get; set; }

    public Vector3 EmitBoxSize { get; set; }
    public Vector3 StartVelocity { get; set; }

    /// <summary>Each velocity component varies by up to this much either way.</summary>
    public Vector3 VelocitySpread { get; set; }

    public float StartSize { get; set; } = 0.5f;
    public Color StartColor { get; set; } = Color.White;
    public float StartLifetime { get; set; } = 2f;

    public int ParticleCount => _count;

    /// <summary>Pool size at the current quality level.</summary>
    public int Capacity => Math.Max(1, (int)(MaxParticles * QualitySettings.Current.ParticleScale));

    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Seeds the spread of emitted particles, for repeatable tests.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    /// <summary>Adds one particle; false when the pool is full.</summary>
    public bool Emit(Vector3 position, Vector3 velocity, float size, Color color, float lifetime)
    {
        EnsurePool();
        if (_count >= _particles.Length || lifetime <= 0f) return false;
        _particles[_count++] = new Particle { Position = position, Velocity = velocity, Size = size, Color = color, Lifetime = lifetime };
        return true;
    }

    /// <summary>Emits <paramref name="count"/> particles with the start values.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var offset = new Vector3(Spread(EmitBoxSize.X * 0.5f), Spread(EmitBoxSize.Y * 0.5f), Spread(EmitBoxSize.Z * 0.5f));
            var velocity = StartVelocity + new Vector3(Spread(VelocitySpread.X), Spread(VelocitySpread.Y), Spread(VelocitySpread.Z));
            if (!Emit(origin + offset, velocity, StartSize, StartColor, StartLifetime)) return;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Colour to draw a particle with: its colour faded in and out over its life.</summary>
    public Color ColorOf(in Particle p)
    {
        float life = p.Life;
        float alpha = 1f;
        if (FadeIn > 0f && life < FadeIn) alpha = life / FadeIn;
        if (FadeOut > 0f && life > 1f - FadeOut) alpha = MathF.Min(alpha, (1f - life) / FadeOut);
        return p.Color with { A = p.Color.A * alpha };
    }

    /// <summary>Ages and moves the particles by <paramref name="dt"/> seconds and removes the dead.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        var accel = Acceleration * dt;
        float grow = SizeGrowth * dt;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + accel) * keep;
            p.Position += p.Velocity * dt;
            p.Size = MathF.Max(0f, p.Size + grow);
            i++;
        }
        if (EmissionRate > 0f)
        {
            _emitDebt += EmissionRate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    protected internal override void OnEnable()
    {
        EnsurePool();
        RenderWorld.For(GameObject).Emitters.Add(this);
    }

    protected internal override void OnDisable() => RenderWorld.For(GameObject).Emitters.Remove(this);

    protected internal override void OnCloned(Component template)
    {
        _registryIndex = -1;
        _particles = Array.Empty<Particle>();
        _count = 0;
        _random = new Random(1);
    }

    private void EnsurePool()
    {
        int capacity = Capacity;
        if (_particles.Length == capacity) return;
        Array.Resize(ref _particles, capacity);
        _count = Math.Min(_count, capacity);
    }

    private float Spread(float range) => range == 0f ? 0f : (_random.NextSingle() * 2f - 1f) * range;
}
