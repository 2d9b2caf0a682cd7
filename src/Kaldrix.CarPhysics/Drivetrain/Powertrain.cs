using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>
/// Engine, clutch and gearbox of one car. Gear ratios follow from the top speed: gear i reaches
/// <see cref="GearTopSpeedFraction"/> of <see cref="MaxSpeed"/> at the maximum RPM, spaced evenly on a
/// log scale, so a tuned car keeps its character whatever its wheel size. <see cref="EngineTorque"/> is
/// the peak torque each driven wheel gets in first gear; higher gears trade it for speed.
/// Automatic shifting reads the RPM the car's road speed implies, not the wheels' spin, so a power
/// slide holds its gear.
/// </summary>
public sealed class Powertrain
{
    public const float RadPerSecToRpm = 60f / (2f * MathF.PI);

    /// <summary>First gear's top speed as a fraction of the car's top speed.</summary>
    public const float FirstGearFraction = 0.38f;

    /// <summary>Share of the RPM range a slipping clutch holds the engine at under full throttle.</summary>
    public const float LaunchFraction = 0.5f;

    /// <summary>Engine drag at the limiter with the throttle shut, as a share of the engine's torque.</summary>
    public const float EngineBrakeShare = 0.3f;

    /// <summary>Slip ratio below which the driven wheels count as gripping for the up-shift at the limiter.</summary>
    public const float GrippingSlip = 0.15f;

    /// <summary>Speed above which the reverse gear gives no more drive, km/h.</summary>
    public const float MaxReverseSpeed = 40f;

    private float[] _ratios = Array.Empty<float>();
    private float _shiftTimer;
    private int _shiftTarget;

    // Tuning (the values Part of the game's tuning writes).
    public float EngineTorque = 1200f;
    public float MinEngineRPM = 800f;
    public float MaxEngineRPM = 7000f;
    public float MaxSpeed = 200f;
    public int Gears = 6;
    public float GearShiftingDelay = 0.5f;
    public float GearShiftingThreshold = 0.95f;
    public float ClutchInertia = 0.25f;
    public bool AutomaticGear = true;

    /// <summary>Holds the automatic in its gear (set while the car slides: a shift there would cut the drive mid-drift).</summary>
    public bool HoldGear;
    public float WheelRadius = 0.34f;
    public int DrivenWheels = 2;

    /// <summary>Top gear's top speed as a fraction of <see cref="MaxSpeed"/>; above 1 the governor sets the top speed.</summary>
    public float GearTopSpeedFraction = 1.1f;

    // State.
    /// <summary>Engine speed, revolutions a minute.</summary>
    public float EngineRPM { get; private set; }

    /// <summary>Current forward gear, 0 = first; the reverse gear is <see cref="Reverse"/>.</summary>
    public int Gear { get; private set; }

    public bool Reverse { get; private set; }
    public bool ChangingGear => _shiftTimer > 0f;
    public int GearCount => _ratios.Length;

    /// <summary>Total ratio (gearbox × final drive) of a forward gear.</summary>
    public float Ratio(int gear) => _ratios[Math.Clamp(gear, 0, _ratios.Length - 1)];

    public float CurrentRatio => Reverse ? -Ratio(0) : Ratio(Gear);

    /// <summary>Recomputes the gear ratios after a change of tuning; keeps the state.</summary>
    public void Configure()
    {
        int n = Math.Max(1, Gears);
        if (_ratios.Length != n) _ratios = new float[n];
        float maxOmega = MaxEngineRPM / RadPerSecToRpm;
        float top = MathF.Max(MaxSpeed, 10f) / 3.6f;
        for (int i = 0; i < n; i++)
        {
            float f = n == 1
                ? GearTopSpeedFraction
                : FirstGearFraction * MathF.Pow(GearTopSpeedFraction / FirstGearFraction, i / (float)(n - 1));
            _ratios[i] = maxOmega * WheelRadius / (top * f);
        }
        Gear = Math.Clamp(Gear, 0, n - 1);
        if (EngineRPM < MinEngineRPM) EngineRPM = MinEngineRPM;
    }

    public void ShiftUp()
    {
        if (ChangingGear) return;
        if (Reverse) { StartShift(0, false); return; }
        if (Gear < _ratios.Length - 1) StartShift(Gear + 1, false);
    }

    public void ShiftDown()
    {
        if (ChangingGear) return;
        if (Gear > 0) StartShift(Gear - 1, false);
    }

    /// <summary>Selects reverse (true) or first gear (false) at once, as the automatic does at a standstill.</summary>
    public void SelectDirection(bool reverse)
    {
        if (Reverse == reverse) return;
        Reverse = reverse;
        Gear = 0;
        _shiftTimer = 0f;
    }

