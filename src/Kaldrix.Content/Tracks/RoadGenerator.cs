/*
 * Walks the closed centre line two samples at a time and joins the cross-section at each step to
 * the one at the next, giving strips of quads for the road and what lies beside it. Sideways
 * points come from Offset, which keeps neighbouring strips on shared edges even where a tight bend
 * shortens them. The edges chain outward from the half road width through KerbOuter and
 * RunoffOuter to BarrierOffset, so a width changed in one place moves everything outside it. The
 * mesh methods only read the plan and layout, so they can run in any order; Deck also needs the
 * terrain heights.
 */
using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.Tracks;

/// <summary>
/// Meshes that follow the centre line: road, kerbs and shoulders, run-off, barriers, elevated-deck skirts
/// and pillars. Offsets on the inside of a bend are held within the bend's radius so nothing folds.
/// </summary>
public sealed class RoadGenerator
{
    /// <summary>Bends tighter than this radius get red-white kerbs; elsewhere a plain shoulder.</summary>
    public const float KerbRadius = 110f;

    /// <summary>
    /// Layout samples per mesh segment. A larger value gives fewer, longer quads, and also
    /// stretches the tyre bands and pillar spacing, which are counted in segments.
    /// </summary>
    private const int Stride = 2;
    private readonly TrackPlan _plan;
    private readonly TrackLayout _l;
    private readonly float _half;

    /// <summary>
    /// The half width is fixed here, while the kerb and run-off widths are read from the plan at
    /// each use.
    /// </summary>
    public RoadGenerator(TrackPlan plan)
    {
        _plan = plan;
        _l = plan.Layout;
        _half = plan.Info.RoadWidth / 2f;
    }

    /// <summary>
    /// Distances from the centre line in metres. A 10 m road with 1 m kerbs and 3 m run-off gives 6
    /// here, then 9 for the run-off and 9.3 for the barrier.
    /// </summary>
    public float KerbOuter => _half + _plan.Info.KerbWidth;
    public float RunoffOuter => KerbOuter + _plan.Info.RunoffWidth;
    public float BarrierOffset => RunoffOuter + 0.3f;

    /// <summary>
    /// An even sample count closes the loop: 200 samples make 100 segments, and Index(100) is 200 %
    /// 200 = 0, so the last segment ends on the first sample.
    /// </summary>
    private int Count => _l.Count / Stride;
    private int Index(int k) => k * Stride % _l.Count;

    /// <summary>A point <paramref name="lateral"/> metres out on <paramref name="side"/> (+1 right, −1 left) of sample i.</summary>
    public Vector3 Offset(int i, int side, float lateral, float up = 0f)
    {
        // Positive curvature bends right, so an equal sign means this side is the inside. There
        // the distance stops at 90% of the radius, short of the bend's centre where successive
        // cross-sections would cross: curvature 0.05 is a 20 m radius and caps it at 18 m. The
        // 1e-4 test keeps near-straight samples out of the division.
        float kappa = _l.Curvature[i];
        if (MathF.Sign(kappa) == side && MathF.Abs(kappa) > 1e-4f) lateral = MathF.Min(lateral, 0.9f / MathF.Abs(kappa));
        return _l.Positions[i] + _l.Rights[i] * (side * lateral) + new Vector3(0, up, 0);
    }

    /// <summary>
    /// Texture v from the distance along the lap, so one repeat covers the given number of metres.
    /// </summary>
    private float V(int i, float metres) => i * _l.Step / metres;

    /// <summary>Number of road segments round the lap, and the length of one in metres.</summary>
    public int Segments => Count;
    public float SegmentLength => _l.Step * Stride;

