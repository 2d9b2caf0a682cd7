using System.Numerics;
using Kaldrix.Content.City;
using Kaldrix.Engine;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Levels;

/// <summary>The city's road network as the traffic subsystem takes it, and the finishing touches once it is built.</summary>
public static class FreeStyleTraffic
{
    /// <summary>
    /// Roads, junctions and sidewalks of the plan. Every road end at a junction is one of its exits with its
    /// light; the in-leading ends of one-way roads are entry-only, so no car is sent up a one-way street
    /// backwards while the cars on it still stop at red.
    /// </summary>
    public static RoadNetworkInfo Network(CityPlan plan)
    {
        var junctions = new List<JunctionInfo>();
        foreach (var j in plan.Junctions)
        {
            var exits = j.Exits.Select(e => new JunctionExitInfo(plan.Roads[e.Road].Name, e.AtStart ? RoadEnd.First : RoadEnd.Last, e.TwoWay)
            {
                EntryOnly = !CityPlan.Choosable(e),
            }).ToList();
            var phases = j.Phases.Where(m => m != 0).ToArray();
            junctions.Add(new JunctionInfo(j.Name, j.Position, exits)
            {
                Lights = phases.Length > 1,
                Phases = phases.Length > 0 ? phases : [0],
                GreenTime = j.GreenTime,
            });
        }

        var roads = plan.Roads.Select(r =>
        {
            var nodes = r.Nodes.Select(n => new RoadNodeInfo(n.Position, n.WidthDistance));
            // Nodes turn away from their next node and parked cars take that facing, so a parking lane is
            // handed over against its traffic: its cars then face the way the street beside them drives.
            if (r.Mode == CityRoad.Parking) nodes = nodes.Reverse();
            var mode = r.Mode switch
            {
                CityRoad.OneWay => RoadMode.OnWay,
                CityRoad.Parking => RoadMode.ParkWay,
                _ => RoadMode.TwoWay,
            };
            return new RoadInfo(r.Name, mode, nodes.ToArray());
        }).ToArray();

        float sidewalk = plan.Info.SidewalkWidth;
        var walks = plan.WalkPaths.Select(w => new SidewalkInfo(w.Points, w.Closed ? sidewalk / 2f - 0.4f : 1.4f) { Closed = w.Closed }).ToArray();
        return new RoadNetworkInfo { Roads = roads, Junctions = junctions, Sidewalks = walks };
    }

    /// <summary>Moves every light post from the lane edge to the sidewalk beside its stop line.</summary>
    public static void SetPostsOnKerbs(RoadNetwork network, CityPlan plan)
    {
        var byName = plan.Roads.ToDictionary(r => r.Name, StringComparer.Ordinal);
        foreach (var post in network.LightPosts)
        {
            if (post.nodeComponent is not { } node || !byName.TryGetValue(node.parentPath, out var road)) continue;
            var rotation = post.Transform.Rotation;
            var towardsCar = Vector3.Transform(Vector3.UnitZ, rotation);
            var d = -towardsCar with { Y = 0f };
            if (d.LengthSquared() < 1e-6f) continue;
            d = Vector3.Normalize(d);
            var right = new Vector3(d.Z, 0f, -d.X);
            var at = node.Transform.Position + right * (road.PavedHalfWidth + 1.1f) + d * (CityPlan.EndNodeClearance - CityPlan.StopLineClearance - 0.6f);
            at.Y = plan.Info.KerbHeight;
            post.Transform.Position = at;
        }
    }
}
