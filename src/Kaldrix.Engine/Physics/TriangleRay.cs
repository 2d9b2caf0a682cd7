using Jitter2.LinearMath;

namespace Kaldrix.Engine;

/// <summary>
/// Ray against one front-facing mesh triangle, inclusive of its edges and corners and watertight across
/// shared ones: a ray through a vertex or along an edge that several triangles share meets at least one.
/// </summary>
/// <remarks>
/// Jitter's own triangle test is strict at the edges, so a ray exactly through a shared vertex or edge
/// (a road's centre line, a grid's corners) slips between every triangle there. This follows the
/// watertight scheme of Woop, Benthin and Wald (2013): the vertices move into a frame where the ray runs
/// along one axis, each vertex in the same way whichever triangle it belongs to, and the three edge
/// weights are 2D cross products, which come out exactly negated for the same edge seen from the
/// neighbouring triangle. Done in doubles so a float ray near a vertex keeps its sign.
/// </remarks>
internal static class TriangleRay
{
    /// <summary>
    /// How far outside an edge, in metres across the ray, a ray may pass and still hit. Rays exactly on an
    /// edge need none; this covers the rounding of moving a ray from far out on a track into the body's
    /// frame (a float far from the origin is only good to a fraction of a millimetre) and seams whose
    /// vertices were meant to be shared but differ by that much.
    /// </summary>
    private const double EdgeTolerance = 1e-3;

    /// <summary>
    /// Where the ray <c>origin + lambda · direction</c>, lambda ≥ 0, meets the front of triangle (a, b, c),
    /// whose front is the side (b − a) × (c − a) points to. Rays parallel to the plane or from behind miss.
    /// </summary>
    public static bool Cast(in JVector a, in JVector b, in JVector c, in JVector origin, in JVector direction, out float lambda)
    {
        lambda = 0f;
        float adx = MathF.Abs(direction.X), ady = MathF.Abs(direction.Y), adz = MathF.Abs(direction.Z);
        int kz = adx >= ady ? (adx >= adz ? 0 : 2) : (ady >= adz ? 1 : 2);
        int kx = kz == 2 ? 0 : kz + 1;
        int ky = kx == 2 ? 0 : kx + 1;
        double dz = Axis(direction, kz);
        if (!(dz != 0.0) || !double.IsFinite(dz)) return false;
        // Swapping the two cross axes keeps the frame right-handed, so the winding keeps its sign.
        if (dz < 0.0) (kx, ky) = (ky, kx);

        double sx = Axis(direction, kx) / dz, sy = Axis(direction, ky) / dz, sz = 1.0 / dz;

        // Vertices relative to the origin, sheared so the ray is the line x = y = 0.
        double aRx = Axis(a, kx) - Axis(origin, kx), aRy = Axis(a, ky) - Axis(origin, ky), aRz = Axis(a, kz) - Axis(origin, kz);
        double bRx = Axis(b, kx) - Axis(origin, kx), bRy = Axis(b, ky) - Axis(origin, ky), bRz = Axis(b, kz) - Axis(origin, kz);
        double cRx = Axis(c, kx) - Axis(origin, kx), cRy = Axis(c, ky) - Axis(origin, ky), cRz = Axis(c, kz) - Axis(origin, kz);
        double ax = aRx - sx * aRz, ay = aRy - sy * aRz;
        double bx = bRx - sx * bRz, by = bRy - sy * bRz;
        double cx = cRx - sx * cRz, cy = cRy - sy * cRz;

        // Edge weights, each the same product pattern over its edge (P → Q: Q.x·P.y − Q.y·P.x).
        double u = cx * by - cy * bx;   // edge b → c
        double v = ax * cy - ay * cx;   // edge c → a
        double w = bx * ay - by * ax;   // edge a → b
        double det = u + v + w;
        // A positive sum is a ray meeting the front face; zero is a ray in the triangle's plane.
        if (!(det > 0.0)) return false;
        if (Outside(u, cx - bx, cy - by) || Outside(v, ax - cx, ay - cy) || Outside(w, bx - ax, by - ay)) return false;

        double t = (u * aRz + v * bRz + w * cRz) * sz / det;
        if (!(t >= 0.0)) return false;
        lambda = (float)t;
        return float.IsFinite(lambda);
    }

    // An edge weight is the ray's distance from the edge times the edge's length, negative outside.
    private static bool Outside(double weight, double edgeX, double edgeY) =>
        weight < 0.0 && weight * weight > EdgeTolerance * EdgeTolerance * (edgeX * edgeX + edgeY * edgeY);

    private static double Axis(in JVector v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
