using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.RaceAI;

/// <summary>
/// The level scene's set-up: reads the mode and the car, spawns the player's car (and three racers in
/// Race) on the racing line, and publishes the player's car to the rest of the race.
/// </summary>
public sealed partial class AIControl : Behaviour
{
    /// <summary>Laps of a Drift run, whatever the scene says.</summary>
    public const int DriftLaps = 1;

    private static readonly Vector3 Left = new(-1f, 0f, 0f);
    private static readonly Vector3 Right = new(1f, 0f, 0f);

    /// <summary>The scene's set-up.</summary>
    public static AIControl? manage { get; private set; }

    /// <summary>The car this device drives.</summary>
    public static CarController? CurrentVehicle { get; set; }

    public GameMode gameMode = GameMode.Drift;
    public int laps = 2;
    public float LightInst = 10f;
    public AINode? firstAINode;
    public Transform? startPointPlayer;
    public Transform? startPointAI1;
    public Transform? startPointAI2;
    public Transform? startPointAI3;
    public Transform[] startPointsPlayerDrift = [];
    public CarCamera? myCarCamera;

    /// <summary>Every car model of the game, indexed by car number.</summary>
    public GameObject[] CarTemplates = [];

    /// <summary>
    /// Builds the (inactive) template of a car number on first use, for numbers
    /// <see cref="CarTemplates"/> does not hold: a scene then builds only the cars it spawns.
    /// </summary>
    public Func<int, GameObject?>? TemplateSource;

    private readonly Dictionary<int, GameObject?> _builtTemplates = new();

    public GameObject[] DriftZonePoints = [];
    public GameObject[] Drift360ZonePoints = [];
    public GameObject[] DancePoints = [];
    public GameObject[] TargetPoints = [];
    public GameObject? DriftZoneTarget;
    public GameObject? Drift360ZoneTarget;
    public GameObject? DanceTarget;
    public float raceTime;
    public bool StartingCountdown;
    public bool FinishngCountdown;
    public double finishTimestamp;
    public double startTimestamp;
    public int AICar1;
    public int AICar2;
    public int AICar3;
    public int currentCar;
    public int loadedPlayers;
    public RaceState state = RaceState.PRE_START;
    public GameUI? gameUI;
    public GameObject? Rain;

    /// <summary>The cars spawned by the set-up: the racers first, the player's car last.</summary>
    public List<CarController> SpawnedCars { get; } = new(4);

    /// <summary>Random source of the start place; tests replace it.</summary>
    public Random RandomSource { get; set; } = new();

    /// <summary>Called on every spawned car before its first frame (customisation, lap-tracker tuning).</summary>
    public Action<CarController, bool>? CarSpawned;

    /// <summary>Build index of this level scene.</summary>
    public int SceneIndex => GameObject.Scene?.BuildIndex ?? 0;

    protected override void Awake()
    {
        manage = this;
        CurrentVehicle = null;
        SetUp();
    }

    protected override void OnDestroy()
    {
        ReleaseNetworking();
        if (!ReferenceEquals(manage, this)) return;
        manage = null;
        CurrentVehicle = null;
    }

    /// <summary>Reads the mode and spawns the cars.</summary>
    public void SetUp()
    {
        var store = Preferences.Game;
        currentCar = CurrentCar.ReadRepaired(store, Account.AccountControl.instance?.allCars, Kaldrix.Content.Data.CarCatalogue.CarCount);
        string stored = store.GetString(PrefKeys.GameMode);
        gameMode = stored switch
        {
            nameof(GameMode.Race) => GameMode.Race,
            nameof(GameMode.FreeStyle) => GameMode.FreeStyle,
            nameof(GameMode.Networking) => GameMode.Networking,
            _ => GameMode.Drift,
        };
        if (gameMode == GameMode.Drift) laps = DriftLaps;
        int m = startPointsPlayerDrift.Length > 0 ? RandomSource.Next(startPointsPlayerDrift.Length) : 0;

        switch (gameMode)
        {
            case GameMode.Drift:
            {
                CarPhysicsSettings.Instance.behaviorType = BehaviorType.Drift;
                var start = startPointsPlayerDrift.Length > 0 ? startPointsPlayerDrift[m] : startPointPlayer;
                // A drift run is one whole lap from wherever it starts: its finish is the first node
                // ahead of the start point, not node 1 half a lap away.
                if (start is not null && firstAINode is not null) firstAINode = AINode.AheadOf(firstAINode, start.Position);
                SetPlayer(Spawn(currentCar, start, racer: false, trackLaps: true));
                break;
            }
            case GameMode.Race:
                CarPhysicsSettings.Instance.behaviorType = BehaviorType.SemiArcade;
                (AICar1, AICar2, AICar3) = RacerCars.For(currentCar);
                SpawnRacer(AICar1, startPointAI1, "Racer 1", Left, 0);
                SpawnRacer(AICar2, startPointAI2, "Racer 2", Right, 1);
                SpawnRacer(AICar3, startPointAI3, "Racer 3", Left, 2);
                SetPlayer(Spawn(currentCar, startPointPlayer, racer: false, trackLaps: true));
                break;
            case GameMode.FreeStyle:
                CarPhysicsSettings.Instance.behaviorType = BehaviorType.Drift;
                SetPlayer(Spawn(currentCar, startPointsPlayerDrift.Length > 0 ? startPointsPlayerDrift[m] : startPointPlayer, racer: false, trackLaps: false));
                PlaceFreeStyleObjectives();
                break;
            case GameMode.Networking:
                SetUpNetworking();
                break;
        }
    }

