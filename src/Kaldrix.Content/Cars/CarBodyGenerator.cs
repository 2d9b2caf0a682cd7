/*
 * Turns the measurements held by a BodyShape into the meshes of one car, each public mesh method
 * filling its own ShapeBuilder and returning what it built. Side outlines are lists of (z, y)
 * points, which Extrude carries across x, while straight members such as pillars and rails go
 * through Beam. The roof belongs either to the body or to a separate mesh, and both methods ask
 * the same CarLook test so that they agree. Pillars and glass take their points from Corner, which
 * keeps them on one cabin surface. The mesh methods can run in any order, but DriverHip holds a
 * useful value only after Interior has run.
 */
using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Geometry;
using Kaldrix.Engine;

namespace Kaldrix.Content.Cars;

/// <summary>
/// Builds a car's painted body, its trim, glass and interior from its <see cref="BodyShape"/>: the lower body
/// is the side profile extruded across with every edge chamfered (so the arches are bevelled), the cabin
/// is a roof slab on pillars with glass between them.
/// </summary>
public sealed class CarBodyGenerator
{
    /// <summary>
    /// Used for the lower body only, since thinner shapes need less: a 0.06 m roof slab cut by
    /// 0.045 m from above and below would have its inset edges cross.
    /// </summary>
    private const float Chamfer = 0.045f;
    private readonly BodyShape _s;
    private readonly CarInfo _car;

    public CarBodyGenerator(BodyShape shape)
    {
        _s = shape;
        _car = shape.Car;
    }

    /// <summary>Body UVs for patterns: u along the car, v across the top or up the sides.</summary>
    private Vector2 BodyUv(Vector3 p, Vector3 n)
    {
        // The rear end, at z = -L/2, gives u = 0 and the front end gives 1.
        float u = p.Z / _s.L + 0.5f;
        var a = Vector3.Abs(n);
        // A mostly sideways normal takes v from height, 1 at the sill and 0 at roof height. Other
        // faces, nose and tail included, take it from x, 0 at the left edge and 1 at the right.
        // The half weight on Z keeps side faces that turn a little towards the nose or tail in the
        // first group.
        float v = a.X > a.Y && a.X > a.Z * 0.5f ? 1f - (p.Y - _s.Sill) / (_s.H - _s.Sill) : p.X / _s.W + 0.5f;
        return new Vector2(u, v);
    }

    public MeshData Body()
    {
        var b = new ShapeBuilder("Body") { Projection = BodyUv };
        // The width is asked for at each point, so the sides narrow towards the ends, the sill and
        // the shoulder as HalfWidth dictates.
        Extrude(b, _s.Profile, (z, y) => _s.HalfWidth(z, y), Chamfer);
        // Roof slab and pillars are painted too, unless the car wears a contrasting roof.
        if (!CarLook.TwoToneRoof(_car)) RoofAndPillars(b);
        foreach (float axle in new[] { _s.FrontAxle, _s.RearAxle }) Flare(b, axle);
        if (_car.Style.Ducktail) Ducktail(b);
        if (_car.Family == CarFamily.Pickup) BedWalls(b);
        return b.Build();
    }

    /// <summary>The roof slab and pillars on their own, for a two-tone car's contrasting roof; null when the body carries them.</summary>
    public MeshData? ContrastRoof()
    {
        // This must stay the exact opposite of the test in Body; if the two differ the car gets
        // two roofs or none.
        if (!CarLook.TwoToneRoof(_car)) return null;
        var b = new ShapeBuilder("Roof") { Projection = BodyUv };
        RoofAndPillars(b);
        return b.Build();
    }

    private void RoofAndPillars(ShapeBuilder b)
    {
        float roofT = 0.06f;
        // Counter-clockwise from the lower rear corner, as Extrude needs. The underside reaches 3
        // cm further than the top at both ends, so the slab's front and rear edges slope.
        var roof = new List<Vector2>
        {
            new(_s.RoofRear - 0.02f, _s.H - roofT), new(_s.RoofFront + 0.03f, _s.H - roofT),
            new(_s.RoofFront, _s.H), new(_s.RoofRear + 0.01f, _s.H),
        };
        Extrude(b, roof, (z, y) => _s.CabinHalfRoof + 0.015f, 0.025f);
        Pillars(b);
    }

