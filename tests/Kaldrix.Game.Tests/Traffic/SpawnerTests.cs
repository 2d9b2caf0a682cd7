/*
 * Checks where and when the spawner puts cars and pedestrians on the streets, and when they are
 * taken off again. World builds a scene with spawning off, fills in the templates and then
 * switches spawning on, so the first step after it runs a full pass. Some tests let that pass run,
 * while others turn it off and call TrySpawnVehicle on a chosen node. Results are found by
 * searching the active scene through All and Spawned, and are compared with the manager's running
 * counts, which must rise and fall with the live objects. Several tests rewrite the spawner's
 * ring, timer and node list to set up one particular pass.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.Traffic;

public class SpawnerTests
{
    /// <summary>
    /// Civilians come first and the two police cars last; a test that slices off the first entry
    /// relies on this to get a civilian.
    /// </summary>
    private static GameObject[] Templates(TrafficWorld world, int civilians = 3)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < civilians; i++) list.Add(world.Template(VehicleStatus.AI, "Civilian" + i));
        list.Add(world.Template(VehicleStatus.Police, "PoliceA"));
        list.Add(world.Template(VehicleStatus.Police, "PoliceB"));
        return list.ToArray();
    }

    private static GameObject HumanTemplate()
    {
        var human = new GameObject("Walker") { Tag = Pedestrian.HumanTag };
        // Inactive, so the template itself does not walk the streets as a pedestrian. The seeded
        // random makes its choices repeatable.
        human.SetActive(false);
        var capsule = human.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        human.AddComponent<Pedestrian>().random = new Random(3);
        return human;
    }

    private static TrafficWorld World(int maxVehicles = 50, bool humans = false, Vector3? playerAt = null, int maxHumans = 8)
    {
        TrafficWorld? world = null;
        // Templates are made in the world's own scene, after it exists; the manager takes them at its first step.
        world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f),
            new TrafficSetup { MaxVehicles = maxVehicles, MaxHumans = maxHumans, CreateVehicles = false, CreateHumans = false },
            playerAt ?? new Vector3(0f, 0f, 30f));
        // The templates are in place before the spawn switches go on, so the first pass has
        // something to draw from. The caller must step the world before anything appears.
        world.Manager.vehicleTemplates = Templates(world);
        if (humans) world.Manager.humanTemplates = [HumanTemplate()];
        world.Network.Spawner!.createVehicles = true;
        world.Network.Spawner!.createHumans = humans;
        return world;
    }

    /// <summary>
    /// Searches every root of the active scene and drops whatever is already marked destroyed, so
    /// the result holds only what is still alive.
    /// </summary>
    private static List<T> All<T>(TrafficWorld world) where T : Component
    {
        var found = new List<T>();
        foreach (var root in world.Host.SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found);
        return found.Where(c => !c.IsDestroyed && !c.GameObject.IsDestroyed).ToList();
    }

    /// <summary>
    /// The name given by the spawner separates its cars from templates and from cars a test placed
    /// itself.
    /// </summary>
    private static List<TrafficAIVehicle> Spawned(TrafficWorld world) =>
        All<TrafficAIVehicle>(world).Where(d => d.GameObject.Name == CreateAI.SpawnedName).ToList();

    [Fact]
    public void The_first_pass_fills_the_streets_near_the_player_apart_from_road_ends_and_occupied_nodes()
    {
        using var world = World();
        // One step is a single pass, and the cars have hardly moved from where they appeared, so
        // their distances still tell how the spawner chose.
        world.Host.Step(0.02);
        var cars = Spawned(world);
        Assert.NotEmpty(cars);
        Assert.Equal(cars.Count, world.Manager.currentVehicles);
        var player = world.Player.Transform.Position;
        // Driven cars still hold their spawn node; parked ones stand on theirs.
        Vector3 SpawnPoint(TrafficAIVehicle car) => car.currentNode?.Position ?? car.Transform.Position;
        foreach (var car in cars)
        {
            Assert.InRange(Vector3.Distance(player, SpawnPoint(car)), CreateAI.FirstPassMin, CreateAI.FirstPassMax);
            // Parked cars have no current node, so the pattern skips them and only driven cars are
            // held to this rule.
            if (car.currentNode?.GameObject.GetComponent<TNode>() is { } node) Assert.False(node.firistNode || node.lastNode);
        }
        // No two spawned cars closer than the free radius of a spawn node.
        for (int i = 0; i < cars.Count; i++)
            for (int j = i + 1; j < cars.Count; j++)
                Assert.True(Vector3.Distance(SpawnPoint(cars[i]), SpawnPoint(cars[j])) >= 25f);
        // The first pass hands over to the later ring by rewriting the spawner's own limits, so
        // what is read here are the values for the next pass.
        Assert.Equal(CreateAI.LaterPassMin, world.Network.Spawner!.minDist);
        Assert.Equal(CreateAI.LaterPassMax, world.Network.Spawner!.maxDist);
    }

    [Fact]
    public void Nothing_spawns_on_the_first_or_last_node_of_a_road()
    {
        using var world = World();
        var spawner = world.Network.Spawner!;
        spawner.createVehicles = false;
        // The list is copied first because the loop clears spawner.nodes, which would break an
        // enumeration still reading from it.
        foreach (var node in spawner.nodes.Where(n => n.firistNode || n.lastNode).ToList())
        {
            // Each end node alone in reach of the pass.
            spawner.nodes.Clear();
            spawner.nodes.Add(node);
            // A reach of 0 to 1000 m and an expired timer remove the other reasons to skip the
            // node, with the player only 10 m from it. If nothing appears, it is because the node
            // is an end of its road.
            spawner.minDist = 0f;
            spawner.maxDist = 1000f;
            spawner.vehicleTimer = 0f;
            spawner.createVehicles = true;
            world.MovePlayer(node.Transform.Position + new Vector3(0f, 0f, 10f));
            world.Host.Step(0.02);
            spawner.createVehicles = false;
        }
        Assert.Empty(Spawned(world));
    }

    [Fact]
    public void Live_cars_never_exceed_the_cap_and_a_far_unseen_car_makes_room()
    {
        using var world = World(maxVehicles: 3);
        world.Host.Step(0.02);
        Assert.Equal(3, Spawned(world).Count);
        Assert.Equal(3, world.Manager.currentVehicles);
        world.Run(5f);
        Assert.Equal(3, world.Manager.currentVehicles);

        // Far off and out of sight: every car goes, and the counts fall with them.
        world.Network.Spawner!.createVehicles = false;
        world.MovePlayer(new Vector3(0f, 0f, -480f));
        world.Run(0.5f);
        Assert.Empty(Spawned(world));
        Assert.Equal(0, world.Manager.currentVehicles);
    }

    [Fact]
    public void A_far_car_stays_while_a_camera_sees_it()
    {
        using var world = World(maxVehicles: 1);
        world.Host.Step(0.02);
        var car = Assert.Single(Spawned(world));
        var model = new GameObject("Model");
        model.Transform.SetParent(car.Transform, false);
        model.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Sphere(2f, 8, 4);
        var renderer = model.AddComponent<MeshRenderer>();
        // The car's removal check looks at this renderer, so the test gives it a real mesh for the
        // camera to see.
        car.GetComponent<DestroyFarObject>()!.myBody = renderer;
        world.Network.Spawner!.createVehicles = false;

        var cameraObject = new GameObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 2000f;
        // The camera stands 200 m from the car, well within its 2000 m far plane, while the player
        // goes 300 m away. Distance alone would remove the car, so only being seen can keep it.
        cameraObject.Transform.Position = car.Transform.Position + new Vector3(0f, 5f, -200f);
        cameraObject.Transform.LookAt(car.Transform.Position);
        world.MovePlayer(car.Transform.Position + new Vector3(0f, 0f, -300f));
        world.Run(0.5f);
        Assert.False(car.IsDestroyed);

        // The target lies 400 m behind the car's position and the camera 200 m behind it, so the
        // camera now faces directly away from the car.
        cameraObject.Transform.LookAt(car.Transform.Position + new Vector3(0f, 0f, -400f));
        world.Run(0.1f);
        // Taken off the streets: back in the traffic pool (or destroyed).
        Assert.True(car.IsDestroyed || !car.GameObject.ActiveInHierarchy);
        Assert.Equal(0, world.Manager.currentVehicles);
    }

    [Fact]
    public void After_the_first_pass_cars_appear_only_in_the_far_ring()
    {
        var plan = new RoadNetworkInfo
        {
            Roads = [new RoadInfo("Long", RoadMode.OnWay, TrafficWorld.Line(new(0, 0, -10), new(0, 0, 400), 42, 4f))],
        };
        using var world = new TrafficWorld(plan, new TrafficSetup { CreateVehicles = false, CreateHumans = false }, new Vector3(20f, 0f, 0f));
        world.Manager.vehicleTemplates = Templates(world);
        var spawner = world.Network.Spawner!;
        spawner.createVehicles = true;
        // Puts the spawner in the state it has after its first pass, so the very first step
        // already works with the far ring.
        spawner.minDist = CreateAI.LaterPassMin;
        spawner.maxDist = CreateAI.LaterPassMax;
        spawner.firstCeateVehicles = true;
        world.Host.Step(0.02);
        var cars = Spawned(world);
        Assert.NotEmpty(cars);
        foreach (var car in cars)
            Assert.InRange(Vector3.Distance(world.Player.Transform.Position, car.currentNode!.Position), CreateAI.LaterPassMin, CreateAI.LaterPassMax);
        // One-way traffic drives the road forwards.
        Assert.All(cars, c => Assert.Equal(WayMove.Right, c.wayMove));
        Assert.All(cars, c => Assert.True(c.oneWay));
    }

    /// <summary>
    /// The two rows sit 1 m inside either edge of the ring. A car there must not count as far
    /// enough away to be removed as soon as it appears.
    /// </summary>
    [Theory]
    [InlineData(CreateAI.LaterPassMin + 1f)]
    [InlineData(CreateAI.LaterPassMax - 1f)]
    public void A_car_spawned_anywhere_in_the_far_ring_outlives_its_first_seconds(float distance)
    {
        var plan = new RoadNetworkInfo
        {
            Roads = [new RoadInfo("Long", RoadMode.OnWay, TrafficWorld.Line(new(0, 0, 0), new(0, 0, 400), 41, 4f))],
        };
        // Node 21 stands at z = 200; the player waits behind it, on the road's line.
        using var world = new TrafficWorld(plan, new TrafficSetup { CreateVehicles = false, CreateHumans = false }, new Vector3(0f, 0f, 200f - distance));
        world.Manager.vehicleTemplates = Templates(world, civilians: 1)[..1];
        var node = world.Network.Node("Long", 21);
        // A step lets the manager take up the templates before a car is asked for directly;
        // spawning is still off, so this step adds none.
        world.Host.Step(0.02);
        world.Network.Spawner!.TrySpawnVehicle(world.Manager, node);
        var car = world.Network.Spawner.AiVehicleCreated!;
        world.Host.StepSeconds(1.0);
        Assert.False(car.IsDestroyed);
        Assert.Equal(1, world.Manager.currentVehicles);
    }

    [Fact]
    public void A_parked_car_stands_still_with_no_driver_and_counts_towards_the_cap()
    {
        using var world = World(playerAt: new Vector3(40f, 0f, -40f));
        world.Host.Step(0.02);
        // A parked car is recognised by having no current node and the Empty status together.
        var parked = Spawned(world).Where(c => c.currentNode is null && c.vehicleStatus == VehicleStatus.Empty).ToList();
        Assert.NotEmpty(parked);
        var park = world.Network.Roads["Park"].Transform;
        foreach (var car in parked)
        {
            Assert.False(car.Enabled);
            // Right after the step the car must stand exactly on a node of the Park road. After 3
            // s the looser 0.3 m allows for it settling on its wheels.
            Assert.Contains(park.Children, n => Vector3.Distance(n.Position, car.Transform.Position) < 0.01f);
        }
        var positions = parked.Select(c => c.Transform.Position).ToList();
        world.Run(3f);
        for (int i = 0; i < parked.Count; i++)
            Assert.True(Vector3.Distance(positions[i], parked[i].Transform.Position) < 0.3f);
        Assert.Equal(Spawned(world).Count, world.Manager.currentVehicles);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(3, true)]
    public void With_more_than_three_police_cars_chasing_no_police_car_is_drawn(int chasing, bool policeMayAppear)
    {
        // The cap of 100 is above the 60 attempts, so it cannot be what stops a car from being
        // made.
        using var world = World(maxVehicles: 100);
        var spawner = world.Network.Spawner!;
        spawner.createVehicles = false;
        // Only the number of entries matters here, so bare objects serve as chasers. Four is above
        // the limit of three and three is still allowed.
        for (int i = 0; i < chasing; i++) world.Manager.PoliceCars.Add(new GameObject("Chaser").Transform);
        var node = world.Network.Node("A", 3);
        int police = 0;
        // One draw proves little either way. Over 60 draws, with two police cars among five
        // templates, the allowed row is practically certain to show one.
        for (int i = 0; i < 60; i++)
        {
            spawner.TrySpawnVehicle(world.Manager, node);
            if (spawner.AiVehicleCreated is { } car)
            {
                if (car.GetComponent<TrafficAIVehicle>()!.vehicleStatus == VehicleStatus.Police) police++;
                // Out of the way of the next attempt.
                car.Transform.Position = new Vector3(900f, 0.5f, 900f + i * 10f);
                // Moving the transform alone does not reach the physics scene at once. The sync
                // makes the node count as free for the next attempt.
                Physics.SyncTransforms();
                // Cleared so that an attempt that makes no car is not taken for the previous car
                // again.
                spawner.AiVehicleCreated = null;
            }
        }
        Assert.Equal(policeMayAppear, police > 0);
    }

    [Fact]
    public void A_node_near_a_traffic_car_gets_no_car()
    {
        using var world = World();
        var spawner = world.Network.Spawner!;
        spawner.createVehicles = false;
        var node = world.Network.Node("A", 3);
        // 20 m from the node is inside the 25 m that spawned cars keep between them, so the node
        // counts as occupied although nothing stands on it.
        var other = GameObject.Instantiate(world.Template(), node.Transform.Position + new Vector3(0f, 0.5f, 20f), Quaternion.Identity);
        other.SetActive(true);
        world.Host.Step(0.02);
        int before = world.Manager.currentVehicles;
        spawner.TrySpawnVehicle(world.Manager, node);
        Assert.Equal(before, world.Manager.currentVehicles);
        Assert.Empty(Spawned(world));
    }

    [Fact]
    public void Pedestrians_spawn_on_the_walkways_apart_up_to_their_cap_and_walk_along()
    {
        using var world = World(humans: true, playerAt: new Vector3(-30f, 0f, 30f), maxHumans: 3);
        world.Network.Spawner!.createVehicles = false;
        // Standing still while they gather, so where they stand is where they appeared (give or take their side offset).
        world.Manager.humanTemplates[0].GetComponent<Pedestrian>()!.walkSpeed = 0f;
        world.Run(20f);
        var walkers = All<Pedestrian>(world);
        // At least one walker is required, since the loops below would pass on an empty street.
        Assert.InRange(walkers.Count, 1, 3);
        Assert.Equal(walkers.Count, world.Manager.currentHumans);
        for (int i = 0; i < walkers.Count; i++)
            for (int j = i + 1; j < walkers.Count; j++)
                Assert.True(Vector3.Distance(walkers[i].Transform.Position, walkers[j].Transform.Position) > CreateAI.HumanSpacing - 2.5f);

        var surface = world.Network.Walkways!;
        foreach (var walker in walkers)
        {
            Assert.True(surface.NearestPoint(walker.Transform.Position, 1.5f, out _), "off the walkway");
            walker.walkSpeed = 1.3f;
            var before = walker.Transform.Position;
            world.Run(1f);
            // 1.3 m along the walkway; round a corner the straight-line distance is shorter.
            Assert.InRange(Vector3.Distance(before, walker.Transform.Position), 0.85f, 1.35f);
            Assert.True(surface.NearestPoint(walker.Transform.Position, 1.5f, out _), "walked off the walkway");
        }

        world.MovePlayer(new Vector3(0f, 0f, 480f));
        world.Run(0.5f);
        // The count must come back to zero, or the cap would stay used up by pedestrians who are
        // gone.
        Assert.Equal(0, world.Manager.currentHumans);
    }
}
