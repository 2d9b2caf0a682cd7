/*
 * Builds wheel models from rim data, with a body of rim and tyre meshes and a child node for brake
 * disc and caliper. Shapes are drawn in a frame where the axle is local z and the outer face looks
 * toward +z; pushing AxleToX first turns them into the wheel's real pose. Build assembles the
 * node, calling Rim, whose style switch places bars through Spoke, and Tyre. Every Push needs its
 * matching Pop before the mesh is built, and Colour stays in force until it is set again.
 */
using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.Cars;

/// <summary>
/// Wheel models of the shared list at scale 1 (outer radius <see cref="CarCatalogue.RimModelRadius"/>):
/// axle along x, outer face toward −x (a left wheel; right wheels are mirrored by a negative x scale).
/// The root's renderer has the rim sub-mesh (material "RimMat") and the tyre ("Wheel"); its first child
/// "Caliper" holds the brake parts that do not spin.
/// </summary>
public static class WheelGenerator
{
    public const float Radius = CarCatalogue.RimModelRadius;
    public const float Width = 0.165f;
    /// <summary>
    /// Rim and tyre proportions derive from this radius, so the tyre's inner edge and the rim's lip
    /// change together.
    /// </summary>
    public const float RimRadius = Radius * 0.68f;
    private const int TyreSegments = 20;

