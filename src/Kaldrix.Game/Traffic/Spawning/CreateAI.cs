using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// Fills the streets round the player: every <see cref="InstantiateTime"/> seconds a car pass puts traffic
/// on free road nodes in a ring round the player (5–100 m on the first pass, 140–190 m after it) and a
/// pedestrian pass puts one pedestrian on the walkways. Runs on every physics step, pedestrians first.
/// </summary>
public sealed class CreateAI : Behaviour
{
    public const string VehicleTag = "Vehicle";
    public const string SpawnedName = "AIVehicle";

    /// <summary>Only road nodes this close to the player are looked at.</summary>
    public const float SearchRadius = 200f;

    /// <summary>Pedestrians spawn near a random point this far round the player, on walkways this close to it.</summary>
    public const float HumanRadius = 150f;

    /// <summary>No pedestrian spawns this close to another.</summary>
    public const float HumanSpacing = 25f;

    /// <summary>With more police cars than this chasing, the two police templates are left out of the draw.</summary>
    public const int PoliceChaseLimit = 3;
    public const int PoliceTemplates = 2;

    public const float FirstPassMin = 5f, FirstPassMax = 100f, LaterPassMin = 140f, LaterPassMax = 190f;

    /// <summary>The ground ray starts this far above a node and reaches this far below it.</summary>
    public const float GroundRayLift = 1f, GroundRayDepth = 20f;
    public const float SpawnLift = 0.5f;

    /// <summary>No car is put on a node this close to the player's car, whatever its tag.</summary>
    public const float PlayerClearance = 10f;

    public LayerMask nodeMask = Physics.AllLayers;
    public float InstantiateTime = 2f;
    public float offsetDistance = 25f;
    public bool createVehicles = true;
    public bool createHumans = true;
    public GameObject? AiVehicleCreated;
    public GameObject? spawnTemplate;
    public float vehicleTimer;
    public float humanTimer;
    public bool firstCeateVehicles;
    public float minDist = FirstPassMin;
    public float maxDist = FirstPassMax;
    public int randomWay;
    public int policeCars;

    /// <summary>Random source of every draw; tests give it a seed.</summary>
    public Random random = Random.Shared;

    /// <summary>Road nodes of the scene, gathered when the spawner starts.</summary>
    public List<TNode> nodes = new();

    private readonly Collider[] _overlaps = new Collider[64];

    protected override void Awake()
    {
        minDist = FirstPassMin;
        maxDist = FirstPassMax;
    }

    protected override void Start()
    {
        Prewarm();
        if (nodes.Count > 0) return;
        if (GameObject.Scene is not { } scene) return;
        foreach (var root in scene.RootObjects) root.GetComponentsInChildren(nodes);
    }

    /// <summary>
    /// Makes a few idle cars and pedestrians of every template before the drive begins (the caps spread over
    /// the templates, and two more), so spawning takes them from the pool instead of building them
    /// mid-drive. A spawn takes another template of the same kind when the drawn one has no idle copy, so
    /// each kind (civilians, police) gets at least the cap in all: every car on the streets may be of one kind.
    /// </summary>
    private void Prewarm()
    {
        if (AIContoller.manager is not { } manager) return;
        var templates = manager.vehicleTemplates;
        if (createVehicles && templates.Length > 0)
        {
            int police = Math.Min(PoliceTemplates, templates.Length);
            int civilians = templates.Length - police;
            for (int i = 0; i < templates.Length; i++)
            {
                int kind = i < civilians ? civilians : police;
                int each = Math.Max(manager.maxVehicles / templates.Length + 2, (manager.maxVehicles + kind - 1) / kind);
                manager.Pool.Prewarm(templates[i], each);
            }
        }
        if (createHumans && manager.humanTemplates.Length > 0)
        {
            int each = manager.maxHumans / manager.humanTemplates.Length + 2;
            foreach (var template in manager.humanTemplates) manager.Pool.Prewarm(template, each);
        }
    }

    protected override void OnCloned(Component template) => nodes = new List<TNode>();

