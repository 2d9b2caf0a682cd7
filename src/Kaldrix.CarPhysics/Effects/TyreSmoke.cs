using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>
/// Tyre smoke of one wheel on one kind of ground: follows the contact patch and emits by slip speed
/// in <see cref="startColor"/> through the particle emitter on its object.
/// </summary>
public sealed class TyreSmoke : Behaviour
{
    /// <summary>Slip speed (m/s) from which smoke starts, and the one at which it is fullest.</summary>
    public const float StartSlipSpeed = 4f;
    public const float FullSlipSpeed = 14f;

    public Color startColor = new(0.88f, 0.88f, 0.9f, 0.4f);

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
        _emitter.StartColor = startColor;
        if (wheel.isGrounded) Transform.Position = wheel.hit.point + new Vector3(0f, 0.15f, 0f);
    }
}
