/*
 * Builds the node trees for traffic lights, police light bars and pedestrians out of simple
 * shapes. Parts meant to change at run time, the glowing lamps and the limbs, are child nodes
 * named by the public constants, while fixed parts are meshes on their parent. The light post and
 * light bar are built once and the same instance is returned to every caller, so a change made to
 * a returned tree shows up for all of them. Pedestrian builds a new tree on each call, with its
 * look fixed by the seed.
 */
using System.Numerics;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.Traffic;

/// <summary>
/// Street furniture and people of the traffic: light posts with red, amber and green lamps that light up,
/// the police light bar, and low-poly pedestrians whose arms and legs hang from pivots so they can swing.
/// </summary>
public static class TrafficModels
{
    /// <summary>
    /// These strings are the names of child nodes, so code that looks a part up must use the
    /// constants. They also go into mesh and material names.
    /// </summary>
    public const string RedLamp = "RedLight", AmberLamp = "AmberLight", GreenLamp = "GreenLight";
    public const string BarRed = "FlashRed", BarBlue = "FlashBlue";
    public const string LeftArm = "LeftArm", RightArm = "RightArm", LeftLeg = "LeftLeg", RightLeg = "RightLeg";

    /// <summary>
    /// A quarter turn about x that carries local +z to +y; the pole and the pedestrian's neck are
    /// pushed through it to stand up.
    /// </summary>
    private static readonly Quaternion Upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    private static readonly MaterialSpec PostMetal = MaterialSpec.Lit("LightPostMetal", new Color(0.16f, 0.17f, 0.19f));
    private static readonly MaterialSpec HeadMetal = MaterialSpec.Lit("LightPostHead", new Color(0.07f, 0.075f, 0.08f));
    private static readonly MaterialSpec Backplate = MaterialSpec.Lit("LightPostBackplate", new Color(0.85f, 0.72f, 0.1f));

    /// <summary>
    /// Y is the offset from the centre of the lamp head. Lens is the dark colour that stays in
    /// place, and Glow belongs to the separate lit node.
    /// </summary>
    private static readonly (string Name, float Y, Color Lens, Color Glow)[] Lamps =
    {
        (RedLamp, 0.36f, new Color(0.36f, 0.06f, 0.05f), new Color(1f, 0.12f, 0.08f)),
        (AmberLamp, 0f, new Color(0.4f, 0.25f, 0.04f), new Color(1f, 0.65f, 0.05f)),
        (GreenLamp, -0.36f, new Color(0.04f, 0.28f, 0.15f), new Color(0.1f, 1f, 0.45f)),
    };

    /// <summary>Height of the lamp head's centre above the ground.</summary>
    public const float HeadHeight = 3.2f;

    private static ModelNode? _post;

    /// <summary>A light post facing +z: a pole, a lamp head with visors, and the three glowing lamps <see cref="RedLamp"/>,
    /// <see cref="AmberLamp"/>, <see cref="GreenLamp"/> in front of their dark lenses.</summary>
    public static ModelNode LightPost() => _post ??= BuildPost();

    private static ModelNode BuildPost()
    {
        var root = new ModelNode("TrafficLight");
        var pole = new ShapeBuilder("Pole");
        pole.Push(Vector3.Zero, Upright);
        // The pole ends at 2.7 while the head's underside is at 2.66, so the two overlap slightly
        // and leave no gap.
        pole.Cylinder(0.075f, 0f, HeadHeight - 0.5f, 12, false, true);
        pole.Pop();
        pole.Cylinder(0.16f, 0f, 0.12f, 12, false, true, 0.12f);
        root.WithMesh(pole.Build(), PostMetal);

        var head = new ShapeBuilder("LampHead");
        var plate = new ShapeBuilder("Backplate");
        var lenses = new Dictionary<string, ShapeBuilder>();
        var centre = new Vector3(0f, HeadHeight, 0.02f);
        head.ChamferBox(centre, new Vector3(0.36f, 1.08f, 0.26f), 0.04f);
        plate.ChamferBox(centre + new Vector3(0f, 0f, -0.15f), new Vector3(0.56f, 1.26f, 0.03f), 0.015f);
        foreach (var lamp in Lamps)
        {
            // The head is 0.26 deep, so 0.13 forward of its centre is exactly its front face.
            // Lenses start there, and each visor reaches 0.16 out from it just above its lens.
            var at = centre + new Vector3(0f, lamp.Y, 0.13f);
            head.ChamferBox(at + new Vector3(0f, 0.14f, 0.08f), new Vector3(0.3f, 0.03f, 0.16f), 0.01f);
            var lens = new ShapeBuilder("Lens" + lamp.Name);
            lens.Push(at, Quaternion.Identity);
            lens.Disc(0.125f, 0.005f, 16, 1);
            lens.Pop();
            lenses[lamp.Name] = lens;
        }
        root.WithMesh(head.Build(), HeadMetal).WithMesh(plate.Build(), Backplate);
        // The dark lens goes on the root and stays visible, while the glow gets its own child so
        // that it can be switched alone. The glow is slightly narrower than the lens and lies
        // further forward, so it covers the lens without sharing a plane with it.
        foreach (var lamp in Lamps)
        {
            root.WithMesh(lenses[lamp.Name].Build(), MaterialSpec.Lit("Lens" + lamp.Name, lamp.Lens));
            var glow = new ShapeBuilder("Glow" + lamp.Name);
            glow.Push(centre + new Vector3(0f, lamp.Y, 0.13f), Quaternion.Identity);
            glow.Disc(0.118f, 0.012f, 16, 1);
            glow.Sphere(new Vector3(0f, 0f, -0.01f), new Vector3(0.1f, 0.1f, 0.03f), 10, 4);
            glow.Pop();
            root.Child(lamp.Name).WithMesh(glow.Build(), MaterialSpec.Glow("Lamp" + lamp.Name, lamp.Glow, 2.2f));
        }
        return root;
    }