    /// <summary>The road surface; with <paramref name="keep"/>, only the segments it picks (by index round the lap).</summary>
    public MeshData Road(Func<int, bool>? keep = null, string name = "Road")
    {
        var b = new ShapeBuilder(name);
        for (int k = 0; k < Count; k++)
        {
            if (keep is not null && !keep(k)) continue;
            // Texture v follows the sample index, so segments skipped by the filter leave the
            // markings on the others in place.
            int i = Index(k), j = Index(k + 1);
            // The last segment's end index wraps to 0, which would run v backwards over the whole
            // lap. Taking the full sample count instead lets it continue: with 200 samples of 1 m
            // it goes from 12.375 to 12.5.
            float v0 = V(i, 16f), v1 = k + 1 == Count ? V(_l.Count, 16f) : V(j, 16f);
            var l0 = Offset(i, -1, _half); var l1 = Offset(j, -1, _half);
            var c0 = _l.Positions[i]; var c1 = _l.Positions[j];
            var r0 = Offset(i, 1, _half); var r1 = Offset(j, 1, _half);
            // Two quads meet at the centre line, which pins u = 0.5 there even where Offset has
            // shortened the inner half.
            b.Quad(l0, l1, c1, c0, new(0, v0), new(0, v1), new(0.5f, v1), new(0.5f, v0));
            b.Quad(c0, c1, r1, r0, new(0.5f, v0), new(0.5f, v1), new(1, v1), new(1, v0));
        }
        return b.Build();
    }

    /// <summary>
    /// Looks up to six samples both ways, so kerbs begin before the bend and run on after it.
    /// Adding the count before the modulo keeps the index from going negative near the start of the
    /// lap.
    /// </summary>
    private bool IsBend(int i)
    {
        for (int d = -6; d <= 6; d += 3)
            if (MathF.Abs(_l.Curvature[(i + d + _l.Count) % _l.Count]) > 1f / KerbRadius) return true;
        return false;
    }

    /// <summary>Kerbs in bends (<paramref name="kerbs"/> true) or plain shoulders on straights, both sides.</summary>
    public MeshData Edge(bool kerbs)
    {
        var b = new ShapeBuilder(kerbs ? "Kerbs" : "Shoulders");
        // Without a kerb width the strip would have no area, so the mesh stays empty.
        if (_plan.Info.KerbWidth <= 0f) return b.Build();
        for (int k = 0; k < Count; k++)
        {
            int i = Index(k), j = Index(k + 1);
            // The same test serves both calls, so a segment goes to either the kerbs or the
            // shoulders, never both.
            if (IsBend(i) != kerbs) continue;
            // The end is v0 plus one segment's length, not V(j), which would fall back to 0 at the
            // lap's end.
            float v0 = V(i, 4f), v1 = v0 + Stride * _l.Step / 4f;
            foreach (int side in new[] { -1, 1 })
            {
                // Only the outer edge is raised; the inner one stays 5 mm above the road edge, so
                // a kerb slopes up by 4.5 cm.
                float raise = kerbs ? 0.05f : 0.01f;
                var a0 = Offset(i, side, _half, 0.005f); var a1 = Offset(j, side, _half, 0.005f);
                var o0 = Offset(i, side, KerbOuter, raise); var o1 = Offset(j, side, KerbOuter, raise);
                b.QuadFacing(a0, a1, o1, o0, Vector3.UnitY, new(0, v0), new(0, v1), new(1, v1), new(1, v0));
            }
        }
        return b.Build();
    }

    /// <summary>
    /// The run-off, from the kerbs out under the barrier's foot: the ground beyond lies lower, and a gap
    /// there let the wheels of a car that slid up to the barrier hang while its body sat on the edge.
    /// </summary>
    public MeshData Runoff()
    {
        var b = new ShapeBuilder("Runoff");
        // Ends 15 cm beyond the barrier line, so the surface continues under the barrier.
        float outer = BarrierOffset + 0.15f;
        for (int k = 0; k < Count; k++)
        {
            int i = Index(k), j = Index(k + 1);
            foreach (int side in new[] { -1, 1 })
            {
                var a0 = Offset(i, side, KerbOuter, -0.01f); var a1 = Offset(j, side, KerbOuter, -0.01f);
                var o0 = Offset(i, side, outer, -0.06f); var o1 = Offset(j, side, outer, -0.06f);
                b.QuadFacing(a0, a1, o1, o0, Vector3.UnitY);
            }
        }
        return b.Build();
    }

    /// <summary>The inner face of the barriers as a wall for the physics.</summary>
    public MeshData BarrierWall()
    {
        var b = new ShapeBuilder("BarrierWall");
        for (int k = 0; k < Count; k++)
        {
            int i = Index(k), j = Index(k + 1);
            foreach (int side in new[] { -1, 1 })
            {
                // Starts half a metre below the road and faces the centre line.
                var a0 = Offset(i, side, BarrierOffset, -0.5f); var a1 = Offset(j, side, BarrierOffset, -0.5f);
                var t0 = Offset(i, side, BarrierOffset, 1.3f); var t1 = Offset(j, side, BarrierOffset, 1.3f);
                b.QuadFacing(a0, a1, t1, t0, -_l.Rights[i] * side);
            }
        }
        return b.Build();
    }

