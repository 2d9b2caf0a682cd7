using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kaldrix.Engine;

// The physics library grows its contact tables, pools and its per-thread penetration solver the first time
// a step needs them, and offers no capacity to set up front. A race's first knock against a wall or another
// car would pay for that mid-race (35 KB for the solver alone). So the world does that work once when it is
// made: stacks of boxes far below any level are dropped onto a floor, stepped until they touch, knocked
// apart and removed, which leaves every table and pool big enough for a grid of cars in traffic.
//
// Each body and each island also keeps its own set of contacts, connections or members, grown the first
// time a car scrapes more wall triangles or touches more cars at once than before. The library does not
// expose them, so they are reached by name and given room when a body joins the world; a library version
// without those fields only loses the head start (a test checks that they are found).
public sealed partial class PhysicsWorld
{
    private const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? BodyContacts = typeof(JRigidBody).GetField("InternalContacts", Internal);
    private static readonly FieldInfo? BodyConnections = typeof(JRigidBody).GetField("InternalConnections", Internal);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Internal);
    private static readonly FieldInfo? IslandPool = typeof(Jitter2.World).GetField("islandPool", Internal);

    /// <summary>True when every per-body and per-island table the world sizes up front was found in the library.</summary>
    internal static bool ReachesBodyTables =>
        BodyContacts?.FieldType == typeof(HashSet<Arbiter>) && BodyConnections?.FieldType == typeof(List<JRigidBody>)
        && IslandBodies?.FieldType == typeof(HashSet<JRigidBody>) && IslandPool is not null;

    /// <summary>Contacts a body may have at once: a car along a wall of mesh triangles and beside other cars, or several cars against one wall.</summary>
    private const int BodyContactCapacity = 32;

    private const int BodyConnectionCapacity = 8;

    /// <summary>Bodies of one island: a pile-up of a grid of cars.</summary>
    private const int IslandCapacity = 16;

    private static void ReserveContacts(JRigidBody body, int contacts)
    {
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(contacts);
        if (BodyConnections?.GetValue(body) is List<JRigidBody> { Capacity: < BodyConnectionCapacity } connections)
            connections.Capacity = BodyConnectionCapacity;
    }

    private void ReserveIslands()
    {
        foreach (var island in _world.Islands) (IslandBodies?.GetValue(island) as HashSet<JRigidBody>)?.EnsureCapacity(IslandCapacity);
        if (IslandPool?.GetValue(_world) is not System.Collections.IEnumerable pool) return;
        foreach (var island in pool)
            if (island is Island i) (IslandBodies?.GetValue(i) as HashSet<JRigidBody>)?.EnsureCapacity(IslandCapacity);
    }

    /// <summary>Stacks of boxes on one floor: as many contacts and islands as a busy race ever has, with room to spare.</summary>
    private const int WarmUpStacks = 64;

    private const float WarmUpDepth = -20_000f;
    private const int WarmUpSteps = 4;
    private const int TallStack = 12;

    /// <summary>Room for this many pairs touching at once in the game's own contact tables.</summary>
    private const int ContactCapacity = 128;

    private void WarmUp()
    {
        // The penetration solver lives per thread; a deep overlap makes it build its tables on this one.
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        JQuaternion identity = JQuaternion.Identity;
        JVector at = new(0f, WarmUpDepth, 0f), near = new(0.2f, WarmUpDepth + 0.1f, 0f);
        NarrowPhase.Collision(a, b, identity, identity, at, near, out _, out _, out _, out _);

        var floor = _world.CreateRigidBody();
        floor.AddShape(new BoxShape(WarmUpStacks * 3f, 1f, 3f));
        floor.Position = new JVector(0f, WarmUpDepth, 0f);
        floor.MotionType = MotionType.Static;
        var boxes = new List<JRigidBody>(WarmUpStacks * 4);
        var knocked = new List<JRigidBody>(WarmUpStacks);
        for (int i = 0; i < WarmUpStacks; i++)
        {
            float x = (i - WarmUpStacks / 2) * 3f;
            // Mostly pairs; a few tall stacks make islands of many bodies that split in the middle.
            int height = i % 8 == 0 ? TallStack : 2;
            for (int level = 0; level < height; level++)
            {
                var box = _world.CreateRigidBody();
                box.AddShape(new BoxShape(1f));
                // Slightly sunk into what is below, so every pair touches on the first step.
                box.Position = new JVector(x, WarmUpDepth + 0.95f + level * 0.95f, 0f);
                boxes.Add(box);
                if (level == height / 2) knocked.Add(box);
            }
        }
        for (int i = 0; i < WarmUpSteps; i++) _world.Step(1f / 50f, false);
        // Knock a box out of each stack: its island splits, and its contacts break.
        foreach (var box in knocked) box.Position += new JVector(0f, 0f, 10f);
        _world.Step(1f / 50f, false);
        // Put the stacks to sleep and wake them, as bodies coming to rest and pushed again do.
        var islands = new List<Island>(_world.Islands.Count);
        foreach (var island in _world.Islands) islands.Add(island);
        foreach (var island in islands) _world.ForceSleepIsland(island);
        _world.Step(1f / 50f, false);
        foreach (var box in boxes) box.SetActivationState(true);
        _world.Step(1f / 50f, false);
        foreach (var box in boxes) _world.Remove(box);
        _world.Remove(floor);
        _world.Step(1f / 50f, false);
        ReserveIslands();
        UseContactTables();
    }

    /// <summary>
    /// The runtime sets up each generic table's lookups on their first use, which allocates; the contact and
    /// trigger tables are used once here with a pair of nothing, so that happens now and not at a race's first
    /// knock or checkpoint.
    /// </summary>
    private void UseContactTables()
    {
        var pair = default(ColliderPair);
        var key = (0UL, 0UL);
        foreach (var set in (ReadOnlySpan<HashSet<ColliderPair>>)[_triggersNow, _triggersBefore, _ignoredPairs])
        {
            set.Add(pair);
            set.Contains(pair);
            foreach (var _ in set) { }
            set.Remove(pair);
        }
        _arbiterPairs[key] = pair;
        _arbiterPairs.TryGetValue(key, out _);
        foreach (var _ in _arbiterPairs) { }
        _arbiterPairs.Remove(key, out _);
        _arbiterPairs.Remove(key);
        _touchCounts[pair] = 1;
        _touchCounts.TryGetValue(pair, out _);
        _touchCounts.ContainsKey(pair);
        foreach (var _ in _touchCounts) { }
        _touchCounts.Remove(pair);
    }
}