    private static ModelNode? _bar;

    /// <summary>A police light bar for a car roof: a base, dim red and blue lenses, and the glowing halves <see cref="BarRed"/> and <see cref="BarBlue"/>.</summary>
    public static ModelNode PoliceLightBar() => _bar ??= BuildBar();

    private static ModelNode BuildBar()
    {
        var root = new ModelNode("PoliceLightBar");
        var foot = new ShapeBuilder("BarBase");
        foot.ChamferBox(new Vector3(0f, 0.03f, 0f), new Vector3(1.16f, 0.06f, 0.28f), 0.02f);
        // This middle block ends at 0.08 on each side and the lenses begin at 0.09, so the halves
        // stay separate.
        foot.ChamferBox(new Vector3(0f, 0.09f, 0f), new Vector3(0.16f, 0.1f, 0.24f), 0.02f);
        root.WithMesh(foot.Build(), HeadMetal);
        foreach (var (name, side, lens, glow) in new[]
        {
            (BarRed, -1f, new Color(0.35f, 0.04f, 0.05f), new Color(1f, 0.08f, 0.08f)),
            (BarBlue, 1f, new Color(0.04f, 0.08f, 0.35f), new Color(0.12f, 0.35f, 1f)),
        })
        {
            var dim = new ShapeBuilder("Lens" + name);
            dim.ChamferBox(new Vector3(side * 0.31f, 0.1f, 0f), new Vector3(0.44f, 0.1f, 0.22f), 0.03f);
            root.WithMesh(dim.Build(), MaterialSpec.Lit("BarLens" + name, lens));
            var lit = new ShapeBuilder("Glow" + name);
            // The lit box is 0.01 larger than the lens in each dimension. It therefore encloses
            // the lens by 0.005 on every side and hides it whenever it is shown.
            lit.ChamferBox(new Vector3(side * 0.31f, 0.1f, 0f), new Vector3(0.45f, 0.11f, 0.23f), 0.03f);
            root.Child(name).WithMesh(lit.Build(), MaterialSpec.Glow("BarGlow" + name, glow, 2.6f));
        }
        return root;
    }

    /// <summary>Palettes pedestrians draw from.</summary>
    private static readonly Color[] Skins =
    {
        new(0.96f, 0.8f, 0.69f), new(0.87f, 0.67f, 0.52f), new(0.72f, 0.52f, 0.38f), new(0.55f, 0.38f, 0.27f), new(0.38f, 0.26f, 0.19f),
    };
    /// <summary>
    /// The index is scaled by the array's length, so entries can be added freely, but doing so
    /// changes which colour existing seeds receive.
    /// </summary>
    private static readonly Color[] Hair =
    {
        new(0.08f, 0.06f, 0.05f), new(0.25f, 0.16f, 0.09f), new(0.55f, 0.38f, 0.2f), new(0.8f, 0.68f, 0.45f), new(0.6f, 0.6f, 0.62f),
    };
    private static readonly Color[] Trousers =
    {
        new(0.12f, 0.16f, 0.3f), new(0.14f, 0.14f, 0.15f), new(0.35f, 0.3f, 0.22f), new(0.24f, 0.3f, 0.36f), new(0.45f, 0.14f, 0.12f),
    };