    protected override void FixedUpdate()
    {
        float dt = GameObject.Host!.Time.FixedDeltaTime;
        if (AIContoller.manager is not { player: not null } manager) return;
        if (createHumans && manager.humanTemplates.Length > 0) HumanPass(manager, dt);
        if (createVehicles) VehiclePass(manager, dt);
    }

    private void VehiclePass(AIContoller manager, float dt)
    {
        if (vehicleTimer != 0f)
        {
            vehicleTimer = Mathf.MoveTowards(vehicleTimer, 0f, dt);
            return;
        }
        var playerPosition = manager.player!.Position;
        if (manager.vehicleTemplates.Length > 0)
        {
            for (int i = 0; i < nodes.Count; i++)
            {
                var node = nodes[i];
                if (node.IsDestroyed || !node.GameObject.ActiveInHierarchy || !nodeMask.Contains(node.GameObject.Layer)) continue;
                float d = Vector3.Distance(playerPosition, node.Transform.Position);
                if (d > SearchRadius || d <= minDist || d >= maxDist || node.firistNode || node.lastNode) continue;
                TrySpawnVehicle(manager, node);
            }
        }
        firstCeateVehicles = true;
        minDist = LaterPassMin;
        maxDist = LaterPassMax;
        vehicleTimer = InstantiateTime;
    }

    /// <summary>One spawn attempt at a node: a drawn template on the ground below it, set up for the road's kind.</summary>
    public void TrySpawnVehicle(AIContoller manager, TNode node)
    {
        var position = node.Transform.Position;
        // The player's car may carry no "Vehicle" tag; a car must never appear inside it either way.
        bool occupied = AnyTagged(position, offsetDistance, VehicleTag, QueryTriggers.Ignore)
            || (manager.player is { } player && Vector3.Distance(player.Position, position) < PlayerClearance);
        var templates = manager.vehicleTemplates;
        policeCars = manager.PoliceCars.Count > PoliceChaseLimit ? PoliceTemplates : 0;
        int pool = templates.Length - policeCars;
        spawnTemplate = null;
        if (pool > 0)
        {
            int drawn = random.Next(pool);
            // Police stay police and civilians civilians; within its kind an idle car in the pool stands in.
            int policeFrom = Math.Max(0, templates.Length - PoliceTemplates);
            spawnTemplate = drawn >= policeFrom
                ? PreferIdle(manager, templates, drawn, policeFrom, pool)
                : PreferIdle(manager, templates, drawn, 0, Math.Min(policeFrom, pool));
        }
        if (occupied || spawnTemplate is null || manager.currentVehicles >= manager.maxVehicles) return;

        if (!Physics.Raycast(position + Vector3.UnitY * GroundRayLift, -Vector3.UnitY, out var ground, GroundRayLift + GroundRayDepth))
            return;
        manager.currentVehicles++;
        var car = manager.Pool.Take(spawnTemplate, ground.Point + Vector3.UnitY * SpawnLift, Quaternion.Identity);
        AiVehicleCreated = car;
        car.Name = SpawnedName;
        var far = car.GetComponent<DestroyFarObject>() ?? car.AddComponent<DestroyFarObject>();
        far.vehicle = true;
        far.myRoot ??= car;
        var driver = car.GetComponent<TrafficAIVehicle>();
        if (driver is not null)
        {
            driver.farObject = far;
            // A seeded spawner makes the whole traffic repeatable: its cars draw from the same source.
            driver.random = random;
        }
        if (driver is null)
        {
            car.SetActive(true);
            return;
        }

        float w = node.widthDistance;
        switch (node.mode)
        {
            case TNode.ParkWay:
                driver.vehicleStatus = VehicleStatus.Empty;
                driver.Enabled = false;
                car.Transform.SetPositionAndRotation(node.Transform.Position, node.Transform.Rotation);
                break;
            case TNode.TwoWay:
                randomWay = random.Next(1, 3);
                if (randomWay == 1)
                {
                    driver.myStatue = RoadInfo.NextPoint;
                    driver.wayMove = WayMove.Left;
                    Face(car.Transform, node.previousNode);
                }
                else
                {
                    driver.myStatue = RoadInfo.PreviousPoint;
                    driver.wayMove = WayMove.Right;
                    Face(car.Transform, node.nextNode);
                }
                driver.currentNode = node.Transform;
                driver.nextNode = randomWay == 1 ? node.nextNode : node.previousNode;
                car.Transform.Position += car.Transform.Right * (w - 1f);
                break;
            default:
                driver.myStatue = RoadInfo.PreviousPoint;
                driver.wayMove = WayMove.Right;
                Face(car.Transform, node.nextNode);
                driver.currentNode = node.Transform;
                driver.nextNode = node.nextNode;
                float side = -w + (float)random.NextDouble() * 2f * w;
                car.Transform.Position += car.Transform.Right * (side / 2f);
                break;
        }
        car.SetActive(true);
    }

