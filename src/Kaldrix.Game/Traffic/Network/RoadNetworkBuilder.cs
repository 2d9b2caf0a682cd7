/*
 * Turns a street plan into linked scene objects in passes whose order matters. Roads and their
 * nodes come first, then junctions, which take over the outer links of the road ends they name,
 * then the start and end junctions that fill ends still unlinked. Only then are nodes turned,
 * because their facing is read from the finished links. The per-road node lists carry the state
 * between passes, and the returned network indexes what was made.
 */
using System.Globalization;
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// Builds a scene's road objects (<see cref="TVehiclePath"/> roads with <see cref="TNode"/> children "1", "2", …,
/// <see cref="WaysControl"/> junctions), light posts, walkways, the traffic manager and the spawner from a
/// <see cref="RoadNetworkInfo"/>. Call it while a scene is being built or in a running scene; everything is made
/// under one inactive "Traffic" object that is switched on at the end, so all of it wakes together.
/// </summary>
public static class RoadNetworkBuilder
{
    public const string RootName = "Traffic";

    /// <summary>Light posts stand this far outside the road edge.</summary>
    public const float PostKerbOffset = 0.8f;

    /// <summary>Builds the network; throws <see cref="ArgumentException"/> listing the plan's problems when it cannot be built.</summary>
    public static RoadNetwork Build(RoadNetworkInfo plan, TrafficSetup? setup = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(plan);
        // Checked before any object exists, so a rejected plan leaves nothing half built. The
        // later lookups by road and junction name, and the use of each road's first node, would
        // throw partway on a missing entry.
        var problems = plan.Validate();
        if (problems.Count > 0) throw new ArgumentException("The road network cannot be built: " + string.Join(" ", problems), nameof(plan));
        setup ??= new TrafficSetup();

        var root = new GameObject(RootName);
        // Has to precede the components added below: TVehiclePath.Start reads its children and the
        // first node's mode, so it must not run before they are in place.
        root.SetActive(false);
        if (parent is not null) root.Transform.SetParent(parent, false);
        var network = new RoadNetwork(root);

        var paths = Group(root, "Paths");
        var nodeLists = new Dictionary<string, List<TNode>>(StringComparer.Ordinal);
        foreach (var road in plan.Roads)
        {
            var pathObject = new GameObject(road.Name);
            pathObject.Transform.SetParent(paths.Transform, false);
            var path = pathObject.AddComponent<TVehiclePath>();
            var list = new List<TNode>(road.Nodes.Count);
            for (int i = 0; i < road.Nodes.Count; i++)
            {
                var info = road.Nodes[i];
                // The name is the child index plus one. RoadNetwork.Node finds node 3 with
                // GetChild(2), so nodes must be parented in plan order.
                var nodeObject = new GameObject((i + 1).ToString(CultureInfo.InvariantCulture));
                nodeObject.Transform.SetParent(pathObject.Transform, false);
                nodeObject.Transform.Position = info.Position;
                var node = nodeObject.AddComponent<TNode>();
                node.widthDistance = info.HalfWidth;
                // The enum's member names equal the mode constants in TNode, so renaming a member
                // changes the string the nodes carry.
                node.mode = road.Mode.ToString();
                node.parentPath = road.Name;
                node.firistNode = i == 0;
                node.lastNode = i == road.Nodes.Count - 1;
                list.Add(node);
            }
            list[0].nodeState = road.FirstMarker;
            list[^1].nodeState = road.LastMarker;
            // On an open road the first node's previous and the last node's next stay null here,
            // and that null later marks an end as still free for StartJunction or EndJunction.
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0) list[i].previousNode = list[i - 1].Transform;
                if (i < list.Count - 1) list[i].nextNode = list[i + 1].Transform;
            }
            if (road.Closed)
            {
                list[0].previousNode = list[^1].Transform;
                list[^1].nextNode = list[0].Transform;
            }
            path.firstNode = list[0].Transform;
            nodeLists[road.Name] = list;
            network.Roads[road.Name] = path;
        }

        var ways = Group(root, "Ways");
        var posts = Group(root, "LightPosts");
        foreach (var info in plan.Junctions)
        {
            var junctionObject = new GameObject(info.Name);
            junctionObject.Transform.SetParent(ways.Transform, false);
            junctionObject.Transform.Position = info.Position;
            var junction = junctionObject.AddComponent<WaysControl>();
            junction.ways = info.Exits.Count;
            junction.TCActive = info.Lights;
            junction.trafficNumbers = info.Phases.ToArray();
            // A junction without phases still gets a count of 1.
            junction.TrafficWays = Math.Max(1, info.Phases.Count);
            junction.TrafficTime = info.GreenTime;
            junction.trafficMode = Enumerable.Range(1, info.Exits.Count).Select(k => "Way" + k.ToString(CultureInfo.InvariantCulture)).ToArray();
            // Collects every exit that some phase turns green: 0b0101 and 0b1010 give 0b1111, all
            // four exits, while 0b0101 alone leaves exits 2 and 4 without a post.
            int listed = info.Phases.Aggregate(0, (a, m) => a | m);
            for (int k = 0; k < info.Exits.Count; k++)
            {
                var exit = info.Exits[k];
                var roadNodes = nodeLists[exit.Road];
                var end = exit.End == RoadEnd.First ? roadNodes[0] : roadNodes[^1];
                // Ways are numbered from 1 while k and the phase bits count from 0.
                SetWay(junction, k + 1, end.Transform, exit.TwoWay ? 1 : 0);
                junction.entryOnly[k] = exit.EntryOnly;
                // Replaces any link the end already had, including the one that closes a ring
                // road.
                if (exit.End == RoadEnd.First) end.previousNode = junctionObject.Transform;
                else end.nextNode = junctionObject.Transform;
                // With listed = 0b0101, k = 2 tests 0b0100 and gets a post, while k = 1 tests
                // 0b0010 and gets none. The start of a one-way road is skipped because no car
                // arrives there.
                if (info.Lights && info.LightPosts && exit.Arrival && (listed & (1 << k)) != 0)
                    network.LightPosts.Add(Post(posts, end, info.Position, setup));
            }
            network.Junctions[info.Name] = junction;
        }
        foreach (var road in plan.Roads)
        {
            var list = nodeLists[road.Name];
            // Only fills an end that is still null, so a junction exit or a ring link wins over
            // the road's own StartJunction or EndJunction.
            if (road.StartJunction is { } start && list[0].previousNode is null) list[0].previousNode = network.Junctions[start].Transform;
            if (road.EndJunction is { } finish && list[^1].nextNode is null) list[^1].nextNode = network.Junctions[finish].Transform;
        }
        foreach (var list in nodeLists.Values)
            foreach (var node in list) FaceAwayFromNext(node);

        if (plan.Sidewalks.Count > 0)
        {
            var walkObject = new GameObject("Walkways");
            walkObject.Transform.SetParent(root.Transform, false);
            var surface = walkObject.AddComponent<WalkSurface>();
            foreach (var walk in plan.Sidewalks) surface.Add(walk.Points, walk.HalfWidth, walk.Closed);
            network.Walkways = surface;
        }

        // With spawning off, Manager and Spawner stay null on the returned network.
        if (setup.Spawning)
        {
            var managerObject = new GameObject("AIContoller");
            managerObject.Transform.SetParent(root.Transform, false);
            var manager = managerObject.AddComponent<AIContoller>();
            manager.player = setup.Player;
            manager.maxVehicles = setup.MaxVehicles;
            manager.maxHumans = setup.MaxHumans;
            manager.vehicleTemplates = setup.VehicleTemplates;
            manager.humanTemplates = setup.HumanTemplates;
            var spawner = managerObject.AddComponent<CreateAI>();
            spawner.createVehicles = setup.CreateVehicles;
            spawner.createHumans = setup.CreateHumans;
            // Without a seed the spawner keeps the random source it already has.
            if (setup.Seed is { } seed) spawner.random = new Random(seed);
            foreach (var list in nodeLists.Values) spawner.nodes.AddRange(list);
            network.Manager = manager;
            network.Spawner = spawner;
        }

        root.SetActive(true);
        return network;
    }

    private static GameObject Group(GameObject root, string name)
    {
        var group = new GameObject(name);
        group.Transform.SetParent(root.Transform, false);
        return group;
    }

    /// <summary>
    /// k runs from 1 to 4; the default case stands for 4, so a larger number would overwrite way4.
    /// </summary>
    private static void SetWay(WaysControl junction, int k, Transform node, int mode)
    {
        switch (k)
        {
            case 1: junction.way1 = node; junction.way1Mode = mode; break;
            case 2: junction.way2 = node; junction.way2Mode = mode; break;
            case 3: junction.way3 = node; junction.way3Mode = mode; break;
            default: junction.way4 = node; junction.way4Mode = mode; break;
        }
    }

    /// <summary>A post at the right kerb of cars arriving at <paramref name="exit"/>, facing them.</summary>
    private static TrafficLight Post(GameObject posts, TNode exit, Vector3 junction, TrafficSetup setup)
    {
        var toJunction = junction - exit.Transform.Position;
        // Height is dropped so that a sloping road neither tilts the post nor shortens its
        // sideways offset.
        toJunction.Y = 0f;
        // A node within about a millimetre of the junction centre gives no usable direction to
        // normalize, so +Z stands in.
        if (toJunction.LengthSquared() < 1e-6f) toJunction = Vector3.UnitZ;
        toJunction = Vector3.Normalize(toJunction);
        // Driving towards +Z (0, 0, 1) gives (1, 0, 0), so the post stands on the +X side; with a
        // half-width of 5 it is 5.8 m from the node.
        var right = new Vector3(toJunction.Z, 0f, -toJunction.X);
        var position = exit.Transform.Position + right * (exit.widthDistance + PostKerbOffset);
        var rotation = Quat.LookRotation(-toJunction);

        LightPostParts parts;
        if (setup.LightPost is { } make) parts = make(posts.Transform);
        else parts = new LightPostParts(new GameObject("TrafficLight"), null, null, null);
        var post = parts.Post;
        // Parent and pose are set here for both kinds of post, so whatever placement the LightPost
        // delegate chose is overridden.
        post.Transform.SetParent(posts.Transform, false);
        post.Transform.SetPositionAndRotation(position, rotation);
        var light = post.AddComponent<TrafficLight>();
        light.currentNode = exit.Transform;
        light.nodeComponent = exit;
        light.redLight = parts.Red;
        light.yellowLight = parts.Amber;
        light.greenLight = parts.Green;
        return light;
    }

    /// <summary>Nodes turn away from their next node, as parked cars stand on them.</summary>
    private static void FaceAwayFromNext(TNode node)
    {
        var here = node.Transform.Position;
        Vector3 away;
        // With this node at z = 0 and the next at z = 10, away points to -Z. A last node with no
        // next uses the stretch behind it, which on a straight road gives the same direction; a
        // node with neither link keeps its rotation.
        if (node.nextNode is { } next) away = here - next.Position;
        else if (node.previousNode is { } previous) away = previous.Position - here;
        else return;
        away.Y = 0f;
        // Neighbours at the same spot or straight above each other leave no horizontal direction,
        // so the rotation is left alone.
        if (away.LengthSquared() > 1e-6f) node.Transform.Rotation = Quat.LookRotation(away);
    }
}
