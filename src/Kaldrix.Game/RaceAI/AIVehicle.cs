using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.RaceAI;

/// <summary>
/// The lap tracker of a car: times and counts laps, measures progress along the racing line, spots the
/// wrong way, puts a lost car back on the line and, for racers and finished cars, drives.
/// </summary>
public sealed partial class AIVehicle : Behaviour, ICarAIDriver
{
    private const float RunningNodeDistance = 25f;
    private const float LostFactor = 10f;
    private const int BackwardNodesForRespawn = 5;
    private const int MaxBackwardNodes = 6;
    private const float BrakeAccel = -25f;
    private const float MaxTargetAngle = 65f;
    private const float SideOffset = 2f;
    private const float RespawnHeight = 1f;
    private const float RespawnFreeze = 0.2f;
    private const int RespawnsBeforeSkipping = 3;
    private AINode? _lastRespawnAt;
    private int _respawnsHere;
    private const float WrongWayDot = 0.5f;
    private const float WrongWayYawRate = 0.8f;
    private const float StuckSpeed = 5f;
    private const float UprightDot = 0.5f;

    /// <summary>Seconds a driven car may go without reaching a node before it is put back at its checkpoint.</summary>
    public const float NoProgressSeconds = 12f;

    /// <summary>Seconds left before a driven car that reaches no node is put back.</summary>
    public float noProgressTimer = NoProgressSeconds;

    /// <summary>Copied to <see cref="restTimeer"/> at start.</summary>
    public float carRestTime = 5f;

    /// <summary>Steering smoothing rate.</summary>
    public float steerSpeed = 1f;

    /// <summary>Reach radius of the next node for racers; ten times it is the lost-car distance.</summary>
    public float nextNodeDistance = 5f;

    /// <summary>A point at the car's nose; every distance and plane test uses it.</summary>
    public Transform? frontPoint;

    /// <summary>The steering segment's start.</summary>
    public AINode? currentNode;

    /// <summary>The steering target.</summary>
    public AINode? nextNode;

    /// <summary>The respawn checkpoint: the last node reached in order.</summary>
    public AINode? wrongNode;

    /// <summary>Lap being driven, from 1.</summary>
    public int currentLap;

    /// <summary>Time of the lap in progress.</summary>
    public float playerCurrentTime;

    /// <summary>Best lap time of this mode and level; 0 means none.</summary>
    public float playerBestTime;

    /// <summary>Time of the last completed lap.</summary>
    public float playerLastTime;

    /// <summary>Throttle output.</summary>
    public float AIAccel;

    /// <summary>Steering output: target angle ÷ 60, smoothed.</summary>
    public float AISteer;

    /// <summary>Handbrake output.</summary>
    public float AIHandBrake;

    /// <summary>Brake output.</summary>
    public bool AIBrake;

    /// <summary>Nitro output.</summary>
    public bool AINitro;

    /// <summary>This car's controller.</summary>
    public CarController? vehicleControl;

    /// <summary>Advance <see cref="nextNode"/> at the end of the frame.</summary>
    public bool goNextNode = true;

    /// <summary>A lap was just counted at the finish node.</summary>
    public bool getLap;

    /// <summary>Nodes fallen back behind, kept in 0..6.</summary>
    public int carPreviousNodes;

    /// <summary>Last steering angle to the target, degrees.</summary>
    public float targetAngle;

    /// <summary>Copy of <see cref="carRestTime"/>.</summary>
    public float restTimeer;

    /// <summary>Progress in nodes.</summary>
    public int posNode;

    /// <summary>Best progress figure reached so far.</summary>
    public float posDistLast;

    /// <summary>Lateral offset direction of a racer.</summary>
    public Vector3 sideAngle;

    /// <summary>Police light bar on the model, if any.</summary>
    public GameObject? policeLights;

    /// <summary>Progress segment start.</summary>
    public AINode? currentNode2;

    /// <summary>Progress segment end.</summary>
    public AINode? nextNode2;

    /// <summary>True while the car is at or beyond its best progress; drifts score only then.</summary>
    public bool driftCoin = true;

    /// <summary>Respawn freeze marker.</summary>
    public float crashRestTimer;

    /// <summary>A respawn is settling.</summary>
    public bool restCar;

    /// <summary>Node count of all completed laps.</summary>
    public int nodeStatus;

