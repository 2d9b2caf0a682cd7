using System.Numerics;
using Kaldrix.Engine.UI;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Kaldrix.Engine.Raylib;

/// <summary>
/// Draws the interface over the world in window pixels: panels, pictures and text with the game's
/// fonts (DejaVu Sans and DejaVu Sans Bold through fontconfig, raylib's font when neither is found).
/// </summary>
public sealed partial class UiPainter : IDisposable, ITextMeasurer
{
    /// <summary>Pixel size glyphs are rasterised at; larger text is scaled up from it.</summary>
    public const int FontPixelSize = 64;

    private readonly GpuCache _cache;

    internal UiPainter(GpuCache cache)
    {
        _cache = cache;
        Regular = UiFont.Load("DejaVu Sans", FontPixelSize);
        Bold = UiFont.Load("DejaVu Sans:bold", FontPixelSize);
    }

    public UiFont Regular { get; }
    public UiFont Bold { get; }

    /// <summary>Draws the host's interface; called by the renderer after the world.</summary>
    public void Draw(GameHost host)
    {
        DrawModel(host);
    }

    partial void DrawModel(GameHost host);

    /// <summary>Draws a line of text with its top-left at <paramref name="position"/>; returns its width.</summary>
    public float DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold = false)
    {
        var font = bold ? Bold : Regular;
        var c = ToRl(color);
        float x = position.X;
        for (int i = 0; i < text.Length; i++)
        {
            font.DrawGlyph(text[i], new Vector2(x, position.Y), size, c);
            x += font.Advance(text[i], size);
        }
        return x - position.X;
    }

    public float MeasureText(ReadOnlySpan<char> text, float size, bool bold = false) => (bold ? Bold : Regular).Measure(text, size);

    /// <summary>A filled rectangle with rounded corners of <paramref name="radius"/> pixels.</summary>
    public static void FillRounded(Rect rect, float radius, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A <= 0f) return;
        var r = new RlRect(rect.X, rect.Y, rect.Width, rect.Height);
        float roundness = radius <= 0f ? 0f : Math.Clamp(radius * 2f / MathF.Min(rect.Width, rect.Height), 0f, 1f);
        if (roundness <= 0f) RL.DrawRectangleRec(r, ToRl(color));
        else RL.DrawRectangleRounded(r, roundness, 6, ToRl(color));
    }

    public static void OutlineRounded(Rect rect, float radius, float thickness, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A <= 0f) return;
        var r = new RlRect(rect.X, rect.Y, rect.Width, rect.Height);
        float roundness = radius <= 0f ? 0f : Math.Clamp(radius * 2f / MathF.Min(rect.Width, rect.Height), 0f, 1f);
        RL.DrawRectangleRoundedLinesEx(r, roundness, 6, thickness, ToRl(color));
    }

    public static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
