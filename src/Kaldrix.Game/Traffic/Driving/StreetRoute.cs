using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// Routes over a scene's streets as traffic may drive them: along a road forwards, backwards only on a
/// two-way road, never turning round mid-road, and through junctions by the exits a car may take (not the
/// one it came by, never an entry-only end). Shortest by length.
/// </summary>
public sealed class StreetRoute
{
    private readonly List<TNode> _nodes = new();

    /// <summary>The driven road nodes (parking lanes left out).</summary>
    public IReadOnlyList<TNode> Nodes => _nodes;

    public StreetRoute(IEnumerable<TNode> nodes)
    {
        foreach (var node in nodes)
            if (!node.IsDestroyed && node.mode != TNode.ParkWay) _nodes.Add(node);
    }

    /// <summary>The road nodes of the scene's streets; the search tables are made big enough for them at once.</summary>
    public static StreetRoute ForScene(Scene scene)
    {
        var found = new List<TNode>();
        foreach (var root in scene.RootObjects) root.GetComponentsInChildren(found);
        var route = new StreetRoute(found);
        Reserve(found.Count);
        return route;
    }

    /// <summary>Grows the search tables for streets of this many nodes (a state is a node and the way it was reached).</summary>
    public static void Reserve(int nodes)
    {
        var search = _search ??= new Search();
        int states = nodes * 4;
        search.Cost.EnsureCapacity(states);
        search.Back.EnsureCapacity(states);
        // A state is expanded once at most and each expansion queues up to four ways on, so the queue
        // can hold four entries a state; with room for one a state it grew (about 100 KB) mid-drive.
        search.Open.EnsureCapacity(states * 4 + 1);
    }

    /// <summary>The street node nearest to <paramref name="point"/> on the ground plane, or null.</summary>
    public TNode? Nearest(Vector3 point, Func<TNode, bool>? where = null)
    {
        TNode? best = null;
        float bestD = float.MaxValue;
        foreach (var node in _nodes)
        {
            if (where is not null && !where(node)) continue;
            var d = node.Transform.Position - point;
            d.Y = 0f;
            float l = d.LengthSquared();
            if (l < bestD)
            {
                bestD = l;
                best = node;
            }
        }
        return best;
    }

    /// <summary>The way on from <paramref name="at"/> having arrived from <paramref name="from"/>.</summary>
    public static IEnumerable<Transform> Onward(Transform at, Transform? from)
    {
        if (at.GameObject.GetComponent<WaysControl>() is { } junction)
        {
            for (int k = 1; k <= 4; k++)
                if (junction.Choosable(k) && junction.Way(k) is { } exit && exit != from) yield return exit;
            yield break;
        }
        if (at.GameObject.GetComponent<TNode>() is not { } node) yield break;
        if (node.nextNode is { } next && next != from) yield return next;
        if (node.mode == TNode.TwoWay && node.previousNode is { } previous && previous != from) yield return previous;
    }

    /// <summary>
    /// The shortest way from <paramref name="start"/> (driven towards from <paramref name="from"/>) to
    /// <paramref name="goal"/>, both ends included; null when the goal cannot be reached.
    /// </summary>
    public static List<Transform>? Find(Transform start, Transform? from, Transform goal, int maxSteps = 20_000)
    {
        var path = new List<Transform>();
        return Find(start, from, goal, path, maxSteps) ? path : null;
    }

    /// <summary>
    /// <see cref="Find(Transform, Transform?, Transform, int)"/> into a list the caller keeps: it is cleared and,
    /// when the goal can be reached, filled with the way. The search reuses its own tables, so a route found
    /// mid-drive allocates nothing once they have grown.
    /// </summary>
    public static bool Find(Transform start, Transform? from, Transform goal, List<Transform> path, int maxSteps = 20_000)
    {
        path.Clear();
        var search = _search ??= new Search();
        var cost = search.Cost;
        var back = search.Back;
        var open = search.Open;
        cost.Clear();
        back.Clear();
        open.Clear();
        var first = (start, from);
        cost[first] = 0f;
        open.Enqueue(first, 0f);
        int steps = 0;
        var onward = search.Onward;
        while (open.TryDequeue(out var state, out float c) && steps++ < maxSteps)
        {
            if (c > cost[state]) continue;
            if (state.At == goal)
            {
                for (var s = state; ; s = back[s])
                {
                    path.Add(s.At);
                    if (s == first) break;
                }
                path.Reverse();
                return true;
            }
            int count = OnwardInto(state.At, state.From, onward);
            for (int i = 0; i < count; i++)
            {
                var next = onward[i];
                var key = (next, (Transform?)state.At);
                float nc = c + Vector3.Distance(state.At.Position, next.Position);
                if (cost.TryGetValue(key, out float known) && known <= nc) continue;
                cost[key] = nc;
                back[key] = state;
                open.Enqueue(key, nc);
            }
        }
        return false;
    }

    /// <summary><see cref="Onward"/> written into <paramref name="into"/> (room for four); how many there are.</summary>
    private static int OnwardInto(Transform at, Transform? from, Transform[] into)
    {
        int n = 0;
        if (at.GameObject.GetComponent<WaysControl>() is { } junction)
        {
            for (int k = 1; k <= 4; k++)
                if (junction.Choosable(k) && junction.Way(k) is { } exit && exit != from) into[n++] = exit;
            return n;
        }
        if (at.GameObject.GetComponent<TNode>() is not { } node) return 0;
        if (node.nextNode is { } next && next != from) into[n++] = next;
        if (node.mode == TNode.TwoWay && node.previousNode is { } previous && previous != from) into[n++] = previous;
        return n;
    }

    /// <summary>The tables of one search, kept for the next.</summary>
    private sealed class Search
    {
        public readonly Dictionary<(Transform At, Transform? From), float> Cost = new();
        public readonly Dictionary<(Transform At, Transform? From), (Transform At, Transform? From)> Back = new();
        public readonly PriorityQueue<(Transform At, Transform? From), float> Open = new();
        public readonly Transform[] Onward = new Transform[4];
    }

    [ThreadStatic] private static Search? _search;
}