    /// <summary>Raised when the car is put back on the line (sound and tests).</summary>
    public event Action<AIVehicle>? Respawned;

    float ICarAIDriver.AIAccel => AIAccel;
    float ICarAIDriver.AISteer => AISteer;
    float ICarAIDriver.AIHandBrake => AIHandBrake;
    bool ICarAIDriver.AIBrake => AIBrake;
    bool ICarAIDriver.AINitro => AINitro;

    private string _bestTimeKey = "";
    private Rigidbody? _body;

    /// <summary>True for the car this device's player drives.</summary>
    public bool IsPlayerCar => vehicleControl is not null && ReferenceEquals(vehicleControl, AIControl.CurrentVehicle);

    protected override void Awake()
    {
        if (AIControl.manage is null) Enabled = false;
    }

    protected override void Start()
    {
        restTimeer = carRestTime;
        currentLap = 1;
        vehicleControl = GetComponent<CarController>();
        _body = GetComponent<Rigidbody>();
        currentNode = nextNode;
        currentNode2 = nextNode;
        nextNode2 = nextNode;
        wrongNode = nextNode?.nextNode;
        var control = AIControl.manage;
        if (control is not null)
        {
            _bestTimeKey = PrefKeys.BestTime(control.gameMode, control.SceneIndex);
            playerBestTime = Preferences.Game.GetFloat(_bestTimeKey);
            // Room for every lap, so a lap's end adds its time without growing the list mid-race.
            lapTimes.Capacity = Math.Max(lapTimes.Capacity, control.laps + 2);
        }
        if (policeLights is not null && vehicleControl is { AICarActive: true }) policeLights.SetActive(false);
    }

    /// <summary>
    /// Tracking and driving run on the physics step, not per frame, so a race comes out the same at any
    /// frame rate: lap clocks, node and plane tests, timers and the steering smoothing all advance by the
    /// step's time, and the outputs reach the car's inputs before its next step.
    /// </summary>
    protected override void FixedUpdate()
    {
        var ui = GameUI.manage;
        float dt = Time.FixedDeltaTime;
        _stepSeconds = dt;
        if (ui is not null && ui.gameStarted && vehicleControl is { playerGameFinished: false } running)
        {
            playerCurrentTime += dt;
            raceSeconds += dt;
            if (OffRoad(running)) offRoadSeconds += dt;
        }
        else if (ui is not null && ui.gameStarted)
        {
            playerCurrentTime += dt;
        }
        DrivingStep();
        if (wrongNode is not null) nextNodeDistance = RunningNodeDistance;
        if (vehicleControl is { } car) CarGameHooks.ApplyTrackerOutputs(car);
    }

    private float _stepSeconds = 0.02f;

    /// <summary>Seconds of every completed lap, in order (racers and the player's car).</summary>
    public readonly List<float> lapTimes = new();

    /// <summary>Times the car was put back on the line this race.</summary>
    public int respawns;

    /// <summary>Seconds of the race (until this car finished) with two or more wheels off the road.</summary>
    public float offRoadSeconds;

    /// <summary>Seconds of the race until this car finished.</summary>
    public float raceSeconds;

    private float _lapClock;

    /// <summary>Two or more wheels on grass, sand or other ground that is not the road.</summary>
    private static bool OffRoad(CarController car)
    {
        int off = 0;
        foreach (var w in car.allWheels)
            if (w.isGrounded && w.hit.collider is { } ground && SurfaceGrip.IsOffRoad(ground)) off++;
        return off >= 2;
    }

    private Vector3 FrontPosition => (frontPoint ?? Transform).Position;

    private static bool HasPassed(AINode node, Vector3 front) =>
        Vector3.Dot(node.Transform.Forward, node.Transform.Position - front) < 0f;

    /// <summary>One frame of tracking and driving.</summary>
    public void DrivingStep()
    {
        var car = vehicleControl;
        if (car is null) return;
        var ui = GameUI.manage;

        SettleRespawn(car);
        TrackProgress(car, ui);
        UpdateProgressFigures(car, ui);

        if (nextNode is not null)
        {
            Vector3 front = FrontPosition;
            if (car.vehicleMode == VehicleMode.Player) FollowAsPlayer(car, ui, front);
            else FollowAsRacer(front);

            if (Vector3.Distance(front, nextNode.Transform.Position) > LostFactor * nextNodeDistance)
            {
                carPreviousNodes = 0;
                Respawn();
            }
        }

        CheckStuck(car, ui);
        FollowLine(FrontPosition);
        ChooseThrottle(car, ui);
        Steer(car);

        if (car.playerGameFinished)
        {
            AINitro = false;
            AIHandBrake = 1f;
            AIAccel = 0f;
        }
    }

