using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content.City;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Levels;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.Traffic;

/// <summary>The traffic on the real FreeStyle city, headless, with the player's car standing at its start.</summary>
public class CityTrafficTests
{
    [Fact]
    public void City_traffic_keeps_to_the_streets_upright_and_on_the_move()
    {
        CarPhysicsSettings.Instance = new CarPhysicsSettings();
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.FreeStyle));
        Preferences.Game.SetInt(PrefKeys.CurrentVehicle, 0);
        using var host = HeadlessHost.Create();
        AccountControl.Ensure();
        host.SceneManager.Register(20, "Day", () => FreeStyleSceneBuilder.Playable(CityVariant.Day, (control, _) => control.RandomSource = new Random(3)));
        host.SceneManager.LoadSceneNow("Day");

        var manager = AIContoller.manager!;
        host.StepSeconds(1, 0.02);
        Assert.True(manager.currentVehicles > 0, "no traffic spawned round the start");

        var roads = new List<TNode>();
        foreach (var root in host.SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(roads);
        var travelled = new Dictionary<TrafficAIVehicle, float>();
        var last = new Dictionary<TrafficAIVehicle, Vector3>();
        var wideBefore = new HashSet<TrafficAIVehicle>();
        for (int second = 0; second < 40; second++)
        {
            host.StepSeconds(1, 0.02);
            foreach (var car in Cars(host))
            {
                var p = car.Transform.Position;
                if (last.TryGetValue(car, out var before)) travelled[car] = travelled.GetValueOrDefault(car) + Vector3.Distance(before, p);
                last[car] = p;
                Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.8f, $"{car.GameObject.Name} tipped over at {p}");
                float off = roads.Min(n => OffLane(n, p));
                // Turning through a junction cuts the corner between two roads' end nodes, and a knock from
                // another car or backing out of a jam can push one a little wider for a moment; a car that
                // stays wide, or gets far out, has left the streets.
                bool wide = off >= 6f;
                Assert.True(off < 10f && !(wide && wideBefore.Contains(car)),
                    $"a car at {p} is {off:0.0} m beyond the nearest lane");
                if (wide) wideBefore.Add(car); else wideBefore.Remove(car);
                Assert.True(p.Y > -1f, $"a car fell through the ground at {p}");
            }
        }
        var driven = travelled.Where(kv => kv.Key.vehicleStatus != VehicleStatus.Empty && kv.Key.Enabled).Select(kv => kv.Value).ToList();
        Assert.NotEmpty(driven);
        // Lights and queues hold some up; most get somewhere.
        Assert.True(driven.Count(d => d > 60f) * 2 >= driven.Count, $"only {driven.Count(d => d > 60f)} of {driven.Count} cars drove 60 m in 40 s");
    }

    /// <summary>How far beyond a node's lane width a point lies, measured to the segment towards its next node (or junction).</summary>
    private static float OffLane(TNode node, Vector3 p)
    {
        var a = Flat(node.Transform.Position);
        var b = node.nextNode is { } next ? Flat(next.Position) : a;
        var q = Flat(p);
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(q, a + ab * t) - node.widthDistance;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static List<TrafficAIVehicle> Cars(GameHost host)
    {
        var found = new List<TrafficAIVehicle>();
        foreach (var root in host.SceneManager.ActiveScene.RootObjects)
            if (root.Name == CreateAI.SpawnedName) root.GetComponentsInChildren(found);
        return found.Where(c => !c.IsDestroyed).ToList();
    }
}
