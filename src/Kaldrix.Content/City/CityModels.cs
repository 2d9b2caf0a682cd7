/*
 * Builds street props from boxes, cylinders and rock shapes, with sizes in metres around a local
 * origin on the ground. The caller places the batch first, for instance through CityChunks.Placed,
 * and the methods then pick a mesh per material by indexing the batch with a CityPalette entry.
 * Cylinders run along local z, so they are wrapped in a Push of Upright and a Pop. The two must
 * stay paired, since a leftover transform would carry over to shapes added to that mesh later.
 */
using System.Numerics;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Tracks;

namespace Kaldrix.Content.City;

/// <summary>Street furniture drawn into a batch at its current placement: origin on the ground, forward along +z.</summary>
public static class CityModels
{
    /// <summary>Turns local +z up, for cylinders.</summary>
    private static readonly Quaternion Upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

    /// <summary>Height of a street lamp's head; lamp lights hang here.</summary>
    public const float LampHeight = 7.6f;

    /// <summary>A street lamp whose arm reaches 2.4 m forward over the road.</summary>
    public static void StreetLamp(MeshBatch b, CityPalette p)
    {
        var pole = b[p.Pole];
        pole.Push(Vector3.Zero, Upright);
        pole.Cylinder(0.16f, 0f, 7.8f, 8, false, true, 0.1f);
        pole.Pop();
        pole.ChamferBox(new Vector3(0f, 0.3f, 0f), new Vector3(0.45f, 0.6f, 0.45f), 0.06f);
        pole.ChamferBox(new Vector3(0f, 7.85f, 1.2f), new Vector3(0.14f, 0.14f, 2.5f), 0.03f);
        pole.ChamferBox(new Vector3(0f, 7.8f, 2.4f), new Vector3(0.55f, 0.22f, 0.9f), 0.06f);
        // The panel spans 7.62 to 7.70 m and the housing starts at 7.69 m, so it shows just
        // beneath; LampHeight lies right under it.
        b[p.LampHead].Box(new Vector3(0f, 7.66f, 2.4f), new Vector3(0.42f, 0.08f, 0.75f));
    }

    /// <summary>A leafy street tree; <paramref name="snowy"/> caps its crown.</summary>
    public static void Tree(MeshBatch b, CityPalette p, Rng rng, bool snowy)
    {
        // The other sizes scale with h. At h = 7 the trunk ends at 3.85 m while the crown's origin
        // is at 3.15 m, so the trunk top is buried in leaves.
        float h = rng.Range(5.5f, 8.5f);
        var bark = b[p.Bark];
        bark.Push(Vector3.Zero, Upright);
        bark.Cylinder(0.18f, 0f, h * 0.55f, 6, false, false, 0.13f);
        bark.Pop();
        var crown = b[p.Foliage];
        crown.Push(new Vector3(0f, h * 0.45f, 0f));
        SceneryModels.Rock(crown, new Vector3(h * 0.36f, h * 0.62f, h * 0.36f), rng);
        crown.Pop();
        if (snowy)
        {
            // Higher and narrower than the crown: at h = 7 its origin is at 4.34 m. The extra Rock
            // call gets the same rng, so later draws may differ between snowy and bare trees.
            var cap = b[p.Snow];
            cap.Push(new Vector3(0f, h * 0.62f, 0f));
            SceneryModels.Rock(cap, new Vector3(h * 0.3f, h * 0.32f, h * 0.3f), rng);
            cap.Pop();
        }
    }

    /// <summary>A conifer for the park.</summary>
    public static void Pine(MeshBatch b, CityPalette p, float height, bool snowy)
    {
        b[p.Bark].Push(Vector3.Zero, Upright);
        b[p.Bark].Cylinder(0.22f, -0.3f, height * 0.3f, 5, false, false);
        b[p.Bark].Pop();
        for (int i = 0; i < 3; i++)
        {
            // Three overlapping cones that shrink upward. For height 10 they start at 2.2, 4.4 and
            // 6.6 m with radii 2.8, 2.1 and 1.4, each 4 m tall, so the tip reaches 10.6 m.
            float y = height * (0.22f + i * 0.22f), r = height * (0.28f - i * 0.07f), h = height * 0.4f;
            // Snow lies on the top tier alone.
            var m = b[snowy && i == 2 ? p.Snow : p.Foliage];
            m.Push(new Vector3(0, y, 0), Upright);
            m.Cylinder(r, 0, h, 6, true, false, 0.01f);
            m.Pop();
        }
    }

