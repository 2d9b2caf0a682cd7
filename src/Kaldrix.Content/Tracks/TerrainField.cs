/*
 * Gives the ground height at an x/z point by blending road level into a smoothed landscape. The
 * constructor fixes the corridor width, the theme's hill shape and a thinned copy of the centre
 * line. Height then looks up nearby road samples, blends outwards to FarRoadHeight plus Natural,
 * and last lowers the result for sea and water. WaterLevel rests on the same FarRoadHeight, which
 * keeps a lake's surface and its bed in step.
 */
using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Geometry;

namespace Kaldrix.Content.Tracks;

/// <summary>
/// Ground height around a track: flat under the road corridor, rising into the theme's hills away from
/// it, and sunk under lakes, rivers and the sea. Everything that stands on the ground asks it.
/// </summary>
public sealed class TerrainField
{
    private readonly TrackPlan _plan;
    private readonly Vector3[] _coarse;
    private readonly float _corridor;
    private readonly float _falloff;
    private readonly float _amplitude;
    private readonly float _noiseScale;
    /// <summary>
    /// Scratch list that each Height call clears and refills, so calls on one instance must not
    /// overlap across threads.
    /// </summary>
    private readonly List<int> _near = new();

    public TerrainField(TrackPlan plan)
    {
        _plan = plan;
        var info = plan.Info;
        _corridor = info.RoadWidth / 2f + info.KerbWidth + info.RunoffWidth + 2.5f;
        (_amplitude, _noiseScale, _falloff) = info.Theme switch
        {
            TrackTheme.Mountain => (48f, 1f / 140f, 60f),
            TrackTheme.Snow => (16f, 1f / 160f, 70f),
            TrackTheme.Forest => (9f, 1f / 120f, 50f),
            TrackTheme.Desert => (5f, 1f / 90f, 50f),
            TrackTheme.Stadium => (1.5f, 1f / 80f, 30f),
            TrackTheme.Airfield => (0.4f, 1f / 100f, 40f),
            _ => (0f, 1f / 100f, 30f),
        };
        var layout = plan.Layout;
        // Thins the centre line to roughly 120 points, since FarRoadHeight walks the whole array
        // on each call: 1000 samples give stride 8 and 125 points.
        int stride = Math.Max(1, layout.Count / 120);
        _coarse = Enumerable.Range(0, layout.Count / stride).Select(i => layout.Positions[i * stride]).ToArray();
        // Negative infinity makes the x < SeaLine test in Height false for other themes.
        SeaLine = info.Theme == TrackTheme.Docks ? layout.Bounds().Min.X - 45f : float.NegativeInfinity;
    }

    /// <summary>West of this x the docks stand in the sea.</summary>
    public float SeaLine { get; }

    public const float SeaLevel = -1.6f;

    /// <summary>Horizontal distance to the road's centre line, capped at <paramref name="cap"/>.</summary>
    public float DistanceToRoad(Vector3 p, float cap) => _plan.Layout.Nearest(p, cap)?.Distance ?? cap;

    public float Height(float x, float z)
    {
        var p = new Vector3(x, 0, z);
        var layout = _plan.Layout;
        layout.SamplesNear(p, _corridor + _falloff, _near);
        float far = FarRoadHeight(x, z);
        float natural = Natural(x, z);
        float y;
        // Beyond corridor plus falloff the blend below would have reached t = 1, so both branches
        // meet without a step.
        if (_near.Count == 0) y = far + natural;
        else
        {
            float best = float.MaxValue, lowest = float.MaxValue;
            int nearestIndex = _near[0];
            foreach (int i in _near)
            {
                var d = layout.Positions[i] - p;
                float h = d.X * d.X + d.Z * d.Z;
                if (h < best) { best = h; nearestIndex = i; }
                // Where one stretch passes over another, the lowest sample close by wins, so the
                // ground stays under the lower road instead of rising to the bridge.
                if (h < (_corridor + 3f) * (_corridor + 3f)) lowest = MathF.Min(lowest, layout.Positions[i].Y);
            }
            float dist = MathF.Sqrt(best);
            float road = lowest < float.MaxValue ? lowest : layout.Positions[nearestIndex].Y;
            float t = Math.Clamp((dist - _corridor) / _falloff, 0f, 1f);
            // Smoothstep flattens the slope at both ends: t = 0.25 becomes about 0.16, while 0.5
            // stays 0.5.
            t = t * t * (3 - 2 * t);
            y = road - 0.3f + (far + natural - (road - 0.3f)) * t;
        }
        // The sea bed starts at -5.1 and drops 2 m per 100 m further west; Min keeps ground that
        // is already lower.
        if (x < SeaLine) y = MathF.Min(y, SeaLevel - 3.5f + MathF.Min(0f, (x - SeaLine) * 0.02f));
        foreach (var l in _plan.Info.Landmarks)
        {
            if (l.Kind is not ("lake" or "river")) continue;
            float inside = EllipseInside(l, x, z);
            // The bed reaches its full 1.2 m depth a third of the way in; at inside = 0.1 it lies
            // 0.36 m under the surface.
            if (inside > 0f) y = MathF.Min(y, WaterLevel(l) - 1.2f * MathF.Min(1f, inside * 3f));
        }
        return y;
    }

    /// <summary>Surface height of a lake or river landmark.</summary>
    public float WaterLevel(LandmarkInfo l) => FarRoadHeight(l.At.X, l.At.Y) - 0.6f;

    /// <summary>Positive inside a lake or river's ellipse (1 at the centre), negative outside.</summary>
    public static float EllipseInside(LandmarkInfo l, float x, float z)
    {
        var half = SceneryKinds.Footprints[l.Kind] * l.Scale;
        float a = l.Rotation * MathF.PI / 180f;
        float dx = x - l.At.X, dz = z - l.At.Y;
        // Turns the offset into the ellipse's own axes, so the footprint's X and Y act as
        // half-axes.
        float lx = dx * MathF.Cos(a) - dz * MathF.Sin(a);
        float lz = dx * MathF.Sin(a) + dz * MathF.Cos(a);
        return 1f - MathF.Sqrt(lx * lx / (half.X * half.X) + lz * lz / (half.Y * half.Y));
    }

    private float FarRoadHeight(float x, float z)
    {
        float sum = 0, weight = 0;
        foreach (var c in _coarse)
        {
            float dx = c.X - x, dz = c.Z - z;
            // The 400 avoids division by zero on a sample and softens its pull: at 20 m the
            // squared weight is a quarter of that at 0 m.
            float w = 1f / (dx * dx + dz * dz + 400f);
            w *= w;
            sum += c.Y * w;
            weight += w;
        }
        return sum / weight;
    }

    private float Natural(float x, float z)
    {
        if (_amplitude <= 0f) return 0f;
        float n = Noise.Fbm(x * _noiseScale, z * _noiseScale, _plan.Info.Seed, 4);
        // Folding the noise around 0.5 puts crests where it crosses that value; the seed offset
        // keeps ridges from following the base hills.
        float ridge = 1f - MathF.Abs(Noise.Fbm(x * _noiseScale * 0.5f, z * _noiseScale * 0.5f, _plan.Info.Seed + 31, 3) * 2f - 1f);
        // Forest with n = 0.5 gives 0.15 × 9 × 1.6 = 2.16 m; n below 0.35 makes a hollow.
        return _plan.Info.Theme == TrackTheme.Mountain
            ? (n * 0.6f + ridge * 0.7f) * _amplitude - 6f
            : (n - 0.35f) * _amplitude * 1.6f;
    }
}
