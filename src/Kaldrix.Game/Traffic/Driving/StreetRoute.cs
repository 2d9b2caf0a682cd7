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

    /// <summary>The road nodes of the scene's streets.</summary>
    public static StreetRoute ForScene(Scene scene)
    {
        var found = new List<TNode>();
        foreach (var root in scene.RootObjects) root.GetComponentsInChildren(found);
        return new StreetRoute(found);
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
        var cost = new Dictionary<(Transform At, Transform? From), float>();
        var back = new Dictionary<(Transform At, Transform? From), (Transform At, Transform? From)>();
        var open = new PriorityQueue<(Transform At, Transform? From), float>();
        var first = (start, from);
        cost[first] = 0f;
        open.Enqueue(first, 0f);
        int steps = 0;
        while (open.TryDequeue(out var state, out float c) && steps++ < maxSteps)
        {
            if (c > cost[state]) continue;
            if (state.At == goal)
            {
                var path = new List<Transform>();
                for (var s = state; ; s = back[s])
                {
                    path.Add(s.At);
                    if (s == first) break;
                }
                path.Reverse();
                return path;
            }
            foreach (var next in Onward(state.At, state.From))
            {
                var key = (next, (Transform?)state.At);
                float nc = c + Vector3.Distance(state.At.Position, next.Position);
                if (cost.TryGetValue(key, out float known) && known <= nc) continue;
                cost[key] = nc;
                back[key] = state;
                open.Enqueue(key, nc);
            }
        }
        return null;
    }
}
