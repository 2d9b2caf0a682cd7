using System.Numerics;

namespace Kaldrix.Content.City;

/// <summary>A flat open path on the ground (y ignored for lengths) with its running length, for street centre lines.</summary>
public sealed class Polyline
{
    private readonly Vector3[] _points;
    private readonly float[] _at;

    public Polyline(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2) throw new ArgumentException("A path needs two points.", nameof(points));
        _points = points.ToArray();
        _at = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _at[i] = _at[i - 1] + Flat(_points[i] - _points[i - 1]).Length();
    }

    public IReadOnlyList<Vector3> Points => _points;
    public float Length => _at[^1];

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>The point <paramref name="distance"/> metres along, and the unit direction of travel there.</summary>
    public (Vector3 Position, Vector3 Tangent) At(float distance)
    {
        distance = Math.Clamp(distance, 0f, Length);
        int i = Array.BinarySearch(_at, distance);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, _points.Length - 2);
        float span = _at[i + 1] - _at[i];
        float t = span > 1e-6f ? (distance - _at[i]) / span : 0f;
        var tangent = Vector3.Normalize(Flat(_points[i + 1] - _points[i]));
        return (Vector3.Lerp(_points[i], _points[i + 1], t), tangent);
    }

    /// <summary>The flat distance from <paramref name="p"/> to the path.</summary>
    public float DistanceTo(Vector3 p)
    {
        float best = float.MaxValue;
        var q = Flat(p);
        for (int i = 0; i + 1 < _points.Length; i++)
        {
            var a = Flat(_points[i]);
            var ab = Flat(_points[i + 1]) - a;
            float t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector3.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(q, a + ab * t));
        }
        return best;
    }

    /// <summary>The right-hand side of travel direction <paramref name="tangent"/> on the ground.</summary>
    public static Vector3 RightOf(Vector3 tangent) => Vector3.Normalize(new Vector3(tangent.Z, 0f, -tangent.X));
}
