using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>The objects <see cref="RoadNetworkBuilder"/> made for a plan, by name.</summary>
public sealed class RoadNetwork
{
    internal RoadNetwork(GameObject root) => Root = root;

    /// <summary>The "Traffic" object everything else sits under.</summary>
    public GameObject Root { get; }

    public Dictionary<string, TVehiclePath> Roads { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, WaysControl> Junctions { get; } = new(StringComparer.Ordinal);
    public List<TrafficLight> LightPosts { get; } = new();
    public WalkSurface? Walkways { get; internal set; }
    public AIContoller? Manager { get; internal set; }
    public CreateAI? Spawner { get; internal set; }

    /// <summary>Node <paramref name="number"/> (1-based, its object's name) of a road.</summary>
    public TNode Node(string road, int number) => Roads[road].Transform.GetChild(number - 1).GameObject.GetComponent<TNode>()!;

    /// <summary>The last node of a road.</summary>
    public TNode LastNode(string road) => Node(road, Roads[road].Transform.ChildCount);
}
