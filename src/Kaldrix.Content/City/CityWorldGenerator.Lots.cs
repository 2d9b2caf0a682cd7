/*
 * Builds the special blocks of the city, namely the drift square, car park, plaza and park, and
 * holds small helpers for yaw, lights and flat ground markings. Lots creates one set of mesh
 * chunks, collision boxes and random numbers, hands them to the four block methods in a fixed
 * order, and turns the chunks into nodes after the last has run. Each block method finds its block
 * by kind, takes its rectangle from _plan and places things relative to its edges or centre. Ramps
 * and cones become nodes of their own instead of going into the shared chunks.
 */
using System.Numerics;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.City;

public sealed partial class CityWorldGenerator
{
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// The inverse of Yaw for a horizontal direction, in degrees: +Z gives 0, +X gives 90 and -X
    /// gives -90. Length and Y play no part, so callers need not normalise, and a zero vector gives
    /// 0.
    /// </summary>
    private static float YawOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;

    /// <summary>
    /// Picks the lowest I, then the lowest J, so the choice does not hang on the order of
    /// Info.Blocks. First throws when the city has no block of that kind, so Lots needs all four
    /// kinds to be present.
    /// </summary>
    private (int I, int J) Block(BlockKind kind) => Info.Blocks.Where(b => b.Value == kind).Select(b => b.Key).OrderBy(k => k).First();

    /// <summary>A night lamp: a point light hung at <paramref name="at"/>.</summary>
    private static ModelNode LampLight(string name, Vector3 at, float range, float intensity) => new(name)
    {
        Position = at,
        Components =
        {
            go =>
            {
                // The light is made when this callback is run with an object; until then the node
                // holds just the position and the captured range and intensity.
                var l = go.AddComponent<Light>();
                l.Type = LightType.Point;
                l.Color = new Color(1f, 0.86f, 0.62f);
                l.Range = range;
                l.Intensity = intensity;
            },
        },
    };

