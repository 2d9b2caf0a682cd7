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
}
