using System.Numerics;
using Kaldrix.Content.Audio;
using Kaldrix.Content.Cars;
using Kaldrix.Content.Models;
using Kaldrix.Content.Textures;
using Kaldrix.Engine;

namespace Kaldrix.Content.Preview;

/// <summary>
/// Small pictures of the shop's parts, made from the parts themselves: rims face on, spoilers, roofs and
/// hoods from the front three-quarter, rendered from their models; an exhaust as the shape of its own
/// engine note; paint finishes as their matcap sphere. Each list is made once per run.
/// </summary>
public static class PartPictures
{
    public const int Size = 96;

    // A mid grey-blue, so black tyres and dark carbon still stand out.
    private static readonly Color Background = new(0.24f, 0.27f, 0.32f);
    private static readonly Lazy<Sprite[]> LazyRims = new(() => Make(CarAssets.Shared.Wheels, "Rim", new Vector3(-1f, 0.12f, 0.1f)));
    private static readonly Lazy<Sprite?[]> LazySpoilers = new(() => MakeParts(CarAssets.Shared.Spoilers, "Spoiler"));
    private static readonly Lazy<Sprite?[]> LazyRoofs = new(() => MakeParts(CarAssets.Shared.Roofs, "Roof"));
    private static readonly Lazy<Sprite?[]> LazyHoods = new(() => MakeParts(CarAssets.Shared.Hoods, "Hood"));
    private static readonly Lazy<Sprite[]> LazyExhausts = new(() => CarAssets.Shared.Parts.Exhausts.Select((e, i) => Sprite.Whole(Exhaust(e, i))).ToArray());

    private static readonly Lazy<Sprite[]> LazyFinishes = new(() => CarAssets.Shared.CarPaints.Select(Opaque).ToArray());

    public static IReadOnlyList<Sprite> Rims => LazyRims.Value;

    /// <summary>The paint finishes' matcap spheres, opaque (the matcaps carry the finish's metalness in their alpha).</summary>
    public static IReadOnlyList<Sprite> Finishes => LazyFinishes.Value;

    private static Sprite Opaque(Texture2D matcap)
    {
        var tex = new Texture2D(matcap.Width, matcap.Height, "Finish " + matcap.Name) { Repeat = false };
        for (int i = 0; i < tex.Pixels.Length && i < matcap.Pixels.Length; i++)
        {
            var p = matcap.Pixels[i];
            tex.Pixels[i] = new Color32(p.R, p.G, p.B, 255);
        }
        tex.Apply();
        return Sprite.Whole(tex);
    }

    /// <summary>Entry 0 of the attachment lists is "no part": its picture is null.</summary>
    public static IReadOnlyList<Sprite?> Spoilers => LazySpoilers.Value;
    public static IReadOnlyList<Sprite?> Roofs => LazyRoofs.Value;
    public static IReadOnlyList<Sprite?> Hoods => LazyHoods.Value;
    public static IReadOnlyList<Sprite> Exhausts => LazyExhausts.Value;

    private static Sprite[] Make(IReadOnlyList<ModelNode> parts, string kind, Vector3 view) =>
        parts.Select((p, i) => Sprite.Whole(Render(p, kind + i.ToString(System.Globalization.CultureInfo.InvariantCulture), view))).ToArray();

    private static Sprite?[] MakeParts(IReadOnlyList<ModelNode?> parts, string kind) =>
        parts.Select((p, i) => p is null ? null : Sprite.Whole(Render(p, kind + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0.8f, 0.55f, 1f)))).ToArray();

    /// <summary>Renders a part tree framed to fit, seen from <paramref name="view"/> (a direction from the part).</summary>
    public static Texture2D Render(ModelNode part, string name, Vector3 view)
    {
        var (min, max) = BoundsOf(part, Matrix4x4.Identity);
        var centre = (min + max) / 2f;
        float radius = MathF.Max(0.05f, (max - min).Length() / 2f);
        const float fov = 30f;
        float distance = radius / MathF.Tan(fov * MathF.PI / 360f) * 0.9f;
        var r = new PreviewRenderer(Size, Size) { Ambient = new Color(0.55f, 0.57f, 0.62f), SunDirection = Vector3.Normalize(new Vector3(0.3f, -0.8f, -0.5f)) };
        r.Clear(Background, Background);
        r.LookAt(centre + Vector3.Normalize(view) * distance, centre, fov);
        r.Draw(part, Matrix4x4.Identity);
        r.FlushTransparent();
        var tex = new Texture2D(Size, Size, "PartPicture " + name) { Repeat = false };
        var pixels = r.Pixels();
        Array.Copy(pixels, tex.Pixels, Math.Min(pixels.Length, tex.Pixels.Length));
        tex.Apply();
        return tex;
    }

    /// <summary>The exhaust's low engine note drawn as a wave: more cylinders pack more pulses, more rasp roughens them.</summary>
    public static Texture2D Exhaust(Data.ExhaustInfo exhaust, int index)
    {
        var c = new TextureCanvas(Size, Size, Background);
        // The same low note the exhaust object plays.
        float[] samples = EngineSynth.Engine(2500, 0.8f, exhaust.Cylinders, exhaust.Tone, exhaust.Rasp, 710 + index);
        // 40 ms of the note across the picture.
        int span = Math.Min(samples.Length, (int)(EngineSynth.SampleRate * 0.04f));
        float Wave(float u) => span == 0 ? 0f : samples[Math.Clamp((int)(u * span), 0, span - 1)];
        var accent = Color.FromHsv((0.08f + 0.11f * index) % 1f, 0.7f, 1f);
        c.Paint((u, v) => MathF.Abs(v - 0.5f + 0.38f * Wave(u)) < 0.025f ? 1f : 0f, accent);
        c.Paint((u, v) => MathF.Abs(v - 0.5f) < 0.004f ? 0.35f : 0f, Color.White);
        return c.ToTexture("ExhaustPicture " + index.ToString(System.Globalization.CultureInfo.InvariantCulture), repeat: false);
    }

    private static (Vector3 Min, Vector3 Max) BoundsOf(ModelNode node, Matrix4x4 parent)
    {
        var world = Matrix4x4.CreateScale(node.Scale) * Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Position) * parent;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (mesh, _) in node.Meshes)
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, world);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        foreach (var child in node.Children)
        {
            var (cmin, cmax) = BoundsOf(child, world);
            min = Vector3.Min(min, cmin);
            max = Vector3.Max(max, cmax);
        }
        return min.X == float.MaxValue ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }
}