    private void SettleRespawn(CarController car)
    {
        if (!restCar) return;
        if (crashRestTimer != 0f)
        {
            crashRestTimer = 0f;
            car.ResetMotion();
            SetKinematic(car, true);
        }
        else
        {
            SetKinematic(car, false);
            restCar = false;
        }
    }

    private void TrackProgress(CarController car, GameUI? ui)
    {
        if (nextNode2 is null) return;
        if (!HasPassed(nextNode2, FrontPosition)) return;
        currentNode2 = nextNode2;
        nextNode2 = nextNode2.nextNode;
        // Progress counts whole line lengths at the wrap from node N to node 1, which is also the
        // finish unless a drift run started part-way round.
        if (nextNode2 is not null && nextNode2.Number < currentNode2.Number) nodeStatus += currentNode2.Number;
        var control = AIControl.manage;
        var first = control?.firstAINode;
        if (nextNode2 is not null && ReferenceEquals(nextNode2, first) && !getLap)
        {
            getLap = true;
            currentLap++;
            if (ui is { gameStarted: true })
            {
                lapTimes.Add(raceSeconds - _lapClock);
                _lapClock = raceSeconds;
            }
            int laps = control!.laps;
            if (IsPlayerCar)
            {
                if (playerBestTime == 0f || playerCurrentTime < playerBestTime)
                {
                    playerBestTime = playerCurrentTime;
                    if (_bestTimeKey.Length > 0) Preferences.Game.SetFloat(_bestTimeKey, playerBestTime);
                    // A new best shows on the HUD at once, not from the next race on.
                    if (GameUI.manage?.panels.gamePlay.bestTime is { } best) best.Value = TimeText.FormatSeconds(playerBestTime);
                }
                playerLastTime = playerCurrentTime;
                playerCurrentTime = 0f;
                if (currentLap > laps)
                {
                    if (control.gameMode != GameMode.Networking) ui?.GameFinished();
                    CarPhysicsSettings.Instance.behaviorType = BehaviorType.SemiArcade;
                }
            }
            if (currentLap > laps) car.playerGameFinished = true;
        }
        else if (!ReferenceEquals(nextNode2, first))
        {
            getLap = false;
        }
    }

    private void UpdateProgressFigures(CarController car, GameUI? ui)
    {
        if (nextNode2 is null) return;
        posNode = nodeStatus + nextNode2.Number;
        float d = Vector3.Distance(FrontPosition, nextNode2.Transform.Position);
        float progress = posNode - d / 1000f;
        car.posDist = progress + (ui?.totalDriftCoins ?? 0);
        car.playerRaceScore = float.IsFinite(progress) && progress < int.MaxValue && progress > int.MinValue ? (int)progress : int.MinValue;
        if (car.posDist >= posDistLast)
        {
            posDistLast = car.posDist;
            driftCoin = true;
        }
        else
        {
            driftCoin = false;
        }
        carPreviousNodes = Math.Clamp(carPreviousNodes, 0, MaxBackwardNodes);
    }

    private void FollowAsPlayer(CarController car, GameUI? ui, Vector3 front)
    {
        var next = nextNode!;
        if (ui is not null)
        {
            var nose = (frontPoint ?? Transform).Rotation;
            ui.carWrongWay = MathF.Abs(Quaternion.Dot(next.Transform.Rotation, nose)) < WrongWayDot
                && MathF.Abs(YawRate(car)) < WrongWayYawRate
                && !ui.gameFinished;
        }
        if (HasPassed(next, front))
        {
            currentNode = next;
            carPreviousNodes--;
            if (wrongNode is not null && ReferenceEquals(wrongNode.nextNode, next)) wrongNode = next;
            goNextNode = true;
        }
        else if (currentNode is not null
            && Vector3.Dot(currentNode.Transform.Forward, currentNode.Transform.Position - front) > 0f
            && currentNode.previousNode is not null && !ReferenceEquals(currentNode.previousNode, currentNode))
        {
            carPreviousNodes++;
            currentNode = currentNode.previousNode;
            if (carPreviousNodes == BackwardNodesForRespawn)
            {
                carPreviousNodes = 0;
                Respawn();
            }
            goNextNode = true;
        }
    }

