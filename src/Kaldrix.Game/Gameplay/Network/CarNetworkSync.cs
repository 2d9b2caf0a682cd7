using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Platform;
using Kaldrix.Game.PlayerData;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.Gameplay.Network;

/// <summary>
/// A car's network synchroniser in an online room. On the owner's device it streams the car's inputs,
/// state and pose to the others; on every other device it drives the copy from what arrives, gliding to
/// the predicted pose and jumping when the copy is too far off.
/// </summary>
public sealed class CarNetworkSync : Behaviour
{
    /// <summary>Stream updates a second.</summary>
    public const float SendRate = 60f;

    /// <summary>A copy further than this from the last received position jumps to it instead of gliding.</summary>
    public const float SnapDistance = 15f;

    /// <summary>Glide speed toward the received pose, per second.</summary>
    public const float Smoothing = 5f;

    public CarController? carController;
    public Rigidbody? rigid;
    public CarCamera? carCamera;

    public Vector3 correctPlayerPos;
    public Quaternion correctPlayerRot = Quaternion.Identity;
    public Vector3 currentVelocity;

    /// <summary>Local time (seconds) of the last update.</summary>
    public float updateTime;

    public float posDist;
    public int playerNumber;
    public string playerName = "";
    public bool CarisMine;
    public bool playerFinished;

    /// <summary>The last update received (the remote car's inputs and state).</summary>
    public CarStreamFrame received;

    /// <summary>Actor number of the member who owns the car.</summary>
    public int ownerActor { get; private set; }

    /// <summary>The car's networked object in the room.</summary>
    public int objectId { get; private set; }

    private IRoomService? _rooms;
    private readonly PacketWriter _writer = new(160);
    private float _sendClock;
    private bool _receivedAny;
    private bool _removed;

    /// <summary>Ties the synchroniser to its networked object; the race set-up calls it right after creating the car.</summary>
    public void Bind(IRoomService rooms, NetworkObjectInfo obj)
    {
        Unbind();
        _rooms = rooms;
        objectId = obj.Id;
        ownerActor = obj.OwnerActor;
        CarisMine = rooms.LocalPlayer is { } me && me.ActorNumber == obj.OwnerActor;
        correctPlayerPos = obj.Position;
        correctPlayerRot = obj.Rotation;
        rooms.StreamReceived += OnStream;
    }

    private void Unbind()
    {
        if (_rooms is not null) _rooms.StreamReceived -= OnStream;
        _rooms = null;
    }

    protected override void Awake()
    {
        // Only online race scenes network their cars; a car in the garage or offline keeps to itself.
        if (Preferences.Game.GetString(PrefKeys.GameMode) != PrefKeys.ModeName(GameMode.Networking) || MainMenu.manage is not null)
        {
            _removed = true;
            GameObject.Destroy(this);
        }
    }

    protected override void Start()
    {
        if (_removed) return;
        carController ??= GetComponent<CarController>();
        rigid ??= GetComponent<Rigidbody>();
        carCamera ??= GetComponentInChildren<CarCamera>(true);
        if (carCamera is not null) carCamera.Enabled = CarisMine;
        if (carController is { } car)
        {
            car.canControl = CarisMine;
            car.NetworkController = !CarisMine;
        }
    }

    protected override void OnDestroy() => Unbind();

    protected override void Update()
    {
        if (!CarisMine || _rooms is null || carController is null) return;
        _sendClock += Time.DeltaTime;
        if (_sendClock < 1f / SendRate) return;
        _sendClock = MathF.Min(_sendClock - 1f / SendRate, 1f / SendRate);
        _rooms.SendStream(objectId, Capture().Write(_writer).Span);
    }

    /// <summary>The owner's car as one stream update.</summary>
    public CarStreamFrame Capture()
    {
        var car = carController!;
        return new CarStreamFrame
        {
            gasInput = car.gasInput, brakeInput = car.brakeInput, steerInput = car.steerInput, handbrakeInput = car.handbrakeInput,
            boostInput = car.boostInput, smoking = car.smoking, clutchInput = car.clutchInput, idleInput = car.idleInput,
            gear = car.gear, direction = car.direction, changingGear = car.changingGear, semiAutomaticGear = car.semiAutomaticGear,
            fuelInput = car.fuelInput, engineRunning = car.engineRunning, lowBeamHeadLightsOn = car.lowBeamHeadLightsOn,
            highBeamHeadLightsOn = car.highBeamHeadLightsOn, indicatorsOn = car.indicatorsOn, posDist = car.posDist,
            playerNumber = car.playerNumber, playerName = car.playerName, playerFinished = car.playerGameFinished,
            position = Transform.Position, rotation = Transform.Rotation, velocity = rigid?.Velocity ?? Vector3.Zero,
        };
    }

    protected override void FixedUpdate()
    {
        if (carController is not { } car) return;
        if (CarisMine)
        {
            playerName = car.playerName;
            posDist = car.posDist;
            playerNumber = car.playerNumber;
            playerFinished = car.playerGameFinished;
            return;
        }
        if (!_receivedAny) return;
        float dt = Time.FixedDeltaTime;
        var predicted = correctPlayerPos + currentVelocity * (Time.Seconds - updateTime);
        var position = Transform.Position;
        if (Vector3.Distance(position, correctPlayerPos) < SnapDistance)
        {
            Place(Vector3.Lerp(position, predicted, Math.Clamp(Smoothing * dt, 0f, 1f)),
                Quaternion.Slerp(Transform.Rotation, correctPlayerRot, Math.Clamp(Smoothing * dt, 0f, 1f)));
        }
        else
            Place(correctPlayerPos, correctPlayerRot);

        var r = received;
        car.gasInput = r.gasInput;
        car.brakeInput = r.brakeInput;
        car.steerInput = r.steerInput;
        car.clutchInput = r.clutchInput;
        car.handbrakeInput = r.handbrakeInput;
        car.boostInput = r.boostInput;
        car.smoking = r.smoking;
        car.gear = r.gear;
        car.direction = r.direction;
        car.changingGear = r.changingGear;
        car.semiAutomaticGear = r.semiAutomaticGear;
        car.engineRunning = r.engineRunning;
        car.lowBeamHeadLightsOn = r.lowBeamHeadLightsOn;
        car.highBeamHeadLightsOn = r.highBeamHeadLightsOn;
        car.idleInput = r.idleInput;
        car.indicatorsOn = r.indicatorsOn;
        car.fuelInput = r.fuelInput;
        car.playerNumber = r.playerNumber;
        car.posDist = r.posDist;
        car.playerName = r.playerName ?? "";
        car.playerGameFinished = r.playerFinished;
    }

    private void Place(Vector3 position, Quaternion rotation)
    {
        if (rigid is not null)
        {
            rigid.Position = position;
            rigid.Rotation = rotation;
        }
        else
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
    }

    private void OnStream(int id, double serverTime, ReadOnlySpan<byte> payload)
    {
        if (id != objectId || CarisMine) return;
        if (!received.TryRead(payload)) return;
        _receivedAny = true;
        correctPlayerPos = received.position;
        correctPlayerRot = received.rotation;
        currentVelocity = received.velocity;
        playerName = received.playerName ?? "";
        posDist = received.posDist;
        playerNumber = received.playerNumber;
        playerFinished = received.playerFinished;
        updateTime = Time.Seconds;
    }
}