    /// <summary>Zone tries of the first FreeStyle objectives: drift zones, 360 zones, dance zones.</summary>
    public const int DriftZoneTries = 100, Drift360ZoneTries = 50, DanceZoneTries = 50;

    /// <summary>The first zone of each kind more than 100 m from the car; every target point hidden.</summary>
    public void PlaceFreeStyleObjectives()
    {
        var car = CurrentVehicle?.Transform.Position ?? Vector3.Zero;
        DriftZoneTarget = Gameplay.FreeStyle.ZonePlacement.PlaceAway(DriftZonePoints, car, DriftZoneTries, RandomSource);
        Drift360ZoneTarget = Gameplay.FreeStyle.ZonePlacement.PlaceAway(Drift360ZonePoints, car, Drift360ZoneTries, RandomSource);
        DanceTarget = Gameplay.FreeStyle.ZonePlacement.PlaceAway(DancePoints, car, DanceZoneTries, RandomSource);
        foreach (var point in TargetPoints) point.SetActive(false);
    }

    private void SpawnRacer(int car, Transform? slot, string name, Vector3 side, int marker)
    {
        var controller = Spawn(RacerCars.Clamp(car), slot, racer: true, trackLaps: true);
        if (controller is null) return;
        controller.playerName = name;
        controller.AICarActive = true;
        controller.vehicleMode = VehicleMode.AICar;
        if (controller.GetComponent<AIVehicle>() is { } tracker) tracker.sideAngle = side;
        var markers = (gameUI ?? GameUI.manage)?.minimapPoints.AICars;
        if (markers is not null && marker < markers.Length)
        {
            markers[marker].GameObject.SetActive(true);
            markers[marker].target = controller.Transform;
        }
    }

    private CarController? Spawn(int car, Transform? place, bool racer, bool trackLaps)
    {
        if (TemplateOf(car) is not { } template) return null;
        Vector3 position = place?.Position ?? Vector3.Zero;
        Quaternion rotation = place?.Rotation ?? Quaternion.Identity;
        var obj = GameObject.Instantiate(template, position, rotation);
        obj.SetActive(true);
        var controller = obj.GetComponent<CarController>();
        if (controller is null) return null;
        var tracker = obj.GetComponent<AIVehicle>() ?? obj.AddComponent<AIVehicle>();
        controller.AIVehicle = tracker;
        tracker.nextNode = firstAINode;
        tracker.Enabled = trackLaps;
        CarSpawned?.Invoke(controller, racer);
        SpawnedCars.Add(controller);
        return controller;
    }

    /// <summary>The template of car number <paramref name="car"/>, or null when there is none.</summary>
    public GameObject? TemplateOf(int car)
    {
        if (car < 0) return null;
        if (car < CarTemplates.Length) return CarTemplates[car];
        if (TemplateSource is null) return null;
        if (!_builtTemplates.TryGetValue(car, out var built))
        {
            built = TemplateSource(car);
            built?.SetActive(false);
            _builtTemplates[car] = built;
        }
        return built;
    }

    private void SetPlayer(CarController? car)
    {
        CurrentVehicle = car;
        if (myCarCamera is not null) myCarCamera.playerCar = car;
    }
}
