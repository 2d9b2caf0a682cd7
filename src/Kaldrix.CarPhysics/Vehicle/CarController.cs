using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>
/// The car: inputs, engine and gearbox, brakes, nitro, lights and the physics step that turns them into
/// forces through four ray-cast wheels. Inputs are plain fields so the keyboard, the on-screen controls,
/// the network and the lap tracker all drive a car the same way. Split by concern:
/// CarController.Physics.cs (the step), .Inputs.cs (input paths), .Game.cs (game fields and hooks),
/// .Lights.cs (lights and indicators).
/// </summary>
public sealed partial class CarController : Behaviour
{
    // Wheels.
    public CarWheel? FrontLeftWheel;
    public CarWheel? FrontRightWheel;
    public CarWheel? RearLeftWheel;
    public CarWheel? RearRightWheel;

    /// <summary>Every wheel of the car, front ones first.</summary>
    public CarWheel[] allWheels = Array.Empty<CarWheel>();

    // Inputs, written by whoever drives the car. Values outside the ranges are clamped when used.
    /// <summary>Throttle, 0 to 1.</summary>
    public float gasInput;
    /// <summary>Brake, 0 to 1; held at a standstill it selects reverse.</summary>
    public float brakeInput;
    /// <summary>Steering, −1 (left) to 1 (right).</summary>
    public float steerInput;
    /// <summary>Handbrake on the rear wheels, 0 to 1.</summary>
    public float handbrakeInput;
    /// <summary>Boost: 1 is none, above 1 burns nitro.</summary>
    public float boostInput = 1f;
    /// <summary>Clutch, 0 engaged to 1 open.</summary>
    public float clutchInput;
    public float idleInput;
    public float fuelInput = 1f;
    /// <summary>Extra tyre smoke while the smoke charge lasts.</summary>
    public bool smoking;

    /// <summary>The player may drive this car; false holds every input at rest.</summary>
    public bool canControl = true;

    /// <summary>Something outside the package writes the inputs (a cut-scene, a replay); no input path runs.</summary>
    public bool externalController;

    /// <summary>Holds full throttle and no brake (the garage's smoke preview); the body is frozen while in the garage.</summary>
    public bool permanentGas;

    public bool engineRunning = true;

    // Engine and gearbox tuning.
    /// <summary>Peak torque each driven wheel gets in first gear, N·m.</summary>
    public float engineTorque = 1200f;
    public float minEngineRPM = 800f;
    public float maxEngineRPM = 7000f;
    /// <summary>Top speed, km/h: the gears are spread to it and the governor holds it.</summary>
    public float maxspeed = 200f;
    public int totalGears = 6;
    public float gearShiftingDelay = 0.5f;
    /// <summary>Fraction of the maximum RPM at which the automatic shifts up.</summary>
    public float gearShiftingThreshold = 0.95f;
    /// <summary>Time constant (s) of the engine speed following the wheels through the clutch.</summary>
    public float clutchInertia = 0.25f;
    public bool automaticGear = true;
    /// <summary>The player shifts (<see cref="GearShiftUp"/>, <see cref="GearShiftDown"/>); the clutch stays automatic.</summary>
    public bool semiAutomaticGear;
    public WheelDrive wheelDrive = WheelDrive.RearWheelDrive;

    /// <summary>Brake torque of the whole car at full brake, N·m per wheel before the front/rear split.</summary>
    public float brakeTorque = 2000f;
    /// <summary>The car's brake torque as built, before brake upgrades.</summary>
    public float stockBrakeTorque = 2000f;

    /// <summary>Grip factor of the driven wheels' tyres (1 stock): a speed upgrade fits a softer compound there, so the extra power reaches the road.</summary>
    public float drivenTyreGrip = 1f;

    /// <summary>Handbrake torque on each rear wheel, N·m.</summary>
    public float handbrakeTorque = 5000f;

    // Nitro and smoke.
    public bool useNOS = true;
    /// <summary>Nitro charge, 0 to 100.</summary>
    public float NoS = 100f;
    /// <summary>Upgrade steps of the nitro (0 to 2): a stronger and longer boost.</summary>
    public int extraNitro;
    /// <summary>Smoke charge, 0 to 100; the smoke button works from 100.</summary>
    public float SmokeValue = 100f;

    // Body.
    /// <summary>Drag area Cd·A, m².</summary>
    public float dragArea = 0.6f;
    /// <summary>Downforce coefficient, N per (m/s)².</summary>
    public float downforce = 0.4f;
    /// <summary>Anti-roll stiffness per axle, N/m of compression difference.</summary>
    public float antiRollFront = 12000f;
    public float antiRollRear = 8000f;
    /// <summary>Offset of the centre of mass from the middle of the wheels, car frame, metres.</summary>
    public Vector3 centerOfMassOffset = new(0f, -0.05f, 0f);

    /// <summary>Layers the wheels stand on.</summary>
    public int wheelRayMask = Physics.DefaultRaycastLayers;

    /// <summary>Overrides the shared handling preset for this car when set.</summary>
    public CarBehavior? behaviorOverride;

    // Read-outs.
    /// <summary>Speed, km/h (magnitude of the body's velocity).</summary>
    public float speed;
    /// <summary>Engine speed, RPM.</summary>
    public float engineRPM;
    /// <summary>Current forward gear (0 = first).</summary>
    public int gear;
    /// <summary>1 driving forward, −1 in reverse.</summary>
    public int direction = 1;
    public bool changingGear;
    /// <summary>Body slip angle, degrees: angle between heading and travel, positive when the car slides to its right.</summary>
    public float bodySlipAngle;

