using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>
/// Tyre smoke of one wheel on one kind of ground: follows the contact patch and emits by slip speed
/// through the particle emitter on its object, in <see cref="startColor"/> lit by the scene's sky and
/// sun, so the smoke is as bright as the world around it and never glows in a dusk or night scene.
/// </summary>
public sealed class TyreSmoke : Behaviour
{
    /// <summary>Slip speed (m/s) from which smoke starts, and the one at which it is fullest.</summary>
    public const float StartSlipSpeed = 4f;
    public const float FullSlipSpeed = 14f;

    /// <summary>Colour before lighting; thin, as many puffs overlap in a long slide.</summary>
    public Color startColor = new(0.9f, 0.9f, 0.92f, 0.2f);

    /// <summary>Particles a second at full smoke.</summary>
    public float maxEmissionRate = 45f;

    /// <summary>Particles a second to emit now.</summary>
    public float emissionRate;

    public CarWheel? wheel;

    private ParticleEmitter? _emitter;
    private CarController? _car;

    protected override void Start()
    {
        _emitter = GetComponent<ParticleEmitter>();
        _car = wheel?.GetComponentInParent<CarController>();
    }

    protected override void Update()
    {
        if (wheel is null) return;
        float amount = wheel.isGrounded ? Mathf.InverseLerp(StartSlipSpeed, FullSlipSpeed, wheel.slipSpeed) : 0f;
        if (_car is { SmokeActive: true } && !wheel.isFront && wheel.isGrounded) amount = 1f;
        emissionRate = amount * maxEmissionRate;
        if (_emitter is null) return;
        _emitter.EmissionRate = emissionRate;
        _emitter.StartColor = Lit(startColor);
        if (wheel.isGrounded) Transform.Position = wheel.hit.point + new Vector3(0f, 0.15f, 0f);
    }

    /// <summary>Share of the sun's light that reaches the smoke's side (a thin cloud lets most through).</summary>
    private const float SunShare = 0.55f;

    private static Color Lit(Color c)
    {
        var settings = RenderSettings.Active;
        var sky = settings.AmbientSkyColor;
        var light = new Vector3(sky.R, sky.G, sky.B);
        if (settings.Sun is { IsActiveAndEnabled: true } sun)
        {
            var s = sun.Color;
            light += new Vector3(s.R, s.G, s.B) * sun.Intensity * SunShare;
        }
        light = Vector3.Min(light, Vector3.One);
        return new Color(c.R * light.X, c.G * light.Y, c.B * light.Z, c.A);
    }
}
