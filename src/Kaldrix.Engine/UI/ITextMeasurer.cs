namespace Kaldrix.Engine.UI;

/// <summary>Measures text as the renderer will draw it, in reference pixels.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of the first <paramref name="length"/> characters of <paramref name="text"/> at a font size.</summary>
    float MeasurePrefix(string text, int length, float fontSize, bool bold);
}

/// <summary>Every character 0.55 × the font size wide: the measure used without a renderer.</summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.55f;

    public static readonly FixedWidthTextMeasurer Instance = new();

    public float MeasurePrefix(string text, int length, float fontSize, bool bold) =>
        Math.Clamp(length, 0, text.Length) * CharacterWidth * fontSize;
}
