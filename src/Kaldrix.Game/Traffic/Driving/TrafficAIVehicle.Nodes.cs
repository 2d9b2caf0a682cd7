using System.Globalization;
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

public sealed partial class TrafficAIVehicle
{
    /// <summary>Two-way lanes keep at least this far right of the centre line, and at most <see cref="MaxTwoWayLane"/>.</summary>
    public const float MinTwoWayLane = 3f;
    public const float MaxTwoWayLane = 20f;

    /// <summary>
    /// A lane lies this far either side of the middle of the road (one-way) or of its half (two-way): one
    /// file of cars each way. Two cars abreast in the same direction queue side by side at a light and,
    /// when one turns across the other, they lock together and shove each other off the street.
    /// </summary>
    public const float LaneSway = 0.5f;

    private const int MaxExitDraws = 64;

    /// <summary>Reaches the next node, takes junction exits, refreshes the lane, obeys the light and aims at the node after.</summary>
    private void NodeStep()
    {
        var reach = raycastPoint ?? Transform;
        if (nextNode is not null && nextNode != currentNode && Vector3.Distance(reach.Position, nextNode.Position) < nextNodeDistance)
            currentNode = nextNode;
        if (currentNode is null) return;

        if (currentNode.GameObject.GetComponent<WaysControl>() is { } junction)
        {
            if (!waysActive)
            {
                nextNode = ChooseExit(junction);
                waysActive = true;
            }
            return;
        }

        nodeComponenet = currentNode.GameObject.GetComponent<TNode>();
        if (nodeComponenet is null) return;
        RefreshLane(nodeComponenet);

        // The far end of the road entered carries the marker opposite to the one the car came in by.
        var node = nodeComponenet;
        bool farEnd = (node.nodeState == RoadInfo.NextPoint && myStatue == RoadInfo.PreviousPoint)
            || (node.nodeState == RoadInfo.PreviousPoint && myStatue == RoadInfo.NextPoint);
        if (farEnd && node.trafficMode != TrafficMode.Go)
        {
            trafficStop = true;
            AIBrake = true;
            currentFwdSpeed = -1f;
        }

        if (wayMove == WayMove.Left)
        {
            lastNode = currentNode;
            nextNode = node.previousNode ?? TurnAround(node);
        }
        else if (wayMove == WayMove.Right)
        {
            lastNode = currentNode;
            nextNode = node.nextNode ?? TurnAround(node);
        }
        waysActive = false;
    }

    /// <summary>
    /// At a road end that leads nowhere the car turns back along its road rather than driving on into
    /// whatever lies beyond; it has now entered the road by this end.
    /// </summary>
    private Transform? TurnAround(TNode end)
    {
        var back = wayMove == WayMove.Left ? end.nextNode : end.previousNode;
        if (back is null) return null;
        wayMove = wayMove == WayMove.Left ? WayMove.Right : WayMove.Left;
        if (end.nodeState.Length > 0) myStatue = end.nodeState;
        return back;
    }

    /// <summary>Draws an exit other than the one the car came from and sets the direction and marker for its road.</summary>
    private Transform? ChooseExit(WaysControl junction)
    {
        int ways = Math.Clamp(junction.ways, 0, 4);
        if (ways <= 1) return nextNode;

        int k = 0;
        for (int draw = 0; draw < MaxExitDraws; draw++)
        {
            int candidate = random.Next(1, ways + 1);
            var exit = junction.Way(candidate);
            if (exit is null || exit == lastNode || !junction.Choosable(candidate)) continue;
            k = candidate;
            break;
        }
        if (k == 0) return nextNode;

        randomWays = k;
        var target = junction.Way(k)!;
        oneWay = junction.WayMode(k) == 0;
        if (int.TryParse(target.GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            if (number >= 2) wayMove = WayMove.Left;
            else if (number == 1) wayMove = WayMove.Right;
        }
        myStatue = target.GameObject.GetComponent<TNode>()?.nodeState ?? "";

        maxWidthDistance -= 0.1f;
        if (lastNode?.GameObject.GetComponent<TNode>() is { } came) RefreshLane(came);
        return target;
    }

    /// <summary>Draws a new lane offset when the road's width changed (or a junction asked for one).</summary>
    private void RefreshLane(TNode node)
    {
        float w = node.widthDistance;
        if (oneWay)
        {
            if (maxWidthDistance != w)
            {
                maxWidthDistance = w;
                widthDistance = Range(-MathF.Min(LaneSway, w), MathF.Min(LaneSway, w));
            }
            return;
        }
        minWidthDistance = MinTwoWayLane;
        // Compared with the clamped width, so a road narrower or wider than the lane bounds keeps its lane
        // instead of drawing a new one every frame.
        float m = Math.Clamp(w, MinTwoWayLane, MaxTwoWayLane);
        if (maxWidthDistance != m)
        {
            maxWidthDistance = m;
            float middle = (MinTwoWayLane + m) * 0.5f;
            widthDistance = Math.Clamp(middle + Range(-LaneSway, LaneSway), MinTwoWayLane, m);
        }
    }

    private float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
