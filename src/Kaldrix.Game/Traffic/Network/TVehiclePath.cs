using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>A road: the parent of its nodes "1", "2", … in driving order.</summary>
public sealed class TVehiclePath : Behaviour
{
    public Color pathColor = new(1f, 0.5f, 0f, 1f);
    public TNode? nodeComponent;
    public Transform? firstNode;

    // After every junction has given its exit roads their kind (junctions do that when they wake).
    protected override void Start() => SetUpNodes();

    /// <summary>Takes the first child as the first node and gives every node its mode.</summary>
    public void SetUpNodes()
    {
        if (Transform.ChildCount == 0) return;
        firstNode = Transform.GetChild(0);
        string mode = firstNode.GameObject.GetComponent<TNode>()?.mode ?? TNode.OneWay;
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponent<TNode>() is { } node) node.mode = mode;
    }
}
