/*
 * Checks a street plan and gathers its problems as sentences instead of stopping at the first, so
 * a caller sees them together. Check reads the roads first and indexes them by name, then tests
 * junctions against that index while collecting junction names and claimed road ends. Only then
 * can it resolve the junctions that roads name, and sidewalks come last as they depend on nothing
 * else. Entries too broken to examine further are reported once and skipped.
 */
using System.Numerics;

namespace Kaldrix.Game.Traffic;

/// <summary>The checks behind <see cref="RoadNetworkInfo.Validate"/>.</summary>
internal static class RoadNetworkValidation
{
    /// <summary>
    /// Matches the four way fields of WaysControl that the builder fills; raising it alone would
    /// make further exits overwrite way4.
    /// </summary>
    public const int MaxExits = 4;

    public static IReadOnlyList<string> Check(RoadNetworkInfo plan)
    {
        var problems = new List<string>();
        var roads = new Dictionary<string, RoadInfo>(StringComparer.Ordinal);
        foreach (var road in plan.Roads)
        {
            if (string.IsNullOrWhiteSpace(road.Name)) { problems.Add("A road has no name."); continue; }
            // On a duplicate the first road stays in the index, so junction exits below are
            // checked against that one.
            if (!roads.TryAdd(road.Name, road)) problems.Add($"Road '{road.Name}' is named twice.");
            if (!Enum.IsDefined(road.Mode)) problems.Add($"Road '{road.Name}' has an unknown mode {(int)road.Mode}.");
            if (road.Nodes is null || road.Nodes.Count < 2) { problems.Add($"Road '{road.Name}' needs at least two nodes."); continue; }
            for (int i = 0; i < road.Nodes.Count; i++)
            {
                var node = road.Nodes[i];
                if (!Finite(node.Position)) problems.Add($"Road '{road.Name}' node {i + 1} has no finite position.");
                // Written as a negated comparison so that NaN, for which every comparison is
                // false, is rejected along with zero and negatives.
                if (!(node.HalfWidth > 0f) || !float.IsFinite(node.HalfWidth)) problems.Add($"Road '{road.Name}' node {i + 1} needs a positive half-width.");
            }
            if (road.Closed && (road.StartJunction is not null || road.EndJunction is not null))
                problems.Add($"Road '{road.Name}' is a ring and cannot also lead into a junction.");
        }

        var junctions = new HashSet<string>(StringComparer.Ordinal);
        // Maps a road end to the junction that claimed it. An end node has a single outward link,
        // so a second claim, even by the same junction, is a problem.
        var takenEnds = new Dictionary<(string, RoadEnd), string>();
        foreach (var junction in plan.Junctions)
        {
            if (string.IsNullOrWhiteSpace(junction.Name)) { problems.Add("A junction has no name."); continue; }
            if (!junctions.Add(junction.Name)) problems.Add($"Junction '{junction.Name}' is named twice.");
            if (roads.ContainsKey(junction.Name)) problems.Add($"Junction '{junction.Name}' has the name of a road.");
            if (!Finite(junction.Position)) problems.Add($"Junction '{junction.Name}' has no finite position.");
            // A missing exit list counts as zero exits: it is reported below and the loop is
            // skipped.
            int exits = junction.Exits?.Count ?? 0;
            if (exits is < 1 or > MaxExits) problems.Add($"Junction '{junction.Name}' needs one to four exits, not {exits}.");
            for (int k = 0; k < exits; k++)
            {
                var exit = junction.Exits![k];
                if (!roads.TryGetValue(exit.Road ?? "", out var road)) { problems.Add($"Junction '{junction.Name}' exit {k + 1} names no road ('{exit.Road}')."); continue; }
                if (road.Closed) problems.Add($"Junction '{junction.Name}' exit {k + 1} is on the ring road '{road.Name}'.");
                if (!takenEnds.TryAdd((road.Name, exit.End), junction.Name))
                    problems.Add($"The {exit.End} node of road '{road.Name}' is an exit of two junctions.");
                // Declaring the junction on the road as well as listing the exit is allowed if
                // both name the same junction; otherwise the end would have two destinations.
                string? linked = exit.End == RoadEnd.First ? road.StartJunction : road.EndJunction;
                if (linked is not null && linked != junction.Name)
                    problems.Add($"Road '{road.Name}' leads into '{linked}' at its {exit.End} node, which is an exit of '{junction.Name}'.");
            }
            if (junction.Lights)
            {
                // Valid masks run from 0 to 2^exits - 1. Three exits allow 0 to 7, so the default
                // mask 0b1010 (10) fails there and such a junction needs its own phases. Mask 0
                // passes and is a phase with no green.
                if (junction.Phases is null || junction.Phases.Count == 0) problems.Add($"Junction '{junction.Name}' has lights but no phases.");
                else
                    foreach (int mask in junction.Phases)
                        if (mask < 0 || mask >= 1 << Math.Max(exits, 0))
                            problems.Add($"Junction '{junction.Name}' has a phase mask {mask} naming exits it does not have.");
                if (!(junction.GreenTime > 0f) || !float.IsFinite(junction.GreenTime)) problems.Add($"Junction '{junction.Name}' needs a positive green time.");
            }
        }

        // A separate pass, because a road's junctions can be looked up only once all junction
        // names are collected.
        foreach (var road in plan.Roads)
        {
            if (road.StartJunction is { } start && !junctions.Contains(start)) problems.Add($"Road '{road.Name}' starts at unknown junction '{start}'.");
            if (road.EndJunction is { } end && !junctions.Contains(end)) problems.Add($"Road '{road.Name}' ends at unknown junction '{end}'.");
        }

        for (int i = 0; i < plan.Sidewalks.Count; i++)
        {
            var walk = plan.Sidewalks[i];
            // The count test comes first so that a null point list is never enumerated.
            if (walk.Points is null || walk.Points.Count < 2) problems.Add($"Sidewalk {i + 1} needs at least two points.");
            else if (walk.Points.Any(p => !Finite(p))) problems.Add($"Sidewalk {i + 1} has a point with no finite position.");
            if (!(walk.HalfWidth > 0f) || !float.IsFinite(walk.HalfWidth)) problems.Add($"Sidewalk {i + 1} needs a positive half-width.");
        }
        return problems;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
