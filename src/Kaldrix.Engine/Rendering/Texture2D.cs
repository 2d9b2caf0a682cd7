namespace Kaldrix.Engine;

/// <summary>
/// A picture held in memory as RGBA bytes, row 0 at the top. Drawing backends upload it when
/// <see cref="Version"/> changes; game code only reads and writes pixels.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }

    /// <summary>Wrap mode for samplers: repeat (true) or clamp to the edge (false).</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Bilinear filtering with mipmaps when true; nearest texel when false.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>; a backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Backend's handle for the uploaded copy, opaque to the game.</summary>
    public object? BackendHandle { get; set; }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    /// <summary>Marks the pixels as changed so the drawing backend uploads them again.</summary>
    public void Apply() => Version++;
}

/// <summary>A rectangle of a texture used as an interface picture.</summary>
public sealed record Sprite(Texture2D Texture, Rect Area, string Name = "")
{
    public static Sprite Whole(Texture2D texture) => new(texture, new Rect(0, 0, texture.Width, texture.Height), texture.Name);
}
