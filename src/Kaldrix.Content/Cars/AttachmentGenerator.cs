/*
 * Turns a catalogue entry for a spoiler, roof or hood part into a model node with separate carbon,
 * metal and lamp meshes. Build clamps the part's height and length, picks a recipe by kind and
 * style, and fills three ShapeBuilders that become the meshes at the end. The helpers Wedge,
 * Stands and Plane draw the shapes that several recipes share. Coordinates are metres from the
 * attach point: y = 0 is the mounting surface, +z faces the front, spoilers extend from z = 0
 * toward −z, and most roof and hood parts are centred on z = 0.
 */
using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.Cars;

/// <summary>
/// Spoiler, roof and hood parts at scale 1, built round their attach point: a spoiler spans 1.6 m across
/// the tail and reaches back along −z, a roof part fits a 1.1 m wide roof, a hood part a 1 m wide hood.
/// The empty entry (style "none") gives null: fitting it leaves the point bare.
/// </summary>
public static class AttachmentGenerator
{
    /// <summary>
    /// Returns null for an empty entry, so callers must handle a missing node.
    /// </summary>
    public static ModelNode? Build(AttachmentInfo part, MaterialSpec carbon, MaterialSpec metal, MaterialSpec lamp)
    {
        if (part.IsEmpty) return null;
        var node = new ModelNode(part.Kind + "_" + part.Name.Replace(' ', '_'));
        var c = new ShapeBuilder(part.Name + "_Carbon");
        var m = new ShapeBuilder(part.Name + "_Metal");
        var l = new ShapeBuilder(part.Name + "_Lamp");
        // Zero or negative catalogue sizes are raised to 2 cm high and 5 cm long, so the divisions
        // and insets below work from a positive size.
        float h = MathF.Max(0.02f, part.Height), len = MathF.Max(0.05f, part.Length);
        // Kind and style are matched together because one style word can mean different shapes:
        // "fin" on a spoiler also brings a small wing, on a roof it is a lone blade. Matching is
        // case-sensitive.
        switch (part.Kind, part.Style)
        {
            case (AttachmentKind.Spoiler, "lip"):
                Wedge(c, 1.5f, h, len, 0f);
                break;
            case (AttachmentKind.Spoiler, "ducktail"):
                Wedge(c, 1.45f, h, len, 0f);
                break;
            case (AttachmentKind.Spoiler, "wing"):
                Stands(m, 0.5f, h, 0.1f);
                Plane(c, 1.5f, len, h, 0.06f);
                break;
            case (AttachmentKind.Spoiler, "gt"):
                Stands(m, 0.45f, h, 0.12f);
                Plane(c, 1.6f, len, h, 0.1f);
                // End plates 2 cm thick centred at ±0.81 start exactly at the tips of the 1.6 m
                // plane, which end at ±0.80.
                foreach (int s in new[] { -1, 1 }) c.ChamferBox(new Vector3(s * 0.81f, h + 0.02f, -len / 2), new Vector3(0.02f, 0.2f, len + 0.06f), 0.005f);
                break;
            case (AttachmentKind.Spoiler, "swan"):
                foreach (int s in new[] { -1, 1 })
                {
                    // Each swan neck rises 12 cm above the wing's height, then the second beam
                    // drops to the middle of the chord, so the wing hangs from above instead of
                    // resting on stands.
                    CarBodyGenerator.Beam(m, new Vector3(s * 0.35f, 0, -0.02f), new Vector3(s * 0.35f, h + 0.12f, -len * 0.4f), 0.03f, 0.07f, Vector3.UnitZ);
                    CarBodyGenerator.Beam(m, new Vector3(s * 0.35f, h + 0.12f, -len * 0.4f), new Vector3(s * 0.35f, h + 0.02f, -len * 0.5f), 0.03f, 0.05f, Vector3.UnitZ);
                }
                Plane(c, 1.55f, len, h, 0.1f);
                break;
            case (AttachmentKind.Spoiler, "twin"):
                Stands(m, 0.55f, h, 0.1f);
                Plane(c, 1.5f, len * 0.55f, h, 0.08f);
                // The outer offset shifts the whole second plane up 9 cm and back. The lower one
                // covers z from 0 to −0.55 len and the upper from −0.35 len to −0.8 len, so they
                // overlap by a fifth of the length. Pop must follow, or later shapes would inherit
                // the offset.
                c.Push(new Vector3(0, 0.09f, -len * 0.35f));
                Plane(c, 1.45f, len * 0.45f, h, 0.12f);
                c.Pop();
                break;
            case (AttachmentKind.Spoiler, "whale"):
                Wedge(c, 1.55f, h * 0.5f, len, 0f);
                c.ChamferBox(new Vector3(0, h, -len + 0.03f), new Vector3(1.55f, h * 0.6f, 0.05f), 0.015f);
                break;
            case (AttachmentKind.Spoiler, "drag"):
                Stands(m, 0.3f, h, 0.08f);
                Plane(c, 1.3f, len, h, 0.04f);
                break;
            case (AttachmentKind.Spoiler, "fin"):
                c.Push(Vector3.Zero);
                c.Polygon(new[] { new Vector3(0.01f, 0, -0.02f), new Vector3(0.01f, h, -len * 0.7f), new Vector3(0.01f, h, -len), new Vector3(0.01f, 0, -len) }, Vector3.UnitX);
                // The same outline in reverse order, so its winding suits the opposite normal.
                c.Polygon(new[] { new Vector3(-0.01f, 0, -len), new Vector3(-0.01f, h, -len), new Vector3(-0.01f, h, -len * 0.7f), new Vector3(-0.01f, 0, -0.02f) }, -Vector3.UnitX);
                c.Pop();
                Stands(m, 0.6f, h * 0.7f, 0.08f);
                // This wing keeps a fixed 0.3 m chord and sits at 70% of the fin's height,
                // whatever the part's length.
                Plane(c, 1.5f, 0.3f, h * 0.7f, 0.05f);
                break;
            case (AttachmentKind.Roof, "scoop"):
            case (AttachmentKind.Hood, "scoop"):
            case (AttachmentKind.Hood, "ram"):
                c.ChamferBox(new Vector3(0, h / 2, 0), new Vector3(0.42f, h, len), 0.03f);
                // The metal mouth is centred 1 mm beyond the front face and is 1 cm thick, so it
                // stands 6 mm proud instead of sharing a plane with the carbon.
                m.Box(new Vector3(0, h * 0.55f, len / 2 + 0.001f), new Vector3(0.34f, h * 0.7f, 0.01f));
                if (part.Style == "ram") c.ChamferBox(new Vector3(0, h + 0.02f, len * 0.3f), new Vector3(0.5f, 0.04f, len * 0.4f), 0.01f);
                break;
            case (AttachmentKind.Roof, "rack"):
            case (AttachmentKind.Roof, "basket"):
            case (AttachmentKind.Roof, "rails"):
                foreach (int s in new[] { -1, 1 }) CarBodyGenerator.Beam(m, new Vector3(s * 0.5f, h, -len / 2), new Vector3(s * 0.5f, h, len / 2), 0.035f, 0.035f, Vector3.UnitY);
                // Rails have no cross bars; rack and basket get four, each in the middle of an
                // equal slice. With len = 1 they lie at z = −0.375, −0.125, 0.125 and 0.375.
                int bars = part.Style == "rails" ? 0 : 4;
                for (int i = 0; i < bars; i++)
                {
                    float z = -len / 2 + len * (i + 0.5f) / bars;
                    CarBodyGenerator.Beam(m, new Vector3(-0.5f, h, z), new Vector3(0.5f, h, z), 0.03f, 0.03f, Vector3.UnitY);
                }
                foreach (int s in new[] { -1, 1 })
                    foreach (float z in new[] { -len / 2 + 0.05f, len / 2 - 0.05f })
                        m.ChamferBox(new Vector3(s * 0.5f, h / 2, z), new Vector3(0.05f, h, 0.05f), 0.01f);
                // A basket is a rack with a second pair of side rails 12 cm above the first.
                if (part.Style == "basket")
                    foreach (int s in new[] { -1, 1 }) CarBodyGenerator.Beam(m, new Vector3(s * 0.5f, h + 0.12f, -len / 2), new Vector3(s * 0.5f, h + 0.12f, len / 2), 0.03f, 0.03f, Vector3.UnitY);
                break;
            case (AttachmentKind.Roof, "lightbar"):
                c.ChamferBox(new Vector3(0, h / 2, 0), new Vector3(1.0f, h, len), 0.03f);
                // Seven lamps at 0.13 m spacing span ±0.44 m, inside the 1 m housing. This is the
                // one recipe that fills the lamp builder.
                for (int i = -3; i <= 3; i++) l.Box(new Vector3(i * 0.13f, h / 2, len / 2 + 0.002f), new Vector3(0.1f, h * 0.6f, 0.01f));
                break;
            case (AttachmentKind.Roof, "fin"):
            case (AttachmentKind.Roof, "shark"):
                c.Polygon(new[] { new Vector3(0.02f, 0, len / 2), new Vector3(0.02f, h, -len / 3), new Vector3(0.02f, h * 0.8f, -len / 2), new Vector3(0.02f, 0, -len / 2) }, Vector3.UnitX);
                c.Polygon(new[] { new Vector3(-0.02f, 0, -len / 2), new Vector3(-0.02f, h * 0.8f, -len / 2), new Vector3(-0.02f, h, -len / 3), new Vector3(-0.02f, 0, len / 2) }, -Vector3.UnitX);
                // Joins the two blade sides along the sloping front edge.
                c.Quad(new(-0.02f, 0, len / 2), new(-0.02f, h, -len / 3), new(0.02f, h, -len / 3), new(0.02f, 0, len / 2));
                break;
            case (AttachmentKind.Roof, "wing"):
                Stands(m, 0.4f, h, 0.06f);
                Plane(c, 1.1f, len, h, 0.03f);
                break;
            case (AttachmentKind.Roof, "vents"):
            case (AttachmentKind.Hood, "vents"):
            case (AttachmentKind.Hood, "louvres"):
                // Louvres are one centred column of seven wide slats, vents two columns of three.
                // Each slat fills 60% of its slice: louvres with len = 0.7 have 0.1 m slices, 0.06
                // m slats and centres from z = −0.3 to 0.3.
                int count = part.Style == "louvres" ? 7 : 3;
                for (int i = 0; i < count; i++)
                    foreach (int s in part.Style == "louvres" ? new[] { 0 } : new[] { -1, 1 })
                        c.ChamferBox(new Vector3(s * 0.22f, h / 2, -len / 2 + len * (i + 0.5f) / count), new Vector3(part.Style == "louvres" ? 0.6f : 0.22f, h, len / count * 0.6f), 0.008f);
                break;
            case (AttachmentKind.Roof, "antenna"):
                m.ChamferBox(new Vector3(0, 0.02f, 0), new Vector3(0.05f, 0.04f, 0.05f), 0.01f);
                m.Box(new Vector3(0, h / 2, 0), new Vector3(0.008f, h, 0.008f));
                break;
            case (AttachmentKind.Roof, "visor"):
                Wedge(c, 1.0f, h, len, 0f, forward: true);
                break;
            case (AttachmentKind.Roof, "pod"):
                c.Sphere(new Vector3(0, h / 2, 0), new Vector3(0.5f, h / 2, len / 2), 10, 4);
                break;
            case (AttachmentKind.Hood, "bulge"):
            case (AttachmentKind.Hood, "cowl"):
                // The flag also changes placement: a bulge is centred on the attach point, while a
                // cowl starts there and runs back.
                Wedge(c, 0.7f, h, len, 0f, forward: part.Style == "bulge");
                break;
            case (AttachmentKind.Hood, "twinScoop"):
                foreach (int s in new[] { -1, 1 })
                {
                    c.ChamferBox(new Vector3(s * 0.25f, h / 2, 0), new Vector3(0.24f, h, len), 0.025f);
                    m.Box(new Vector3(s * 0.25f, h * 0.55f, len / 2 + 0.001f), new Vector3(0.18f, h * 0.6f, 0.01f));
                }
                break;
            case (AttachmentKind.Hood, "panel"):
                c.ChamferBox(new Vector3(0, h / 2, 0), new Vector3(0.95f, h, len), 0.01f);
                break;
            case (AttachmentKind.Hood, "strakes"):
                foreach (float x in new[] { -0.3f, -0.1f, 0.1f, 0.3f }) c.ChamferBox(new Vector3(x, h / 2, 0), new Vector3(0.025f, h, len), 0.006f);
                break;
            case (AttachmentKind.Hood, "blower"):
                // The base is 12 cm high whatever the part's height; only the intake above scales.
                // With h = 0.2 the intake spans y = 0.12 to 0.26 and its metal cap is centred at
                // 0.264.
                m.ChamferBox(new Vector3(0, 0.06f, 0), new Vector3(0.4f, 0.12f, len), 0.03f);
                c.ChamferBox(new Vector3(0, 0.12f + h * 0.35f, len * 0.1f), new Vector3(0.32f, h * 0.7f, 0.3f), 0.05f);
                m.Box(new Vector3(0, 0.12f + h * 0.72f, len * 0.1f), new Vector3(0.28f, 0.02f, 0.26f));
                break;
            case (AttachmentKind.Hood, "nacaDucts"):
                // Flat shapes 6 mm above the mounting surface, so they do not coincide with it;
                // the part's height is not used. Each narrows from 16 cm at the front to 6 cm at
                // the back.
                foreach (int s in new[] { -1, 1 })
                    c.Polygon(new[] { new Vector3(s * 0.2f - 0.08f, 0.006f, len / 2), new Vector3(s * 0.2f - 0.03f, 0.006f, -len / 2), new Vector3(s * 0.2f + 0.03f, 0.006f, -len / 2), new Vector3(s * 0.2f + 0.08f, 0.006f, len / 2) }, Vector3.UnitY);
                break;
            case (AttachmentKind.Hood, "splitter"):
                c.ChamferBox(new Vector3(0, h / 2, len / 2), new Vector3(1.0f, h, 0.08f), 0.01f);
                break;
            default:
                // An unknown style, or a known one under the wrong kind, gives a plain block of
                // the part's size instead of an error.
                c.ChamferBox(new Vector3(0, h / 2, 0), new Vector3(0.5f, h, len), 0.02f);
                break;
        }
        // All three builders are attached whatever the style, including those the recipe left
        // empty.
        node.WithMesh(c.Build(), carbon).WithMesh(m.Build(), metal).WithMesh(l.Build(), lamp);
        return node;
    }