    /// <summary>
    /// A quarter turn about y that sends local +z to -x, the outer side of a left wheel. Larger
    /// local z therefore means further outboard throughout this class.
    /// </summary>
    private static readonly Quaternion AxleToX = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);

    public static ModelNode Build(RimInfo rim, MaterialSpec rimMaterial, MaterialSpec tyreMaterial, MaterialSpec caliperMaterial, MaterialSpec discMaterial)
    {
        var node = new ModelNode("Rim_" + rim.Name.Replace(' ', '_'));
        node.WithMesh(Rim(rim), rimMaterial);
        node.WithMesh(Tyre(), tyreMaterial);
        var caliper = node.Child("Caliper");
        var disc = new ShapeBuilder("BrakeDisc");
        disc.Push(Vector3.Zero, AxleToX);
        // Negative z places the disc inboard of the wheel's centre plane, behind the spokes.
        disc.Cylinder(RimRadius * 0.82f, -0.035f, -0.015f, 18);
        disc.Pop();
        caliper.WithMesh(disc.Build(), discMaterial);
        var cal = new ShapeBuilder("Caliper");
        cal.Push(Vector3.Zero, AxleToX);
        // The offset and the turn are one step, so the block tilts about its own centre instead of
        // travelling round the axle. The two pushes need the two pops below.
        cal.Push(new Vector3(0, RimRadius * 0.62f, -0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f));
        cal.ChamferBox(Vector3.Zero, new Vector3(0.07f, 0.05f, 0.045f), 0.01f);
        cal.Pop();
        cal.Pop();
        caliper.WithMesh(cal.Build(), caliperMaterial);
        return node;
    }

    /// <summary>The tyre: a revolved profile with rounded shoulders; u round the wheel, v across the tread.</summary>
    public static MeshData Tyre()
    {
        var b = new ShapeBuilder("Tyre");
        b.Push(Vector3.Zero, AxleToX);
        float h = Width / 2;
        // Each point is a radius and a position across the width, running from the inboard edge
        // over the tread to the outboard edge. Eight points give seven strips, and the side toward
        // the rim is left open.
        var profile = new Vector2[]
        {
            new(RimRadius * 0.98f, -h * 0.92f), new(Radius * 0.9f, -h), new(Radius * 0.985f, -h * 0.8f), new(Radius, -h * 0.45f),
            new(Radius, h * 0.45f), new(Radius * 0.985f, h * 0.8f), new(Radius * 0.9f, h), new(RimRadius * 0.98f, h * 0.92f),
        };
        // A reference point inside the tyre's section; the direction from here to a strip's middle
        // tells which way that strip faces. For the tread strip it is purely radial, and for the
        // side walls mostly along the axle.
        var inside = new Vector2(RimRadius, 0);
        for (int k = 0; k + 1 < profile.Length; k++)
        {
            var p0 = profile[k]; var p1 = profile[k + 1];
            var mid = (p0 + p1) / 2;
            float v0 = k / (float)(profile.Length - 1), v1 = (k + 1) / (float)(profile.Length - 1);
            for (int i = 0; i < TyreSegments; i++)
            {
                float a0 = i * MathF.Tau / TyreSegments, a1 = (i + 1) * MathF.Tau / TyreSegments;
                Vector3 P(Vector2 q, float a) => new(MathF.Cos(a) * q.X, MathF.Sin(a) * q.X, q.Y);
                float am = (a0 + a1) / 2;
                var outward = new Vector3(MathF.Cos(am) * (mid.X - inside.X), MathF.Sin(am) * (mid.X - inside.X), mid.Y - inside.Y);
                // The texture repeats three times round the wheel, 0.15 per segment. A whole
                // number of repeats makes the last segment meet the first without a seam.
                float u0 = i / (float)TyreSegments * 3f, u1 = (i + 1) / (float)TyreSegments * 3f;
                b.QuadFacing(P(p0, a0), P(p1, a0), P(p1, a1), P(p0, a1), outward, new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0));
            }
        }
        b.Pop();
        return b.Build();
    }

    public static MeshData Rim(RimInfo rim)
    {
        var b = new ShapeBuilder("Rim");
        b.Push(Vector3.Zero, AxleToX);
        float h = Width / 2;
        // The plane the spokes stand on. Without dish it is 0.0825 - 0.012 = 0.0705 from the
        // centre, and a larger Dish sinks it inward.
        float face = h - 0.012f - rim.Dish;
        // Barrel seen through the spokes, a dark back plate and the outer lip.
        b.Colour = new Color32(70, 70, 74);
        b.Disc(RimRadius * 0.97f, -h * 0.4f, 18, 1);
        b.Colour = new Color32(150, 150, 155);
        b.Cylinder(RimRadius * 0.97f, -h * 0.4f, face + 0.002f, 18, false, false);
        b.Colour = new Color32(255, 255, 255);
        // The deep style has a lip twice as wide, 20 instead of 10 percent of the rim radius.
        float lipInner = rim.Style == RimStyle.Deep ? RimRadius * 0.8f : RimRadius * 0.9f;
        b.Disc(RimRadius, h - 0.004f, 22, 1, lipInner);
        b.Cylinder(lipInner, face, h - 0.004f, 22, false, false);
        // Hub and centre cap.
        b.Cylinder(0.045f, face - 0.01f, face + 0.022f, 10, false, true, 0.035f);
        // Deep spokes stop at the lip's inner edge, while the others reach 0.92, just past the
        // lip's 0.9 edge, so no gap shows at their tips.
        float outer = (rim.Style == RimStyle.Deep ? lipInner : RimRadius * 0.92f);
        int n = rim.Spokes;
        float pitch = MathF.Tau / n;
        float twist = rim.Twist * MathF.PI / 180f;
        switch (rim.Style)
        {
            case RimStyle.Spokes:
            case RimStyle.Deep:
                // Spoke takes half widths, hence the 0.5: SpokeWidth is the share of the arc
                // between spokes that a tip fills. The root also scales with the pitch, so more
                // spokes mean thinner ones.
                for (int i = 0; i < n; i++) Spoke(b, i * pitch, 0.035f, outer, pitch * 0.035f * 1.4f, pitch * rim.SpokeWidth * outer * 0.5f, face, 0.018f, twist);
                break;
            case RimStyle.Split:
                // Each spoke becomes two arms that spread toward the lip. With 5 spokes the pitch
                // is 72 degrees, so the arms start about 6.5 degrees either side and twist roughly
                // 6 more outward.
                for (int i = 0; i < n; i++)
                    foreach (float off in new[] { -0.09f, 0.09f })
                        Spoke(b, i * pitch + off * pitch, 0.04f, outer, 0.01f, pitch * rim.SpokeWidth * outer * 0.5f, face, 0.016f, off * 1.2f);
                break;
            case RimStyle.Mesh:
                for (int i = 0; i < n; i++)
                {
                    // Two sets of thin bars lean in opposite directions and cross. The second
                    // stands 0.004 higher, which keeps the crossing faces out of the same plane.
                    Spoke(b, i * pitch, 0.04f, outer, 0.006f, 0.008f, face, 0.012f, 0.55f);
                    Spoke(b, i * pitch, 0.04f, outer, 0.006f, 0.008f, face + 0.004f, 0.012f, -0.55f);
                }
                break;
            case RimStyle.Dish:
                b.Disc(outer, face, 24, 1, 0.04f);
                b.Colour = new Color32(60, 60, 64);
                for (int i = 0; i < n; i++)
                {
                    float a = i * pitch + pitch / 2;
                    // The holes are dark discs laid 0.001 in front of the solid face, not real
                    // openings, and sit half a pitch round from the spoke angles.
                    b.Push(new Vector3(MathF.Cos(a) * outer * 0.62f, MathF.Sin(a) * outer * 0.62f, face + 0.001f));
                    b.Disc(outer * rim.SpokeWidth * 0.55f, 0, 8, 1);
                    b.Pop();
                }
                b.Colour = new Color32(255, 255, 255);
                break;
            case RimStyle.Star:
                // Here only the root width follows SpokeWidth; the tip stays narrow, which gives
                // the arms their point.
                for (int i = 0; i < n; i++) Spoke(b, i * pitch, 0.035f, outer, pitch * rim.SpokeWidth * 0.14f, 0.006f, face, 0.02f, twist);
                break;
            case RimStyle.Turbine:
                // The tip half width lacks the 0.5 used for plain spokes, so blades are twice as
                // wide for the same SpokeWidth, and they sweep by at least 0.6 radians when Twist
                // is not negative.
                for (int i = 0; i < n; i++) Spoke(b, i * pitch, 0.05f, outer, 0.012f, pitch * outer * rim.SpokeWidth, face, 0.012f, 0.6f + twist);
                break;
            case RimStyle.Multi:
                b.Disc(outer * 0.55f, face + 0.004f, 18, 1, outer * 0.47f);
                for (int i = 0; i < n; i++) Spoke(b, i * pitch, 0.035f, outer, 0.008f, pitch * rim.SpokeWidth * outer * 0.6f, face, 0.014f, twist);
                break;
        }
        // Wheel nuts.
        b.Colour = new Color32(120, 120, 125);
        // Five nuts whatever the spoke count, on a 0.028 circle that fits within the cap's 0.035
        // front radius.
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            b.Box(new Vector3(MathF.Cos(a) * 0.028f, MathF.Sin(a) * 0.028f, face + 0.024f), new Vector3(0.008f, 0.008f, 0.01f));
        }
        b.Pop();
        return b.Build();
    }

    /// <summary>A tapered bar from radius r0 to r1 on the rim face at angle a, twisted by <paramref name="twist"/> radians at the tip.</summary>
    private static void Spoke(ShapeBuilder b, float a, float r0, float r1, float w0, float w1, float z, float thickness, float twist)
    {
        Vector3 At(float r, float ang, float side, float dz)
        {
            var dir = new Vector3(MathF.Cos(ang), MathF.Sin(ang), 0);
            var tan = new Vector3(-MathF.Sin(ang), MathF.Cos(ang), 0);
            return dir * r + tan * side + new Vector3(0, 0, dz);
        }
        float a1 = a + twist;
        // Corners 0 to 3 form the back and 4 to 7 the front in the same order. The front drops to
        // 70 percent of the thickness at the tip, so the bar slopes toward the lip.
        var p = new[]
        {
            At(r0, a, -w0, 0), At(r1, a1, -w1, 0), At(r1, a1, w1, 0), At(r0, a, w0, 0),
            At(r0, a, -w0, thickness), At(r1, a1, -w1, thickness * 0.7f), At(r1, a1, w1, thickness * 0.7f), At(r0, a, w0, thickness),
        };
        // The bar's middle serves to orient the side faces: each is turned to point away from it.
        // It must get the same z shift as the corners, or those directions would be wrong.
        var centre = (At(r0, a, 0, thickness / 2) + At(r1, a1, 0, thickness / 2)) / 2;
        for (int i = 0; i < 8; i++) p[i] += new Vector3(0, 0, z);
        centre += new Vector3(0, 0, z);
        // Front face, two sides and the tip; the back is never seen.
        b.QuadFacing(p[4], p[5], p[6], p[7], Vector3.UnitZ);
        b.QuadFacing(p[0], p[1], p[5], p[4], ((p[0] + p[1] + p[5] + p[4]) / 4) - centre);
        b.QuadFacing(p[3], p[2], p[6], p[7], ((p[3] + p[2] + p[6] + p[7]) / 4) - centre);
        b.QuadFacing(p[1], p[2], p[6], p[5], ((p[1] + p[2] + p[6] + p[5]) / 4) - centre);
    }
}