    private void FollowAsRacer(Vector3 front)
    {
        var next = nextNode!;
        // A node also counts as reached once its plane is behind the car: a racer that runs wide of the
        // reach circle in a bend would otherwise circle that node for ever, never far enough to be lost.
        bool reached = Vector3.Distance(front, next.Transform.Position) < nextNodeDistance || HasPassed(next, front);
        if (reached && !ReferenceEquals(next, currentNode))
        {
            currentNode = next;
            wrongNode = next;
            goNextNode = true;
        }
    }

    /// <summary>Puts the car 1 m above its checkpoint, facing along the line, frozen for one frame.</summary>
    public void Respawn()
    {
        var checkpoint = wrongNode;
        if (checkpoint is null || vehicleControl is null) return;
        // A car put back at the same checkpoint time after time is wedged there (something stands in the
        // line's way right at it): the third time it goes on to the next node instead.
        if (ReferenceEquals(checkpoint, _lastRespawnAt))
            _respawnsHere++;
        else
            (_lastRespawnAt, _respawnsHere) = (checkpoint, 1);
        if (_respawnsHere >= RespawnsBeforeSkipping && checkpoint.nextNode is { } further)
        {
            checkpoint = further;
            wrongNode = further;
            (_lastRespawnAt, _respawnsHere) = (further, 1);
        }
        var position = checkpoint.Transform.Position + VectorMath.Up * RespawnHeight;
        if (_body is not null)
        {
            _body.Teleport(position, checkpoint.Transform.Rotation);
            vehicleControl.ResetMotion();
        }
        else
        {
            Transform.SetPositionAndRotation(position, checkpoint.Transform.Rotation);
        }
        restCar = true;
        crashRestTimer = RespawnFreeze;
        _lineNode = checkpoint;
        _laneOffset = 0f;
        if (GameUI.manage is { gameStarted: true }) respawns++;
        currentNode = checkpoint;
        SetKinematic(vehicleControl, false);
        Respawned?.Invoke(this);
        GameUI.manage?.PlayNegativeSound();
    }

    /// <summary>
    /// A car its tracker drives (a racer, or the player's car on autopilot) that has stood still for
    /// <see cref="carRestTime"/> seconds of the race (on its roof, wedged against another car) is put back
    /// at its checkpoint; <see cref="restTimeer"/> counts down while it stands.
    /// </summary>
    private void CheckStuck(CarController car, GameUI? ui)
    {
        bool driven = car.AICarActive || (GameUI.AutopilotFor(car) && !car.playerGameFinished);
        if (!driven || ui is not { gameStarted: true } || car.playerGameFinished || restCar)
        {
            restTimeer = carRestTime;
            noProgressTimer = NoProgressSeconds;
            _progressCheckpoint = wrongNode;
            return;
        }
        // A car that keeps moving without reaching its next node (one that left a raised section and
        // drives about on the ground below it, closer than the lost-car distance) is put back too.
        if (!ReferenceEquals(_progressCheckpoint, wrongNode))
        {
            _progressCheckpoint = wrongNode;
            noProgressTimer = NoProgressSeconds;
        }
        noProgressTimer -= _stepSeconds;
        if (noProgressTimer <= 0f)
        {
            noProgressTimer = NoProgressSeconds;
            restTimeer = carRestTime;
            carPreviousNodes = 0;
            Respawn();
            return;
        }
        bool upright = Vector3.Dot(Transform.Up, VectorMath.Up) > UprightDot;
        if (car.speed > StuckSpeed && upright)
        {
            restTimeer = carRestTime;
            return;
        }
        restTimeer = Mathf.MoveTowards(restTimeer, 0f, _stepSeconds);
        if (restTimeer > 0f) return;
        restTimeer = carRestTime;
        carPreviousNodes = 0;
        Respawn();
    }

    private AINode? _progressCheckpoint;

    private void SetKinematic(CarController car, bool kinematic)
    {
        if (_body is not null) _body.IsKinematic = kinematic;
    }

    private float YawRate(CarController car) => _body?.AngularVelocity.Y ?? 0f;
}
