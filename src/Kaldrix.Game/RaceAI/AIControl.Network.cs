using System.Globalization;
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Gameplay.Network;
using Kaldrix.Game.Multiplayer;
using Kaldrix.Game.Platform;
using Kaldrix.Game.Vehicles;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.RaceAI;

// Online rooms: one networked car per member, the agreed start and the shared finish.
public sealed partial class AIControl
{
    /// <summary>Prefix of a networked car's template name; the number after it is the car number plus one.</summary>
    public const string NetworkCarPrefix = "Car";

    /// <summary>The car this device drives in an online room.</summary>
    public GameObject? NetworkCar;

    /// <summary>Remote cars already given a mini-map marker.</summary>
    public int NetworkViewCount;

    /// <summary>The room's start and finish agreement; null outside online rooms.</summary>
    public NetworkRaceClock? raceClock { get; private set; }

    /// <summary>The room service the online race runs on.</summary>
    public IRoomService? Rooms => _rooms;

    /// <summary>Every member's car in the scene, by networked object id.</summary>
    public IReadOnlyDictionary<int, CarNetworkSync> NetworkCars => _networkCars;

    private readonly Dictionary<int, CarNetworkSync> _networkCars = new();
    private IRoomService? _rooms;
    private bool _finishReported;

    // Grid slot by "PlayerPos": which placement gives the position and which the heading.
    private static readonly (int Position, int Rotation)[] GridBySlot = [(1, 0), (2, 1), (3, 0), (0, 1)];

    private Transform? Slot(int index) => index switch
    {
        0 => startPointPlayer,
        1 => startPointAI1,
        2 => startPointAI2,
        3 => startPointAI3,
        _ => null,
    };

    private void SetUpNetworking()
    {
        var rooms = RoomServices.Current;
        if (rooms is not { InRoom: true, Room: { } room, LocalPlayer: { } me })
        {
            Log.Warning("Online race scene without a room.");
            return;
        }
        _rooms = rooms;
        raceClock = new NetworkRaceClock(rooms);

        string kind = room[RoomKeys.Mode].TryGetString(out string text) ? text : room[RoomKeys.Mode].ToString();
        if (kind == RoomKeys.DriftRoom) CarPhysicsSettings.Instance.behaviorType = BehaviorType.Drift;
        else if (kind == RoomKeys.RaceRoom) CarPhysicsSettings.Instance.behaviorType = BehaviorType.SemiArcade;

        rooms.ObjectCreated += OnObjectCreated;
        rooms.ObjectDestroyed += OnObjectDestroyed;
        rooms.PlayerLeft += OnPlayerLeft;
        rooms.ConnectionLost += OnConnectionLost;

        // Members whose scene loaded first already made their cars.
        foreach (var obj in room.Objects.Values.ToList()) OnObjectCreated(obj);

        int pos = me[RoomKeys.PlayerPos].TryGetInt(out int p) ? p : -1;
        int n = (me[RoomKeys.PlayerCar].TryGetInt(out int c) ? c : 0) + 1;
        if ((uint)pos < (uint)GridBySlot.Length)
        {
            var (at, facing) = GridBySlot[pos];
            var place = Slot(at);
            var heading = Slot(facing);
            rooms.Instantiate(NetworkCarPrefix + n.ToString(CultureInfo.InvariantCulture),
                place?.Position ?? Vector3.Zero, heading?.Rotation ?? Quaternion.Identity);
        }
        else
        {
            // No free grid slot: this member watches the others.
            Log.Warning($"No grid slot for player position {pos}.");
        }
        raceClock.ConfirmLoad();
    }

    /// <summary>The car number a networked template name stands for, or -1 for a name that is none of ours.</summary>
    public static int CarNumberOf(string template)
    {
        if (!template.StartsWith(NetworkCarPrefix, StringComparison.Ordinal)) return -1;
        var digits = template.AsSpan(NetworkCarPrefix.Length);
        if (digits.Length is 0 or > 3) return -1;
        foreach (char ch in digits) if (ch is < '0' or > '9') return -1;
        int n = int.Parse(digits, CultureInfo.InvariantCulture);
        return n >= 1 ? n - 1 : -1;
    }

