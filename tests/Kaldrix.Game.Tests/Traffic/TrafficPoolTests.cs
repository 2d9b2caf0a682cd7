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
        heading.Y = 0f;
        var rotation = Quat.LookRotation(heading);
        var car = pool.Take(template, n.Transform.Position + Vector3.Transform(Vector3.UnitX, rotation) * 3f, rotation);
        var driver = car.GetComponent<TrafficAIVehicle>()!;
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
        Assert.Empty(world.Manager.PoliceCars);

        var reused = Spawn(world, pool, template);
        Assert.Same(fresh, reused);
        var comparison = Spawn(world, new GameObjectPool(), template);
        AssertSameState(comparison.GameObject, reused.GameObject);
        GameObject.Destroy(comparison.GameObject);

        var second = Path(world, reused);
        Assert.False(reused.fallowMe);
        Assert.False(reused.police.lights!.ActiveSelf);
        Assert.Same(reused.Transform.Find("LightBar")!.GameObject, reused.police.lights);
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
        int made = world.Manager.Pool.Made;
        world.MovePlayer(new Vector3(45f, 0f, 45f));
        spawner.minDist = CreateAI.FirstPassMin;
        spawner.maxDist = CreateAI.FirstPassMax;
        spawner.vehicleTimer = 0f;
        world.Host.Step(0.02);
        Assert.Equal(3, world.Manager.currentVehicles);
        Assert.Equal(made, world.Manager.Pool.Made);
        Assert.True(world.Manager.Pool.Reused >= 3);
    }

    /// <summary>Every field of every component of two copies of one template agrees, references compared by their place in each copy.</summary>
    private static void AssertSameState(GameObject expected, GameObject actual)
    {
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
        for (var t = e.GetType(); t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                CompareValue(f.GetValue(e), f.GetValue(a), eRoot, aRoot, where + "." + f.Name, depth);
    }

    private static void CompareValue(object? e, object? a, GameObject eRoot, GameObject aRoot, string where, int depth)
    {
        if (e is null || a is null)
        {
            Assert.True(e is null && a is null, $"{where}: {e ?? "null"} against {a ?? "null"}");
            return;
        }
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
        if (e.GetType().Namespace?.StartsWith("Kaldrix.Game", StringComparison.Ordinal) == true && depth < 2 && e.GetType() == a.GetType())
            CompareFields(e, a, eRoot, aRoot, where, depth + 1);
        else if (e is not Random)
            Assert.True(ReferenceEquals(e, a) || e.GetType() == a.GetType() && e is ICollection { Count: 0 } && a is ICollection { Count: 0 }, $"{where}: not the same {e.GetType().Name}");
    }

    private static string Place(Transform t, GameObject root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root.Transform) return "own:" + PathOf(t, root);
        return "outside:" + t.GameObject.Name + "#" + t.GetHashCode();
    }

    private static string PathOf(Transform t, GameObject root)
    {
        var parts = new List<string>();
        for (var p = t; p is not null && p != root.Transform; p = p.Parent) parts.Add(p.GameObject.Name + "@" + p.GetSiblingIndex());
        parts.Reverse();
        return string.Join("/", parts);
    }
}