    /// <summary>
    /// The backrest stands at negative z, so a sitter faces forward. The legs reach slightly into
    /// the seat, leaving no gap.
    /// </summary>
    public static void Bench(MeshBatch b, CityPalette p)
    {
        b[p.Bark].ChamferBox(new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.45f), 0.02f);
        b[p.Bark].ChamferBox(new Vector3(0f, 0.8f, -0.22f), new Vector3(1.8f, 0.4f, 0.06f), 0.02f);
        b[p.Pole].Box(new Vector3(-0.75f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.4f));
        b[p.Pole].Box(new Vector3(0.75f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.4f));
    }

    public static void Bollard(MeshBatch b, CityPalette p)
    {
        b[p.Pole].Push(Vector3.Zero, Upright);
        b[p.Pole].Cylinder(0.12f, 0f, 0.9f, 6, false, true);
        b[p.Pole].Pop();
        // The band is 0.25 m wide against a post 0.24 m across, so it just stands out from the
        // surface.
        b[p.White].Box(new Vector3(0f, 0.75f, 0f), new Vector3(0.25f, 0.08f, 0.25f));
    }

    /// <summary>A speed camera on a pole, its box looking forward along the road.</summary>
    public static void SpeedCamera(MeshBatch b, CityPalette p)
    {
        b[p.Pole].ChamferBox(new Vector3(0f, 2.2f, 0f), new Vector3(0.2f, 4.4f, 0.2f), 0.04f);
        b[p.Accent[3]].ChamferBox(new Vector3(0f, 4.5f, 0.1f), new Vector3(0.55f, 0.6f, 0.9f), 0.08f);
        // The box ends at z = 0.55 and the lens begins there, so it sits on the front face.
        b[p.Pole].Box(new Vector3(0f, 4.55f, 0.6f), new Vector3(0.3f, 0.3f, 0.1f));
        b[p.Neon[0]].Box(new Vector3(0f, 4.85f, 0.1f), new Vector3(0.2f, 0.08f, 0.3f));
    }

    /// <summary>A tall floodlight mast with a bank of lamps facing forward.</summary>
    public static void Floodlight(MeshBatch b, CityPalette p)
    {
        b[p.Metal].Push(Vector3.Zero, Upright);
        b[p.Metal].Cylinder(0.3f, 0f, 14f, 8, false, true, 0.18f);
        b[p.Metal].Pop();
        b[p.Pole].ChamferBox(new Vector3(0f, 14f, 0.3f), new Vector3(2.6f, 1.2f, 0.4f), 0.05f);
        // The housing's front is at z = 0.5; the lamp panel reaches 0.545 and so stays visible.
        b[p.LampHead].Box(new Vector3(0f, 14f, 0.52f), new Vector3(2.3f, 0.95f, 0.05f));
    }

    /// <summary>A traffic cone, as a knock-over prop in its own batch.</summary>
    public static void Cone(MeshBatch b, CityPalette p)
    {
        b[p.Accent[3]].Push(Vector3.Zero, Upright);
        // Starts at 0.04 m, the top of the base slab drawn below.
        b[p.Accent[3]].Cylinder(0.2f, 0.04f, 0.75f, 8, false, true, 0.03f);
        b[p.Accent[3]].Pop();
        b[p.Pole].Box(new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.04f, 0.5f));
        b[p.White].Push(new Vector3(0f, 0.42f, 0f), Upright);
        b[p.White].Cylinder(0.125f, 0f, 0.1f, 8, false, false, 0.11f);
        b[p.White].Pop();
    }

    /// <summary>A fuel pump on its island.</summary>
    public static void Pump(MeshBatch b, CityPalette p)
    {
        b[p.Concrete].ChamferBox(new Vector3(0f, 0.1f, 0f), new Vector3(1.6f, 0.2f, 4.2f), 0.05f);
        b[p.White].ChamferBox(new Vector3(0f, 1.0f, 0f), new Vector3(0.8f, 1.6f, 0.6f), 0.08f);
        // Two centimetres wider and deeper than the body, which keeps their faces from coinciding.
        b[p.Canopy].Box(new Vector3(0f, 1.55f, 0f), new Vector3(0.82f, 0.3f, 0.62f));
        b[p.Neon[2]].Box(new Vector3(0f, 1.2f, 0.31f), new Vector3(0.5f, 0.25f, 0.02f));
    }
}
