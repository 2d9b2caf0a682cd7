/*
 * Draws low-poly props out of boxes, cylinders, quads and triangles, sorted by material: indexing
 * the batch with a palette entry gives the ShapeBuilder that collects that material's geometry.
 * Draw picks a model by name for placed scenery, while the public plant, rock, mound and lamp
 * methods can be called directly. Coordinates are in metres with y up and the ground at 0,
 * relative to the placement already set on the batch. Each Push needs its Pop, or later shapes
 * inherit the transform. Random sizes and colours come from the caller's Rng, so adding, removing
 * or reordering draws changes what follows from the same generator.
 */
using System.Numerics;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.Tracks;

/// <summary>Low-poly scenery models drawn into a batch at its current placement (origin on the ground).</summary>
public static class SceneryModels
{
    private static Quaternion Yaw(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f);

    /// <summary>
    /// Names are matched exactly, case included, and one without a case draws nothing and raises no
    /// error; "lake" and "river" have footprints in SceneryKinds but end up here without geometry.
    /// The sizes used by the models should stay in step with those footprints.
    /// </summary>
    public static void Draw(string kind, MeshBatch b, TrackPalette p, Rng rng, bool snowy)
    {
        switch (kind)
        {
            case "crane": Crane(b, p, rng); break;
            case "containers": Containers(b, p, rng); break;
            case "warehouse": Warehouse(b, p, rng); break;
            case "lighthouse": Lighthouse(b, p); break;
            case "ship": Ship(b, p, rng); break;
            case "waterTower": WaterTower(b, p); break;
            case "dune": Mound(b[p.Sand], new Vector3(28, 9, 18), rng, 10); break;
            case "mesa": Mesa(b, p, rng); break;
            case "hangar": Hangar(b, p, rng); break;
            case "controlTower": ControlTower(b, p); break;
            case "runway": Runway(b, p); break;
            case "grandstand": Grandstand(b, p, rng); break;
            case "tower": Tower(b, p, rng); break;
            case "neonBlock": NeonBlock(b, p, rng); break;
            case "rock": Rock(b[p.Rock], new Vector3(8, 6, 7), rng); break;
            case "cabin": Cabin(b, p, snowy); break;
            case "billboard": Billboard(b, p, rng); break;
            case "tanks": Tanks(b, p, rng); break;
            case "windmill": Windmill(b, p, rng); break;
            case "tent": Tent(b, p, rng); break;
        }
    }

    private static void Crane(MeshBatch b, TrackPalette p, Rng rng)
    {
        // Needs at least three accent colours in the palette.
        var m = b[p.Accent[2]];
        foreach (var (x, z) in new[] { (-5f, -5f), (5f, -5f), (-5f, 5f), (5f, 5f) })
            m.ChamferBox(new Vector3(x, 14, z), new Vector3(1.2f, 28, 1.2f), 0.15f);
        m.ChamferBox(new Vector3(0, 27, 0), new Vector3(12, 1.5f, 12), 0.2f);
        // The boom is 60 m long and centred at x = -14, so it reaches from -44 to 16, far past the
        // 7 m half extent of the footprint, which covers only the legs and platform. The hook and
        // cable hang under it at x = -30.
        m.ChamferBox(new Vector3(-14, 30, 0), new Vector3(60, 2.2f, 2.2f), 0.25f);
        m.ChamferBox(new Vector3(9, 32, 0), new Vector3(6, 4, 4), 0.3f);
        b[p.DarkMetal].ChamferBox(new Vector3(-30, 22, 0), new Vector3(3, 1.5f, 3), 0.2f);
        b[p.DarkMetal].Box(new Vector3(-30, 26, 0), new Vector3(0.15f, 7, 0.15f));
        b[p.Windows].ChamferBox(new Vector3(4, 27.5f, 4.5f), new Vector3(3, 2, 2), 0.15f);
    }

