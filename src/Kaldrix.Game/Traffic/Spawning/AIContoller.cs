using Kaldrix.Engine;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// The scene's traffic manager: the player's car, the caps and live counts of traffic cars and
/// pedestrians, their templates, and the police cars chasing the player.
/// </summary>
public sealed class AIContoller : Behaviour
{
    /// <summary>The scene's traffic manager, or null.</summary>
    public static AIContoller? manager { get; private set; }

    public bool showStatus = true;

    /// <summary>The player's car; taken from <see cref="AIControl.CurrentVehicle"/> at start when not set.</summary>
    public Transform? player;

    public int maxVehicles = 8;
    public int maxHumans = 8;

    /// <summary>Traffic car templates; the last two are police cars.</summary>
    public GameObject[] vehicleTemplates = [];
    public GameObject[] humanTemplates = [];
    public int currentVehicles;
    public int currentHumans;
    public int frameCount;
    public float dt;
    public float fps;
    public float updateRate = 10f;

    /// <summary>Police cars chasing the player.</summary>
    public List<Transform> PoliceCars = new(8);

    /// <summary>Traffic cars and pedestrians that left the player's surroundings, kept to be spawned again.</summary>
    public GameObjectPool Pool { get; private set; } = new("TrafficPool");

    protected override void Awake() => manager = this;

    protected override void Start()
    {
        if (player is null && AIControl.CurrentVehicle is { } car) player = car.Transform;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(manager, this)) manager = null;
    }

    protected override void OnCloned(Component template)
    {
        PoliceCars = new List<Transform>(8);
        Pool = new GameObjectPool("TrafficPool");
    }
}
