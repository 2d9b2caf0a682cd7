/*
 * Reduces a track plan to a LapCourse by sorting its nodes by number, so that positions and flat
 * headings match index for index.
 */
using System.Numerics;
using Kaldrix.Content.Tracks;
using Kaldrix.Online.Laps;

namespace Kaldrix.Game.Replays;

/// <summary>The lap board's view of a track, made from the track's plan.</summary>
public static class LapCourseBuilder
{
    public static LapCourse From(TrackPlan plan)
    {
        var nodes = plan.Nodes.OrderBy(n => n.Number).ToArray();
        var forwards = nodes.Select(n =>
        {
            var f = Vector3.Transform(Vector3.UnitZ, n.Rotation);
            var flat = new Vector2(f.X, f.Z);
            // A node facing straight up or down flattens to almost nothing, and normalizing zero
            // gives NaN, so it takes world +Z.
            return flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitY;
        }).ToArray();
        var info = plan.Info;
        // Half the road plus one kerb and one runoff: widths of 10, 1 and 4 give 10.
        float radius = info.RoadWidth * 0.5f + info.KerbWidth + info.RunoffWidth;
        return new LapCourse(info.Scene, radius, nodes.Select(n => n.Position).ToArray(), forwards);
    }
}
