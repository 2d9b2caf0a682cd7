using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// The cheap physics of a traffic car: one rigid body on four ray-cast wheels. Each physics step it reads
/// the driver's throttle, brake and steering and turns them into suspension, tyre and drive forces, with
/// the speed caps of its role (ordinary traffic, chasing police, fleeing thief).
/// </summary>
public sealed class TrafficCarPhysics : Behaviour
{
    /// <summary>Body speed (m/s) to the speed figure the caps compare.</summary>
    public const float SpeedFigure = 2.7f;

    /// <summary>Caps and torque factors by role: may accelerate up to the limit, torque = throttle × factor.</summary>
    public static readonly (float MinLimit, float MaxLimit, float TorqueFactor) ChaseCap = (30f, 140f, 10000f);
    public static readonly (float MinLimit, float MaxLimit, float TorqueFactor) FleeCap = (25f, 80f, 5000f);
    public static readonly (float Limit, float TorqueFactor) TrafficCap = (25f, 10000f);

    /// <summary>Brake torque of a car above its speed cap.</summary>
    public const float OverLimitBrakeTorque = 1000f;

    public TrafficAIVehicle? driver;
    public AudioSource? horn;

    /// <summary>Wheel mounts in the car's frame: front left, front right, rear left, rear right, at the wheel centre when the car rests.</summary>
    public Vector3[] wheelPositions = [new(-0.75f, 0.34f, 1.3f), new(0.75f, 0.34f, 1.3f), new(-0.75f, 0.34f, -1.3f), new(0.75f, 0.34f, -1.3f)];

    /// <summary>Visible wheels, spun and steered to match (same order, may be empty).</summary>
    public Transform?[] wheelModels = [];

    public float wheelRadius = 0.34f;
    public float suspensionDistance = 0.2f;
    public float spring = 40000f;
    public float damper = 4500f;
    public float maxSteerAngle = 35f;

    /// <summary>Full brake torque over the four wheels, N·m.</summary>
    public float brakeTorque = 12000f;

    /// <summary>Tyre grip as a share of the wheel's load.</summary>
    public float grip = 1.1f;

    /// <summary>Speed, km/h, at which steering is halved.</summary>
    public float steerHalfSpeed = 60f;

    public LayerMask groundMask = Physics.DefaultRaycastLayers;

    /// <summary>This step's figures, for tests and the dashboard of a debug view.</summary>
    public float speed;
    public float motorTorque;
    public float appliedBrakeTorque;
    public float steerAngle;
    public int groundedWheels;

    private Rigidbody? _body;
    // A pooled car keeps its own buffers and has them refilled when it is spawned again.
    [KeptWhenPooled] private float[] _compression = new float[4];
    [KeptWhenPooled] private float[] _spin = new float[4];
    [KeptWhenPooled] private Quaternion[] _modelRest = [];
    [KeptWhenPooled] private Vector3[] _ownWheelPositions = [];