    /// <summary>The visible barriers in the track's style, split into meshes per material.</summary>
    public IEnumerable<(MeshData Mesh, Func<TrackPalette, MaterialSpec> Material)> Barriers()
    {
        // As an iterator this builds meshes only while being enumerated, and again on each
        // enumeration. The material is a selector the caller applies to its palette. A style
        // without a case yields nothing.
        switch (_plan.Info.Barrier)
        {
            case BarrierStyle.Concrete:
                yield return (Profile("ConcreteBarrier", new Vector2[] { new(0, -0.3f), new(0.06f, 0.1f), new(0.18f, 0.32f), new(0.22f, 0.85f), new(0.4f, 0.85f), new(0.44f, 0.32f), new(0.56f, 0.1f), new(0.62f, -0.3f) }), p => p.Concrete);
                break;
            case BarrierStyle.Armco:
                yield return (Profile("ArmcoRail", new Vector2[] { new(0, 0.42f), new(0.05f, 0.5f), new(0.01f, 0.6f), new(0.05f, 0.7f), new(0, 0.78f), new(0.09f, 0.78f), new(0.09f, 0.42f) }), p => p.Metal);
                yield return (Posts("ArmcoPosts", 4f, new Vector3(0.12f, 0.8f, 0.12f), 0.15f), p => p.DarkMetal);
                break;
            case BarrierStyle.Tyres:
                yield return (Profile("TyreWall", new Vector2[] { new(0, -0.2f), new(0.02f, 0.3f), new(0.1f, 0.45f), new(0.02f, 0.6f), new(0.1f, 0.9f), new(0.35f, 0.98f), new(0.6f, 0.9f), new(0.68f, 0.6f), new(0.6f, 0.45f), new(0.68f, 0.3f), new(0.7f, -0.2f) }, banded: true), p => p.Rubber);
                break;
            case BarrierStyle.SnowBank:
                yield return (Profile("SnowBank", new Vector2[] { new(-0.2f, -0.4f), new(0.1f, 0.5f), new(0.6f, 1.05f), new(1.4f, 1.2f), new(2.3f, 0.8f), new(3.0f, -0.4f) }), p => p.Snow);
                break;
            case BarrierStyle.Fence:
                yield return (Profile("FenceBase", new Vector2[] { new(0, -0.3f), new(0, 0.45f), new(0.25f, 0.45f), new(0.25f, -0.3f) }), p => p.Concrete);
                yield return (Profile("FenceRail", new Vector2[] { new(0.08f, 1.2f), new(0.08f, 1.28f), new(0.16f, 1.28f), new(0.16f, 1.2f) }), p => p.Metal);
                yield return (Profile("FenceRailTop", new Vector2[] { new(0.08f, 2.1f), new(0.08f, 2.18f), new(0.16f, 2.18f), new(0.16f, 2.1f) }), p => p.Metal);
                yield return (Posts("FencePosts", 3f, new Vector3(0.08f, 1.8f, 0.08f), 1.3f), p => p.DarkMetal);
                break;
        }
    }

