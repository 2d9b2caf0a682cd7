using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// The driver of a traffic car. Every frame it follows the road nodes, keeps its lane, picks junction
/// exits, stops at red and amber lights, queues behind stopped cars, steers round what its six rays see,
/// honks, waits and backs off when blocked, and as a police car chases the player. Its outputs
/// (<see cref="AIAccel"/>, <see cref="AISteer"/>, <see cref="AIBrake"/>) drive <see cref="TrafficCarPhysics"/>.
/// </summary>
public sealed partial class TrafficAIVehicle : Behaviour
{
    /// <summary>Police extras of a police template.</summary>
    public sealed class Police
    {
        /// <summary>The light bar, switched on when the chase begins.</summary>
        public GameObject? lights;
        public AudioClip? startTone;
        /// <summary>Siren tones; the first four are used.</summary>
        public AudioClip[] tons = [];
    }

    public const float DrivingWaitRate = 10f;
    public const float ChasingWaitRate = 20f;
    public const float SirenToneSeconds = 10f;
    public const float ChaseRemovalDistance = 250f;
    public const float MaxTargetAngle = 65f;

    /// <summary>A police car closer than this to the player may start chasing.</summary>
    public const float ChaseStartDistance = 25f;

    /// <summary>Player speed, km/h, above which a near police car gives chase.</summary>
    public const float ChaseStartSpeed = 120f;

    public VehicleStatus vehicleStatus = VehicleStatus.AI;
    public float forwardSpeed = 1f;
    public float steerSpeed = 1f;
    public float nextNodeDistance = 10f;
    public float rayCastLentgh = 1f;
    public float rayCastSideLentgh = 1f;
    public float rayCastBackLentgh = 1f;
    public float rayCastAngle = 1f;
    public bool drawGozmos = true;
    public Transform? raycastPoint;
    public LayerMask layerMask = Physics.DefaultRaycastLayers;
    [KeptWhenPooled] public Police police = new();
    public bool fallowMe;
    public float waitTimer;
    public bool trafficStop;

    /// <summary>Braking in a queue behind a car held at a light (or queued itself), so the car behind queues too.</summary>
    public bool queued;
    public bool AIActive = true;
    public Transform? currentNode;
    public Transform? lastNode;
    public Transform? nextNode;
    public WayMove wayMove = WayMove.Center;
    public string myStatue = "";
    public float AIAccel;
    public float AISteer;
    public bool AIBrake;
    public bool oneWay;
    public float widthDistance;
    public float minWidthDistance;
    public float maxWidthDistance;
    public float vehicleSpeed;
    public AudioSource? horn;
    public bool automaticGear = true;
    public bool neutralGear;
    public int currentGear;
    public float motorRPM;
    public float powerShift;
    public float waitingTime;
    public float raycastSteer;
    public float currentFwdSpeed;
    public float stopTimer;
    public float targetAngle;
    public int randomWays;
    public bool wayActive;
    public bool waysActive;
    public bool RearGear;
    public Transform? player;
    public TNode? nodeComponenet;
    public float lentgh;
    public float rotate;
    public bool hitting;
    public float RightHitDistance;
    public float LeftHitDistance;
    public float hittingTimer;
    public bool thiefing;
    public float policeToneChangeTimer = SirenToneSeconds;

    /// <summary>Random source of waits, lanes and exits; tests give it a seed.</summary>
    public Random random = Random.Shared;

    /// <summary>The far-removal component of this car, if it has one.</summary>
    public DestroyFarObject? farObject;

    private bool _listedAsChasing;

    protected override void Awake()
    {
        farObject ??= GetComponent<DestroyFarObject>();
        _body = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        player = AIContoller.manager?.player;
        currentFwdSpeed = forwardSpeed;
        if (vehicleStatus != VehicleStatus.Empty)
        {
            AIActive = true;
            if (currentNode?.GameObject.GetComponent<TNode>() is { mode: TNode.OnWay }) oneWay = true;
        }
        else AIActive = false;
    }

    protected override void OnDestroy() => LeaveChase();

    /// <summary>A car taken off the streets (removed, or put back in the pool) no longer counts as chasing.</summary>
    protected override void OnDisable() => LeaveChase();

    private void LeaveChase()
    {
        if (_listedAsChasing && AIContoller.manager is { } manager) manager.PoliceCars.Remove(Transform);
        _listedAsChasing = false;
    }

    protected override void OnCloned(Component template)
    {
        // The light bar is found again in this copy by its place under the car.
        var source = (TrafficAIVehicle)template;
        police = new Police();
        CopyPolice(source);
        _listedAsChasing = false;
    }