    private readonly Powertrain _powertrain = new();
    internal VehicleBody? Body;
    private bool _started;

    /// <summary>The engine and gearbox.</summary>
    public Powertrain Powertrain => _powertrain;

    /// <summary>The handling preset the car uses now.</summary>
    public CarBehavior Behavior => behaviorOverride ?? CarPhysicsSettings.Instance.Behavior;

    protected override void Awake()
    {
        CollectWheels();
    }

    protected override void Start()
    {
        Body ??= RigidbodyVehicleBody.TryCreate(this);
        GameHooks ??= GameObject.GetComponent<ICarGameHooks>();
        ConfigurePowertrain();
        UpdateCenterOfMass();
        _started = true;
    }

    /// <summary>Finds the wheels under the car when they were not assigned: front ones by their flag, sides by their x.</summary>
    public void CollectWheels()
    {
        if (allWheels.Length == 0) allWheels = GameObject.GetComponentsInChildren<CarWheel>(true);
        foreach (var w in allWheels)
        {
            w.CapturePlacement();
            bool left = w.InitialLocalX < 0f;
            if (w.isFront)
            {
                if (left) FrontLeftWheel ??= w; else FrontRightWheel ??= w;
            }
            else
            {
                if (left) RearLeftWheel ??= w; else RearRightWheel ??= w;
            }
        }
        // Front wheels first: the wheel evaluated last in a step is a rear one.
        Array.Sort(allWheels, static (a, b) => b.isFront.CompareTo(a.isFront));
        BuildDriveGroups();
    }

    /// <summary>Copies the tuning fields into the engine and gearbox; ratios are rebuilt when they change.</summary>
    private void ConfigurePowertrain() => ConfigurePowertrain(_powertrain, RearLeftWheel?.radius ?? allWheels.FirstOrDefault()?.radius ?? 0.34f, _drivenCount);

    /// <summary>
    /// An engine and gearbox of their own tuned as this car's, for a car that only looks like this one: a
    /// replayed car's engine sound runs one on its recorded speed. Works on a car that never started.
    /// </summary>
    public Powertrain PowertrainCopy()
    {
        var wheels = allWheels.Length > 0 ? allWheels : GameObject.GetComponentsInChildren<CarWheel>(true);
        var rear = RearLeftWheel ?? wheels.FirstOrDefault(w => !w.isFront) ?? wheels.FirstOrDefault();
        var copy = new Powertrain();
        ConfigurePowertrain(copy, rear?.radius ?? 0.34f, wheels.Count(w => w.canPower));
        copy.AutomaticGear = true;
        return copy;
    }

    private void ConfigurePowertrain(Powertrain p, float radius, int driven)
    {
        bool rebuild = p.MaxSpeed != maxspeed || p.Gears != totalGears || p.MaxEngineRPM != maxEngineRPM
            || p.WheelRadius != radius || p.DrivenWheels != driven || p.GearCount == 0;
        p.EngineTorque = engineTorque;
        p.MinEngineRPM = minEngineRPM;
        p.MaxEngineRPM = maxEngineRPM;
        p.MaxSpeed = maxspeed;
        p.Gears = totalGears;
        p.GearShiftingDelay = gearShiftingDelay;
        p.GearShiftingThreshold = gearShiftingThreshold;
        p.ClutchInertia = clutchInertia;
        p.AutomaticGear = automaticGear && !semiAutomaticGear;
        p.WheelRadius = radius;
        p.DrivenWheels = Math.Max(1, driven);
        if (rebuild) p.Configure();
    }

    /// <summary>Shifts up one gear (semi-automatic and manual driving).</summary>
    public void GearShiftUp() => _powertrain.ShiftUp();

    public void GearShiftDown() => _powertrain.ShiftDown();

    /// <summary>Puts the centre of mass at the middle of the wheels plus <see cref="centerOfMassOffset"/>.</summary>
    public void UpdateCenterOfMass()
    {
        if (Body is null || FrontLeftWheel is null || FrontRightWheel is null || RearLeftWheel is null || RearRightWheel is null) return;
        var t = Transform;
        Vector3 front = (t.InverseTransformPoint(FrontLeftWheel.Transform.Position) + t.InverseTransformPoint(FrontRightWheel.Transform.Position)) * 0.5f;
        Vector3 rear = (t.InverseTransformPoint(RearLeftWheel.Transform.Position) + t.InverseTransformPoint(RearRightWheel.Transform.Position)) * 0.5f;
        Body.SetCenterOfMass((front + rear) * 0.5f + centerOfMassOffset);
    }

    /// <summary>The share of <paramref name="mass"/>'s weight (newtons) <paramref name="wheel"/> carries at rest, from the weight split.</summary>
    public float StaticLoad(CarWheel wheel, float mass)
    {
        float weight = mass * 9.81f;
        if (FrontLeftWheel is null || RearLeftWheel is null) return weight / Math.Max(1, allWheels.Length);
        float fz = FrontLeftWheel.Transform.LocalPosition.Z, rz = RearLeftWheel.Transform.LocalPosition.Z;
        float wheelbase = fz - rz;
        if (wheelbase <= 0.01f) return weight / Math.Max(1, allWheels.Length);
        float front = Mathf.Clamp01(((fz + rz) * 0.5f + centerOfMassOffset.Z - rz) / wheelbase);
        return weight * 0.5f * (wheel.isFront ? front : 1f - front);
    }

    /// <summary>Stops the car where it is: velocities and wheel spins to zero.</summary>
    public void ResetMotion()
    {
        foreach (var w in allWheels) w.spin = 0f;
        Body?.ResetMotion();
    }
}