    /// <summary>A pickup's load bed: side walls and a tailgate rail round the open deck behind the cab.</summary>
    private void BedWalls(ShapeBuilder b)
    {
        float z1 = _s.RearBase - 0.04f, z0 = _s.Rear + 0.04f;
        // The walls' centre height puts their foot 1 cm below the belt line, so no gap shows at
        // the deck, and their top 16 cm above it.
        float wall = 0.17f, y = _s.Belt + wall / 2f - 0.01f;
        foreach (int side in new[] { -1, 1 })
            b.ChamferBox(new Vector3(side * (_s.W / 2f - 0.06f), y, (z0 + z1) / 2f), new Vector3(0.08f, wall, z1 - z0), 0.02f);
        b.ChamferBox(new Vector3(0, y, z0 + 0.03f), new Vector3(_s.W - 0.12f, wall, 0.07f), 0.02f);
        b.ChamferBox(new Vector3(0, y, z1 - 0.03f), new Vector3(_s.W - 0.12f, wall, 0.07f), 0.02f);
    }

    /// <summary>Extrudes a counter-clockwise (z, y) outline across x with a chamfer round both side faces.</summary>
    public static void Extrude(ShapeBuilder b, IReadOnlyList<Vector2> outline, Func<float, float, float> halfWidth, float chamfer)
    {
        // The outline is closed, its last point joining the first. It must run counter-clockwise
        // with z to the right and y up, and neighbouring points must differ, because a zero-length
        // edge has no direction to normalise.
        int n = outline.Count;
        var inset = new Vector2[n];
        var edgeNormal = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var d = outline[(i + 1) % n] - outline[i];
            // Turning the edge a quarter clockwise points it out of a counter-clockwise shape: a
            // bottom edge running forward, (1, 0), gives (0, -1), straight down. A clockwise
            // outline would make the inset grow outwards.
            edgeNormal[i] = Vector2.Normalize(new Vector2(d.Y, -d.X));
        }
        for (int i = 0; i < n; i++)
        {
            var m = edgeNormal[(i - 1 + n) % n] + edgeNormal[i];
            // Where the outline doubles back on itself the two normals cancel, so the edge's own
            // normal stands in for the average.
            m = m.LengthSquared() < 1e-6f ? edgeNormal[i] : Vector2.Normalize(m);
            // Dividing by this cosine keeps the inset a full chamfer away from both edges: at a
            // right angle k is 0.707 and a 0.045 chamfer moves the corner 0.064. The floor of 0.35
            // stops sharp corners from shooting off, limiting the move to about 2.9 chamfers.
            float k = MathF.Max(0.35f, Vector2.Dot(m, edgeNormal[i]));
            inset[i] = outline[i] - m * (chamfer / k);
        }
        // Outline points hold z in X and y in Y, so the two swap places on the way into car space.
        Vector3 At(Vector2 p, float x) => new(x, p.Y, p.X);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var p0 = outline[i]; var p1 = outline[j];
            var q0 = inset[i]; var q1 = inset[j];
            float h0 = halfWidth(p0.X, p0.Y), h1 = halfWidth(p1.X, p1.Y);
            // Widths for the side faces are taken at the inset points, the same calls the end
            // polygons make below, so chamfer and side face share their edge without a crack.
            float g0 = halfWidth(q0.X, q0.Y), g1 = halfWidth(q1.X, q1.Y);
            // Only a direction for the quad to face; the edge normal's X is the car's z. Adding or
            // subtracting UnitX turns it towards the right or left chamfer.
            var outward = new Vector3(0, edgeNormal[i].Y, edgeNormal[i].X);
            // Main band between the two chamfers.
            b.QuadFacing(At(p0, -(h0 - chamfer)), At(p1, -(h1 - chamfer)), At(p1, h1 - chamfer), At(p0, h0 - chamfer), outward);
            // Chamfers: from the band's edge to the inset outline on each side face.
            b.QuadFacing(At(p0, h0 - chamfer), At(p1, h1 - chamfer), At(q1, g1), At(q0, g0), outward + Vector3.UnitX);
            b.QuadFacing(At(q0, -g0), At(q1, -g1), At(p1, -(h1 - chamfer)), At(p0, -(h0 - chamfer)), outward - Vector3.UnitX);
        }
        b.Polygon(inset.Select(q => At(q, halfWidth(q.X, q.Y))).ToArray(), Vector3.UnitX);
        // The left face is reversed because the same points run the other way round when seen from
        // the other side.
        b.Polygon(inset.Select(q => At(q, -halfWidth(q.X, q.Y))).Reverse().ToArray(), -Vector3.UnitX);
    }

    /// <summary>A chamfered beam between two points, <paramref name="width"/> by <paramref name="depth"/> in section.</summary>
    public static void Beam(ShapeBuilder b, Vector3 from, Vector3 to, float width, float depth, Vector3 up)
    {
        var dir = to - from;
        float len = dir.Length();
        // A beam with no length has no direction, and the division below would fail, so nothing is
        // drawn.
        if (len < 1e-4f) return;
        // The box's length lies along its local z, so the beam's direction becomes forward and up
        // settles its roll, with depth measured along up. For that, up must not run parallel to
        // the beam.
        var rot = Quat.LookRotation(dir / len, up);
        b.Push((from + to) / 2f, rot);
        b.ChamferBox(Vector3.Zero, new Vector3(width, depth, len), MathF.Min(width, depth) * 0.25f);
        // Each Push needs its Pop, or later shapes would be placed in this beam's frame.
        b.Pop();
    }

    /// <summary>
    /// A point on the cabin's side at height y, with side -1 for left and 1 for right. CabinHalf
    /// narrows it from belt to roof, so anything built from these points leans inwards with the
    /// cabin.
    /// </summary>
    private Vector3 Corner(int side, float y, float z) => new(side * _s.CabinHalf(y), y, z);

    private void Pillars(ShapeBuilder b)
    {
        bool wideRear = _car.Family is CarFamily.Hatchback or CarFamily.Wagon or CarFamily.Suv or CarFamily.Pickup;
        // Two-door families go without the middle pillar; the rest, pickups included, get one.
        bool fourDoors = _car.Family is not (CarFamily.Coupe or CarFamily.Muscle or CarFamily.Supercar);
        foreach (int side in new[] { -1, 1 })
        {
            // The front pillar follows the windscreen's side edge, and the two share their upper
            // z, so move this line together with the one in Glass.
            var aBase = Corner(side, _s.Belt, _s.WindscreenBase - 0.02f);
            var aTop = Corner(side, _s.H - 0.03f, _s.RoofFront + 0.02f);
            // The up vector points in across the cabin, so the 0.07 depth runs across the car and
            // the 0.08 width along its side.
            Beam(b, aBase, aTop, 0.08f, 0.07f, new Vector3(-side, 0.3f, 0));
            var cBase = Corner(side, _s.Belt, _s.RearBase + 0.04f);
            var cTop = Corner(side, _s.H - 0.03f, _s.RoofRear - 0.02f);
            // The rear pillar starts from the rear window's own end points and is then shifted
            // forward, further for the thicker version, which leaves the glass at its back.
            Beam(b, cBase + new Vector3(0, 0, wideRear ? 0.1f : 0.05f), cTop + new Vector3(0, 0, wideRear ? 0.1f : 0.05f), 0.08f, wideRear ? 0.2f : 0.12f, new Vector3(-side, 0.3f, 0));
            if (fourDoors)
            {
                // Five centimetres ahead of the roof's middle: a roof from 0.4 to -0.6 puts the
                // pillar at -0.05. Its top sits 3 cm further back, so it leans slightly.
                float z = (_s.RoofFront + _s.RoofRear) / 2f + 0.05f;
                Beam(b, Corner(side, _s.Belt, z), Corner(side, _s.H - 0.03f, z - 0.03f), 0.07f, 0.09f, new Vector3(-side, 0.2f, 0));
            }
        }
    }

    /// <summary>
    /// A flare round a wheel arch, as wide as the style's flare: a narrow lip standing out by the flare,
    /// sloping back into the wing above it and closed underneath, so it reads as part of the wing.
    /// </summary>
    private void Flare(ShapeBuilder b, float axle)
    {
        float flare = _car.Style.ArchFlare;
        // Flares of 5 mm or less are left out.
        if (flare <= 0.005f) return;
        // All three outlines grow from the same arch and keep its number of points, so index i
        // means the same place on each. The outer one widens with the flare: 0.05 gives 0.035 +
        // 0.06 + 0.075 = 0.17 m.
        var inner = _s.ArchOutline(axle, 0.005f);
        var lip = _s.ArchOutline(axle, 0.035f);
        var outer = _s.ArchOutline(axle, 0.035f + 0.06f + flare * 1.5f);
        float hw = _s.HalfWidth(axle, _s.R + _s.ArchRadius) - 0.02f;
        var centre = new Vector3(0, _s.R, axle);
        foreach (int side in new[] { -1, 1 })
        {
            // The outer edge, x0, ends 3 cm inside the half width measured at the arch top, so it
            // is buried in the wing. The lip, x1, stands out from that width by the flare less 2
            // cm.
            float x0 = side * (hw - 0.01f), x1 = side * (hw + flare);
            Vector3 P(Vector2 q, float x) => new(x, q.Y, q.X);
            // The arch is open at its feet, so the last point is not joined back to the first.
            for (int i = 0; i + 1 < inner.Count; i++)
            {
                var mid = (P(inner[i], x1) + P(inner[i + 1], x1)) / 2f;
                // Points from the wheel's axis out to this segment, ignoring x. The slope faces
                // partly along it, the underside against it.
                var radial = Vector3.Normalize(new Vector3(0, mid.Y - centre.Y, mid.Z - centre.Z));
                // The lip's face, the slope back into the wing, and the underside over the tyre.
                b.QuadFacing(P(inner[i], x1), P(inner[i + 1], x1), P(lip[i + 1], x1), P(lip[i], x1), new Vector3(side, 0, 0));
                b.QuadFacing(P(lip[i], x1), P(lip[i + 1], x1), P(outer[i + 1], x0), P(outer[i], x0), radial * 0.6f + new Vector3(side, 0, 0));
                b.QuadFacing(P(inner[i], x0), P(inner[i + 1], x0), P(inner[i + 1], x1), P(inner[i], x1), -radial);
            }
        }
    }

    /// <summary>Dark wheel-well liners just inside each arch, so the arch reads as an opening over the tyre, not painted metal.</summary>
    private void Liners(ShapeBuilder t)
    {
        foreach (float axle in new[] { _s.FrontAxle, _s.RearAxle })
        {
            // Shrinking the arch by 6 mm keeps the liner off the body's own arch surface, which
            // would otherwise lie in the same place and flicker.
            var arch = _s.ArchOutline(axle, -0.006f);
            float hw = _s.HalfWidth(axle, _s.Sill + 0.1f) - 0.012f;
            var centre = new Vector3(0, _s.R, axle);
            for (int i = 0; i + 1 < arch.Count; i++)
            {
                var a = new Vector3(-hw, arch[i].Y, arch[i].X);
                var bb = new Vector3(-hw, arch[i + 1].Y, arch[i + 1].X);
                var mid = (a + bb) / 2f;
                var inward = new Vector3(0, centre.Y - mid.Y, centre.Z - mid.Z);
                // One strip runs from side to side under the car, facing the wheel's centre.
                t.QuadFacing(a, bb, bb with { X = hw }, a with { X = hw }, inward);
            }
        }
    }

    private void Ducktail(ShapeBuilder b)
    {
        float z = _s.Rear + 0.05f;
        // A wedge 9 cm high at the back that runs out 35 cm ahead, with its base sunk 2 cm into
        // the tail.
        var outline = new List<Vector2> { new(z, _s.Tail - 0.02f), new(z + 0.35f, _s.Tail - 0.02f), new(z, _s.Tail + 0.07f) };
        // The front tip is so sharp that Extrude's corner floor applies: the inset moves 0.015 /
        // 0.35 = 0.043 m instead of about 0.12.
        Extrude(b, outline, (zz, y) => _s.W / 2f * 0.85f, 0.015f);
    }

    /// <summary>Windscreen, rear window and side windows between the pillars.</summary>
    public MeshData Glass()
    {
        var b = new ShapeBuilder("Glass");
        // The roof slab's underside is at H - 0.06, so glass ending at H - 0.05 reaches 1 cm into
        // it and leaves no slit.
        float yb = _s.Belt + 0.01f, yt = _s.H - 0.05f;
        const float push = 0.004f;
        // Windscreen and rear window span between the cabin's sides.
        b.QuadFacing(Corner(-1, yb, _s.WindscreenBase), Corner(-1, yt, _s.RoofFront + 0.02f), Corner(1, yt, _s.RoofFront + 0.02f), Corner(1, yb, _s.WindscreenBase), new Vector3(0, 0.6f, 1));
        b.QuadFacing(Corner(-1, yb, _s.RearBase + 0.04f), Corner(-1, yt, _s.RoofRear - 0.02f), Corner(1, yt, _s.RoofRear - 0.02f), Corner(1, yb, _s.RearBase + 0.04f), new Vector3(0, 0.6f, -1));
        foreach (int side in new[] { -1, 1 })
        {
            // One pane a side runs past the middle pillar. The push sets it 4 mm outside the
            // cabin's side, still less than half a pillar's depth, so the pillars stand proud of
            // it.
            var pts = new[]
            {
                Corner(side, yb, _s.RearBase + 0.08f), Corner(side, yb, _s.WindscreenBase - 0.05f),
                Corner(side, yt, _s.RoofFront + 0.04f), Corner(side, yt, _s.RoofRear - 0.05f),
            }.Select(p => p + new Vector3(side * push, 0, 0)).ToArray();
            b.QuadFacing(pts[0], pts[1], pts[2], pts[3], new Vector3(side, 0, 0));
        }
        return b.Build();
    }

    /// <summary>Bumpers, grille, sills, mirrors, door seams and exhaust tips in dark trim and chrome.</summary>
    public (MeshData Trim, MeshData Chrome) Trim()
    {
        var t = new ShapeBuilder("Trim");
        var c = new ShapeBuilder("Chrome");
        var st = _car.Style;
        float bumperY = _s.Sill + 0.1f;
        float hw = _s.W / 2f;
        Liners(t);
        // Each bumper is 12 cm deep and centred 3 cm inside the car's end, so it sticks out by 3
        // cm.
        t.ChamferBox(new Vector3(0, bumperY, _s.Front - 0.03f), new Vector3(hw * 1.9f, 0.16f, 0.12f), 0.04f);
        t.ChamferBox(new Vector3(0, bumperY, _s.Rear + 0.03f), new Vector3(hw * 1.9f, 0.16f, 0.12f), 0.04f);
        // Grille.
        float gy = (_s.Nose + _s.Sill) / 2f + 0.04f, gh = MathF.Max(0.08f, (_s.Nose - _s.Sill) * 0.32f);
        // The grille height gh is about a third of the nose's height over the sill but at least 8
        // cm: 0.4 m gives 0.128, while 0.2 m would give 0.064 and is raised to 0.08.
        switch (st.Grille)
        {
            case GrilleStyle.Bars:
                // The bars' faces end 9 mm in front of the dark panel behind them, so they are not
                // hidden by it.
                for (int i = 0; i < 3; i++) c.Box(new Vector3(0, gy - gh / 2 + i * gh / 2, _s.Front + 0.005f), new Vector3(hw * 0.9f, 0.022f, 0.02f));
                t.Box(new Vector3(0, gy, _s.Front - 0.004f), new Vector3(hw * 0.95f, gh * 1.2f, 0.02f));
                break;
            case GrilleStyle.Mesh:
                t.Box(new Vector3(0, gy, _s.Front - 0.004f), new Vector3(hw * 1.0f, gh * 1.3f, 0.02f));
                for (int i = -4; i <= 4; i++) c.Box(new Vector3(i * hw * 0.11f, gy, _s.Front + 0.004f), new Vector3(0.012f, gh * 1.2f, 0.015f));
                break;
            case GrilleStyle.Slot:
                t.Box(new Vector3(0, gy, _s.Front - 0.004f), new Vector3(hw * 1.2f, gh * 0.5f, 0.02f));
                break;
            case GrilleStyle.Wide:
                t.Box(new Vector3(0, gy - gh * 0.2f, _s.Front - 0.004f), new Vector3(hw * 1.6f, gh * 1.4f, 0.02f));
                // The panel's top edge is at gy + 0.5 gh, so this strip caps it.
                c.Box(new Vector3(0, gy + gh * 0.55f, _s.Front + 0.004f), new Vector3(hw * 1.6f, 0.02f, 0.02f));
                break;
            case GrilleStyle.Split:
                foreach (int side in new[] { -1, 1 }) t.ChamferBox(new Vector3(side * hw * 0.22f, gy, _s.Front - 0.004f), new Vector3(hw * 0.36f, gh * 1.3f, 0.03f), 0.01f);
                break;
        }
        foreach (int side in new[] { -1, 1 })
        {
            // Mirrors on stalks at the windscreen base.
            var mirror = new Vector3(side * (_s.CabinHalfBase + 0.1f), _s.Belt + 0.09f, _s.WindscreenBase - 0.12f);
            t.ChamferBox(mirror, new Vector3(0.12f, 0.08f, 0.1f), 0.02f);
            // Door seams.
            float x = side * (_s.HalfWidth(_s.WindscreenBase, _s.Belt - 0.1f) + 0.002f);
            float seamTop = _s.Belt - 0.03f, seamBottom = _s.Sill + 0.06f;
            foreach (float z in new[] { _s.WindscreenBase - 0.08f, (_s.WindscreenBase + _s.RearBase) / 2f + 0.05f })
            {
                // A seam within 5 cm of an arch is dropped, as the side is cut away there. With
                // the front axle at 1.3 and an arch radius of 0.37, seams ahead of 0.88 go.
                if (z < _s.RearAxle + _s.ArchRadius + 0.05f || z > _s.FrontAxle - _s.ArchRadius - 0.05f) continue;
                t.QuadFacing(new Vector3(x, seamBottom, z - 0.006f), new Vector3(x, seamTop, z - 0.006f), new Vector3(x, seamTop, z + 0.006f), new Vector3(x, seamBottom, z + 0.006f), new Vector3(side, 0, 0));
            }
            c.ChamferBox(new Vector3(side * (_s.HalfWidth(_s.WindscreenBase - 0.4f, _s.Belt - 0.15f) + 0.01f), _s.Belt - 0.15f, _s.WindscreenBase - 0.45f), new Vector3(0.02f, 0.025f, 0.14f), 0.005f);
            // The skirt fills the space between the arches and stops 3 cm short of each: axles at
            // 1.3 and -1.3 with radius 0.37 leave 2.6 - 0.74 - 0.06 = 1.8 m.
            if (st.SideSkirts)
                t.ChamferBox(new Vector3(side * (_s.HalfWidth(0, _s.Sill) - 0.01f), _s.Sill + 0.04f, (_s.FrontAxle + _s.RearAxle) / 2f),
                    new Vector3(0.06f, 0.1f, _s.FrontAxle - _s.RearAxle - 2 * _s.ArchRadius - 0.06f), 0.02f);
            // Exhaust tips.
            int tips = st.TwinExhaust ? 2 : (side < 0 ? 1 : 0);
            // Twin exhausts mean two tips on both sides, four in all; otherwise there is a single
            // tip on the left.
            for (int i = 0; i < tips; i++)
            {
                c.Push(new Vector3(side * (hw * 0.55f + i * 0.1f), _s.Sill + 0.06f, _s.Rear - 0.02f), Quaternion.Identity);
                c.Cylinder(0.04f, -0.08f, 0.05f, 10, true, false);
                c.Pop();
            }
        }
        if (st.Bullbar)
        {
            // The uprights are nearly vertical, so they take Z as up; Y would run almost along
            // them and leave their roll unsettled. The level rails below can use Y.
            foreach (int side in new[] { -1, 1 })
                Beam(c, new Vector3(side * hw * 0.55f, _s.Sill, _s.Front + 0.12f), new Vector3(side * hw * 0.45f, _s.Nose + 0.05f, _s.Front + 0.15f), 0.05f, 0.05f, Vector3.UnitZ);
            Beam(c, new Vector3(-hw * 0.5f, _s.Nose + 0.05f, _s.Front + 0.15f), new Vector3(hw * 0.5f, _s.Nose + 0.05f, _s.Front + 0.15f), 0.05f, 0.05f, Vector3.UnitY);
            Beam(c, new Vector3(-hw * 0.7f, _s.Sill + 0.15f, _s.Front + 0.1f), new Vector3(hw * 0.7f, _s.Sill + 0.15f, _s.Front + 0.1f), 0.05f, 0.05f, Vector3.UnitY);
        }
        if (st.HoodScoop)
        {
            float z = (_s.WindscreenBase + _s.Front) / 2f;
            // The hood's height at the scoop's middle; the box starts 1 cm below it so that it
            // sits in the metal.
            float y = _s.TopAt(z);
            t.ChamferBox(new Vector3(0, y + 0.04f, z), new Vector3(0.45f, 0.1f, 0.5f), 0.03f);
            t.Box(new Vector3(0, y + 0.05f, z + 0.25f), new Vector3(0.35f, 0.05f, 0.01f));
        }
        if (st.Louvres)
        {
            bool rear = _car.Family == CarFamily.Supercar;
            // Supercars carry the slats on the rear deck, counted backwards; the others have them
            // on the hood, counted forwards from the windscreen. Every slat asks TopAt for its own
            // height and so follows the slope.
            float z0 = rear ? _s.RearBase - 0.15f : _s.WindscreenBase + 0.25f;
            for (int i = 0; i < 5; i++)
            {
                float z = z0 + (rear ? -1 : 1) * i * 0.08f;
                t.Box(new Vector3(0, _s.TopAt(z) + 0.012f, z), new Vector3(_s.W * 0.4f, 0.02f, 0.03f));
            }
        }
        if (st.RoofRack)
            foreach (int side in new[] { -1, 1 })
                Beam(t, new Vector3(side * _s.CabinHalfRoof * 0.85f, _s.H + 0.05f, _s.RoofRear + 0.05f), new Vector3(side * _s.CabinHalfRoof * 0.85f, _s.H + 0.05f, _s.RoofFront - 0.05f), 0.04f, 0.05f, Vector3.UnitY);
        if (_car.Family == CarFamily.Pickup)
        {
            // The bed opening behind the cab.
            float z1 = _s.RearBase - 0.06f, z0 = _s.Rear + 0.1f;
            // Lifted 4 mm above the belt line so it does not share a plane with a deck at that
            // height. Its half width meets the inner faces of the walls from BedWalls, so change
            // the two together.
            float y = _s.Belt + 0.004f, bx = _s.W / 2f - 0.1f;
            t.QuadFacing(new Vector3(-bx, y, z0), new Vector3(-bx, y, z1), new Vector3(bx, y, z1), new Vector3(bx, y, z0), Vector3.UnitY);
        }
        return (t.Build(), c.Build());
    }

    /// <summary>Where the driver's hips go: low enough that the helmet clears the roof.</summary>
    public Vector3 DriverHip { get; private set; }

    /// <summary>Dashboard, seats, floor and the steering wheel; returns the wheel's centre and tilt for the driver's hands.</summary>
    public (MeshData Interior, Vector3 WheelCentre, Quaternion WheelTilt) Interior()
    {
        var b = new ShapeBuilder("Interior");
        // The lower body is closed at belt height, so the cabin floor starts there; the panel
        // itself lies 5 mm above the belt to stay visible.
        float floor = _s.Belt - 0.01f;
        float hx = _s.CabinHalfBase - 0.03f;
        b.QuadFacing(new Vector3(-hx, floor + 0.015f, _s.RearBase + 0.05f), new Vector3(-hx, floor + 0.015f, _s.WindscreenBase - 0.02f),
            new Vector3(hx, floor + 0.015f, _s.WindscreenBase - 0.02f), new Vector3(hx, floor + 0.015f, _s.RearBase + 0.05f), Vector3.UnitY);
        float dashZ = _s.WindscreenBase - 0.16f;
        // A low cabin gets a lower dashboard: 0.4 m between belt and roof gives 0.12, and from
        // about 0.47 m the limit of 0.14 applies.
        float dashTop = floor + MathF.Min(0.14f, 0.3f * (_s.H - _s.Belt));
        b.ChamferBox(new Vector3(0, (dashTop + floor - 0.2f) / 2f, dashZ), new Vector3(hx * 2f, dashTop - floor + 0.2f, 0.28f), 0.04f);
        float seatZ = dashZ - 0.75f;
        // Measured down from the roof, not up from the floor, so the hips may lie below the belt.
        // The sideways place scales with the car: -0.36 at 1.8 m wide, -0.324 at 1.62 m. It stays
        // zero until this line runs.
        DriverHip = new Vector3(-0.36f * _s.W / 1.8f, _s.H - 0.8f, seatZ + 0.02f);
        foreach (float x in new[] { -0.36f, 0.36f })
        {
            float sx = x * _s.W / 1.8f;
            b.ChamferBox(new Vector3(sx, DriverHip.Y - 0.04f, seatZ), new Vector3(0.46f, 0.12f, 0.48f), 0.04f);
            b.ChamferBox(new Vector3(sx, DriverHip.Y + 0.26f, seatZ - 0.24f), new Vector3(0.46f, 0.6f, 0.12f), 0.04f);
        }
        // Normally 34 cm above the hips, but at least 10 cm over the floor. With H 1.2 and belt
        // 0.8 the hips are at 0.4, so 0.74 loses to 0.89; with H 1.5 and belt 0.9 the result is
        // 1.04.
        var wheelCentre = new Vector3(-0.36f * _s.W / 1.8f, MathF.Max(DriverHip.Y + 0.34f, floor + 0.1f), dashZ - 0.24f);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.45f);
        // Shapes up to the Pop are placed relative to the same centre and tilt that are returned,
        // so hands posed from those values match the drawn wheel.
        b.Push(wheelCentre, tilt);
        b.Disc(0.19f, 0f, 14, -1, 0.16f);
        b.Disc(0.19f, 0.02f, 14, 1, 0.16f);
        b.Cylinder(0.19f, 0f, 0.02f, 14, false, false);
        b.ChamferBox(new Vector3(0, 0, 0.02f), new Vector3(0.32f, 0.04f, 0.03f), 0.01f);
        b.Pop();
        // Drawn after the Pop because both ends of the column are given in car coordinates.
        Beam(b, wheelCentre, new Vector3(wheelCentre.X, floor + 0.12f, dashZ), 0.05f, 0.05f, Vector3.UnitY);
        return (b.Build(), wheelCentre, tilt);
    }
}