    /// <summary>A pooled car keeps its own police extras and has them set from the template again.</summary>
    protected override void OnRestored(Component template)
    {
        var source = (TrafficAIVehicle)template;
        if (ReferenceEquals(police, source.police)) police = new Police();
        CopyPolice(source);
        _listedAsChasing = false;
    }

    private void CopyPolice(TrafficAIVehicle source)
    {
        police.lights = source.police.lights is { } lights ? Counterpart(source.Transform, lights) : null;
        police.startTone = source.police.startTone;
        police.tons = source.police.tons;
    }

    /// <summary>The part of this car at the place <paramref name="part"/> has under <paramref name="sourceRoot"/>; a part outside it is itself.</summary>
    private GameObject Counterpart(Transform sourceRoot, GameObject part)
    {
        for (var t = part.Transform; t != sourceRoot; t = t.Parent!)
            if (t.Parent is null) return part;
        return Below(sourceRoot, part.Transform).GameObject;
    }

    private Transform Below(Transform sourceRoot, Transform part) =>
        part == sourceRoot ? Transform : Below(sourceRoot, part.Parent!).GetChild(part.GetSiblingIndex());

    protected override void Update()
    {
        float dt = GameObject.Host!.Time.DeltaTime;
        player ??= AIContoller.manager?.player;
        Drive(dt);
    }

    /// <summary>One driving step of <paramref name="dt"/> seconds.</summary>
    public void Drive(float dt)
    {
        if (!AIActive)
        {
            forwardSpeed = Mathf.MoveTowards(forwardSpeed, 0f, dt);
            return;
        }

        AIBrake = false;
        trafficStop = false;
        queued = false;
        currentFwdSpeed = forwardSpeed;
        if (raycastSteer != 0f) raycastSteer *= 1f - Smooth(dt * 10f);
        LeftHitDistance = RightHitDistance = lentgh = rotate = 0f;
        hitting = false;

        CastSensors();
        // Waiting in a queue is no reason to steer round the car ahead: it moves off again the same way.
        if (queued) LeftHitDistance = RightHitDistance = 0f;
        BlockedRoutine(dt);

        if (!AIBrake && !RearGear) AIAccel = currentFwdSpeed / 50f;
        else AIAccel = stopTimer == BrakedStopTimer ? currentFwdSpeed / -100f : 0f;
        SlowForTurn();

        float h = Smooth(dt * 5f);
        raycastSteer = (RightHitDistance + LeftHitDistance) * 50f * h + raycastSteer * (1f - h);

        h = Smooth(steerSpeed / 3f);
        float goal = stopTimer == 0f ? targetAngle / 60f : targetAngle / -40f;
        AISteer = goal * h + AISteer * (1f - h);

        RoleStep(dt);
        Aim();
    }

    /// <summary>Aimed this far off its heading, degrees, a car slows to <see cref="TurnSpeed"/>.</summary>
    public const float SharpTurnAngle = 35f;

    /// <summary>Speed, km/h, a car takes a sharp turn at.</summary>
    public const float TurnSpeed = 18f;

    /// <summary>
    /// Into a sharp turn (a junction exit to the side) a car lifts off and brakes down to turning speed: at
    /// cruising speed it slides wide of the node it turns for, misses it and circles round it.
    /// </summary>
    private void SlowForTurn()
    {
        if (fallowMe || thiefing || RearGear || MathF.Abs(targetAngle) <= SharpTurnAngle) return;
        if (_body is not { } body || body.Velocity.Length() * 3.6f <= TurnSpeed) return;
        AIAccel = 0f;
        AIBrake = true;
    }

    private Rigidbody? _body;

    private void RoleStep(float dt)
    {
        if (fallowMe)
        {
            Chase(dt);
            return;
        }
        if (vehicleStatus == VehicleStatus.Theif && thiefing)
        {
            widthDistance = 0f;
            steerSpeed = 0.6f;
            nextNodeDistance = 30f;
            forwardSpeed = PlayerDistance() > 10f ? 5f : 10f;
        }
        else if (vehicleStatus == VehicleStatus.Police && ShouldStartChase()) StartChase();
        NodeStep();
        waitTimer = DrivingWaitRate;
    }

