using System.Numerics;
using Kaldrix.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kaldrix.Engine.Raylib;

/// <summary>
/// A font at one rasterised size with its glyph advances cached, so text is measured and drawn a
/// glyph at a time without allocating. Falls back to raylib's built-in font.
/// </summary>
public sealed unsafe class UiFont : IDisposable
{
    private const int FirstCached = 32;
    private const int LastCached = 0x24FF;

    // Arabic-script presentation forms: shaped Persian text is drawn from these, so they are measured as often as Latin.
    private const int FirstForm = 0xFB50;
    private const int LastForm = 0xFEFF;

    private readonly float[] _advance = new float[LastCached - FirstCached + 1];
    private readonly float[] _formAdvance = new float[LastForm - FirstForm + 1];
    private readonly bool _owned;

    private UiFont(Font font, bool owned, string source)
    {
        Font = font;
        _owned = owned;
        Source = source;
        Array.Fill(_advance, -1f);
        Array.Fill(_formAdvance, -1f);
    }

    public Font Font { get; }

    /// <summary>Pixel size the glyphs were rasterised at.</summary>
    public int BaseSize => Font.BaseSize;

    /// <summary>The file the font came from, or "raylib" for the built-in one.</summary>
    public string Source { get; }

    public bool IsFallback => !_owned;

    /// <summary>Loads the font fontconfig finds for <paramref name="pattern"/>, or raylib's own font.</summary>
    public static UiFont Load(string pattern, int pixelSize)
    {
        string? file = FontConfig.Match(pattern) ?? KnownPath(pattern);
        if (file is not null)
        {
            var codepoints = Codepoints();
            Font font;
            fixed (int* cps = codepoints)
            {
                using var name = file.ToUtf8Buffer();
                font = RL.LoadFontEx(name.AsPointer(), pixelSize, cps, codepoints.Length);
            }
            if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != RL.GetFontDefault().Texture.Id)
            {
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new UiFont(font, true, file);
            }
        }
        Log.Warning($"No font file found for '{pattern}'; using raylib's built-in font.");
        return new UiFont(RL.GetFontDefault(), false, "raylib");
    }

    /// <summary>Horizontal advance of one character at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        float scale = size / Font.BaseSize;
        float spacing = _owned ? 0f : size / 10f;
        if (codepoint >= FirstCached && codepoint <= LastCached)
        {
            ref float a = ref _advance[codepoint - FirstCached];
            if (a < 0f) a = RawAdvance(codepoint);
            return a * scale + spacing;
        }
        if (codepoint >= FirstForm && codepoint <= LastForm)
        {
            ref float a = ref _formAdvance[codepoint - FirstForm];
            if (a < 0f) a = RawAdvance(codepoint);
            return a * scale + spacing;
        }
        return RawAdvance(codepoint) * scale + spacing;
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        for (int i = 0; i < text.Length; i++) width += Advance(text[i], size);
        return width;
    }

    public void DrawGlyph(int codepoint, Vector2 position, float size, Raylib_cs.Color color)
    {
        if (codepoint is ' ' or '\t' or '\n' or '\r') return;
        RL.DrawTextCodepoint(Font, codepoint, position, size, color);
    }

    private float RawAdvance(int codepoint)
    {
        int index = RL.GetGlyphIndex(Font, codepoint);
        var glyph = Font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width;
    }

    private static string? KnownPath(string pattern)
    {
        bool bold = pattern.Contains("bold", StringComparison.OrdinalIgnoreCase);
        string[] candidates = bold
            ? ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"]
            : ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf"];
        return candidates.FirstOrDefault(File.Exists);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (int c = 0x391; c <= 0x3C9; c++) list.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        // Persian: comma, semicolon, question mark, letters, harakat, Persian digits and the joined letter forms.
        list.AddRange([0x060C, 0x061B, 0x061F, 0x067E, 0x0686, 0x0698, 0x06A9, 0x06AF, 0x06CC]);
        for (int c = 0x0621; c <= 0x065F; c++) list.Add(c);
        for (int c = 0x06F0; c <= 0x06F9; c++) list.Add(c);
        for (int c = 0xFB50; c <= 0xFBFF; c++) list.Add(c);
        for (int c = 0xFE70; c <= 0xFEFC; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25BC, 0x25B2, 0x25CF, 0x25CB, 0x25C6, 0x2714, 0x2716, 0x00D7]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_owned) RL.UnloadFont(Font);
    }
}
