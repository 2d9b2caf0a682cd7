using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>A road node: its neighbours on the road, its half-width, its light state and end marker.</summary>
public sealed class TNode : Behaviour
{
    public const string OnWay = "OnWay";
    public const string TwoWay = "TwoWay";
    public const string ParkWay = "ParkWay";
    public const string OneWay = "OneWay";

    public Transform? previousNode;
    public Transform? nextNode;

    /// <summary>Half-width of the road here, metres.</summary>
    public float widthDistance = 5f;

    public Color nodeColor = Color.Green;

    /// <summary>Light state, written by the junction that owns this node.</summary>
    public TrafficMode trafficMode = TrafficMode.Go;

    /// <summary>End marker: "NextPoint" or "PreviousPoint" on a road's end nodes, else empty.</summary>
    public string nodeState = "";

    /// <summary>Road kind: "OnWay", "TwoWay", "ParkWay" or "OneWay".</summary>
    public string mode = OneWay;

    public string parentPath = "";
    public bool firistNode;
    public bool lastNode;

    /// <summary>Governed by a junction's lights.</summary>
    public bool trafficNode;
}
