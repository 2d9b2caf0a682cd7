/*
 * Checks that a car taken again from a GameObjectPool cannot be told from a newly made copy, and
 * that the spawner draws on the pool before making more. The usual path is to take a car, set its
 * driver, activate it, run the world, return the car and take it again. The comparison copy comes
 * from a second, empty pool, which has to make one from the same template. Sameness is tested in
 * two ways: AssertSameState walks the fields by reflection while both copies are inactive, and the
 * driving tests compare paths step by step. The pool's Made and Reused counters show whether a
 * spawn was served from stock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.Traffic;

/// <summary>Traffic cars and pedestrians that leave the player's surroundings are spawned again from the manager's pool.</summary>
public class TrafficPoolTests
{
    private static readonly AudioClip Siren = AudioClip.Create("siren", new float[44100], 1, 44100);

    private static GameObject PoliceTemplate(TrafficWorld world)
    {
        var template = world.Template(VehicleStatus.Police, "Police");
        var lights = new GameObject("LightBar");
        // The light bar is a child of the template, so each copy has its own, and the copied
        // driver's lights field must point to the one inside its own copy.
        lights.Transform.SetParent(template.Transform, false);
        lights.SetActive(false);
        var driver = template.GetComponent<TrafficAIVehicle>()!;
        driver.police.lights = lights;
        driver.police.startTone = Siren;
        driver.police.tons = [Siren, Siren, Siren, Siren];
        return template;
    }

    /// <summary>Takes a car from the pool and puts it on a node of road A as the spawner does, with its own seed.</summary>
    private static TrafficAIVehicle Spawn(TrafficWorld world, GameObjectPool pool, GameObject template, int node = 3)
    {
        var n = world.Network.Node("A", node);
        var toward = n.nextNode!;
        var heading = toward.Position - n.Transform.Position;
        // The height difference between the nodes is dropped so the car starts level instead of
        // pitched along the slope.
        heading.Y = 0f;
        var rotation = Quat.LookRotation(heading);
        // The offset is turned with the heading, so it lies 3 m to the car's right whichever way
        // the road runs. It matches the widthDistance set below, so the car starts on its lane
        // line.
        var car = pool.Take(template, n.Transform.Position + Vector3.Transform(Vector3.UnitX, rotation) * 3f, rotation);
        var driver = car.GetComponent<TrafficAIVehicle>()!;
        // The same seed for every car makes the random choices agree; without it two paths could
        // differ for reasons that have nothing to do with pooling.
        driver.random = new Random(5);
        driver.currentNode = n.Transform;
        driver.nextNode = toward;
        driver.wayMove = WayMove.Right;
        driver.myStatue = RoadInfo.PreviousPoint;
        driver.maxWidthDistance = Math.Clamp(n.widthDistance, TrafficAIVehicle.MinTwoWayLane, TrafficAIVehicle.MaxTwoWayLane);
        driver.widthDistance = 3f;
        return driver;
    }

    private static List<Vector3> Path(TrafficWorld world, TrafficAIVehicle car)
    {
        // The car is activated only here, after Spawn has set its nodes and seed, so its first
        // update already sees them. Sixteen samples 0.5 s apart cover 8 s.
        car.GameObject.SetActive(true);
        var path = new List<Vector3>();
        for (int i = 0; i < 16; i++)
        {
            world.Run(0.5f);
            path.Add(car.Transform.Position);
        }
        return path;
    }

    [Fact]
    public void A_reused_police_car_drives_the_same_path_as_a_fresh_one_with_no_chase_left_over()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var template = PoliceTemplate(world);
        var pool = world.Manager.Pool;
        var fresh = Spawn(world, pool, template);
        var first = Path(world, fresh);

        // Leave it in the middle of a chase, braking, wedged and with its siren on.
        fresh.StartChase();
        fresh.AIBrake = true;
        fresh.stopTimer = 3f;
        fresh.hitting = true;
        fresh.thiefing = true;
        world.Run(1f);
        Assert.Contains(fresh.Transform, world.Manager.PoliceCars);
        Assert.True(pool.Return(fresh.GameObject));
        // Returning the car must also take it off the chase list; a leftover entry would count as
        // a chasing police car for the other traffic.
        Assert.Empty(world.Manager.PoliceCars);

        var reused = Spawn(world, pool, template);
        Assert.Same(fresh, reused);
        // A new pool holds nothing to reuse, so this copy is certain to be newly made.
        var comparison = Spawn(world, new GameObjectPool(), template);
        // Compared before either copy is activated, so the values are those left by the pool and
        // Spawn and not by a first update.
        AssertSameState(comparison.GameObject, reused.GameObject);
        // It stands on the very spot of the reused car and would collide with it on the drive that
        // follows.
        GameObject.Destroy(comparison.GameObject);

        var second = Path(world, reused);
        Assert.False(reused.fallowMe);
        Assert.False(reused.police.lights!.ActiveSelf);
        Assert.Same(reused.Transform.Find("LightBar")!.GameObject, reused.police.lights);
        // The horn may sound for other reasons; only playing the siren clip would be a leftover of
        // the chase.
        Assert.False(reused.GetComponentInChildren<AudioSource>()!.IsPlaying && reused.horn?.Clip == Siren);
        for (int i = 0; i < first.Count; i++)
            Assert.True(Vector3.Distance(first[i], second[i]) < 0.05f, $"at {i * 0.5f + 0.5f} s the reused car is at {second[i]}, the fresh one was at {first[i]}");
    }

    [Fact]
    public void Cars_that_leave_go_back_to_the_pool_and_come_out_of_it_again()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f),
            new TrafficSetup { MaxVehicles = 3, CreateVehicles = false, CreateHumans = false });
        // One template in every slot: whichever is drawn, an idle copy of it waits in the pool.
        var civilian = world.Template(VehicleStatus.AI, "Civilian");
        world.Manager.vehicleTemplates = [civilian, civilian, civilian];
        var spawner = world.Network.Spawner!;
        spawner.createVehicles = true;
        world.Host.Step(0.02);
        Assert.Equal(3, world.Manager.currentVehicles);

        // The player goes far away: everything goes back; back again, the next passes take from the pool.
        world.MovePlayer(new Vector3(2000f, 0f, 2000f));
        world.Run(0.1f);
        Assert.Equal(0, world.Manager.currentVehicles);
        // Read while every car lies in the pool, so any later rise means a car was made although
        // idle ones were waiting.
        int made = world.Manager.Pool.Made;
        world.MovePlayer(new Vector3(45f, 0f, 45f));
        // The first pass has moved the ring outwards and restarted the timer. Putting back the
        // near ring and a timer of 0 makes a pass due at the next step, around the player's new
        // place.
        spawner.minDist = CreateAI.FirstPassMin;
        spawner.maxDist = CreateAI.FirstPassMax;
        spawner.vehicleTimer = 0f;
        world.Host.Step(0.02);
        Assert.Equal(3, world.Manager.currentVehicles);
        Assert.Equal(made, world.Manager.Pool.Made);
        Assert.True(world.Manager.Pool.Reused >= 3);
    }

    /// <summary>Draws the last choice every time: every spawn is of the last (police) template.</summary>
    private sealed class LastDraw : Random
    {
        /// <summary>
        /// Upper limits are exclusive, so the largest answer is one below: for five entries it is
        /// 4, the last index.
        /// </summary>
        public override int Next(int maxValue) => maxValue - 1;
        public override int Next(int minValue, int maxValue) => maxValue - 1;
        public override double NextDouble() => 0.5;
    }

    [Fact]
    public void Streets_full_of_police_take_every_car_from_copies_made_before_the_drive()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f),
            new TrafficSetup { MaxVehicles = 12, CreateVehicles = false, CreateHumans = false });
        var civilian = world.Template(VehicleStatus.AI, "Civilian");
        world.Manager.vehicleTemplates = [civilian, civilian, civilian, PoliceTemplate(world), PoliceTemplate(world)];
        var spawner = world.Network.Spawner!;
        spawner.createVehicles = true;
        spawner.random = new LastDraw();
        spawner.offsetDistance = 1f;
        // The long timer holds back the spawning pass, so this first step only lets the manager
        // prepare its copies, and the number made can be read before a car is drawn.
        spawner.vehicleTimer = 1000f;
        world.Host.Step(0.02);
        int made = world.Manager.Pool.Made;
        Assert.True(made > 0, "nothing was made before the drive");

        spawner.vehicleTimer = 0f;
        world.Host.Step(0.02);
        // The pass may not reach the cap by itself, so nodes 1 to 11 of both roads are tried
        // directly. A refused node leaves the count as it was, hence the loop watches the count
        // and not the number of attempts.
        foreach (var road in new[] { "A", "B" })
            for (int i = 1; world.Manager.currentVehicles < world.Manager.maxVehicles && i < 12; i++)
                spawner.TrySpawnVehicle(world.Manager, world.Network.Node(road, i));
        Assert.Equal(world.Manager.maxVehicles, world.Manager.currentVehicles);
        // Twelve police cars have been drawn without the counter moving, so every one came from
        // the copies prepared at the first step.
        Assert.Equal(made, world.Manager.Pool.Made);
    }

    /// <summary>
    /// Driving returns the car while it moves, with velocity that could carry over. Asleep returns
    /// it after its physics body has come to rest and gone to sleep.
    /// </summary>
    public enum LeftAs { Driving, Asleep }

    [Theory]
    // How the car was when it went back to the pool, how long before it came out again, and the height it
    // comes out at (0.5 m drops it onto its wheels; -0.3 m puts its body into the ground, touching from the start).
    [InlineData(LeftAs.Driving, 0f, 0.5f)]
    [InlineData(LeftAs.Driving, 1f, 0.5f)]
    [InlineData(LeftAs.Asleep, 0f, 0.5f)]
    [InlineData(LeftAs.Asleep, 1f, 0.5f)]
    [InlineData(LeftAs.Driving, 1f, -0.3f)]
    [InlineData(LeftAs.Asleep, 0f, -0.3f)]
    [InlineData(LeftAs.Asleep, 1f, -0.3f)]
    public void A_reused_car_drives_off_exactly_as_a_fresh_one_beside_it(LeftAs left, float idleSeconds, float height)
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 1000f));
        var template = world.Template();
        var pool = world.Manager.Pool;
        var physics = world.Host.Physics;

        // Off the roads, east of the loops and near the player, so nothing else meets them.
        var car = Drive(pool.Take(template, new Vector3(110f, 0.5f, -40f), Quaternion.Identity));
        world.Run(1.5f);
        var body = car.GetComponent<Rigidbody>()!;
        // Makes sure the car has real speed when it goes back, or there would be no leftover
        // motion for the test to find.
        Assert.True(body.Velocity.Length() > 3f);
        if (left == LeftAs.Asleep)
        {
            // The car still has its fixed throttle, and without the car physics no drive force
            // keeps the body awake.
            car.GetComponent<TrafficCarPhysics>()!.Enabled = false;
            Assert.True(world.RunUntil(() => body.IsSleeping, 10f), "the car never fell asleep");
        }
        int spares = physics.SpareBodyCount;
        Assert.True(pool.Return(car));
        // The returned car's body must go to the spare stock, one more than before, for a later
        // activation to take.
        Assert.Equal(spares + 1, physics.SpareBodyCount);
        world.Run(idleSeconds);

        var start = new Vector3(110f, height, -40f);
        var reused = pool.Take(template, start, Quaternion.Identity);
        Assert.Same(car, reused);
        // The fresh car stands 30 m to the side, in the same step and under the same inputs, so
        // the two can be compared directly without touching each other.
        var fresh = new GameObjectPool().Take(template, start + new Vector3(30f, 0f, 0f), Quaternion.Identity);
        // The reused car comes out first and takes the body it left behind, once that is awake again.
        Drive(reused);
        // The count is back at its old value only if activation took a body from the stock. A body
        // that was asleep and had no time to wake may be passed over, so that single case is let
        // through.
        bool recycled = physics.SpareBodyCount == spares;
        Assert.True(recycled || (left == LeftAs.Asleep && idleSeconds == 0f), "the reused car made a new body");
        Drive(fresh);

        // Taken once both cars are active. If they move alike this vector stays constant, so any
        // change in it is the drift between the two paths.
        var offset = fresh.Transform.Position - reused.Transform.Position;
        for (int step = 1; step <= 150; step++)
        {
            world.Host.Step(0.02);
            var apart = fresh.Transform.Position - reused.Transform.Position;
            Assert.True(Vector3.Distance(apart, offset) < 1e-3f,
                $"{step * 0.02f:0.00} s in the reused car is {Vector3.Distance(apart, offset):0.0000} m off the fresh one's path");
            // A quaternion and its negative describe the same rotation, hence the absolute value.
            // Above 1 - 1e-6 the headings differ by less than about 0.16 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(fresh.Transform.Rotation, reused.Transform.Rotation)) > 1f - 1e-6f, $"{step * 0.02f:0.00} s in the cars face different ways");
        }
        // Two cars that both stood still would also agree, so the reused one must have gone at
        // least 5 m in the 3 s.
        Assert.True(Vector3.Distance(reused.Transform.Position, start) > 5f);
    }

    /// <summary>Switches a car's driver off and gives it a fixed throttle and steer, so two cars get the same inputs.</summary>
    private static GameObject Drive(GameObject car)
    {
        car.SetActive(true);
        var driver = car.GetComponent<TrafficAIVehicle>()!;
        // The driver goes off before the world is stepped again, so it cannot overwrite the
        // throttle and steer set below.
        driver.Enabled = false;
        driver.AIAccel = 0.5f;
        driver.AISteer = 0.3f;
        driver.AIBrake = false;
        return car;
    }

    /// <summary>Every field of every component of two copies of one template agrees, references compared by their place in each copy.</summary>
    private static void AssertSameState(GameObject expected, GameObject actual)
    {
        // Inactive objects are included because the copies are compared before activation and the
        // light bar is switched off. The arrays are matched by index, so equal length and equal
        // type at each place come first.
        var e = expected.GetComponentsInChildren<Component>(includeInactive: true);
        var a = actual.GetComponentsInChildren<Component>(includeInactive: true);
        Assert.Equal(e.Length, a.Length);
        for (int i = 0; i < e.Length; i++)
        {
            Assert.Equal(e[i].GetType(), a[i].GetType());
            Assert.Equal(e[i].Enabled, a[i].Enabled);
            Assert.Equal(PathOf(e[i].Transform, expected), PathOf(a[i].Transform, actual));
            Assert.Equal(e[i].GameObject.ActiveSelf, a[i].GameObject.ActiveSelf);
            Assert.Equal(e[i].Transform.LocalPosition, a[i].Transform.LocalPosition);
            if (e[i].GameObject != expected) Assert.Equal(e[i].Transform.LocalRotation, a[i].Transform.LocalRotation);
            CompareFields(e[i], a[i], expected, actual, e[i].GetType().Name, 0);
        }
    }

    private static void CompareFields(object e, object a, GameObject eRoot, GameObject aRoot, string where, int depth)
    {
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is read by itself with DeclaredOnly. The walk ends at the engine's base classes,
        // whose own bookkeeping is not compared.
        for (var t = e.GetType(); t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                CompareValue(f.GetValue(e), f.GetValue(a), eRoot, aRoot, where + "." + f.Name, depth);
    }

    private static void CompareValue(object? e, object? a, GameObject eRoot, GameObject aRoot, string where, int depth)
    {
        // Both must be null or neither; past this point the two values can be used without further
        // checks.
        if (e is null || a is null)
        {
            Assert.True(e is null && a is null, $"{where}: {e ?? "null"} against {a ?? "null"}");
            return;
        }
        // Scene references are compared by place, since two copies can never share them, while
        // strings and plain values are compared by equality. GameObject and Transform come before
        // the general Component case, which also compares the type. Lists are compared item by
        // item, with the index added to the path in the failure message.
        switch (e)
        {
            case GameObject go: Assert.Equal(Place(go.Transform, eRoot), Place(((GameObject)a).Transform, aRoot)); return;
            case Transform tr: Assert.Equal(Place(tr, eRoot), Place((Transform)a, aRoot)); return;
            case Component c: Assert.Equal(Place(c.Transform, eRoot) + c.GetType().Name, Place(((Component)a).Transform, aRoot) + a.GetType().Name); return;
            case string or ValueType: Assert.True(Equals(e, a), $"{where}: {e} against {a}"); return;
            case IList list:
                var other = (IList)a;
                Assert.True(list.Count == other.Count, $"{where}: {list.Count} items against {other.Count}");
                for (int i = 0; i < list.Count; i++) CompareValue(list[i], other[i], eRoot, aRoot, $"{where}[{i}]", depth);
                return;
        }
        // Objects of the game's own classes are opened field by field, at most two levels deep,
        // which also ends any circular reference. Anything else must be the same shared object,
        // such as an audio clip, or an empty collection of the same type on both sides. Random
        // generators are left out, as their inner state is no simple value to compare.
        if (e.GetType().Namespace?.StartsWith("Kaldrix.Game", StringComparison.Ordinal) == true && depth < 2 && e.GetType() == a.GetType())
            CompareFields(e, a, eRoot, aRoot, where, depth + 1);
        else if (e is not Random)
            Assert.True(ReferenceEquals(e, a) || e.GetType() == a.GetType() && e is ICollection { Count: 0 } && a is ICollection { Count: 0 }, $"{where}: not the same {e.GetType().Name}");
    }

    private static string Place(Transform t, GameObject root)
    {
        // Climbs the parents to see whether the object lies inside the copy. If so, the answer is
        // its path there, such as own:LightBar@2, which agrees between copies. If not, the hash
        // code ties it to one particular object, so both copies must point to the same one.
        for (var p = t; p is not null; p = p.Parent)
            if (p == root.Transform) return "own:" + PathOf(t, root);
        return "outside:" + t.GameObject.Name + "#" + t.GetHashCode();
    }

    private static string PathOf(Transform t, GameObject root)
    {
        var parts = new List<string>();
        // The sibling index tells apart children with equal names. The root's name is left out, so
        // two copies named differently still agree, and the root itself gives an empty path.
        for (var p = t; p is not null && p != root.Transform; p = p.Parent) parts.Add(p.GameObject.Name + "@" + p.GetSiblingIndex());
        // The names were gathered from the object upwards, so they are turned round to read from
        // the root down.
        parts.Reverse();
        return string.Join("/", parts);
    }
}
