/*
 * Checks the shared set of car parts: wheels, attachments, paints, decals, engine sounds, exhausts
 * and number plate text. The tests read one CarAssets instance and do not change it. They guard
 * what a lookup by index or name depends on, such as empty first entries and fixed child
 * positions, and compare content hashes to show that parts really differ.
 */
using Kaldrix.Content.Cars;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.Tests.Cars;

public class PartsTests
{
    private static CarAssets Assets => CarAssets.Shared;

    [Fact]
    public void Wheel_models_carry_rim_and_tyre_materials_and_a_caliper_first_child()
    {
        Assert.Equal(Shipped.Parts.Rims.Count, Assets.Wheels.Count);
        foreach (var wheel in Assets.Wheels)
        {
            var names = wheel.Meshes.Select(m => m.Material.Name).ToArray();
            // The two name patterns exclude each other, so a search for "Mat" cannot hit the tyre,
            // nor one for "Wheel" the rim.
            Assert.Contains(names, n => n.Contains("Mat") && !n.Contains("Wheel"));
            Assert.Contains(names, n => n.Contains("Wheel") && !n.Contains("Mat"));
            Assert.Equal("Caliper", wheel.Children[0].Name);
        }
        var rims = Assets.Wheels.Select(w => w.Meshes[0].Mesh.ContentHash()).ToArray();
        Assert.Equal(rims.Length, rims.Distinct().Count());
    }

    [Fact]
    public void Attachment_entry_0_is_empty_and_the_rest_are_distinct_models()
    {
        foreach (var list in new[] { Assets.Spoilers, Assets.Roofs, Assets.Hoods })
        {
            Assert.Null(list[0]);
            var rest = list.Skip(1).ToArray();
            Assert.All(rest, p => Assert.True(p!.TriangleCount >= 4));
            // Joins the hashes of all meshes in the part's tree, so two parts count as equal only
            // if every mesh matches in the same order.
            var hashes = rest.Select(p => string.Join(",", p!.All().SelectMany(n => n.Meshes).Select(m => m.Mesh.ContentHash()))).ToArray();
            Assert.Equal(hashes.Length, hashes.Distinct().Count());
        }
    }

    [Fact]
    public void Paints_have_matching_reflection_maps_and_distinct_looks()
    {
        Assert.Equal(Assets.CarPaints.Count, Assets.CarCubePaints.Count);
        Assert.True(Assets.CarPaints.Count >= 8);
        // Arrays compare by reference, so the pixels are hashed to text and Distinct then compares
        // their content.
        var looks = Assets.CarPaints.Select(t => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(t.Pixels.AsSpan())))).ToArray();
        Assert.Equal(looks.Length, looks.Distinct().Count());
        // Pattern 0 is plain white, so the paint shows as chosen.
        Assert.All(Assets.Patterns[0].Pixels, p => Assert.Equal(new Color32(255, 255, 255, 255), p));
    }

    [Fact]
    public void Decals_are_shapes_on_a_clear_background()
    {
        Assert.True(Assets.DecalSprites.Count >= 24);
        foreach (var sprite in Assets.DecalSprites)
        {
            var px = sprite.Texture.Pixels;
            // Alpha from 20 to 200 counts as neither, which leaves out soft edges. For a 256 by
            // 256 sprite the limits below mean more than 1310 opaque and 6553 clear pixels.
            int opaque = px.Count(p => p.A > 200), clear = px.Count(p => p.A < 20);
            Assert.True(opaque > px.Length / 50, $"{sprite.Name} is nearly empty");
            Assert.True(clear > px.Length / 10, $"{sprite.Name} has no background");
        }
    }

    [Fact]
    public void Engine_loops_repeat_without_a_click()
    {
        Assert.Equal(7, Assets.AISounds.Count);
        Assert.Equal(Assets.AISounds, Assets.AISoundClips.Select(c => c.Samples));
        foreach (var clip in Assets.AISounds)
        {
            // Allows loops of half a second to two seconds at the synthesiser's sample rate.
            Assert.InRange(clip.Length, Audio.EngineSynth.SampleRate / 2, Audio.EngineSynth.SampleRate * 2);
            float step = MathF.Abs(clip[0] - clip[^1]);
            float typical = 0f;
            // Despite its name, this holds the largest step between neighbouring samples. The jump
            // from the last sample back to the first may exceed it by 5 percent at most.
            for (int i = 1; i < clip.Length; i++) typical = MathF.Max(typical, MathF.Abs(clip[i] - clip[i - 1]));
            Assert.True(step <= typical * 1.05f, "the loop seam jumps more than any step inside the clip");
            Assert.All(clip, s => Assert.InRange(s, -1f, 1f));
        }
        // Higher engine speeds sound higher: more zero crossings per second.
        static int Crossings(float[] s) => Enumerable.Range(1, s.Length - 1).Count(i => (s[i - 1] < 0) != (s[i] < 0));
        // Crossings counts sign changes between neighbours, with zero taken as positive: 0.2,
        // -0.1, 0.3 gives two.
        Assert.True(Crossings(Assets.AISounds[5]) > Crossings(Assets.AISounds[0]) * 2);
    }

    [Fact]
    public void Exhausts_hold_the_supercharger_at_child_3_and_the_turbo_at_child_4()
    {
        Assert.True(Assets.Exhausts.Count >= 6);
        foreach (var e in Assets.Exhausts)
        {
            // Both parts are addressed by child index, so inserting a child before them would
            // shift them. They start inactive until fitted.
            Assert.Equal("Supercharger", e.Children[3].Name);
            Assert.Equal("Turbo", e.Children[4].Name);
            Assert.False(e.Children[3].Active || e.Children[4].Active);
        }
    }

    [Theory]
    [InlineData("KALDRIX DRIFT", true)]
    [InlineData("MORVEN DRIFT", true)]
    [InlineData("", false)]
    [InlineData("@@@", false)]
    public void Plate_text_is_built_from_letters_and_skips_unknown_characters(string text, bool hasBlocks)
    {
        var mesh = PlateText.Build(text, 0.48f, 0.085f);
        Assert.Equal(hasBlocks, mesh.TriangleCount > 0);
        // Empty text and text of unknown characters alone both give a mesh without triangles,
        // which has no size to check.
        if (!hasBlocks) return;
        var (min, max) = mesh.Bounds();
        // The second and third arguments of Build are upper limits for width and height, whatever
        // the length of the text.
        Assert.True(max.X - min.X <= 0.48f && max.Y - min.Y <= 0.085f);
    }

    [Fact]
    public void Plate_text_reads_left_to_right_from_behind_the_car()
    {
        // "L" has its stem on the left: seen from behind (looking along +z) left is −x.
        var mesh = PlateText.Build("L", 0.1f, 0.1f);
        var (min, max) = mesh.Bounds();
        float midX = (min.X + max.X) / 2f;
        // The stem adds its vertices on the left while the foot spans both sides, so the left half
        // holds more; mirrored text would reverse the count. Vertices exactly on the middle count
        // for neither side.
        int left = mesh.Vertices.Count(v => v.X < midX), right = mesh.Vertices.Count(v => v.X > midX);
        Assert.True(left > right);
    }
}
