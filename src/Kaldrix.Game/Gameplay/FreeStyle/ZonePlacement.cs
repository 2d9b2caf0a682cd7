using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Gameplay.FreeStyle;

/// <summary>Moves a kind of zone to a new place: every point hidden, then a random one far enough from the car.</summary>
public static class ZonePlacement
{
    /// <summary>
    /// Hides every point, then up to <paramref name="tries"/> times draws one at random and shows the first
    /// farther than <paramref name="minDistance"/> from <paramref name="car"/>. Returns it, or null when no
    /// draw qualified (no zone of the kind is shown then).
    /// </summary>
    public static GameObject? PlaceAway(GameObject[] points, Vector3 car, int tries, Random random, float minDistance = FreeStyleRules.ZoneMinDistance)
    {
        foreach (var p in points) p.SetActive(false);
        if (points.Length == 0) return null;
        for (int i = 0; i < tries; i++)
        {
            var point = points[random.Next(points.Length)];
            if (Vector3.Distance(point.Transform.Position, car) <= minDistance) continue;
            point.SetActive(true);
            return point;
        }
        return null;
    }
}