    private void OnObjectCreated(NetworkObjectInfo info)
    {
        if (_rooms?.Room is not { } room || _networkCars.ContainsKey(info.Id)) return;
        // One car a member: a second is a foreign client's and is not drawn.
        foreach (var other in _networkCars.Values)
            if (other.ownerActor == info.OwnerActor) return;
        int car = CarNumberOf(info.Template);
        if (car < 0 || TemplateOf(car) is not { } template) return;

        bool mine = _rooms.LocalPlayer is { } me && me.ActorNumber == info.OwnerActor;
        var owner = room.Player(info.OwnerActor);
        var obj = GameObject.Instantiate(template, info.Position, info.Rotation);
        var controller = obj.GetComponent<CarController>();
        if (controller is null)
        {
            GameObject.Destroy(obj);
            return;
        }
        obj.Name = (mine ? "Player " : "Network ") + info.Template;
        controller.NetworkController = !mine;
        controller.canControl = mine;
        controller.playerName = owner?[RoomKeys.PlayerName].TryGetString(out string name) == true ? name : mine ? _rooms.LocalName : "";
        if (!mine && obj.GetComponent<VehicleProperties>() is { } vp) vp.networkOwnerProperties = owner?.CustomProperties;

        var tracker = obj.GetComponent<AIVehicle>() ?? obj.AddComponent<AIVehicle>();
        controller.AIVehicle = tracker;
        tracker.nextNode = firstAINode;
        // A copy's progress comes with its owner's stream.
        tracker.Enabled = mine;

        var sync = obj.GetComponent<CarNetworkSync>() ?? obj.AddComponent<CarNetworkSync>();
        sync.carController = controller;
        sync.Bind(_rooms, info);
        _networkCars[info.Id] = sync;
        obj.SetActive(true);
        CarSpawned?.Invoke(controller, false);
        SpawnedCars.Add(controller);

        if (mine)
        {
            NetworkCar = obj;
            SetPlayer(controller);
        }
        // A car that arrives after the start joins the race at once.
        if (state is RaceState.RACING or RaceState.FINISHED) Enlist(sync);
    }

    private void OnObjectDestroyed(NetworkObjectInfo info)
    {
        if (!_networkCars.Remove(info.Id, out var sync)) return;
        RemoveCar(sync);
    }

    private void OnPlayerLeft(RoomPlayer player)
    {
        // The server removes a leaver's objects; this covers a lost removal message.
        foreach (var (id, sync) in _networkCars.ToList())
        {
            if (sync.ownerActor != player.ActorNumber) continue;
            _networkCars.Remove(id);
            RemoveCar(sync);
        }
    }

    private void RemoveCar(CarNetworkSync sync)
    {
        if (sync.carController is { } car) SpawnedCars.Remove(car);
        if (gameUI?.minimapPoints.AICars is { } markers)
            foreach (var marker in markers)
                if (marker.target is { } t && ReferenceEquals(t, sync.Transform)) marker.GameObject.SetActive(false);
        // The row in the ranking stays, shown red: the synchroniser keeps its last values.
        sync.GameObject.SetActive(false);
        GameObject.Destroy(sync.GameObject);
    }

    private void OnConnectionLost(RoomDisconnectCause cause) => (gameUI ?? GameUI.manage)?.OnDisconnectedFromNetwork();

    private void Enlist(CarNetworkSync sync)
    {
        var ui = gameUI ?? GameUI.manage;
        if (ui is null || ui.networkCarControllers.Contains(sync)) return;
        ui.networkCarControllers.Add(sync);
        if (sync.CarisMine) return;
        var markers = ui.minimapPoints.AICars;
        if (NetworkViewCount < markers.Length)
        {
            markers[NetworkViewCount].GameObject.SetActive(true);
            markers[NetworkViewCount].target = sync.Transform;
        }
        NetworkViewCount++;
    }

    protected override void Update()
    {
        if (gameMode != GameMode.Networking || raceClock is not { } clock) return;
        raceTime += Time.DeltaTime;
        clock.Tick(Time.DeltaTime);
        loadedPlayers = clock.ConfirmedCount;
        startTimestamp = clock.startTimestamp;
        finishTimestamp = clock.finishTimestamp;
        state = clock.state;
        if (clock.StartingCountdown && !StartingCountdown)
        {
            foreach (var sync in _networkCars.Values) Enlist(sync);
            StartingCountdown = true;
        }
        // A car that finishes after the first one still reports its time: the order follows finish times.
        // Once the results are up the car is only being brought to a halt, which is no finish.
        if (state is RaceState.RACING or RaceState.FINISHED && !_finishReported && CurrentVehicle is { playerGameFinished: true }
            && gameUI is not { gameFinished: true })
        {
            _finishReported = true;
            clock.ReportFinished();
            if (gameUI is { } ui)
            {
                ui.panels.gamePlay.root.SetActive(false);
                ui.panels.gamePuased.root.SetActive(false);
                ui.panels.gameFinish.root.SetActive(false);
                ui.panels.gamePlay.gameFinishedBar.SetActive(true);
            }
        }
        if (clock.FinishngCountdown) FinishngCountdown = true;
    }

    /// <summary>Leaves the online room for good (back to the menu).</summary>
    public void LeaveNetworkGame()
    {
        if (_rooms is not { } rooms) return;
        ReleaseNetworking();
        if (rooms.InRoom) rooms.LeaveRoom(becomeInactive: true);
        rooms.Disconnect();
    }

    private void ReleaseNetworking()
    {
        if (_rooms is { } rooms)
        {
            rooms.ObjectCreated -= OnObjectCreated;
            rooms.ObjectDestroyed -= OnObjectDestroyed;
            rooms.PlayerLeft -= OnPlayerLeft;
            rooms.ConnectionLost -= OnConnectionLost;
        }
        raceClock?.Dispose();
        raceClock = null;
        _rooms = null;
    }
}
