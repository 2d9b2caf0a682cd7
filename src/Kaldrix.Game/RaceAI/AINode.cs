using System.Globalization;
using Kaldrix.Engine;

namespace Kaldrix.Game.RaceAI;

/// <summary>
/// One node of the closed racing line. Nodes are named "1".."N" in driving order and face their next
/// node; lap and progress counting read the names as numbers.
/// </summary>
public sealed class AINode : Behaviour
{
    /// <summary>The following node.</summary>
    public AINode? nextNode;

    /// <summary>The preceding node.</summary>
    public AINode? previousNode;

    /// <summary>Braking and nitro flags of this node.</summary>
    public AINodeSetting nodeSetting;

    /// <summary>
    /// Fastest speed (km/h) the track's speed profile allows at this node: the corner limit, bounded by
    /// the braking into the next bend. 0 when the line came without a profile (no limit known).
    /// </summary>
    public float targetSpeed;

    /// <summary>Road width at the node, metres (0 when unknown): how far a racer may move off the line to pass.</summary>
    public float roadWidth;

    /// <summary>Colour in the authoring view.</summary>
    public Color GizmosColor = Color.White;

    private int _number = -1;

    /// <summary>The node's sequence number, parsed once from its name (0 when the name is not a number).</summary>
    public int Number
    {
        get
        {
            if (_number < 0)
                _number = int.TryParse(Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 0;
            return _number;
        }
    }

    /// <summary>
    /// Links a list of node objects into a closed chain in list order, names them "1".."N" and turns
    /// each toward its next node. Returns the first node.
    /// </summary>
    public static AINode LinkClosedChain(IReadOnlyList<AINode> nodes)
    {
        if (nodes.Count < 2) throw new ArgumentException("A racing line needs at least two nodes.", nameof(nodes));
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            node.GameObject.Name = (i + 1).ToString(CultureInfo.InvariantCulture);
            node._number = i + 1;
            node.nextNode = nodes[(i + 1) % nodes.Count];
            node.previousNode = nodes[(i - 1 + nodes.Count) % nodes.Count];
        }
        foreach (var node in nodes)
        {
            var ahead = node.nextNode!.Transform.Position - node.Transform.Position;
            ahead.Y = 0f;
            if (ahead.LengthSquared() > 1e-6f) node.Transform.Rotation = Quat.LookRotation(ahead);
        }
        return nodes[0];
    }

    /// <summary>
    /// The first node of the closed line whose plane lies ahead of <paramref name="point"/>: the nearest
    /// node, or the one after it when the point has already passed the nearest node's plane.
    /// </summary>
    public static AINode AheadOf(AINode line, System.Numerics.Vector3 point)
    {
        AINode nearest = line;
        float best = float.MaxValue;
        var node = line;
        do
        {
            float d = System.Numerics.Vector3.DistanceSquared(node.Transform.Position, point);
            if (d < best)
            {
                best = d;
                nearest = node;
            }
            node = node.nextNode;
        } while (node is not null && !ReferenceEquals(node, line));
        bool passed = System.Numerics.Vector3.Dot(nearest.Transform.Forward, nearest.Transform.Position - point) < 0f;
        return passed && nearest.nextNode is not null ? nearest.nextNode : nearest;
    }
}
