/*
 * Holds a picture as one row-by-row array of float colours until ToTexture converts it. Shade
 * overwrites the whole picture from a function, Paint blends a colour over it, and FillRect and
 * the indexer set pixels directly. Later calls draw over earlier ones, so a full Shade belongs
 * before the details.
 */
using Kaldrix.Engine;

namespace Kaldrix.Content.Textures;

/// <summary>Float-colour drawing surface for procedural pictures, turned into a <see cref="Texture2D"/> at the end.</summary>
public sealed class TextureCanvas
{
    private readonly Color[] _pixels;

    public TextureCanvas(int width, int height, Color fill)
    {
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
        Array.Fill(_pixels, fill);
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y]
    {
        // The index is not checked per axis: x = Width lands on the first pixel of the next row,
        // so callers must clip first.
        get => _pixels[y * Width + x];
        set => _pixels[y * Width + x] = value;
    }

    /// <summary>Calls <paramref name="shade"/> with normalised coordinates (u right, v down, both 0..1) for every pixel.</summary>
    public void Shade(Func<float, float, Color> shade)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                _pixels[y * Width + x] = shade((x + 0.5f) / Width, (y + 0.5f) / Height);
    }

    /// <summary>Blends <paramref name="colour"/> over pixels where <paramref name="coverage"/> (0..1) is positive.</summary>
    public void Paint(Func<float, float, float> coverage, Color colour)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float a = Math.Clamp(coverage((x + 0.5f) / Width, (y + 0.5f) / Height), 0f, 1f) * colour.A;
                if (a <= 0f) continue;
                ref var p = ref _pixels[y * Width + x];
                // Colour moves toward the new one by a, so 0.2 under 1 at a = 0.5 gives 0.6. Alpha
                // takes the larger value, so painting never makes a pixel clearer.
                p = new Color(p.R + (colour.R - p.R) * a, p.G + (colour.G - p.G) * a, p.B + (colour.B - p.B) * a, MathF.Max(p.A, a));
            }
    }

    /// <summary>
    /// Clips to the canvas and replaces pixels, alpha included, without blending.
    /// </summary>
    public void FillRect(int x0, int y0, int w, int h, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                _pixels[y * Width + x] = c;
    }

    public Texture2D ToTexture(string name, bool repeat = true)
    {
        var t = new Texture2D(Width, Height, name) { Repeat = repeat };
        for (int i = 0; i < _pixels.Length; i++) t.Pixels[i] = Color32.FromColor(_pixels[i]);
        t.Apply();
        return t;
    }
}
