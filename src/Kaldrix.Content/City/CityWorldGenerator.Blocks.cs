/*
 * Turns the plan's grid into the raised ground between the streets and the buildings that stand on
 * it. Blocks walks the grid cells, drawing paving and kerbs into shared chunk meshes and building
 * separate collision meshes, then calls Border for the strip outside the ring road. Buildings cuts
 * blocks into lots, adds rows outside the ring, trims footprints with KeepOffStreets and hands the
 * accepted ones to Building. Both passes take the slab height from Info.KerbHeight, so walls start
 * level with the paving. Buildings are drawn from a seeded generator, which makes the order of
 * draws part of the result.
 */
using System.Numerics;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.City;

public sealed partial class CityWorldGenerator
{
    /// <summary>The kerb leans in by this much from its foot to its top, so a car can climb it.</summary>
    private const float KerbLean = 0.35f;

    /// <summary>
    /// Building snaps heights to whole floors above the ground floor: a wanted 20 m gives round((20
    /// - 4.2) / 3.3) = 5 floors, so 4.2 + 5 * 3.3 = 20.7 m.
    /// </summary>
    private const float FloorHeight = 3.3f;
    private const float GroundFloor = 4.2f;
    /// <summary>
    /// A target, not an exact width: a 20 m wall gets round(20 / 3.6) = 6 bays of 3.33 m, so whole
    /// bays fill the wall.
    /// </summary>
    private const float BayWidth = 3.6f;

    /// <summary>
    /// World Z becomes Y of the result, the same layout as the min, max, lo and hi corners used
    /// below.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Averages the corner points rather than the area, so closely spaced points on a rounded
    /// corner weigh more. An empty list divides zero by zero and gives NaN.
    /// </summary>
    private static Vector3 Centroid(IReadOnlyList<Vector3> points) => points.Aggregate(Vector3.Zero, (a, b) => a + b) / points.Count;

    /// <summary>Sloped kerb faces between a foot outline on the road and a top outline on the slab.</summary>
    private static void KerbFaces(ShapeBuilder b, IReadOnlyList<Vector3> foot, IReadOnlyList<Vector3> top, float height, bool outward)
    {
        // Foot and top must have equally many points in the same order, since point k of one is
        // joined to point k of the other.
        var c = Centroid(foot);
        for (int k = 0; k < foot.Count; k++)
        {
            // Wraps the last point back to the first, so the outline closes without repeating a
            // point.
            int n = (k + 1) % foot.Count;
            var mid = (foot[k] + foot[n]) / 2f;
            // The centroid decides which side is the front, so it has to lie inside the outline:
            // away from it for a block, towards it for the ring's outer kerb, which is seen from
            // the road within.
            var facing = outward ? mid - c : c - mid;
            facing.Y = 0f;
            b.QuadFacing(foot[k], top[k] + Up(height), top[n] + Up(height), foot[n], facing);
        }
    }