    private static void Containers(MeshBatch b, TrackPalette p, Rng rng)
    {
        for (int x = -1; x <= 1; x++)
            for (int z = 0; z < 2; z++)
            {
                // One to three high: the upper bound is exclusive, as the colour pick below relies
                // on when it passes the array length.
                int h = rng.Range(1, 4);
                // Layers are 2.65 m apart for boxes 2.6 m high, leaving a 5 cm seam. The first
                // centre at 1.3 puts the lowest box on the ground, and each box draws its own
                // colour.
                for (int y = 0; y < h; y++)
                    b[p.Accent[rng.Range(0, p.Accent.Length)]].ChamferBox(new Vector3(x * 6.2f, 1.3f + y * 2.65f, (z - 0.5f) * 2.6f), new Vector3(6f, 2.6f, 2.45f), 0.08f);
            }
    }

    private static void Warehouse(MeshBatch b, TrackPalette p, Rng rng)
    {
        b[p.Concrete].ChamferBox(new Vector3(0, 5, 0), new Vector3(40, 10, 24), 0.3f);
        var roof = b[p.Accent[1]];
        roof.Quad(new(-20.5f, 10, -12.5f), new(-20.5f, 14, 0), new(20.5f, 14, 0), new(20.5f, 10, -12.5f));
        // The second slope starts from the opposite x end, so its winding mirrors the first and
        // both slopes face outward. The roof overhangs the walls by 0.5 m on each side.
        roof.Quad(new(20.5f, 10, 12.5f), new(20.5f, 14, 0), new(-20.5f, 14, 0), new(-20.5f, 10, 12.5f));
        roof.Tri(new(-20.5f, 10, 12.5f), new(-20.5f, 14, 0), new(-20.5f, 10, -12.5f));
        roof.Tri(new(20.5f, 10, -12.5f), new(20.5f, 14, 0), new(20.5f, 10, 12.5f));
        // The doors are centred just outside the wall plane at z = -12, so their faces stand 0.15
        // m proud and do not flicker against it.
        for (int i = -1; i <= 1; i++) b[p.DarkMetal].Box(new Vector3(i * 12, 3.5f, -12.05f), new Vector3(7, 7, 0.2f));
    }

    private static void Lighthouse(MeshBatch b, TrackPalette p)
    {
        // Cylinders run along local z; a quarter turn of -90 degrees about x stands that axis up
        // along y. The other round models use the same rotation.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        for (int i = 0; i < 4; i++)
        {
            var m = b[i % 2 == 0 ? p.White : p.Paint];
            m.Push(new Vector3(0, i * 5f, 0), rot);
            // Each section tapers by 0.4 m, and its top radius equals the next one's base: section
            // 0 goes from 3.2 to 2.8, section 1 from 2.8 to 2.4, so the colour bands meet without
            // a step.
            m.Cylinder(3.2f - i * 0.4f, 0, 5f, 12, i == 0, false, 2.8f - i * 0.4f);
            m.Pop();
        }
        b[p.Lamp].Push(new Vector3(0, 20, 0), rot);
        b[p.Lamp].Cylinder(1.4f, 0, 2.2f, 8);
        b[p.Lamp].Pop();
        b[p.DarkMetal].Push(new Vector3(0, 22.2f, 0), rot);
        b[p.DarkMetal].Cylinder(1.8f, 0, 1.6f, 8, true, true, 0.2f);
        b[p.DarkMetal].Pop();
    }

    private static void Ship(MeshBatch b, TrackPalette p, Rng rng)
    {
        var hull = b[p.Accent[0]];
        var rings = new List<Vector3[]>();
        for (int i = 0; i <= 8; i++)
        {
            float z = -40 + i * 10;
            // Half width of the hull: 6.5 at the stern, 8.5 for rings 1 to 5, then 6.5 and 4.5,
            // and a narrow 1.5 at the bow.
            float w = i == 8 ? 1.5f : i == 0 ? 6.5f : 8.5f - MathF.Max(0, i - 5) * 2f;
            // Every ring lists its four corners in the same order, which the loft depends on to
            // join matching edges. The bottom lies 3 m below the origin.
            rings.Add(new[] { new Vector3(-w, 6, z), new Vector3(w, 6, z), new Vector3(w * 0.8f, -3, z), new Vector3(-w * 0.8f, -3, z) });
        }
        hull.Loft(rings);
        b[p.White].ChamferBox(new Vector3(0, 10, -28), new Vector3(12, 8, 10), 0.3f);
        b[p.Windows].Box(new Vector3(0, 12, -22.9f), new Vector3(10, 1.2f, 0.2f));
        b[p.DarkMetal].ChamferBox(new Vector3(0, 17, -30), new Vector3(3, 6, 3), 0.3f);
        // Cargo colours start at index 1 so that no box matches the hull, which uses index 0.
        // Their undersides rest on the deck at y = 6.
        for (int i = 0; i < 4; i++)
            b[p.Accent[rng.Range(1, p.Accent.Length)]].ChamferBox(new Vector3(0, 7.3f, -12 + i * 8), new Vector3(12, 2.6f, 6), 0.1f);
    }