    /// <summary>
    /// A pedestrian about 1.75 m tall standing on its origin, facing +z, different for every seed. Its limbs hang
    /// from pivots <see cref="LeftArm"/>, <see cref="RightArm"/> (shoulders) and <see cref="LeftLeg"/>, <see cref="RightLeg"/> (hips).
    /// </summary>
    public static ModelNode Pedestrian(int seed)
    {
        // Every trait comes from this sequence in a fixed order: three draws for the shirt, then
        // trousers, skin, hair, scale, hair length and build. A new trait should draw last, or
        // existing seeds will change appearance.
        var rng = new Rng(seed);
        var shirt = MaterialSpec.Lit("Shirt" + seed, Color.FromHsv(rng.Next(), 0.35f + 0.45f * rng.Next(), 0.45f + 0.45f * rng.Next()));
        // A draw of 0.7 gives index 3 of 5. The remainder guards the top end, where a draw of
        // exactly 1 would give 5 and wraps to 0.
        var trousers = MaterialSpec.Lit("Trousers" + seed, Trousers[(int)(rng.Next() * Trousers.Length) % Trousers.Length]);
        var skin = MaterialSpec.Lit("Skin" + seed, Skins[(int)(rng.Next() * Skins.Length) % Skins.Length]);
        var hair = MaterialSpec.Lit("Hair" + seed, Hair[(int)(rng.Next() * Hair.Length) % Hair.Length]);
        var shoes = MaterialSpec.Lit("Shoes", new Color(0.1f, 0.09f, 0.08f));
        float scale = 0.93f + 0.13f * rng.Next();
        bool longHair = rng.Next() < 0.4f;
        // Affects only widths and the sideways position of the limbs; height is left to scale.
        float build = 0.9f + 0.25f * rng.Next();

        var root = new ModelNode("Pedestrian") { Tag = "Human" };
        // The size variation sits on this inner node, leaving the root's own scale untouched.
        // Since the feet are at the origin, scaling keeps them on the ground.
        var figure = root.Child("Figure");
        figure.Scale = new Vector3(scale);

        var torso = new ShapeBuilder("Torso");
        torso.ChamferBox(new Vector3(0f, 1.2f, 0f), new Vector3(0.36f * build, 0.56f, 0.21f), 0.06f);
        torso.ChamferBox(new Vector3(0f, 0.95f, 0f), new Vector3(0.33f * build, 0.12f, 0.2f), 0.04f);
        figure.WithMesh(torso.Build(), shirt);
        var belt = new ShapeBuilder("Hips");
        // Spans 0.85 to 0.95 and overlaps the torso's lower edge at 0.89, which closes the waist.
        belt.ChamferBox(new Vector3(0f, 0.9f, 0f), new Vector3(0.33f * build, 0.1f, 0.2f), 0.03f);
        figure.WithMesh(belt.Build(), trousers);

        var head = new ShapeBuilder("Head");
        head.Push(new Vector3(0f, 1.5f, 0f), Upright);
        head.Cylinder(0.055f, 0f, 0.08f, 8, false, false);
        head.Pop();
        head.Sphere(new Vector3(0f, 1.64f, 0.005f), new Vector3(0.1f, 0.125f, 0.115f), 10, 6);
        figure.WithMesh(head.Build(), skin);
        var hairCut = new ShapeBuilder("Hair");
        hairCut.Sphere(new Vector3(0f, 1.69f, -0.012f), new Vector3(0.108f, 0.09f, 0.12f), 10, 5);
        if (longHair) hairCut.ChamferBox(new Vector3(0f, 1.55f, -0.08f), new Vector3(0.2f, 0.22f, 0.06f), 0.03f);
        figure.WithMesh(hairCut.Build(), hair);

        foreach (var (name, side) in new[] { (LeftArm, -1f), (RightArm, 1f) })
        {
            // The shoulder moves out with the torso, whose half-width is 0.18 times build. At
            // build 1 the pivot is at 0.245 and the sleeve's inner face at 0.1975, so a swinging
            // arm clears the body.
            var pivot = figure.Child(name, new Vector3(side * (0.2f * build + 0.045f), 1.44f, 0f));
            var arm = new ShapeBuilder("Sleeve");
            // Sleeve and forearm are modelled downwards from the pivot at y zero, so rotating the
            // pivot swings the whole arm from the shoulder. Both hang on the same node, so there
            // is no elbow.
            arm.ChamferBox(new Vector3(0f, -0.2f, 0f), new Vector3(0.095f, 0.42f, 0.1f), 0.03f);
            pivot.WithMesh(arm.Build(), shirt);
            var hand = new ShapeBuilder("Forearm");
            hand.ChamferBox(new Vector3(0f, -0.5f, 0.01f), new Vector3(0.075f, 0.2f, 0.08f), 0.025f);
            hand.Sphere(new Vector3(0f, -0.64f, 0.015f), new Vector3(0.045f, 0.06f, 0.045f), 6, 4);
            pivot.WithMesh(hand.Build(), skin);
        }
        foreach (var (name, side) in new[] { (LeftLeg, -1f), (RightLeg, 1f) })
        {
            // The hip height has to match the leg's length: the shoe's sole is 0.9 below the
            // pivot, which puts it exactly at ground level. Changing one without the other makes
            // the figure float or sink.
            var pivot = figure.Child(name, new Vector3(side * 0.09f * build, 0.9f, 0f));
            var leg = new ShapeBuilder("Leg");
            leg.ChamferBox(new Vector3(0f, -0.42f, 0f), new Vector3(0.14f, 0.84f, 0.16f), 0.04f);
            pivot.WithMesh(leg.Build(), trousers);
            var shoe = new ShapeBuilder("Shoe");
            // Shifted 0.045 forward so that the toes stick out further than the heel, towards +z.
            shoe.ChamferBox(new Vector3(0f, -0.86f, 0.045f), new Vector3(0.12f, 0.08f, 0.27f), 0.03f);
            pivot.WithMesh(shoe.Build(), shoes);
        }
        return root;
    }
}