    /// <summary>
    /// The drawn geometry is pooled in chunks, while slabs and lawns get a child node with their
    /// own tag and surface, so that kerb and grass can be told apart on contact.
    /// </summary>
    public ModelNode Blocks()
    {
        var node = new ModelNode("Blocks");
        var chunks = new CityChunks("Blocks");
        float kerb = Info.KerbHeight;
        var grassSurface = Snowy ? SurfaceInfo.Snow : SurfaceInfo.Grass;
        // CountX and CountZ count the grid lines, and blocks lie between neighbouring lines: 5
        // lines give 4 blocks.
        for (int j = 0; j + 1 < Info.CountZ; j++)
            for (int i = 0; i + 1 < Info.CountX; i++)
            {
                var kind = Info.BlockAt(i, j);
                if (kind is not (BlockKind.Buildings or BlockKind.Park)) continue;
                var foot = _plan.BlockOutline(i, j);
                // The same outline drawn in by KerbLean. It has to match foot point for point,
                // because KerbFaces pairs them by index.
                var top = _plan.BlockOutline(i, j, KerbLean);
                var inner = _plan.BlockOutline(i, j, Info.SidewalkWidth);
                var centre = Centroid(foot);
                // The whole block goes into the chunk picked by its centre, even where it reaches
                // past that chunk.
                var batch = chunks.At(centre);
                var pavers = batch[Palette.Pavers];
                // Texture coordinates come from world position, one tile per 4 m, so the slabs
                // line up from block to block. Set before Polygon, which the projection is meant
                // for.
                pavers.Projection = static (p, n) => new Vector2(p.X / 4f, p.Z / 4f);
                pavers.Polygon(top.Select(p => p + Up(kerb)).ToArray(), Vector3.UnitY);
                KerbFaces(batch[Palette.Kerb], foot, top, kerb, outward: true);

                // Collision repeats the paving and kerb shape in a mesh of its own, as the drawn
                // batch may also hold other blocks.
                var collider = new ShapeBuilder($"Slab{i}_{j}");
                collider.Polygon(top.Select(p => p + Up(kerb)).ToArray(), Vector3.UnitY);
                KerbFaces(collider, foot, top, kerb, outward: true);
                var slab = node.Child($"Slab{i}_{j}");
                slab.Tag = SurfaceInfo.Kerb.Tag;
                slab.Surface = new StaticSurface { Mesh = collider.Build(), Surface = SurfaceInfo.Kerb };

                // Raised 2 cm over the paving, which runs on underneath, so that the two faces
                // don't flicker against each other.
                var courtyard = inner.Select(p => p + Up(kerb + 0.02f)).ToArray();
                if (kind == BlockKind.Park)
                {
                    var grass = batch[Palette.Grass];
                    grass.Projection = static (p, n) => new Vector2(p.X / 10f, p.Z / 10f);
                    grass.Polygon(courtyard, Vector3.UnitY);
                    // The lawn's collision sits 2 cm above the slab's, so something coming down
                    // from above meets grass before kerb.
                    var lawn = new ShapeBuilder($"Lawn{i}_{j}");
                    lawn.Polygon(courtyard, Vector3.UnitY);
                    var lawnNode = node.Child($"Lawn{i}_{j}");
                    lawnNode.Tag = grassSurface.Tag;
                    lawnNode.Surface = new StaticSurface { Mesh = lawn.Build(), Surface = grassSurface };
                }
                else
                {
                    // The yard is drawn but gets no collision of its own; the slab below it covers
                    // the whole block.
                    var yard = batch[Snowy ? Palette.Snow : Palette.Concrete];
                    yard.Projection = static (p, n) => new Vector2(p.X / 6f, p.Z / 6f);
                    yard.Polygon(courtyard, Vector3.UnitY);
                }
                if (Snowy) SnowBanks(batch, i, j);
            }
        // Border draws into the same chunks, so it has to run before they are turned into a node.
        Border(node, chunks);
        node.Add(chunks.ToNode("BlockMeshes"));
        return node;
    }