    private static void WaterTower(MeshBatch b, TrackPalette p)
    {
        var m = b[p.DarkMetal];
        foreach (var (x, z) in new[] { (-3f, -3f), (3f, -3f), (-3f, 3f), (3f, 3f) })
            m.ChamferBox(new Vector3(x, 8, z), new Vector3(0.5f, 16, 0.5f), 0.06f);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        b[p.White].Push(new Vector3(0, 16, 0), rot);
        b[p.White].Cylinder(4.5f, 0, 6f, 14);
        b[p.White].Pop();
        b[p.Paint].Push(new Vector3(0, 22, 0), rot);
        // The roof cone begins where the tank ends, at 22 m, and is 0.2 m wider to form an eave.
        b[p.Paint].Cylinder(4.7f, 0, 2.5f, 14, true, false, 0.3f);
        b[p.Paint].Pop();
    }

    /// <summary>
    /// Builds a dome from five rings of points. Here size.X and size.Z are half extents, while
    /// size.Y is the full height.
    /// </summary>
    public static void Mound(ShapeBuilder m, Vector3 size, Rng rng, int segments)
    {
        int rings = 4;
        var pts = new Vector3[rings + 1][];
        for (int r = 0; r <= rings; r++)
        {
            float t = r / (float)rings;
            // Cosine for the radius and sine for the height trace a quarter circle. Halfway up,
            // both are 0.707, so a 9 m mound is about 6.4 m high there before sinking.
            float radius = MathF.Cos(t * MathF.PI / 2f);
            float y = MathF.Sin(t * MathF.PI / 2f) * size.Y;
            pts[r] = new Vector3[segments];
            for (int s = 0; s < segments; s++)
            {
                float a = s * MathF.Tau / segments;
                float jitter = 0.85f + rng.Next() * 0.3f;
                // Jitter moves points sideways only. Lowering everything by 0.5 m buries the
                // uneven rim, so no gap shows on slightly rough ground.
                pts[r][s] = new Vector3(MathF.Cos(a) * size.X * radius * jitter, y - 0.5f, MathF.Sin(a) * size.Z * radius * jitter);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int t = (s + 1) % segments;
                // The top ring has a radius of practically zero, so there the first triangle of
                // each pair collapses and the second closes the dome. The reference point far
                // below makes the faces look up and out.
                m.OutwardTri(pts[r][s], pts[r + 1][s], pts[r + 1][t], new Vector3(0, -size.Y, 0));
                m.OutwardTri(pts[r][s], pts[r + 1][t], pts[r][t], new Vector3(0, -size.Y, 0));
            }
    }

    public static void Rock(ShapeBuilder m, Vector3 size, Rng rng)
    {
        // A squashed low-poly ball with each vertex pushed in or out.
        const int seg = 7, bands = 4;
        var v = new Vector3[bands + 1, seg];
        for (int i = 0; i <= bands; i++)
            for (int s = 0; s < seg; s++)
            {
                // Odd rings are twisted by 0.4 radians, nearly half the 0.9 between neighbouring
                // points, which staggers the facets.
                float t = -MathF.PI / 2 + MathF.PI * i / bands, a = MathF.Tau * s / seg + (i % 2) * 0.4f;
                float k = 0.75f + rng.Next() * 0.45f;
                // Before the random push, y runs from -0.15 to 0.85 of size.Y, so the rock sits
                // partly in the ground: for a height of 6, from -0.9 to 5.1. One factor scales all
                // three coordinates, moving the point along the line from the origin.
                v[i, s] = new Vector3(MathF.Cos(t) * MathF.Cos(a) * size.X * k, (MathF.Sin(t) * 0.5f + 0.35f) * size.Y * k, MathF.Cos(t) * MathF.Sin(a) * size.Z * k);
            }
        var c = new Vector3(0, 0.3f * size.Y, 0);
        for (int i = 0; i < bands; i++)
            for (int s = 0; s < seg; s++)
            {
                int t = (s + 1) % seg;
                m.OutwardTri(v[i, s], v[i + 1, s], v[i + 1, t], c);
                m.OutwardTri(v[i, s], v[i + 1, t], v[i, t], c);
            }
    }

    private static void Mesa(MeshBatch b, TrackPalette p, Rng rng)
    {
        var m = b[p.Rock];
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        // The scale applies in the cylinder's own axes, where y becomes depth once it is stood up.
        // The base radius of 38 thus gives a depth of 28.5, matching the oblong footprint.
        m.Push(Vector3.Zero, rot, new Vector3(1f, 0.75f, 1f));
        m.Cylinder(38, -2, 26, 9, false, true, 30);
        m.Pop();
        m.Push(new Vector3(0, 26, 0), rot, new Vector3(1f, 0.75f, 1f));
        // The upper tier starts at radius 28 on a lower top of radius 30, which leaves a narrow
        // ledge.
        m.Cylinder(28, 0, 8, 7, false, true, 22);
        m.Pop();
    }

    private static void Hangar(MeshBatch b, TrackPalette p, Rng rng)
    {
        var roof = b[p.Metal];
        const int seg = 10;
        for (int i = 0; i < seg; i++)
        {
            float a0 = MathF.PI * i / seg, a1 = MathF.PI * (i + 1) / seg;
            var p0 = new Vector3(MathF.Cos(a0) * 20, MathF.Sin(a0) * 14, 0);
            var p1 = new Vector3(MathF.Cos(a1) * 20, MathF.Sin(a1) * 14, 0);
            // The arch is centred on the z axis, so the midpoint of a segment, read as a
            // direction, points outward.
            roof.QuadFacing(p0 + new Vector3(0, 0, -17), p0 + new Vector3(0, 0, 17), p1 + new Vector3(0, 0, 17), p1 + new Vector3(0, 0, -17), (p0 + p1) / 2);
        }
        var wall = b[p.Accent[1]];
        var pts = Enumerable.Range(0, seg + 1).Select(i => new Vector3(MathF.Cos(MathF.PI * i / seg) * 20, MathF.Sin(MathF.PI * i / seg) * 14, 17)).ToList();
        wall.Polygon(pts, Vector3.UnitZ);
        // Reversing the points gives the rear wall the opposite winding, to go with its opposite
        // normal.
        var back = pts.Select(q => q with { Z = -17 }).Reverse().ToList();
        wall.Polygon(back, -Vector3.UnitZ);
        b[p.DarkMetal].Box(new Vector3(0, 5, 17.1f), new Vector3(22, 10, 0.2f));
        b[p.Lamp].Box(new Vector3(0, 11.2f, 17.2f), new Vector3(10, 0.4f, 0.2f));
    }

    private static void ControlTower(MeshBatch b, TrackPalette p)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        b[p.White].Push(Vector3.Zero, rot);
        b[p.White].Cylinder(2.6f, 0, 18, 10);
        b[p.White].Pop();
        b[p.Glass].Push(new Vector3(0, 18, 0), rot);
        // The glass cab widens upward from 4.2 to 4.8, and each part starts at the height where
        // the one below ends.
        b[p.Glass].Cylinder(4.2f, 0, 3, 8, true, false, 4.8f);
        b[p.Glass].Pop();
        b[p.DarkMetal].Push(new Vector3(0, 21, 0), rot);
        b[p.DarkMetal].Cylinder(5.2f, 0, 0.8f, 8);
        b[p.DarkMetal].Pop();
        b[p.Paint].Box(new Vector3(0, 23, 0), new Vector3(0.2f, 3.6f, 0.2f));
    }