    /// <summary>
    /// Draws a flat band centred on radius: 13 with width 0.35 covers 12.825 to 13.175. The last
    /// segment ends at a full turn and so closes the ring. The height y is added to centre.Y.
    /// </summary>
    private static void Ring(ShapeBuilder b, Vector3 centre, float radius, float width, int segments, float y = MarkY)
    {
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            b.QuadFacing(centre + d0 * (radius - width / 2f) + Up(y), centre + d0 * (radius + width / 2f) + Up(y),
                centre + d1 * (radius + width / 2f) + Up(y), centre + d1 * (radius - width / 2f) + Up(y), Vector3.UnitY);
        }
    }

    /// <summary>
    /// The strips grow inward from min and max, so the outline stays within the rectangle whatever
    /// its width. Here y is the height itself, with no centre to add it to.
    /// </summary>
    private static void Outline(ShapeBuilder b, Vector2 min, Vector2 max, float width, float y = MarkY)
    {
        b.QuadFacing(new(min.X, y, min.Y), new(min.X, y, min.Y + width), new(max.X, y, min.Y + width), new(max.X, y, min.Y), Vector3.UnitY);
        b.QuadFacing(new(min.X, y, max.Y - width), new(min.X, y, max.Y), new(max.X, y, max.Y), new(max.X, y, max.Y - width), Vector3.UnitY);
        b.QuadFacing(new(min.X, y, min.Y), new(min.X, y, max.Y), new(min.X + width, y, max.Y), new(min.X + width, y, min.Y), Vector3.UnitY);
        b.QuadFacing(new(max.X - width, y, min.Y), new(max.X - width, y, max.Y), new(max.X, y, max.Y), new(max.X, y, min.Y), Vector3.UnitY);
    }

    public ModelNode Lots()
    {
        var node = new ModelNode("Lots");
        var chunks = new CityChunks("Lots");
        var solids = new SolidChunks("LotSolids", SurfaceInfo.Scenery);
        var lights = node.Child("LotLights");
        // The block methods share this one sequence, so an extra draw in one of them, or a new
        // order of calls, changes the random details of the blocks built after it.
        var rng = new Rng(Info.Seed * 7 + 5);
        DriftSquare(node, chunks, solids, lights, rng);
        CarPark(chunks, solids, lights, rng);
        Plaza(chunks, solids, rng);
        Park(chunks, solids, rng);
        node.Add(chunks.ToNode("LotMeshes"));
        solids.AddTo(node.Child("LotColliders"));
        return node;
    }

    private void DriftSquare(ModelNode node, CityChunks chunks, SolidChunks solids, ModelNode lights, Rng rng)
    {
        var (i, j) = Block(BlockKind.DriftSquare);
        var (min, max) = _plan.BlockRect(i, j);
        var centre = new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        var batch = chunks.At(centre);
        Outline(batch[Palette.White], min + new Vector2(1.5f), max - new Vector2(1.5f), 0.25f);
        Ring(batch[Palette.Yellow], centre, 13f, 0.35f, 48);
        Ring(batch[Palette.White], centre, 7f, 0.2f, 32);
        // Floodlights in the corners, turned to the middle.
        foreach (var corner in new[] { new Vector2(min.X + 2f, min.Y + 2f), new Vector2(max.X - 2f, min.Y + 2f), new Vector2(max.X - 2f, max.Y - 2f), new Vector2(min.X + 2f, max.Y - 2f) })
        {
            var at = new Vector3(corner.X, 0f, corner.Y);
            float yaw = YawOf(centre - at);
            CityModels.Floodlight(chunks.Placed(at, yaw), Palette);
            solids.Box(at, new Vector3(0.7f, 14f, 0.7f));
            // The light hangs 3 in front of the mast towards the middle. Both points are at height
            // 0, so the offset stays level and Up alone sets the height.
            if (Lit) lights.Add(LampLight("Floodlight", at + Vector3.Normalize(centre - at) * 3f + Up(13f), 45f, 1.8f));
        }
        foreach (var ramp in _plan.Ramps) Ramp(node, ramp);
        // A slalom of cones that go flying when hit.
        var cones = node.Child("Cones");
        for (int k = 0; k < 7; k++)
        {
            // Seven cones run from -21 to 21 on X, 7 apart, and swap between 20.5 and 15.5 from
            // the centre on Z, which makes the weave.
            var at = centre + new Vector3(-21f + k * 7f, 0f, (k % 2 == 0 ? 1f : -1f) * 2.5f + 18f);
            var cone = new MeshBatch("Cone");
            // The cone is modelled at the origin and its node moved afterwards, so that each cone
            // can move by itself, which geometry baked into a chunk could not.
            cone.Place(Vector3.Zero, 0f);
            CityModels.Cone(cone, Palette);
            var c = cone.ToNode("Cone" + (k + 1));
            c.Position = at;
            c.Tag = "Rigidbody";
            // The box is centred on its middle, so raising it by half its height of 0.8 puts its
            // base on the ground. As a trigger it reports a car without stopping it.
            c.Surface = new StaticSurface { BoxSize = new Vector3(0.5f, 0.8f, 0.5f), BoxCentre = new Vector3(0f, 0.4f, 0f), IsTrigger = true, Surface = SurfaceInfo.Scenery };
            c.Components.Add(go =>
            {
                var body = go.AddComponent<Rigidbody>();
                body.Mass = 4f;
                body.IsKinematic = true;
            });
            cones.Add(c);
        }
    }

    /// <summary>
    /// Builds a wedge in local space: a and b are the foot edge at z = 0, d and c the raised edge
    /// at z = Length, and f and e lie under that edge. The node sits at r.Foot, so the ramp turns
    /// about the middle of its foot edge and climbs along its yaw.
    /// </summary>
    private void Ramp(ModelNode node, CityRamp r)
    {
        var m = new ShapeBuilder("Ramp");
        float hw = r.Width / 2f;
        var a = new Vector3(-hw, 0f, 0f);
        var b = new Vector3(hw, 0f, 0f);
        var c = new Vector3(hw, r.Height, r.Length);
        var d = new Vector3(-hw, r.Height, r.Length);
        var e = new Vector3(hw, 0f, r.Length);
        var f = new Vector3(-hw, 0f, r.Length);
        var top = new ShapeBuilder("RampTop") { Projection = static (p, n) => new Vector2(p.X / 3f, p.Z / 3f) };
        // The facing vector is at right angles to the slope: with height 2 and length 8 it is (0,
        // 1, -0.25), and its dot product with the slope (0, 2, 8) is 2 - 2 = 0.
        top.QuadFacing(a, d, c, b, new Vector3(0f, 1f, -r.Height / r.Length));
        // X is constant on the two triangles and Z on the back face, so the sum of both runs the
        // texture along any of them without a case for each.
        var sides = new ShapeBuilder("RampSides") { Projection = static (p, n) => new Vector2(p.Z / 2f + p.X / 2f, p.Y / 2f) };
        // Tri takes no facing vector, so the order of the corners decides the side: the first two
        // edges cross to +X here and to -X for the next triangle, outward in both cases.
        sides.Tri(b, c, e);
        sides.Tri(a, f, d);
        sides.QuadFacing(f, d, c, e, Vector3.UnitZ);
        var rot = Yaw(r.Yaw);
        var ramp = new ModelNode("Ramp") { Position = r.Foot, Rotation = rot, Tag = SurfaceInfo.Road.Tag };
        ramp.WithMesh(top.Build(), Palette.Concrete).WithMesh(sides.Build(), Palette.Hazard);
        // The same faces again as one mesh for collision, since the visible ones are split by
        // material. A change of shape has to be made in both. The surface is road, so the ramp
        // counts as road to drive on.
        m.QuadFacing(a, d, c, b, new Vector3(0f, 1f, -r.Height / r.Length));
        m.Tri(b, c, e);
        m.Tri(a, f, d);
        m.QuadFacing(f, d, c, e, Vector3.UnitZ);
        ramp.Surface = new StaticSurface { Mesh = m.Build(), Surface = SurfaceInfo.Road };
        node.Add(ramp);
    }

    private void CarPark(CityChunks chunks, SolidChunks solids, ModelNode lights, Rng rng)
    {
        var (i, j) = Block(BlockKind.CarPark);
        var (min, max) = _plan.BlockRect(i, j);
        var centre = new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        var batch = chunks.At(centre);
        var white = batch[Palette.White];
        const float bay = 2.7f, depth = 5.2f;
        void Row(float z0, float z1, float x0, float x1)
        {
            // The 0.01 margin keeps the last divider when repeated adding of 2.7 lands just past
            // x1. A row 27 long gets 11 dividers and so 10 bays.
            for (float x = x0; x <= x1 + 0.01f; x += bay)
                white.QuadFacing(new(x - 0.07f, MarkY, z0), new(x - 0.07f, MarkY, z1), new(x + 0.07f, MarkY, z1), new(x + 0.07f, MarkY, z0), Vector3.UnitY);
            white.QuadFacing(new(x0, MarkY, z0 - 0.07f), new(x0, MarkY, z0 + 0.07f), new(x1, MarkY, z0 + 0.07f), new(x1, MarkY, z0 - 0.07f), Vector3.UnitY);
        }
        // Bays along the south edge and a double row through the middle; the fuel stand takes the north-east corner.
        Row(min.Y + 1f, min.Y + 1f + depth, min.X + 22f, max.X - 22f);
        float mid = centre.Z;
        Row(mid - depth, mid, min.X + 6f, max.X - 34f);
        Row(mid, mid + depth, min.X + 6f, max.X - 34f);
        Outline(white, min + new Vector2(0.8f), max - new Vector2(0.8f), 0.2f);

        var (cc, cs) = _plan.Canopy;
        var canopy = chunks.At(cc);
        float ch = cs.Y;
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            var foot = cc + new Vector3(sx * (cs.X / 2f - 2f), 0f, sz * (cs.Z / 2f - 2f));
            // Mesh boxes are placed by their middle, hence the half height, while solids.Box is
            // given the foot. The posts stand 2 in from the roof's edges.
            canopy[Palette.Metal].ChamferBox(foot + Up(ch / 2f), new Vector3(0.6f, ch, 0.6f), 0.1f);
            solids.Box(foot, new Vector3(0.6f, ch, 0.6f));
        }
        // cs.Y is the free height under the roof: the slab is 0.9 thick and centred 0.45 above it,
        // so its underside lies exactly at ch.
        canopy[Palette.Canopy].ChamferBox(cc + Up(ch + 0.45f), new Vector3(cs.X, 0.9f, cs.Z), 0.15f);
        // The stripe is 0.05 larger than the roof, so it stands out 0.025 on each side instead of
        // sharing a face with it.
        canopy[Palette.White].Box(cc + Up(ch + 0.45f), new Vector3(cs.X + 0.05f, 0.3f, cs.Z + 0.05f));
        if (Snowy) canopy[Palette.Snow].Box(cc + Up(ch + 0.95f), new Vector3(cs.X - 0.3f, 0.12f, cs.Z - 0.3f));
        canopy[Palette.LampHead].Box(cc + Up(ch - 0.02f), new Vector3(cs.X - 4f, 0.05f, 0.5f));
        canopy[Palette.LampHead].Box(cc + Up(ch - 0.02f) + new Vector3(0f, 0f, cs.Z / 4f), new Vector3(cs.X - 4f, 0.05f, 0.5f));
        canopy[Palette.LampHead].Box(cc + Up(ch - 0.02f) - new Vector3(0f, 0f, cs.Z / 4f), new Vector3(cs.X - 4f, 0.05f, 0.5f));
        foreach (float dx in new[] { -4.5f, 4.5f })
        {
            var at = cc + new Vector3(dx, 0f, 0f);
            CityModels.Pump(chunks.Placed(at, 0f), Palette);
            solids.Box(at, new Vector3(1.6f, 2f, 4.2f));
        }
        if (Lit) lights.Add(LampLight("CanopyLight", cc + Up(ch - 0.5f), 26f, 1.6f));
        // The shop of the fuel stand.
        Building(chunks, solids, new Vector2(min.X + 3f, max.Y - 13f), new Vector2(min.X + 19f, max.Y - 3f), 0f, 4.2f + FloorHeight, 3, rng, new[] { true, true, true, true });
        foreach (var at in new[] { new Vector3(min.X + 2f, 0f, min.Y + 2f), new Vector3(max.X - 2f, 0f, min.Y + 2f) })
        {
            CityModels.StreetLamp(chunks.Placed(at, YawOf(centre - at)), Palette);
            solids.Box(at, new Vector3(0.4f, 8f, 0.4f));
            // The direction to the centre is diagonal and long, so it is normalised before it is
            // scaled to the 2.4 reach that the street lamps use too.
            if (Lit) lights.Add(LampLight("CarParkLamp", at + Vector3.Normalize(centre - at) * 2.4f + Up(CityModels.LampHeight - 0.4f), 24f, 1.3f));
        }
    }

    private void Plaza(CityChunks chunks, SolidChunks solids, Rng rng)
    {
        var (i, j) = Block(BlockKind.Plaza);
        var (min, max) = _plan.BlockRect(i, j);
        var centre = new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        var batch = chunks.At(centre);
        var pavers = batch[Palette.PlazaPavers];
        // Maps the texture from world X and Z, one repeat per 6 units, so the pattern does not
        // stretch with the size of the block.
        pavers.Projection = static (p, n) => new Vector2(p.X / 6f, p.Z / 6f);
        float py = CityPlan.PlazaHeight;
        pavers.QuadFacing(new(min.X, py, min.Y), new(min.X, py, max.Y), new(max.X, py, max.Y), new(max.X, py, min.Y), Vector3.UnitY);
        Ring(batch[Palette.Kerb], centre, 16f, 1.2f, 48, 0.04f);
        // The fountain.
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var stone = batch[Palette.Kerb];
        // The push turns local Z upwards, so the two numbers after each radius are heights: the
        // basin ends at 0.75, where the column starts, and the column ends at 2.8, where the bowl
        // starts.
        stone.Push(centre, up);
        stone.Cylinder(6f, 0f, 0.75f, 24, false, true);
        stone.Cylinder(0.8f, 0.75f, 2.8f, 10, false, true);
        stone.Cylinder(2.2f, 2.8f, 3.1f, 14, true, true, 2.6f);
        stone.Pop();
        var water = batch[Palette.Water];
        water.Push(centre + Up(0.62f), up);
        water.Disc(5.6f, 0f, 24, 1);
        water.Pop();
        // Two boxes stand in for the round fountain: a low one as wide as the basin and a tall one
        // as wide as the column. The square corners of the first reach a little beyond the basin's
        // curve.
        solids.Box(centre, new Vector3(12f, 1f, 12f));
        solids.Box(centre, new Vector3(1.6f, 3.1f, 1.6f));
        // Planted corners and benches round the fountain.
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            var at = centre + new Vector3(sx * 22f, 0f, sz * 20f);
            batch[Palette.Concrete].ChamferBox(at + Up(0.35f), new Vector3(4f, 0.7f, 4f), 0.1f);
            batch[Snowy ? Palette.Snow : Palette.Grass].Box(at + Up(0.71f), new Vector3(3.5f, 0.02f, 3.5f));
            CityModels.Tree(chunks.Placed(at + Up(0.7f), rng.Range(0f, 360f)), Palette, rng, Snowy);
            // This box covers the planter, and the tree in it gets no collision box of its own,
            // unlike the trees in Park.
            solids.Box(at, new Vector3(4f, 0.9f, 4f));
            var bench = centre + new Vector3(sx * 9f, 0f, sz * 9f);
            CityModels.Bench(chunks.Placed(bench, YawOf(bench - centre)), Palette);
        }
        // Bollards along the edges, open in the middle of each side.
        float[] sides = { min.Y + 0.6f, max.Y - 0.6f };
        for (float x = min.X + 2f; x <= max.X - 2f; x += 4f)
        {
            // Leaves a gap 16 wide: on a side 60 long, posts stand at 2, 6 and so on to 22, then
            // from 38 to 58, which makes 12.
            if (MathF.Abs(x - centre.X) < 8f) continue;
            foreach (float z in sides)
            {
                CityModels.Bollard(chunks.Placed(new Vector3(x, 0f, z), 0f), Palette);
                solids.Box(new Vector3(x, 0f, z), new Vector3(0.25f, 0.9f, 0.25f));
            }
        }
        float[] ends = { min.X + 0.6f, max.X - 0.6f };
        for (float z = min.Y + 2f; z <= max.Y - 2f; z += 4f)
        {
            if (MathF.Abs(z - centre.Z) < 8f) continue;
            foreach (float x in ends)
            {
                CityModels.Bollard(chunks.Placed(new Vector3(x, 0f, z), 0f), Palette);
                solids.Box(new Vector3(x, 0f, z), new Vector3(0.25f, 0.9f, 0.25f));
            }
        }
    }

    private void Park(CityChunks chunks, SolidChunks solids, Rng rng)
    {
        var (i, j) = Block(BlockKind.Park);
        var (min, max) = _plan.BlockRect(i, j);
        float kerb = Info.KerbHeight, s = Info.SidewalkWidth;
        // From here on min and max mean the green area inside the sidewalk, so paths, pond and
        // trees keep off the pavement. The centre is at kerb height, and offsets from it inherit
        // that.
        min += new Vector2(s);
        max -= new Vector2(s);
        var centre = new Vector3((min.X + max.X) / 2f, kerb, (min.Y + max.Y) / 2f);
        var batch = chunks.At(centre);
        var path = batch[Palette.Pavers];
        path.Projection = static (p, n) => new Vector2(p.X / 4f, p.Z / 4f);
        float py = kerb + 0.04f;
        path.QuadFacing(new(min.X, py, centre.Z - 1.5f), new(min.X, py, centre.Z + 1.5f), new(max.X, py, centre.Z + 1.5f), new(max.X, py, centre.Z - 1.5f), Vector3.UnitY);
        // Lifted 0.005 above the first path, because the two cross in the middle and would flicker
        // there at equal height.
        path.QuadFacing(new(centre.X - 1.5f, py + 0.005f, min.Y), new(centre.X - 1.5f, py + 0.005f, max.Y), new(centre.X + 1.5f, py + 0.005f, max.Y), new(centre.X + 1.5f, py + 0.005f, min.Y), Vector3.UnitY);
        // A pond in one quarter.
        var pond = centre + new Vector3((max.X - min.X) * 0.22f, 0f, (max.Y - min.Y) * 0.22f);
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        // The scale stretches X, making the pond an ellipse of 12.6 by 9. Kerb and water are
        // separate builders, so each needs its own push with the same scale and its own pop.
        batch[Palette.Kerb].Push(pond, up, new Vector3(1.4f, 1f, 1f));
        batch[Palette.Kerb].Cylinder(9f, 0f, 0.25f, 20, false, true);
        batch[Palette.Kerb].Pop();
        batch[Palette.Water].Push(pond + Up(0.27f), up, new Vector3(1.4f, 1f, 1f));
        batch[Palette.Water].Disc(8.4f, 0f, 20, 1);
        batch[Palette.Water].Pop();
        // These are 46 attempts, not 46 trees: spots near a path or the pond are dropped without a
        // retry.
        for (int k = 0; k < 46; k++)
        {
            var at = new Vector3(rng.Range(min.X + 2f, max.X - 2f), kerb, rng.Range(min.Y + 2f, max.Y - 2f));
            if (MathF.Abs(at.X - centre.X) < 4f || MathF.Abs(at.Z - centre.Z) < 4f) continue;
            var dp = (at - pond) with { Y = 0f };
            // Dividing X by 1.4 undoes the pond's stretch, so a circle test works and keeps trees
            // out of an ellipse of 16.8 by 12. A spot 14 away on X gives 100, under 144, and is
            // dropped; 14 away on Z gives 196 and stays.
            if ((dp.X / 1.4f) * (dp.X / 1.4f) + dp.Z * dp.Z < 12f * 12f) continue;
            var b = chunks.Placed(at, rng.Range(0f, 360f), rng.Range(0.85f, 1.25f));
            if (rng.Chance(0.4f)) CityModels.Pine(b, Palette, rng.Range(7f, 11f), Snowy);
            else CityModels.Tree(b, Palette, rng, Snowy);
            // The box keeps one size whatever the random scale of the tree.
            solids.Box(at, new Vector3(0.6f, 4f, 0.6f));
        }
        // Each bench stands 3 from the middle line of a path, 1.5 beyond its edge, and its yaw
        // points to where the paths cross.
        foreach (var at in new[] { centre + new Vector3(10f, 0f, 3f), centre + new Vector3(-10f, 0f, -3f), centre + new Vector3(3f, 0f, -12f), centre + new Vector3(-3f, 0f, 12f) })
            CityModels.Bench(chunks.Placed(at, YawOf(new Vector3(centre.X, at.Y, centre.Z) - at)), Palette);
    }
}