    /// <summary>Ploughed snow heaped along the straight kerbs, leaving the corners and crossings clear.</summary>
    private void SnowBanks(MeshBatch batch, int i, int j)
    {
        var (min, max) = _plan.BlockRect(i, j);
        // Banks are 0.9 m wide and centred 0.9 m in, so they cover 0.45 to 1.35 m from the side
        // and stay behind the 0.35 m kerb slope.
        float kerb = Info.KerbHeight, inset = 0.9f, clear = CityPlan.KerbCornerRadius + 5f;
        var snow = batch[Palette.Snow];
        void Bank(Vector3 a, Vector3 b)
        {
            var d = b - a;
            float len = d.Length();
            // Clearing both corners can leave a short side with next to nothing, or with its ends
            // swapped; stubs under 4 m are dropped.
            if (len < 4f) return;
            // The box below is long in its local Z, so the angle turns +Z onto the bank's
            // direction: a bank along +X gives Atan2(len, 0), or 90 degrees.
            snow.Push((a + b) / 2f + Up(kerb), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z)));
            // Centred at 0.12 with a height of 0.3, the heap spans -0.03 to 0.27 and sinks
            // slightly into the paving, leaving no gap beneath.
            snow.ChamferBox(new Vector3(0f, 0.12f, 0f), new Vector3(0.9f, 0.3f, len), 0.12f);
            snow.Pop();
        }
        Bank(new Vector3(min.X + inset, 0, min.Y + clear), new Vector3(min.X + inset, 0, max.Y - clear));
        Bank(new Vector3(max.X - inset, 0, min.Y + clear), new Vector3(max.X - inset, 0, max.Y - clear));
        Bank(new Vector3(min.X + clear, 0, min.Y + inset), new Vector3(max.X - clear, 0, min.Y + inset));
        Bank(new Vector3(min.X + clear, 0, max.Y - inset), new Vector3(max.X - clear, 0, max.Y - inset));
    }

    /// <summary>The raised strip outside the ring road, from its kerb to the city wall.</summary>
    private void Border(ModelNode node, CityChunks chunks)
    {
        float kerb = Info.KerbHeight;
        var foot = _plan.RingOuterOutline();
        var top = _plan.RingOuterOutline(KerbLean);
        var (bMin, bMax) = _plan.Bounds;
        var (rMin, rMax) = _plan.RingOuterRect();
        // Grows the rectangle from the kerb's foot to its top edge, where the flat paving begins.
        rMin -= new Vector2(KerbLean);
        rMax += new Vector2(KerbLean);
        // Corner radius measured at the kerb's top edge. The straight pieces stop this far from
        // the corners, and the arcs fill the rest.
        float r = Info.CornerRadius + _plan.PavedHalfWidth(new StreetId(true, 0)) + KerbLean;
        // Relies on the outline holding equally many points for the four corners, one corner after
        // another.
        int perCorner = top.Count / 4;
        var pieces = new List<Vector3[]>
        {
            Rect(rMin.X + r, bMin.Y, rMax.X - r, rMin.Y),
            Rect(rMin.X + r, rMax.Y, rMax.X - r, bMax.Y),
            Rect(bMin.X, rMin.Y + r, rMin.X, rMax.Y - r),
            Rect(rMax.X, rMin.Y + r, bMax.X, rMax.Y - r),
        };
        // Wall corners in the order south-west, south-east, north-east, north-west; the arcs in
        // top must come in the same order.
        var cornerAt = new[] { (bMin.X, bMin.Y), (bMax.X, bMin.Y), (bMax.X, bMax.Y), (bMin.X, bMax.Y) };
        for (int k = 0; k < 4; k++)
        {
            var arc = top.Skip(k * perCorner).Take(perCorner).ToList();
            var first = arc[0];
            var last = arc[^1];
            var (cx, cz) = cornerAt[k];
            // The arc bounds the piece on the inside; two wall-side points close it round the wall's corner.
            var poly = new List<Vector3>(arc);
            // The arcs alternate in direction. Even corners end on a side running along X, so the
            // outline goes straight out in Z to the wall, round the wall's corner and back level
            // with the arc's start. Odd corners do the same with X and Z exchanged.
            if (k % 2 == 0) poly.AddRange(new Vector3[] { new(last.X, 0f, cz), new(cx, 0f, cz), new(cx, 0f, first.Z) });
            else poly.AddRange(new Vector3[] { new(cx, 0f, last.Z), new(cx, 0f, cz), new(first.X, 0f, cz) });
            pieces.Add(poly.ToArray());
        }
        // The ring's kerb goes into one chunk, at the south-west corner, while the paving pieces
        // are spread over chunks by their own centres.
        var batch = chunks.At(new Vector3(bMin.X + 1f, 0f, bMin.Y + 1f));
        var collider = new ShapeBuilder("Border");
        foreach (var piece in pieces)
        {
            var lifted = piece.Select(p => p with { Y = kerb }).ToArray();
            var pavers = chunks.At(Centroid(lifted))[Palette.Pavers];
            pavers.Projection = static (p, n) => new Vector2(p.X / 4f, p.Z / 4f);
            pavers.Polygon(lifted, Vector3.UnitY);
            collider.Polygon(lifted, Vector3.UnitY);
        }
        // Here the road lies inside the outline, so the faces look towards the centre.
        KerbFaces(batch[Palette.Kerb], foot, top, kerb, outward: false);
        KerbFaces(collider, foot, top, kerb, outward: false);
        var border = node.Child("Border");
        border.Tag = SurfaceInfo.Kerb.Tag;
        border.Surface = new StaticSurface { Mesh = collider.Build(), Surface = SurfaceInfo.Kerb };
    }

    private static Vector3[] Rect(float x0, float z0, float x1, float z1) =>
        new[] { new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0) };

    // ---- buildings ----

    private static readonly Color32[][] Tints =
    {
        new[] { new Color32(255, 255, 255), new Color32(215, 230, 245), new Color32(235, 240, 230) },
        new[] { new Color32(255, 255, 255), new Color32(235, 215, 205), new Color32(210, 200, 195) },
        new[] { new Color32(255, 255, 255), new Color32(230, 225, 210), new Color32(205, 210, 215) },
        new[] { new Color32(250, 235, 205), new Color32(215, 235, 225), new Color32(245, 215, 210), new Color32(220, 225, 245) },
    };

    /// <summary>
    /// The layout follows from Info.Seed and the order of the random draws: a draw added, removed
    /// or moved here changes the buildings that come after it.
    /// </summary>
    public ModelNode Buildings()
    {
        var node = new ModelNode("Buildings");
        var chunks = new CityChunks("Buildings");
        var solids = new SolidChunks("BuildingSolids", SurfaceInfo.Scenery);
        var rng = new Rng(Info.Seed * 13 + 1);
        var (rMin, rMax) = _plan.RingOuterRect();
        // Half the diagonal of the ring. Together with centre.Length() below, this takes the world
        // origin as the middle of town.
        float reach = Vector2.Distance(rMin, rMax) / 2f;
        float kerb = Info.KerbHeight;
        for (int j = 0; j + 1 < Info.CountZ; j++)
            for (int i = 0; i + 1 < Info.CountX; i++)
            {
                if (Info.BlockAt(i, j) != BlockKind.Buildings) continue;
                var (min, max) = _plan.BlockRect(i, j);
                // The same clearance that KeepOffStreets demands, so lots on straight streets
                // normally pass it untouched.
                float inset = Info.SidewalkWidth + 0.8f;
                min += new Vector2(inset);
                max -= new Vector2(inset);
                // Sides over 75 m are split into three lots, others into two, so only a block
                // large both ways has an inner lot to leave open.
                int lx = max.X - min.X > 75f ? 3 : 2, lz = max.Y - min.Y > 75f ? 3 : 2;
                float cw = (max.X - min.X) / lx, cd = (max.Y - min.Y) / lz;
                for (int a = 0; a < lx; a++)
                    for (int b = 0; b < lz; b++)
                    {
                        bool inside = a > 0 && a < lx - 1 && b > 0 && b < lz - 1;
                        if (inside) continue; // a courtyard in the middle of a large block
                        const float gap = 1.6f;
                        // The gap is taken off sides that meet another lot, so neighbours stand
                        // 3.2 m apart while street fronts keep their line.
                        var lo = new Vector2(min.X + a * cw + (a > 0 ? gap : 0f), min.Y + b * cd + (b > 0 ? gap : 0f));
                        var hi = new Vector2(min.X + (a + 1) * cw - (a < lx - 1 ? gap : 0f), min.Y + (b + 1) * cd - (b < lz - 1 ? gap : 0f));
                        // Deeper lots keep their inner side back from the courtyard.
                        if (lx == 3 && lz == 3)
                        {
                            // The middle lot of a side keeps its street edge and gives way at the
                            // back: with cd = 30 the first one shrinks from 28.4 m to 24 m deep.
                            if (a == 1) { if (b == 0) hi.Y = MathF.Min(hi.Y, lo.Y + cd * 0.8f); else lo.Y = MathF.Max(lo.Y, hi.Y - cd * 0.8f); }
                            if (b == 1) { if (a == 0) hi.X = MathF.Min(hi.X, lo.X + cw * 0.8f); else lo.X = MathF.Max(lo.X, hi.X - cw * 0.8f); }
                        }
                        if (!KeepOffStreets(ref lo, ref hi)) continue;
                        var centre = (lo + hi) / 2f;
                        // Falls from 1 at the origin to 0 at 80 % of reach, and stays 0 beyond.
                        float c = Math.Clamp(1f - centre.Length() / (reach * 0.8f), 0f, 1f);
                        // Squaring c gathers the towers in the centre: 27 to 90 m at c = 1, but
                        // 13.5 to 37.5 m at c = 0.5 and 9 to 20 m at the edge.
                        float h = rng.Range(9f, 20f) + c * c * rng.Range(18f, 70f);
                        // Above 38 m a building is glass three times in four, otherwise concrete.
                        // Lower ones take styles 1 to 3, as the upper bound of Range is exclusive,
                        // so glass is kept for tall buildings.
                        int style = h > 38f ? (rng.Chance(0.75f) ? 0 : 2) : rng.Range(1, CityTextures.FacadeStyles);
                        // In wall order south, east, north, west: true where the lot lies on the
                        // edge of its block.
                        var shops = new[] { b == 0, a == lx - 1, b == lz - 1, a == 0 };
                        Building(chunks, solids, lo, hi, kerb, h, style, rng, shops);
                    }
            }
        // A lower row along the outside of the ring, facing in.
        float depthOut = Info.BorderWidth - Info.SidewalkWidth - 7f;
        // Keeps the rows well clear of the ring's rounded corners.
        float r = Info.CornerRadius + 20f;
        void Row(Vector2 start, Vector2 along, Vector2 inward, float length)
        {
            float s = 0f;
            // Stops with 12 m or less remaining, so the last building, cut to fit, is still wider
            // than that before trimming.
            while (s < length - 12f)
            {
                float w = MathF.Min(rng.Range(16f, 32f), length - s);
                var p0 = start + along * s;
                // The opposite corner lies away from the ring. Depending on the side either corner
                // can be the smaller, hence the Min and Max below.
                var p1 = start + along * (s + w) + inward * -depthOut;
                var lo = Vector2.Min(p0, p1);
                var hi = Vector2.Max(p0, p1);
                float h = rng.Range(8f, 28f);
                // A rejected lot still uses up its length and its draws, leaving a hole in the
                // row.
                if (!KeepOffStreets(ref lo, ref hi)) { s += w + 2.5f; continue; }
                var facing = new[] { inward.Y > 0.5f, inward.X < -0.5f, inward.Y < -0.5f, inward.X > 0.5f };
                Building(chunks, solids, lo, hi, kerb, h, rng.Range(1, CityTextures.FacadeStyles), rng, facing);
                s += w + 2.5f;
            }
        }
        float off = Info.SidewalkWidth + 1f;
        Row(new Vector2(rMin.X + r, rMin.Y - off), Vector2.UnitX, Vector2.UnitY, rMax.X - rMin.X - 2f * r);
        Row(new Vector2(rMin.X + r, rMax.Y + off), Vector2.UnitX, -Vector2.UnitY, rMax.X - rMin.X - 2f * r);
        Row(new Vector2(rMin.X - off, rMin.Y + r), Vector2.UnitY, Vector2.UnitX, rMax.Y - rMin.Y - 2f * r);
        Row(new Vector2(rMax.X + off, rMin.Y + r), Vector2.UnitY, -Vector2.UnitX, rMax.Y - rMin.Y - 2f * r);

        node.Add(chunks.ToNode("BuildingMeshes"));
        var colliders = node.Child("BuildingColliders");
        solids.AddTo(colliders);
        return node;
    }

    /// <summary>
    /// Pulls a lot's corners back from the asphalt where a street bends round the block (the ring's corners),
    /// keeping the sidewalk clear; false when too little lot is left to build on.
    /// </summary>
    private bool KeepOffStreets(ref Vector2 lo, ref Vector2 hi)
    {
        float clear = Info.SidewalkWidth + 0.8f;
        // A try either accepts the lot or moves one corner by 1.5 m both ways; a lot still too
        // close after 20 tries is given up.
        for (int tries = 0; tries < 20; tries++)
        {
            bool ok = true;
            foreach (var c in new[] { lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y) })
            {
                if (_plan.DistanceOffStreets(new Vector3(c.X, 0f, c.Y)) >= clear) continue;
                ok = false;
                // Move the offending corner's two sides inwards.
                var mid = (lo + hi) / 2f;
                if (c.X < mid.X) lo.X += 1.5f; else hi.X -= 1.5f;
                if (c.Y < mid.Y) lo.Y += 1.5f; else hi.Y -= 1.5f;
                // Moving a side shifts two other corners as well, so the check starts again from
                // the new bounds.
                break;
            }
            // Also turns down lots whose sides have crossed, since their size is then negative.
            if (ok) return hi.X - lo.X >= 8f && hi.Y - lo.Y >= 8f;
        }
        return false;
    }

    /// <summary>
    /// One building on footprint lo..hi standing at <paramref name="y0"/>: façade walls with their window
    /// cells, shop fronts on the sides that face a street (S, E, N, W), lit windows by the variant's share,
    /// a parapet and roof clutter, and a sign or two.
    /// </summary>
    private void Building(CityChunks chunks, SolidChunks solids, Vector2 lo, Vector2 hi, float y0, float h, int style, Rng rng, bool[] shops)
    {
        var centre = new Vector3((lo.X + hi.X) / 2f, y0, (lo.Y + hi.Y) / 2f);
        var batch = chunks.At(centre);
        var tints = Tints[style];
        var tint = tints[rng.Range(0, tints.Length)];
        int floors = Math.Max(1, (int)MathF.Round((h - GroundFloor) / FloorHeight));
        // From here on h is the snapped height, which the walls, the roof, the crown test and the
        // collision box share.
        h = GroundFloor + floors * FloorHeight;
        float top = y0 + h;
        var wall = batch[Palette.Facades[style]];
        var shop = batch[Palette.ShopFront];
        var lit = batch[Palette.LitWindow];
        // The rectangle the façade texture paints its window in, so lit panes land exactly on the
        // painted ones.
        var (u0, v0, u1, v1) = CityTextures.WindowRects[style];
        // Corners anticlockwise from south-west; wall k runs from corner k to corner k+1 with the outside on its right... facing below.
        var c = new[] { new Vector3(lo.X, 0, lo.Y), new Vector3(hi.X, 0, lo.Y), new Vector3(hi.X, 0, hi.Y), new Vector3(lo.X, 0, hi.Y) };
        var outward = new[] { -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX };
        // Tints this building's walls through the shared builder; it is set back to white after
        // the loop so later users don't inherit it.
        wall.Colour = tint;
        for (int k = 0; k < 4; k++)
        {
            var a = c[k];
            var b = c[(k + 1) % 4];
            var n = outward[k];
            float len = Vector3.Distance(a, b);
            var dir = (b - a) / len;
            int bays = Math.Max(1, (int)MathF.Round(len / BayWidth));
            float yb = y0 + GroundFloor;
            // One texture tile per bay and floor. V runs from 0 at the top to the floor count at
            // the bottom, because the façade pictures are stored top row first.
            wall.QuadFacing(a + Up(yb), a + Up(top), b + Up(top), b + Up(yb), n,
                new Vector2(0, floors), new Vector2(0, 0), new Vector2(bays, 0), new Vector2(bays, floors));
            if (shops[k])
            {
                // About one shop per 6 m, and at least one. The front takes the place of the plain
                // ground-floor wall drawn in the other branch.
                int fronts = Math.Max(1, (int)MathF.Round(len / 6f));
                shop.QuadFacing(a + Up(y0) + n * 0.02f, a + Up(yb) + n * 0.02f, b + Up(yb) + n * 0.02f, b + Up(y0) + n * 0.02f, n,
                    new Vector2(0, 1), new Vector2(0, 0), new Vector2(fronts, 0), new Vector2(fronts, 1));
                if (rng.Chance(0.45f))
                {
                    // A shop sign above the fronts.
                    var neon = batch[Palette.Neon[rng.Range(0, Palette.Neon.Length)]];
                    // With the 8 m minimum side the sign starts at most 40 % along and ends at
                    // least 0.5 m before the corner, so it is 4 m or longer.
                    float s0 = rng.Range(0.1f, 0.4f) * len, s1 = MathF.Min(len - 0.5f, s0 + rng.Range(4f, 9f));
                    // Hung so that the 0.6 m high box ends 5 cm below the upper floors and stands
                    // 0.1 to 0.4 m off the wall.
                    var p = a + dir * ((s0 + s1) / 2f) + n * 0.25f + Up(yb - 0.35f);
                    neon.Push(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
                    neon.ChamferBox(Vector3.Zero, new Vector3(0.3f, 0.6f, s1 - s0), 0.08f);
                    neon.Pop();
                }
            }
            else
            {
                // The ground floor is taller than a storey, so V runs to 4.2 / 3.3 = 1.27 to keep
                // the texture at the scale of the floors above.
                wall.QuadFacing(a + Up(y0), a + Up(yb), b + Up(yb), b + Up(y0), n,
                    new Vector2(0, GroundFloor / FloorHeight), new Vector2(0, 0), new Vector2(bays, 0), new Vector2(bays, GroundFloor / FloorHeight));
            }
            if (_variant.LitWindows <= 0f) continue;
            float bw = len / bays;
            for (int f = 0; f < floors; f++)
                for (int q = 0; q < bays; q++)
                {
                    if (!rng.Chance(_variant.LitWindows)) continue;
                    // The upper bound is exclusive, so the value stays within a byte. With 200, a
                    // warm window becomes (255, 200, 120); three in ten are bluish instead.
                    byte warm = (byte)rng.Range(170, 256);
                    lit.Colour = rng.Chance(0.7f) ? new Color32(255, warm, (byte)(warm * 0.6f)) : new Color32((byte)(warm * 0.8f), (byte)(warm * 0.9f), 255);
                    // Held 4 cm off the wall so the pane shows in front of the façade.
                    var w0 = a + dir * ((q + u0) * bw) + n * 0.04f;
                    var w1 = a + dir * ((q + u1) * bw) + n * 0.04f;
                    // Floor 0 is the first above the ground floor. For brick, whose window starts
                    // at 0.25, floor 2 has its lower edge at yb + 2.25 * 3.3 = yb + 7.43 m.
                    float ya = yb + (f + v0) * FloorHeight, yc = yb + (f + v1) * FloorHeight;
                    lit.QuadFacing(w0 + Up(ya), w0 + Up(yc), w1 + Up(yc), w1 + Up(ya), n);
                }
        }
        wall.Colour = new Color32(255, 255, 255);

        // Roof, parapet and clutter.
        var roof = batch[Snowy ? Palette.Snow : Palette.Roof];
        roof.Projection = static (p, n) => new Vector2(p.X / 6f, p.Z / 6f);
        roof.QuadFacing(c[0] + Up(top), c[1] + Up(top), c[2] + Up(top), c[3] + Up(top), Vector3.UnitY);
        var parapet = batch[Palette.Concrete];
        float w = hi.X - lo.X, d = hi.Y - lo.Y;
        const float pt = 0.35f, ph = 0.8f;
        parapet.Box(new Vector3(centre.X, top + ph / 2f, lo.Y + pt / 2f), new Vector3(w, ph, pt));
        parapet.Box(new Vector3(centre.X, top + ph / 2f, hi.Y - pt / 2f), new Vector3(w, ph, pt));
        // Shortened by both thicknesses to fit between the first two walls, so the corners don't
        // overlap.
        parapet.Box(new Vector3(lo.X + pt / 2f, top + ph / 2f, centre.Z), new Vector3(pt, ph, d - 2f * pt));
        parapet.Box(new Vector3(hi.X - pt / 2f, top + ph / 2f, centre.Z), new Vector3(pt, ph, d - 2f * pt));
        if (Snowy)
        {
            var cap = batch[Palette.Snow];
            cap.Box(new Vector3(centre.X, top + ph + 0.06f, lo.Y + pt / 2f), new Vector3(w + 0.1f, 0.12f, pt + 0.1f));
            cap.Box(new Vector3(centre.X, top + ph + 0.06f, hi.Y - pt / 2f), new Vector3(w + 0.1f, 0.12f, pt + 0.1f));
        }
        int clutter = rng.Range(1, 4);
        for (int k = 0; k < clutter; k++)
        {
            // Centres stay 3 m inside the edge. At most 4 m wide, a piece remains at least 1 m
            // from it and clear of the parapet, and an 8 m lot still leaves 2 m to choose from.
            var at = new Vector3(rng.Range(lo.X + 3f, hi.X - 3f), top, rng.Range(lo.Y + 3f, hi.Y - 3f));
            var size = new Vector3(rng.Range(1.5f, 4f), rng.Range(1f, 2.6f), rng.Range(1.5f, 4f));
            batch[rng.Chance(0.5f) ? Palette.Metal : Palette.Concrete].ChamferBox(at + Up(size.Y / 2f), size, 0.1f);
            if (Snowy) batch[Palette.Snow].Box(at + Up(size.Y + 0.05f), new Vector3(size.X, 0.1f, size.Z));
        }
        // Towers get a glowing crown.
        if (style == 0 && h > 40f)
            batch[Palette.Neon[rng.Range(0, Palette.Neon.Length)]].Box(new Vector3(centre.X, top + ph + 0.15f, centre.Z), new Vector3(w + 0.2f, 0.3f, d + 0.2f));

        // One plain box, up to the parapet's top, stands for the building in collision; signs,
        // roof clutter and the crown add nothing to it.
        solids.Box(centre, new Vector3(w, h + ph, d));
    }
}