    private static void Runway(MeshBatch b, TrackPalette p)
    {
        // The surface lies 4 cm above ground and the markings 2 cm above that, so that coplanar
        // faces do not flicker.
        b[p.Shoulder].Quad(new(-18, 0.04f, -160), new(-18, 0.04f, 160), new(18, 0.04f, 160), new(18, 0.04f, -160));
        // Sixteen dashes, each 8 m long with 12 m gaps: the first spans -150 to -142, the last 150
        // to 158.
        for (int i = 0; i < 16; i++) b[p.White].Quad(new(-0.5f, 0.06f, -150 + i * 20), new(-0.5f, 0.06f, -142 + i * 20), new(0.5f, 0.06f, -142 + i * 20), new(0.5f, 0.06f, -150 + i * 20));
        for (int i = -3; i <= 3; i++) b[p.White].Quad(new(i * 4 - 1, 0.06f, -158), new(i * 4 - 1, 0.06f, -146), new(i * 4 + 1, 0.06f, -146), new(i * 4 + 1, 0.06f, -158));
    }

    private static void Grandstand(MeshBatch b, TrackPalette p, Rng rng)
    {
        var seats = b[p.Accent[rng.Range(0, p.Accent.Length)]];
        // Each row is 0.9 m higher and 1.4 m further toward +z than the one before, so the seats
        // look toward -z.
        for (int i = 0; i < 6; i++) seats.ChamferBox(new Vector3(0, 0.6f + i * 0.9f, -4 + i * 1.4f), new Vector3(58, 1.2f + i * 1.8f * 0, 1.5f), 0.1f);
        b[p.Concrete].ChamferBox(new Vector3(0, 2.5f, 4.2f), new Vector3(60, 5, 1.2f), 0.2f);
        for (int i = -3; i <= 3; i++) b[p.DarkMetal].ChamferBox(new Vector3(i * 9.5f, 5.5f, 4.8f), new Vector3(0.4f, 11, 0.4f), 0.05f);
        b[p.Metal].Quad(new(-30, 11, 5.5f), new(-30, 10, -5), new(30, 10, -5), new(30, 11, 5.5f));
        // A second roof sheet 0.1 m lower with reversed winding, so the roof can also be seen from
        // below.
        b[p.Metal].Quad(new(30, 10.9f, 5.5f), new(30, 9.9f, -5), new(-30, 9.9f, -5), new(-30, 10.9f, 5.5f));
    }