    private void Chase(float dt)
    {
        widthDistance = 0f;
        nextNode = player;
        forwardSpeed = PlayerDistance() >= 15f ? 25f : 0f;
        if (farObject is not null) farObject.clearDistance = ChaseRemovalDistance;
        if (policeToneChangeTimer != 0f) policeToneChangeTimer = Mathf.MoveTowards(policeToneChangeTimer, 0f, dt);
        else
        {
            if (horn is not null && RandomTone() is { } tone) horn.Clip = tone;
            policeToneChangeTimer = SirenToneSeconds;
        }
        if (horn is not null && !horn.IsPlaying)
        {
            if (RandomTone() is { } tone) horn.Clip = tone;
            horn.Loop = true;
            horn.Play();
            police.lights?.SetActive(true);
            waitTimer = ChasingWaitRate;
        }
        else if (horn is null)
        {
            police.lights?.SetActive(true);
            waitTimer = ChasingWaitRate;
        }
    }

    private AudioClip? RandomTone()
    {
        var tones = police.tons;
        if (tones.Length == 0) return null;
        return tones[random.Next(Math.Min(4, tones.Length))];
    }

    private bool ShouldStartChase()
    {
        if (player is null || PlayerDistance() >= ChaseStartDistance) return false;
        var ui = GameUI.manage;
        if (ui is not null && ui.CatuchingTheif) return false;
        bool othersChasing = AIContoller.manager is { PoliceCars.Count: > 0 };
        bool targetRun = ui is not null && ui.TargetPoint;
        return PlayerSpeed() > ChaseStartSpeed || othersChasing || targetRun;
    }

    /// <summary>The player's car ran into this car: a patrolling police car gives chase unless a thief is being caught.</summary>
    public void OnPlayerCollision()
    {
        if (vehicleStatus != VehicleStatus.Police || fallowMe) return;
        if (GameUI.manage is { CatuchingTheif: true }) return;
        StartChase();
    }

    /// <summary>Starts the chase: the start tone plays and the car joins the manager's chasing list.</summary>
    public void StartChase()
    {
        if (fallowMe) return;
        fallowMe = true;
        if (horn is not null && police.startTone is { } tone)
        {
            horn.Loop = false;
            horn.Clip = tone;
            horn.Play();
        }
        if (AIContoller.manager is { } manager && !_listedAsChasing)
        {
            manager.PoliceCars.Add(Transform);
            _listedAsChasing = true;
        }
    }

    private void Aim()
    {
        if (nextNode is null) return;
        var local = Transform.InverseTransformPoint(nextNode.Position);
        float angle = MathF.Atan2(local.X + widthDistance, local.Z) * Mathf.Rad2Deg + KerbGuard(raycastSteer);
        targetAngle = Math.Clamp(angle, -MaxTargetAngle, MaxTargetAngle);
    }

    /// <summary>How far past a road's half-width a car's centre may be steered round an obstacle.</summary>
    public const float KerbRoom = 1.5f;

    /// <summary>
    /// Steering round what the rays see never takes a car off its street: once its centre is more than
    /// <see cref="KerbRoom"/> past the road's half-width, the part that would push it farther out is
    /// dropped (it brakes and backs off instead).
    /// </summary>
    private float KerbGuard(float steer)
    {
        if (steer == 0f || fallowMe || currentNode is not { } from || nextNode is not { } to) return steer;
        var road = to.GameObject.GetComponent<TNode>() ?? from.GameObject.GetComponent<TNode>();
        if (road is null) return steer;
        var along = to.Position - from.Position;
        along.Y = 0f;
        if (along.LengthSquared() < 1e-4f) return steer;
        var roadRight = Vector3.Transform(Vector3.UnitX, Quat.LookRotation(along));
        var here = Transform.Position - from.Position;
        here.Y = 0f;
        float side = Vector3.Dot(here, roadRight);
        // Positive steer turns towards the car's right, which points the way of the road's right while it drives along it.
        bool carRightIsRoadRight = Vector3.Dot(Transform.Right, roadRight) >= 0f;
        float outward = side >= 0f == carRightIsRoadRight ? 1f : -1f;
        if (MathF.Abs(side) > road.widthDistance + KerbRoom && MathF.Sign(steer) == MathF.Sign(outward)) return 0f;
        return steer;
    }

    private float PlayerDistance() => player is null ? float.PositiveInfinity : Vector3.Distance(player.Position, Transform.Position);

    /// <summary>The player's speed, km/h.</summary>
    public float PlayerSpeed() => TrafficCarPhysics.SpeedOf(player);

    internal static float Smooth(float t)
    {
        t = Mathf.Clamp01(t);
        return t * t * (3f - 2f * t);
    }
}
