using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// The walkable surface of a scene: sidewalk polylines with a half-width. Pedestrians spawn on its nearest
/// point to a random spot and walk along its lines.
/// </summary>
public sealed class WalkSurface : Behaviour
{
    /// <summary>The scene's walk surface, or null.</summary>
    public static WalkSurface? current { get; private set; }

    /// <summary>Polylines as point arrays; a closed one repeats nothing, <see cref="closed"/> says it joins up.</summary>
    public List<Vector3[]> paths = new();
    public List<float> halfWidths = new();
    public List<bool> closed = new();

    public void Add(IReadOnlyList<Vector3> points, float halfWidth, bool isClosed)
    {
        paths.Add(points.ToArray());
        halfWidths.Add(halfWidth);
        closed.Add(isClosed);
    }

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    protected override void OnCloned(Component template)
    {
        paths = new List<Vector3[]>(paths);
        halfWidths = new List<float>(halfWidths);
        closed = new List<bool>(closed);
    }

    /// <summary>Number of segments of path <paramref name="path"/>.</summary>
    public int SegmentCount(int path) => paths[path].Length - (closed[path] ? 0 : 1);

    public (Vector3 A, Vector3 B) Segment(int path, int segment)
    {
        var p = paths[path];
        return (p[segment], p[(segment + 1) % p.Length]);
    }

    /// <summary>The nearest point of any walkway centre line within <paramref name="maxDistance"/> of <paramref name="point"/>.</summary>
    public bool NearestPoint(Vector3 point, float maxDistance, out WalkPosition found)
    {
        found = default;
        float best = maxDistance;
        bool any = false;
        for (int path = 0; path < paths.Count; path++)
        {
            int segments = SegmentCount(path);
            for (int s = 0; s < segments; s++)
            {
                var (a, b) = Segment(path, s);
                var ab = b - a;
                float lengthSq = ab.LengthSquared();
                float t = lengthSq > 1e-8f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSq, 0f, 1f) : 0f;
                var on = a + ab * t;
                float d = Vector3.Distance(point, on);
                if (d > best) continue;
                best = d;
                any = true;
                found = new WalkPosition(path, s, t, on);
            }
        }
        return any;
    }
}