    private static void Tower(MeshBatch b, TrackPalette p, Rng rng)
    {
        float h = rng.Range(30f, 60f);
        b[p.Concrete].ChamferBox(new Vector3(0, h / 2, 0), new Vector3(14, h, 14), 0.4f);
        // A single box slightly wider than the tower makes a window band on all four sides. The
        // number of draws depends on the height, so a new spacing also shifts later random
        // results.
        for (float y = 4; y < h - 2; y += 4)
            if (rng.Chance(0.8f)) b[p.Windows].Box(new Vector3(0, y, 0), new Vector3(14.15f, 1.2f, 14.15f));
        b[p.Neon[rng.Range(0, p.Neon.Length)]].Box(new Vector3(0, h + 0.3f, 0), new Vector3(14.3f, 0.5f, 14.3f));
    }

    private static void NeonBlock(MeshBatch b, TrackPalette p, Rng rng)
    {
        for (int i = 0; i < 4; i++)
        {
            // Remainder and integer division spread four blocks over a 2 by 2 grid at x and z of
            // -7 or 7. Widths stay under the 14 m pitch, so neighbours do not touch.
            float x = (i % 2 - 0.5f) * 14, z = (i / 2 - 0.5f) * 14;
            float h = rng.Range(10f, 34f), w = rng.Range(10f, 13f);
            b[p.Concrete].ChamferBox(new Vector3(x, h / 2, z), new Vector3(w, h, w), 0.3f);
            for (float y = 3; y < h - 1; y += 3.2f)
                if (rng.Chance(0.6f)) b[p.Windows].Box(new Vector3(x, y, z), new Vector3(w + 0.1f, 0.9f, w * 0.7f));
            var neon = b[p.Neon[rng.Range(0, p.Neon.Length)]];
            neon.Box(new Vector3(x, rng.Range(3f, h - 2f), z), new Vector3(w + 0.4f, 0.5f, w + 0.4f));
            neon.ChamferBox(new Vector3(x, 4.5f, z - w / 2 - 0.3f), new Vector3(w * 0.6f, 1.6f, 0.3f), 0.05f);
        }
    }

