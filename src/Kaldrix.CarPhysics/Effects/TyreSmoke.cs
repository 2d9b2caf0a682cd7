using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>
/// Tyre smoke of one wheel on one kind of ground: how much to emit now and in which colour. The
/// renderer's particle emitter reads it; the emission follows the wheel's slip speed.
/// </summary>
public sealed class TyreSmoke : Behaviour
{
    /// <summary>Slip speed (m/s) from which smoke starts, and the one at which it is fullest.</summary>
    public const float StartSlipSpeed = 4f;
    public const float FullSlipSpeed = 14f;

    public Color startColor = new(0.9f, 0.9f, 0.9f, 0.6f);

    /// <summary>Particles a second at full smoke.</summary>
    public float maxEmissionRate = 60f;

    /// <summary>Particles a second to emit now.</summary>
    public float emissionRate;

    public CarWheel? wheel;

    protected override void Update()
    {
        if (wheel is null) return;
        var car = wheel.GetComponentInParent<CarController>();
        float amount = wheel.isGrounded ? Mathf.InverseLerp(StartSlipSpeed, FullSlipSpeed, wheel.slipSpeed) : 0f;
        if (car is not null && car.SmokeActive && !wheel.isFront) amount = 1f;
        emissionRate = amount * maxEmissionRate;
    }
}