    /// <summary>Sweeps a closed cross-section (x outward from the barrier line, y up) along both sides.</summary>
    private MeshData Profile(string name, Vector2[] profile, bool banded = false)
    {
        var b = new ShapeBuilder(name);
        // The mean of the points serves as an inside reference: each face is turned away from it,
        // so a new profile must bulge around its mean or some faces will point inward.
        var centre = profile.Aggregate(Vector2.Zero, (a, p) => a + p) / profile.Length;
        Color32[] bands = { new(200, 30, 30), new(235, 235, 235), new(40, 40, 40), new(235, 235, 235) };
        for (int k = 0; k < Count; k++)
        {
            int i = Index(k), j = Index(k + 1);
            // One colour per segment, repeating every four.
            if (banded) b.Colour = bands[k % bands.Length];
            foreach (int side in new[] { -1, 1 })
            {
                var inner = Offset(i, side, BarrierOffset + centre.X, centre.Y);
                // Stops before the edge from the last point back to the first, so the profile
                // stays open there. Listing points from the inner foot over the top to the outer
                // foot leaves that gap underneath.
                for (int e = 0; e < profile.Length - 1; e++)
                {
                    var p0 = profile[e]; var p1 = profile[e + 1];
                    var a0 = Offset(i, side, BarrierOffset + p0.X, p0.Y); var a1 = Offset(j, side, BarrierOffset + p0.X, p0.Y);
                    var c0 = Offset(i, side, BarrierOffset + p1.X, p1.Y); var c1 = Offset(j, side, BarrierOffset + p1.X, p1.Y);
                    var mid = (a0 + a1 + c0 + c1) / 4f;
                    var inner1 = Offset(j, side, BarrierOffset + centre.X, centre.Y);
                    b.QuadFacing(a0, a1, c1, c0, mid - (inner + inner1) / 2f);
                }
            }
        }
        return b.Build();
    }

    private MeshData Posts(string name, float spacing, Vector3 size, float lift)
    {
        var b = new ShapeBuilder(name);
        // Posts stand on segment starts, so spacing is rounded to whole segments and is at least
        // one: 4 m with 1 m samples gives every second segment.
        int every = Math.Max(1, (int)MathF.Round(spacing / (_l.Step * Stride)));
        for (int k = 0; k < Count; k += every)
        {
            int i = Index(k);
            foreach (int side in new[] { -1, 1 })
            {
                var p = Offset(i, side, BarrierOffset + 0.12f, lift - size.Y / 2f + 0.1f);
                // Dropping the tangent's height keeps posts upright on slopes. The matching Pop is
                // needed so that the next post does not inherit this placement.
                b.Push(p, Quat.LookRotation(_l.Tangents[i] with { Y = 0 }));
                b.ChamferBox(Vector3.Zero, size, 0.02f);
                b.Pop();
            }
        }
        return b.Build();
    }

    /// <summary>Skirts under the road edge where it stands above the ground, and pillars where it is a bridge.</summary>
    public (MeshData Skirts, MeshData Pillars) Deck(TerrainField ground)
    {
        var skirts = new ShapeBuilder("DeckSkirts");
        var pillars = new ShapeBuilder("Pillars");
        for (int k = 0; k < Count; k++)
        {
            int i = Index(k), j = Index(k + 1);
            var centre = _l.Positions[i];
            // Measured at the centre line only, and decides for both sides.
            float gap = centre.Y - ground.Height(centre.X, centre.Z);
            if (gap < 0.8f) continue;
            foreach (int side in new[] { -1, 1 })
            {
                var a0 = Offset(i, side, RunoffOuter, -0.06f); var a1 = Offset(j, side, RunoffOuter, -0.06f);
                var d0 = a0 - new Vector3(0, 0.9f, 0); var d1 = a1 - new Vector3(0, 0.9f, 0);
                skirts.QuadFacing(a0, a1, d1, d0, _l.Rights[i] * side);
                // The underside reaches inward by the full run-off distance, so the halves from
                // both sides meet below the centre line where Offset has not shortened them.
                skirts.QuadFacing(d0, d1, d1 + _l.Rights[i] * (-side * (RunoffOuter)), d0 + _l.Rights[i] * (-side * RunoffOuter), -Vector3.UnitY);
            }
            if (gap > 2f && k % 6 == 0)
                foreach (int side in new[] { -1, 1 })
                {
                    // The deck's underside lies at -0.96, so a top at -0.9 sinks the pillar 6 cm
                    // into it.
                    var top = Offset(i, side, _half * 0.8f, -0.9f);
                    // Ground is sampled at the pillar itself, since it may slope, and the foot
                    // goes 0.5 m under. For a top at 4.1 over ground at 0, the height is 4.6 and
                    // the box centre lies at 1.8.
                    float bottom = ground.Height(top.X, top.Z) - 0.5f;
                    float h = top.Y - bottom;
                    pillars.ChamferBox(new Vector3(top.X, bottom + h / 2f, top.Z), new Vector3(1.2f, h, 1.2f), 0.12f);
                }
        }
        return (skirts.Build(), pillars.Build());
    }
}