    private static void Cabin(MeshBatch b, TrackPalette p, bool snowy)
    {
        b[p.Bark].ChamferBox(new Vector3(0, 1.6f, 0), new Vector3(10, 3.2f, 8), 0.2f);
        var roof = b[snowy ? p.Snow : p.Accent[0]];
        roof.Quad(new(-5.6f, 3.1f, -4.6f), new(-5.6f, 6, 0), new(5.6f, 6, 0), new(5.6f, 3.1f, -4.6f));
        roof.Quad(new(5.6f, 3.1f, 4.6f), new(5.6f, 6, 0), new(-5.6f, 6, 0), new(-5.6f, 3.1f, 4.6f));
        b[p.Bark].Tri(new(-5f, 3.2f, 4f), new(-5f, 5.7f, 0), new(-5f, 3.2f, -4f));
        b[p.Bark].Tri(new(5f, 3.2f, -4f), new(5f, 5.7f, 0), new(5f, 3.2f, 4f));
        b[p.Concrete].ChamferBox(new Vector3(3, 5.5f, 1.5f), new Vector3(1, 3, 1), 0.1f);
        b[p.Windows].Box(new Vector3(-2, 1.8f, -4.05f), new Vector3(2, 1.2f, 0.1f));
    }

    private static void Billboard(MeshBatch b, TrackPalette p, Rng rng)
    {
        b[p.DarkMetal].ChamferBox(new Vector3(-3.5f, 3, 0), new Vector3(0.4f, 6, 0.4f), 0.05f);
        b[p.DarkMetal].ChamferBox(new Vector3(3.5f, 3, 0), new Vector3(0.4f, 6, 0.4f), 0.05f);
        b[p.White].ChamferBox(new Vector3(0, 7.5f, 0), new Vector3(12, 4, 0.4f), 0.1f);
        b[p.Accent[rng.Range(0, p.Accent.Length)]].Box(new Vector3(0, 7.5f, -0.22f), new Vector3(10.5f, 3, 0.05f));
        // Drawn separately from the front, so the two faces can differ in colour.
        b[p.Accent[rng.Range(0, p.Accent.Length)]].Box(new Vector3(0, 7.5f, 0.22f), new Vector3(10.5f, 3, 0.05f));
    }

