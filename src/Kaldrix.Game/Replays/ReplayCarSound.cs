using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Online.Laps;

namespace Kaldrix.Game.Replays;

/// <summary>
/// What a replayed car's sounds follow, worked out from its recording, which holds poses and wheel spin
/// but not the engine: the road speed and the slide from the recorded poses, the revs from that speed and
/// the wheel spin through an engine and gearbox tuned as the car's (shifting as the automatic did), and
/// the throttle from how the car gathered speed or spun its wheels. Silent while the replay is paused.
/// </summary>
public sealed class ReplayCarSound : Behaviour, ICarSoundFeed
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Body slip angle (degrees) above which the gearbox holds its gear, as it does in a live slide.</summary>
    private const float HoldGearSlipAngle = 12f;

    /// <summary>How quickly the worked-out throttle follows its target, per second.</summary>
    private const float LoadFollow = 6f;

    private CarRecording? _car;
    private float _interval = 1f / LapRecording.DefaultSampleRate;
    private Powertrain _powertrain = new();
    private float _wheelRadius = 0.34f;
    private bool _fresh = true;
    private float _lastClock = -1f;

    public bool EngineRunning { get; private set; }
    public float EngineRPM { get; private set; }
    public float MaxEngineRPM => _powertrain.MaxEngineRPM;
    public float EngineLoad { get; private set; }
    public bool NitroActive { get; private set; }
    public float TyreSlip { get; private set; }
    public float Speed { get; private set; }

    /// <summary>The gear the engine is in, 0 = first.</summary>
    public int Gear => _powertrain.Gear;

    /// <summary>Plays <paramref name="car"/> through <paramref name="powertrain"/>, whose wheel radius turns the recorded spin into road speed.</summary>
    public void Use(CarRecording car, float sampleInterval, Powertrain powertrain)
    {
        _car = car;
        _interval = sampleInterval > 0f ? sampleInterval : _interval;
        _powertrain = powertrain;
        _wheelRadius = powertrain.WheelRadius;
        EngineRPM = powertrain.MinEngineRPM;
        _fresh = true;
    }

    /// <summary>
    /// Follows the recording to <paramref name="clock"/> after <paramref name="step"/> seconds of replay;
    /// no time passed (paused) or a car past its recording's end is silent.
    /// </summary>
    public void Follow(float clock, float step)
    {
        var car = _car;
        if (MathF.Abs(clock - _lastClock - step) > 0.25f) _fresh = true;
        _lastClock = clock;
        if (car is null || car.Count < 3 || step <= 0f || clock >= car.Duration(_interval))
        {
            EngineRunning = false;
            TyreSlip = Speed = 0f;
            NitroActive = false;
            return;
        }
        float h = _interval;
        float t = MathF.Max(clock, 2f * h);
        car.TrySampleAt(t - 2f * h, h, out var a);
        car.TrySampleAt(t - h, h, out var b);
        car.TrySampleAt(t, h, out var c);
        var velocity = (c.Position - b.Position) / h;
        var before = (b.Position - a.Position) / h;
        var forward = Vector3.Transform(Vector3.UnitZ, c.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, c.Rotation);
        float along = Vector3.Dot(velocity, forward);
        float across = Vector3.Dot(velocity, right);
        float accel = (along - Vector3.Dot(before, forward)) / h;
        float spin = c.WheelSpin * TwoPi;
        float wheelSpeed = spin * _wheelRadius;
        float wheelSlip = wheelSpeed - along;

        Speed = velocity.Length() * 3.6f;
        TyreSlip = MathF.Sqrt(wheelSlip * wheelSlip + across * across);
        NitroActive = (c.Flags & CarSampleFlags.Nitro) != 0;
        bool reverse = (c.Flags & CarSampleFlags.Reverse) != 0;

        // Braking is off the throttle; gathering speed, or wheels turning faster than the car goes, is on it.
        float target = (c.Flags & CarSampleFlags.Brake) != 0 ? 0f
            : NitroActive ? 1f
            : MathF.Max(Mathf.Clamp01((accel + 1f) / 4f), Mathf.Clamp01((MathF.Abs(wheelSpeed) - MathF.Abs(along) - 1f) / 4f));
        // From the start or after a jump it is where it should be at once.
        EngineLoad = _fresh ? target : EngineLoad + (target - EngineLoad) * Mathf.Clamp01(step * LoadFollow);
        _fresh = false;

        _powertrain.SelectDirection(reverse);
        float slipAngle = MathF.Atan2(MathF.Abs(across), MathF.Max(MathF.Abs(along), 0.5f)) * Mathf.Rad2Deg;
        _powertrain.HoldGear = slipAngle > HoldGearSlipAngle;
        float slipRatio = MathF.Abs(along) > 0.5f ? wheelSlip / MathF.Abs(along) : 0f;
        _powertrain.Step(step, EngineLoad, 0f, spin, along, slipRatio, 1f);
        EngineRPM = _powertrain.EngineRPM;
        EngineRunning = true;
    }
}