    /// <summary>A wedge across x rising toward −z (or toward +z when <paramref name="forward"/>).</summary>
    private static void Wedge(ShapeBuilder b, float width, float h, float len, float z0, bool forward = false)
    {
        // By default the wedge runs from z = 0 back to −len and peaks 2 cm before its rear end.
        // With forward it is centred and peaks a fifth of the way from the rear: for len = 0.5 it
        // spans −0.25 to 0.25 with the peak at −0.15.
        float far = forward ? len / 2 : -len;
        float near = forward ? -len / 2 : 0f;
        var outline = forward
            ? new List<Vector2> { new(near, 0), new(far, 0), new(near + (far - near) * 0.2f, h) }
            : new List<Vector2> { new(far, 0), new(near, 0), new(far + 0.02f, h) };
        // The outline must run counter-clockwise in (z, y).
        if (Triangulator.SignedArea(outline) < 0) outline.Reverse();
        // The half-width is constant, so the section is the same right across. The last argument
        // is a fifth of the height, capped at 0.015 from h = 0.075 up.
        CarBodyGenerator.Extrude(b, outline, (z, y) => width / 2, MathF.Min(0.015f, h * 0.2f));
    }

    /// <summary>
    /// Two uprights from y = 0 to h. The spread is measured from the centre line, so 0.5 puts them
    /// 1 m apart; depth is how far behind the attach point they stand.
    /// </summary>
    private static void Stands(ShapeBuilder b, float spread, float h, float depth)
    {
        foreach (int s in new[] { -1, 1 }) b.ChamferBox(new Vector3(s * spread, h / 2, -depth), new Vector3(0.03f, h, 0.08f), 0.008f);
    }

    /// <summary>An aerofoil plate across x at height h, chord along −z, tilted up at the back.</summary>
    private static void Plane(ShapeBuilder b, float span, float chord, float h, float angle)
    {
        // The plate turns about its own centre by twice the given angle, so 0.1 means 0.2 rad,
        // about 11.5°. The 0.015 lift exceeds half the 0.025 thickness, so before tilting the
        // underside clears the stand tops by 2.5 mm.
        b.Push(new Vector3(0, h + 0.015f, -chord / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle * 2f));
        b.ChamferBox(Vector3.Zero, new Vector3(span, 0.025f, chord), 0.01f);
        b.Pop();
    }
}
