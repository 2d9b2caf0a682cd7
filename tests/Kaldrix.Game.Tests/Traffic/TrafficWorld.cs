using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Scenes;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.Traffic;

/// <summary>
/// A headless scene with flat ground and a small street plan: one four-way junction "J" at the origin
/// with two loops through it ("A" leaves north and comes back from the east, "B" leaves south and comes
/// back from the west), a parking road "Park" and a sidewalk ring. The player is a plain body the test moves.
/// </summary>
public sealed class TrafficWorld : IDisposable
{
    public const float HalfWidth = 6f;
    public const float Loop = 90f;
    public const float JunctionGap = 12f;

    public GameHost Host { get; }
    public RoadNetwork Network { get; private set; } = null!;
    public GameObject Player { get; private set; } = null!;
    public AudioClip Honk { get; } = AudioClip.Create("honk", new float[4410], 1, 44100);

    public TrafficWorld(RoadNetworkInfo? plan = null, TrafficSetup? setup = null, Vector3? playerAt = null)
    {
        Host = HeadlessHost.Create();
        Host.SceneManager.Register(2, "Traffic", () => new DelegateSceneBuilder(_ => Build(plan ?? Plan(), setup, playerAt ?? new Vector3(45f, 0f, 45f))));
        Host.SceneManager.LoadSceneNow(2);
    }

    public WaysControl Junction => Network.Junctions["J"];
    public AIContoller Manager => Network.Manager!;

    /// <summary>Exits of J: 1 A's first node (north), 2 A's last (east), 3 B's first (south), 4 B's last (west).</summary>
    public static RoadNetworkInfo Plan(float greenTime = 10f, IReadOnlyList<int>? phases = null) => new()
    {
        Roads =
        [
            Road("A", Corners(new(0, 0, 1), new(1, 0, 0))),
            Road("B", Corners(new(0, 0, -1), new(-1, 0, 0))),
            new RoadInfo("Park", RoadMode.ParkWay, Line(new(30, 0, -20), new(30, 0, -60), 5, 2.5f)),
        ],
        Junctions =
        [
            new JunctionInfo("J", Vector3.Zero,
            [
                new("A", RoadEnd.First), new("A", RoadEnd.Last), new("B", RoadEnd.First), new("B", RoadEnd.Last),
            ])
            { GreenTime = greenTime, Phases = phases ?? [0b0101, 0b1010] },
        ],
        Sidewalks =
        [
            new SidewalkInfo([new(-8, 0, 8), new(-8, 0, 60), new(-60, 0, 60), new(-60, 0, 8)]) { Closed = true },
        ],
    };

    private static RoadInfo Road(string name, IReadOnlyList<Vector3> points) =>
        new(name, RoadMode.TwoWay, points.Select(p => new RoadNodeInfo(p, HalfWidth)).ToArray());

    /// <summary>A square loop leaving the junction along <paramref name="outward"/> and coming back along −<paramref name="back"/>, corners cut.</summary>
    public static IReadOnlyList<Vector3> Corners(Vector3 outward, Vector3 back)
    {
        var corners = new[] { outward * JunctionGap, outward * Loop, outward * Loop + back * Loop, back * Loop, back * JunctionGap };
        var points = new List<Vector3> { corners[0] };
        for (int i = 1; i < corners.Length; i++)
        {
            var from = corners[i - 1];
            var to = corners[i];
            bool corner = i < corners.Length - 1;
            var dir = Vector3.Normalize(to - from);
            float length = Vector3.Distance(from, to) - (corner ? 12f : 0f) - (i > 1 ? 12f : 0f);
            var start = from + (i > 1 ? dir * 12f : Vector3.Zero);
            int steps = Math.Max(1, (int)MathF.Round(length / 20f));
            for (int s = 1; s <= steps; s++) points.Add(start + dir * (length * s / steps));
        }
        return points;
    }

    public static IReadOnlyList<RoadNodeInfo> Line(Vector3 from, Vector3 to, int count, float halfWidth) =>
        Enumerable.Range(0, count).Select(i => new RoadNodeInfo(Vector3.Lerp(from, to, i / (float)(count - 1)), halfWidth)).ToArray();

    private void Build(RoadNetworkInfo plan, TrafficSetup? setup, Vector3 playerAt)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);

        Player = new GameObject("Player");
        Player.Transform.Position = playerAt;
        var body = Player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 1300f;
        Player.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);

        setup ??= new TrafficSetup { Spawning = true, CreateVehicles = false, CreateHumans = false };
        Network = RoadNetworkBuilder.Build(plan, new TrafficSetup
        {
            VehicleTemplates = setup.VehicleTemplates,
            HumanTemplates = setup.HumanTemplates,
            MaxVehicles = setup.MaxVehicles,
            MaxHumans = setup.MaxHumans,
            CreateVehicles = setup.CreateVehicles,
            CreateHumans = setup.CreateHumans,
            Spawning = setup.Spawning,
            Seed = setup.Seed ?? 7,
            Player = Player.Transform,
            LightPost = setup.LightPost,
        });
    }

    /// <summary>A car template as the game makes them, without a visible model.</summary>
    public GameObject Template(VehicleStatus status = VehicleStatus.AI, string name = "Traffic") =>
        TrafficCarTemplate.Create(name, new TrafficCarShape(), status, hornClip: Honk);

    /// <summary>Puts a driven car on a road node facing along the road in the given direction.</summary>
    public TrafficAIVehicle Place(string road, int node, WayMove move, float lane = 3f, VehicleStatus status = VehicleStatus.AI, int seed = 1, GameObject? template = null)
    {
        var n = Network.Node(road, node);
        var toward = move == WayMove.Right ? n.nextNode! : n.previousNode!;
        var heading = toward.Position - n.Transform.Position;
        heading.Y = 0f;
        var rotation = Quat.LookRotation(heading);
        var position = n.Transform.Position + Vector3.Transform(Vector3.UnitX, rotation) * lane;
        var car = GameObject.Instantiate(template ?? Template(status), position, rotation);
        var driver = car.GetComponent<TrafficAIVehicle>()!;
        driver.random = new Random(seed);
        driver.currentNode = n.Transform;
        driver.nextNode = toward;
        driver.wayMove = move;
        driver.myStatue = move == WayMove.Right ? RoadInfo.PreviousPoint : RoadInfo.NextPoint;
        // The lane is the one it was put in: the width it was drawn for is already recorded.
        driver.maxWidthDistance = Math.Clamp(n.widthDistance, TrafficAIVehicle.MinTwoWayLane, TrafficAIVehicle.MaxTwoWayLane);
        driver.widthDistance = lane;
        car.SetActive(true);
        return driver;
    }

    /// <summary>A static box obstacle.</summary>
    public GameObject Wall(Vector3 centre, Vector3 size)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    public void MovePlayer(Vector3 position)
    {
        Player.Transform.Position = position;
        Physics.SyncTransforms();
    }

    /// <summary>Steps at the physics rate, one physics step per frame.</summary>
    public void Run(float seconds) => Host.StepSeconds(seconds, 0.02);

    public bool RunUntil(Func<bool> condition, float seconds) => Host.StepUntil(condition, (int)(seconds / 0.02f), 0.02);

    public void Dispose() => Host.Dispose();
}