    public Rigidbody? Body => _body;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        driver ??= GetComponent<TrafficAIVehicle>();
        if (driver is not null && horn is not null) driver.horn = horn;
        if (_modelRest.Length != wheelModels.Length) _modelRest = new Quaternion[wheelModels.Length];
        for (int i = 0; i < wheelModels.Length; i++) _modelRest[i] = wheelModels[i]?.LocalRotation ?? Quaternion.Identity;
    }

    protected override void OnCloned(Component template)
    {
        wheelPositions = _ownWheelPositions = (Vector3[])wheelPositions.Clone();
        _compression = new float[4];
        _spin = new float[4];
        // Filled when the copy wakes; made now so a copy made ahead of time allocates nothing then.
        _modelRest = new Quaternion[wheelModels.Length];
    }

    protected override void OnRestored(Component template)
    {
        var source = (TrafficCarPhysics)template;
        if (_ownWheelPositions.Length != source.wheelPositions.Length) _ownWheelPositions = new Vector3[source.wheelPositions.Length];
        source.wheelPositions.CopyTo(_ownWheelPositions, 0);
        wheelPositions = _ownWheelPositions;
        Array.Clear(_compression);
        Array.Clear(_spin);
    }

    protected override void FixedUpdate()
    {
        if (_body is null || _body.IsKinematic) return;
        Step(GameObject.Host!.Time.FixedDeltaTime);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (driver is null) return;
        var player = AIContoller.manager?.player;
        if (player is not null && collision.Transform.Root == player.Root) driver.OnPlayerCollision();
    }

    /// <summary>The speed of a car in km/h: its controller's reading, else its body's speed.</summary>
    public static float SpeedOf(Transform? car)
    {
        if (car is null) return 0f;
        var go = car.GameObject;
        if (go.GetComponent<CarController>() is { } controller) return controller.speed;
        if (go.GetComponent<Rigidbody>() is { } body) return body.Velocity.Length() * 3.6f;
        return 0f;
    }

    /// <summary>The motor torque and brake the driver's outputs give at the current speed.</summary>
    public void Drivetrain(out float torque, out float brake)
    {
        var d = driver;
        brake = 0f;
        torque = 0f;
        if (d is null || d.vehicleStatus == VehicleStatus.Empty)
        {
            brake = brakeTorque;
            return;
        }
        if (d.AIBrake) brake = brakeTorque;
        float limit, factor;
        if (d.fallowMe)
        {
            limit = Math.Clamp(SpeedOf(d.nextNode), ChaseCap.MinLimit, ChaseCap.MaxLimit);
            factor = ChaseCap.TorqueFactor;
        }
        else if (d.thiefing)
        {
            limit = Math.Clamp(SpeedOf(d.player), FleeCap.MinLimit, FleeCap.MaxLimit);
            factor = FleeCap.TorqueFactor;
        }
        else
        {
            limit = TrafficCap.Limit;
            factor = TrafficCap.TorqueFactor;
        }
        if (speed <= limit) torque = d.AIAccel * factor;
        else brake = MathF.Max(brake, OverLimitBrakeTorque);
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        var body = _body!;
        var velocity = body.Velocity;
        speed = velocity.Length() * SpeedFigure;
        Drivetrain(out motorTorque, out appliedBrakeTorque);

        float steer = driver?.AISteer ?? 0f;
        float speedKmh = velocity.Length() * 3.6f;
        steerAngle = Math.Clamp(steer, -1f, 1f) * maxSteerAngle / (1f + speedKmh / steerHalfSpeed);

        var rotation = body.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float quarterMass = body.Mass * 0.25f;
        float rayLength = suspensionDistance + wheelRadius;
        groundedWheels = 0;

        for (int i = 0; i < 4; i++)
        {
            var mount = Transform.TransformPoint(wheelPositions[i] + new Vector3(0f, suspensionDistance, 0f));
            if (!Physics.Raycast(mount, -up, out var hit, rayLength, groundMask) || IsSelf(hit.Collider))
            {
                _compression[i] = 0f;
                continue;
            }
            groundedWheels++;
            float compression = rayLength - hit.Distance;
            float compressionSpeed = (compression - _compression[i]) / dt;
            _compression[i] = compression;
            float load = MathF.Max(0f, compression * spring + compressionSpeed * damper);
            body.AddForceAtPosition(up * load, hit.Point);

            bool front = i < 2;
            var wheelForward = forward;
            var wheelRight = right;
            if (front && steerAngle != 0f)
            {
                var turn = Quaternion.CreateFromAxisAngle(up, steerAngle * Mathf.Deg2Rad);
                wheelForward = Vector3.Transform(forward, turn);
                wheelRight = Vector3.Transform(right, turn);
            }
            var pointVelocity = body.GetPointVelocity(hit.Point);
            float vLong = Vector3.Dot(pointVelocity, wheelForward);
            float vLat = Vector3.Dot(pointVelocity, wheelRight);

            // Drive and brake share the four wheels; the brake pulls towards standstill and holds there.
            float drive = motorTorque * 0.25f / wheelRadius;
            float brakeMax = appliedBrakeTorque * 0.25f / wheelRadius;
            float stop = -vLong * quarterMass / dt;
            float longitudinal = drive + Math.Clamp(stop - drive, -brakeMax, brakeMax);
            float lateral = -vLat * quarterMass / dt;
            float limit = load * grip;
            float total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
            if (total > limit && total > 0f)
            {
                float k = limit / total;
                longitudinal *= k;
                lateral *= k;
            }
            body.AddForceAtPosition(wheelForward * longitudinal + wheelRight * lateral, hit.Point);
            _spin[i] += vLong / wheelRadius * dt;
        }
    }

    private bool IsSelf(Collider collider) => collider.AttachedRigidbody == _body;

    protected override void LateUpdate()
    {
        for (int i = 0; i < wheelModels.Length && i < 4; i++)
        {
            if (wheelModels[i] is not { } model) continue;
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin[i]);
            var turn = i < 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathf.Deg2Rad) : Quaternion.Identity;
            model.LocalRotation = turn * spin * _modelRest[i];
        }
    }
}
