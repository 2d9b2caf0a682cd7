using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>
/// One wheel: a ray-cast suspension hung from this object's position (the mount), the tyre's spin
/// state and its last ground contact. The car controller steps its wheels in a fixed order each physics
/// step; every frame the wheel applies camber and track offset to its mount and poses its model.
/// </summary>
public sealed class CarWheel : Behaviour
{
    public const float DistanceScale = 25f;

    /// <summary>Tyre radius, metres.</summary>
    public float radius = 0.34f;

    /// <summary>Suspension travel, metres (the stored setting divided by 10).</summary>
    public float suspensionDistance = 0.2f;

    /// <summary>Spring rate, N/m, and damper rate, N·s/m.</summary>
    public float spring = 35000f;
    public float damper = 3500f;

    /// <summary>Spin inertia of the wheel with its share of the drivetrain, kg·m².</summary>
    public float inertia = 1.5f;

    /// <summary>Camber, degrees; negated on the left side so a positive value tilts both tops inward.</summary>
    public float camber;

    /// <summary>Track offset; the mount moves outward by distance / 25 metres on both sides.</summary>
    public float distance;

    /// <summary>Grip factor of the surface under the wheel (1 on the road); the game may lower it on grass or ice.</summary>
    public float surfaceGrip = 1f;

    /// <summary>The car's own tyres: their grip against the handling preset's curves (1 is the preset's own tyre).</summary>
    public float tyreGrip = 1f;

    /// <summary>Extra grip of an upgraded compound (1 on stock tyres); the car sets it on its driven wheels.</summary>
    public float compoundGrip = 1f;

    /// <summary>Grip factor the tyre has now: its own grip on the surface under it.</summary>
    public float Grip => surfaceGrip * tyreGrip * compoundGrip;

    /// <summary>Rolling-resistance coefficient of the tyre on its surface (road by default; grass and sand drag far more).</summary>
    public float surfaceRolling = RoadRollingResistance;

    /// <summary>Rolling-resistance coefficient of a tyre on tarmac.</summary>
    public const float RoadRollingResistance = 0.012f;

    public bool isFront;
    public bool canSteer;
    public bool canPower;

    /// <summary>The visible wheel, posed every frame; optional.</summary>
    public Transform? wheelModel;

    /// <summary>Smoke emitters per ground surface index, filled by the effects (index 0 is the road).</summary>
    public readonly List<TyreSmoke> smokeParticles = new();

    /// <summary>A template whose start colour random-colour smoke copies.</summary>
    public TyreSmoke? randomSmokeTemplate;

    // Last physics step.
    public WheelHit hit;
    public bool isGrounded;

    /// <summary>Suspension compression, metres (0 fully extended).</summary>
    public float compression;

    /// <summary>Spin, rad/s (positive rolls the car forward).</summary>
    public float spin;

    /// <summary>Steering angle of the wheel, degrees (positive turns right).</summary>
    public float steerAngle;

    /// <summary>Drive torque (N·m) and brake torque (N·m, a magnitude) on the last step.</summary>
    public float driveTorque;
    public float brakeTorque;

    /// <summary>Speed the contact patch slides over the ground, m/s (smoke and skid marks read it).</summary>
    public float slipSpeed;

    /// <summary>Rolled angle of the model, degrees.</summary>
    public float rotationAngle;

    // Contact frame of the current step, filled by the controller.
    internal float ContactVx, ContactVy, MassShare, GravityX, GravityY;
    internal float SlipForce, SlipStiffness, CarCoupling, DriveForce;

    private float _initialLocalX;
    private bool _placed;
    private Transform? _car;
    private Vector3 _restLocalEuler;

    /// <summary>Mount x in the car's frame when the wheel was created, before any track offset.</summary>
    public float InitialLocalX => _initialLocalX;

    /// <summary>The side: -1 for wheels at negative local x (left), +1 otherwise.</summary>
    public float Side => _initialLocalX < 0f ? -1f : 1f;

    protected override void Awake() => CapturePlacement();

    internal void CapturePlacement()
    {
        if (_placed) return;
        _placed = true;
        _initialLocalX = Transform.LocalPosition.X;
        _restLocalEuler = Transform.LocalEulerAngles;
    }

    /// <summary>Applies camber and track offset to the mount (every frame, and once when the car is built).</summary>
    public void ApplyPlacement()
    {
        CapturePlacement();
        float side = Side;
        var local = Transform.LocalPosition;
        local.X = _initialLocalX + side * distance / DistanceScale;
        Transform.LocalPosition = local;
        Transform.LocalRotation = Quat.Euler(_restLocalEuler.X, _restLocalEuler.Y, side < 0f ? -camber : camber);
    }

    protected override void LateUpdate()
    {
        ApplyPlacement();
        PoseModel();
    }

    /// <summary>Puts the visible wheel at the suspension's position with steer, spin and camber.</summary>
    public void PoseModel()
    {
        if (wheelModel is null) return;
        // The car's own root, not the scene root: a car standing on a turntable is a child of it.
        _car ??= GetComponentInParent<CarController>()?.Transform ?? Transform.Root;
        Quaternion carRot = _car.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, carRot);
        float extension = suspensionDistance - compression;
        wheelModel.Position = Transform.Position - up * extension;
        float side = Side;
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathf.Deg2Rad);
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (side < 0f ? -camber : camber) * Mathf.Deg2Rad);
        Quaternion roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, rotationAngle * Mathf.Deg2Rad);
        wheelModel.Rotation = carRot * steer * tilt * roll;
    }
}
