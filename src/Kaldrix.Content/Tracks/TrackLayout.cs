using System.Numerics;

namespace Kaldrix.Content.Tracks;

/// <summary>
/// A closed centre line sampled at even arc-length steps: positions, tangents, right vectors and signed
/// curvature (positive bends to the right). Built from control points through a centripetal
/// Catmull-Rom spline, which never loops or cusps between points.
/// </summary>
public sealed class TrackLayout
{
    private const float CellSize = 12f;
    private readonly Dictionary<(int, int), List<int>> _grid = new();

    private TrackLayout(Vector3[] positions, float length)
    {
        int n = positions.Length;
        Positions = positions;
        Length = length;
        Step = length / n;
        Tangents = new Vector3[n];
        Rights = new Vector3[n];
        Curvature = new float[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 d = positions[(i + 1) % n] - positions[(i - 1 + n) % n];
            Tangents[i] = Vector3.Normalize(d);
            var flat = Vector3.Normalize(new Vector3(d.X, 0f, d.Z));
            Rights[i] = new Vector3(flat.Z, 0f, -flat.X);
        }
        var heading = new float[n];
        for (int i = 0; i < n; i++) heading[i] = MathF.Atan2(Tangents[i].X, Tangents[i].Z);
        const int span = 3;
        for (int i = 0; i < n; i++)
        {
            float a = heading[(i - span + n) % n], b = heading[(i + span) % n];
            float turn = WrapAngle(b - a);
            Curvature[i] = turn / (2 * span * Step);
        }
        for (int i = 0; i < n; i++)
        {
            var key = Cell(positions[i]);
            if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = new List<int>();
            list.Add(i);
        }
    }

    public Vector3[] Positions { get; }
    public Vector3[] Tangents { get; }

    /// <summary>Horizontal unit vectors to the right of the direction of travel.</summary>
    public Vector3[] Rights { get; }

    /// <summary>Signed curvature per sample, 1/m; positive turns right.</summary>
    public float[] Curvature { get; }

    public float Length { get; }
    public float Step { get; }
    public int Count => Positions.Length;

    /// <summary>Samples a closed spline through the control points at about <paramref name="step"/> metres.</summary>
    public static TrackLayout Build(IReadOnlyList<Vector3> controls, float step = 1f)
    {
        if (controls.Count < 4) throw new ArgumentException("A closed track needs at least four points.", nameof(controls));
        const int sub = 48;
        int m = controls.Count;
        var dense = new List<Vector3>(m * sub);
        for (int i = 0; i < m; i++)
        {
            Vector3 p0 = controls[(i - 1 + m) % m], p1 = controls[i], p2 = controls[(i + 1) % m], p3 = controls[(i + 2) % m];
            for (int k = 0; k < sub; k++) dense.Add(CentripetalCatmullRom(p0, p1, p2, p3, k / (float)sub));
        }
        var cumulative = new float[dense.Count + 1];
        for (int i = 0; i < dense.Count; i++)
            cumulative[i + 1] = cumulative[i] + Vector3.Distance(dense[i], dense[(i + 1) % dense.Count]);
        float length = cumulative[^1];
        int n = Math.Max(16, (int)MathF.Round(length / step));
        var samples = new Vector3[n];
        int j = 0;
        for (int i = 0; i < n; i++)
        {
            float s = length * i / n;
            while (cumulative[j + 1] < s) j++;
            float seg = cumulative[j + 1] - cumulative[j];
            float t = seg > 0 ? (s - cumulative[j]) / seg : 0f;
            samples[i] = Vector3.Lerp(dense[j], dense[(j + 1) % dense.Count], t);
        }
        return new TrackLayout(samples, length);
    }

    private static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        static float Knot(float t, Vector3 a, Vector3 b) => t + MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-3f);
        float t0 = 0f, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
        float t = t1 + (t2 - t1) * u;
        Vector3 a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        Vector3 a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        Vector3 a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        Vector3 b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        Vector3 b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }

    public static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2 * MathF.PI;
        while (a < -MathF.PI) a += 2 * MathF.PI;
        return a;
    }

    /// <summary>Arc length wrapped into [0, Length).</summary>
    public float Wrap(float s)
    {
        s %= Length;
        return s < 0 ? s + Length : s;
    }

    /// <summary>Shortest distance along the loop between two arc lengths.</summary>
    public float LoopDistance(float a, float b)
    {
        float d = MathF.Abs(Wrap(a) - Wrap(b));
        return MathF.Min(d, Length - d);
    }

    /// <summary>Position, tangent and right vector at arc length <paramref name="s"/>, interpolated.</summary>
    public (Vector3 Position, Vector3 Tangent, Vector3 Right) At(float s)
    {
        float f = Wrap(s) / Step;
        int i = (int)f % Count;
        int k = (i + 1) % Count;
        float t = f - MathF.Floor(f);
        var tangent = Vector3.Normalize(Vector3.Lerp(Tangents[i], Tangents[k], t));
        var right = Vector3.Normalize(Vector3.Lerp(Rights[i], Rights[k], t));
        return (Vector3.Lerp(Positions[i], Positions[k], t), tangent, right);
    }

    public float CurvatureAt(float s) => Curvature[(int)(Wrap(s) / Step) % Count];

    /// <summary>A point <paramref name="side"/> metres to the right of the centre line at <paramref name="s"/>.</summary>
    public Vector3 PointAt(float s, float side)
    {
        var (p, _, r) = At(s);
        return p + r * side;
    }

    /// <summary>
    /// The nearest centre-line sample to a point within <paramref name="radius"/> metres (horizontally), with
    /// its arc length, signed lateral offset and height above the sample; null when none is that close.
    /// </summary>
    public (float S, float Lateral, float Height, float Distance)? Nearest(Vector3 point, float radius, float maxHeight = float.PositiveInfinity)
    {
        int reach = (int)MathF.Ceiling(radius / CellSize);
        var (cx, cz) = Cell(point);
        int best = -1;
        float bestD = radius * radius;
        for (int dx = -reach; dx <= reach; dx++)
            for (int dz = -reach; dz <= reach; dz++)
            {
                if (!_grid.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                foreach (int i in list)
                {
                    var d = point - Positions[i];
                    if (MathF.Abs(d.Y) > maxHeight) continue;
                    float h = d.X * d.X + d.Z * d.Z;
                    if (h < bestD) { bestD = h; best = i; }
                }
            }
        if (best < 0) return null;
        var offset = point - Positions[best];
        return (best * Step, Vector3.Dot(offset, Rights[best]), offset.Y, MathF.Sqrt(bestD));
    }

    /// <summary>Every sample index within <paramref name="radius"/> metres of a point, horizontally.</summary>
    public void SamplesNear(Vector3 point, float radius, List<int> results)
    {
        results.Clear();
        int reach = (int)MathF.Ceiling(radius / CellSize);
        var (cx, cz) = Cell(point);
        float r2 = radius * radius;
        for (int dx = -reach; dx <= reach; dx++)
            for (int dz = -reach; dz <= reach; dz++)
            {
                if (!_grid.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                foreach (int i in list)
                {
                    var d = point - Positions[i];
                    if (d.X * d.X + d.Z * d.Z <= r2) results.Add(i);
                }
            }
        results.Sort();
    }

    /// <summary>Horizontal extent of the centre line: min and max corners.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        return (min, max);
    }

    private static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
}