    private void StartShift(int target, bool reverse)
    {
        _shiftTarget = target;
        Reverse = reverse;
        _shiftTimer = MathF.Max(GearShiftingDelay, 0.0001f);
    }

    /// <summary>
    /// Advances the engine by <paramref name="dt"/> and returns the total drive torque for the driven
    /// wheels (N·m, signed along the car's forward direction).
    /// </summary>
    /// <param name="throttle">0 to 1.</param>
    /// <param name="clutch">0 engaged to 1 open (the player's clutch).</param>
    /// <param name="drivenWheelSpin">Mean spin of the driven wheels, rad/s.</param>
    /// <param name="forwardSpeed">Road speed along the car's heading, m/s.</param>
    /// <param name="drivenSlip">Largest slip ratio of the driven wheels on the ground.</param>
    /// <param name="torqueMultiplier">Boost and traction-help factor.</param>
    public float Step(float dt, float throttle, float clutch, float drivenWheelSpin, float forwardSpeed, float drivenSlip, float torqueMultiplier)
    {
        if (_ratios.Length == 0) Configure();
        throttle = Mathf.Clamp01(throttle);

        if (_shiftTimer > 0f)
        {
            _shiftTimer -= dt;
            if (_shiftTimer <= 0f)
            {
                _shiftTimer = 0f;
                Gear = _shiftTarget;
            }
        }
        else if (AutomaticGear && !Reverse && !HoldGear)
        {
            AutoShift(forwardSpeed, drivenSlip, MathF.Abs(drivenWheelSpin) * Ratio(Gear) * RadPerSecToRpm);
        }

        float ratio = Reverse ? Ratio(0) : Ratio(Gear);
        float engagement = ChangingGear ? 0f : 1f - Mathf.Clamp01(clutch);
        float wheelRpm = MathF.Abs(drivenWheelSpin) * ratio * RadPerSecToRpm;
        float freeRpm = MinEngineRPM + throttle * (MaxEngineRPM - MinEngineRPM);
        // A slipping clutch holds the engine above idle while the wheels catch up.
        float coupled = MathF.Max(wheelRpm, MinEngineRPM + throttle * LaunchFraction * (MaxEngineRPM - MinEngineRPM));
        float target = Mathf.LerpUnclamped(freeRpm, MathF.Min(coupled, MaxEngineRPM * 1.02f), engagement);
        float follow = Mathf.Clamp01(dt / MathF.Max(ClutchInertia, 0.01f));
        EngineRPM = Mathf.Clamp(EngineRPM + (target - EngineRPM) * follow, MinEngineRPM, MaxEngineRPM * 1.02f);

        if (engagement <= 0f) return 0f;
        if (throttle <= 0f)
        {
            // Off the throttle a turning engine drags the driven wheels, more the higher it revs: a lift
            // in a slide loads the rear tyres and the car tucks in or spins rather than coasting sideways.
            if (Reverse) return 0f;
            float revs = Mathf.Clamp01((EngineRPM - MinEngineRPM) / MathF.Max(MaxEngineRPM - MinEngineRPM, 1f));
            return -EngineBrakeShare * EngineTorque * DrivenWheels * (ratio / Ratio(0)) * engagement * revs;
        }
        if (EngineRPM >= MaxEngineRPM && wheelRpm >= MaxEngineRPM) return 0f; // rev limiter

        float speedKmh = forwardSpeed * 3.6f;
        float governor = Reverse
            ? Mathf.Clamp01((MaxReverseSpeed + speedKmh) / 5f)
            : Mathf.Clamp01((MaxSpeed - speedKmh) / (0.01f * MaxSpeed));
        float perWheelFirstGear = EngineTorque * EngineCurve.Evaluate(EngineRPM, MinEngineRPM, MaxEngineRPM);
        float torque = perWheelFirstGear * DrivenWheels * (ratio / Ratio(0)) * throttle * engagement * governor * torqueMultiplier;
        return Reverse ? -torque : torque;
    }

    private void AutoShift(float forwardSpeed, float drivenSlip, float wheelRpm)
    {
        float speedRpm = MathF.Max(forwardSpeed, 0f) / WheelRadius * RadPerSecToRpm;
        float upAt = MaxEngineRPM * GearShiftingThreshold;
        // A slide's wheel spin does not shift up; a gripping car at the limiter does.
        bool atLimiter = wheelRpm >= upAt && MathF.Abs(drivenSlip) < GrippingSlip && forwardSpeed > 1f;
        if (Gear < _ratios.Length - 1 && (speedRpm * Ratio(Gear) >= upAt || atLimiter))
        {
            StartShift(Gear + 1, false);
            return;
        }
        // Down when the lower gear would sit comfortably below the up-shift point.
        if (Gear > 0 && speedRpm * Ratio(Gear - 1) < upAt * 0.8f)
            StartShift(Gear - 1, false);
    }
}