    private static void Tanks(MeshBatch b, TrackPalette p, Rng rng)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        foreach (var (x, z, r) in new[] { (-4.5f, -4.5f, 4f), (4.5f, -3.5f, 3.2f), (0f, 5f, 4.4f) })
        {
            b[p.White].Push(new Vector3(x, 0, z), rot);
            b[p.White].Cylinder(r, 0, r * 2f, 12, false, true, r * 0.92f);
            b[p.White].Pop();
        }
    }

    private static void Windmill(MeshBatch b, TrackPalette p, Rng rng)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        b[p.White].Push(Vector3.Zero, rot);
        b[p.White].Cylinder(1.2f, 0, 36, 8, false, true, 0.6f);
        b[p.White].Pop();
        b[p.White].ChamferBox(new Vector3(0, 36, -0.6f), new Vector3(1.6f, 1.6f, 3.4f), 0.3f);
        // A third of a turn covers all distinct poses, as three blades 120 degrees apart look the
        // same after it.
        float start = rng.Range(0f, 120f);
        for (int i = 0; i < 3; i++)
        {
            b[p.White].Push(new Vector3(0, 36, -2.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (start + i * 120) * MathF.PI / 180f));
            // Centred 8 m out with a length of 16, so each blade starts at the hub and turns about
            // it.
            b[p.White].ChamferBox(new Vector3(0, 8, 0), new Vector3(1.2f, 16, 0.25f), 0.08f);
            b[p.White].Pop();
        }
    }

    private static void Tent(MeshBatch b, TrackPalette p, Rng rng)
    {
        var m = b[p.Accent[rng.Range(0, p.Accent.Length)]];
        var top = new Vector3(0, 4.5f, 0);
        var c = new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) };
        // The modulo joins the last corner to the first. The reference point inside turns the four
        // faces outward, and no floor is drawn.
        for (int i = 0; i < 4; i++) m.OutwardTri(c[i], top, c[(i + 1) % 4], new Vector3(0, 1, 0));
    }

    /// <summary>A conifer: trunk and three stacked cones, snow-tipped when <paramref name="snowy"/>.</summary>
    public static void Pine(MeshBatch b, TrackPalette p, float height, bool snowy)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        b[p.Bark].Push(Vector3.Zero, rot);
        b[p.Bark].Cylinder(0.25f * height / 10f, -0.5f, height * 0.3f, 5, false, false);
        b[p.Bark].Pop();
        for (int i = 0; i < 3; i++)
        {
            // For a height of 10 the cones start at 2.2, 4.4 and 6.6 with radii 2.8, 2.1 and 1.4.
            // Each is 4 tall, so they overlap by 1.8 and the tip ends at 10.6, a little over the
            // nominal height.
            float y = height * (0.22f + i * 0.22f), r = height * (0.28f - i * 0.07f), h = height * 0.4f;
            var m = b[snowy && i == 2 ? p.Snow : p.Foliage];
            m.Push(new Vector3(0, y, 0), rot);
            m.Cylinder(r, 0, h, 6, true, false, 0.01f);
            m.Pop();
        }
    }

    public static void Cactus(MeshBatch b, TrackPalette p, Rng rng)
    {
        var m = b[p.Foliage];
        float h = rng.Range(2.5f, 5f);
        m.ChamferBox(new Vector3(0, h / 2, 0), new Vector3(0.6f, h, 0.6f), 0.2f);
        m.ChamferBox(new Vector3(0.7f, h * 0.55f, 0), new Vector3(1.0f, 0.45f, 0.45f), 0.15f);
        // The upright part of the arm starts just below the centre of the horizontal one, so they
        // join at any height: for h = 4 it spans 2.1 to 3.5 and the horizontal piece is centred at
        // 2.2.
        m.ChamferBox(new Vector3(1.0f, h * 0.7f, 0), new Vector3(0.45f, h * 0.35f, 0.45f), 0.15f);
    }

    public static void Broadleaf(MeshBatch b, TrackPalette p, Rng rng)
    {
        float h = rng.Range(5f, 9f);
        b[p.Bark].ChamferBox(new Vector3(0, h * 0.3f, 0), new Vector3(0.5f, h * 0.6f, 0.5f), 0.1f);
        var crown = b[p.Foliage];
        // Lifts the crown so that it swallows the trunk top: for h = 8 the trunk ends at 4.8 and
        // the crown starts near 3.3, before the random push.
        crown.Push(new Vector3(0, h * 0.5f, 0));
        Rock(crown, new Vector3(h * 0.35f, h * 0.6f, h * 0.35f), rng);
        crown.Pop();
    }

    /// <summary>A street lamp whose head hangs toward local +x.</summary>
    public static void StreetLamp(MeshBatch b, TrackPalette p)
    {
        b[p.DarkMetal].ChamferBox(new Vector3(0, 4, 0), new Vector3(0.25f, 8, 0.25f), 0.05f);
        b[p.DarkMetal].ChamferBox(new Vector3(1.2f, 7.9f, 0), new Vector3(2.6f, 0.2f, 0.3f), 0.05f);
        // The lamp's top and the arm's underside meet at 7.8 m, so moving one means moving the
        // other.
        b[p.Lamp].ChamferBox(new Vector3(2.2f, 7.7f, 0), new Vector3(0.9f, 0.2f, 0.5f), 0.05f);
    }
}