    /// <summary>
    /// The drawn template, or, when the pool holds no idle copy of it, the next one in [from, to) that has
    /// one: a spawn then reuses a copy instead of making one mid-drive. Nothing idle: the drawn template.
    /// </summary>
    private static GameObject PreferIdle(AIContoller manager, GameObject[] templates, int drawn, int from, int to)
    {
        var pool = manager.Pool;
        if (pool.IdleCount(templates[drawn]) > 0 || to - from <= 1) return templates[drawn];
        for (int k = 1; k < to - from; k++)
        {
            int i = from + (drawn - from + k) % (to - from);
            if (pool.IdleCount(templates[i]) > 0) return templates[i];
        }
        return templates[drawn];
    }

    private static void Face(Transform car, Transform? target)
    {
        if (target is null) return;
        var to = target.Position - car.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-6f) car.Rotation = Quat.LookRotation(to);
    }

    private void HumanPass(AIContoller manager, float dt)
    {
        if (humanTimer != 0f)
        {
            humanTimer = Mathf.MoveTowards(humanTimer, 0f, dt);
            return;
        }
        var humans = manager.humanTemplates;
        var template = PreferIdle(manager, humans, random.Next(humans.Length), 0, humans.Length);
        TrySpawnHuman(manager, template);
        humanTimer = InstantiateTime;
    }

    /// <summary>One pedestrian attempt near a random point round the player.</summary>
    public void TrySpawnHuman(AIContoller manager, GameObject? template)
    {
        if (template is null || WalkSurface.current is not { } surface) return;
        var spot = manager.player!.Position + RandomInsideSphere() * HumanRadius;
        if (!surface.NearestPoint(spot, HumanRadius, out var at)) return;
        // The walkway point may lie up to twice the radius away; one past the removal distance would go at once.
        if (Vector3.Distance(manager.player!.Position, at.Point) > DestroyFarObject.DefaultClearDistance) return;
        if (AnyTagged(at.Point, HumanSpacing, Pedestrian.HumanTag, QueryTriggers.Collide) || manager.currentHumans >= manager.maxHumans) return;
        manager.currentHumans++;
        var human = manager.Pool.Take(template, at.Point, Quaternion.Identity);
        var far = human.GetComponent<DestroyFarObject>() ?? human.AddComponent<DestroyFarObject>();
        far.human = true;
        far.myRoot ??= human;
        if (human.GetComponent<Pedestrian>() is { } walker) walker.random = random;
        human.SetActive(true);
    }

    private Vector3 RandomInsideSphere()
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private bool AnyTagged(Vector3 centre, float radius, string tag, QueryTriggers triggers)
    {
        int count = Physics.OverlapSphereNonAlloc(centre, radius, _overlaps, Physics.AllLayers, triggers);
        for (int i = 0; i < count; i++)
        {
            var c = _overlaps[i];
            if (c.CompareTag(tag) || (c.AttachedRigidbody?.GameObject.CompareTag(tag) ?? false) || c.Transform.Root.GameObject.CompareTag(tag)) return true;
        }
        return false;
    }
}
