using System.Numerics;

namespace Kaldrix.Game.FrontEnd;

/// <summary>Where the strip of level cards scrolls when the level panel opens.</summary>
public static class LevelStrip
{
    /// <summary>Room left free at both ends of the strip.</summary>
    public const float Margin = 40f;

    /// <summary>Width of the strip's view between its margins.</summary>
    public const float ViewWidth = 1920f - 2f * Margin;

    /// <summary>Width of one card.</summary>
    public const float CardWidth = 216f;

    /// <summary>Distance between two cards.</summary>
    public const float CardPitch = 230f;

    /// <summary>
    /// Strip x that shows card <paramref name="levelNumber"/>: the first card at the left margin, scrolled
    /// left only as far as it takes to bring a card past the right edge into view. Right to left the strip
    /// hangs from the right edge and reads leftwards, so the same distance is measured from the right.
    /// </summary>
    public static Vector2 PositionFor(int levelNumber, bool rightToLeft = false)
    {
        float right = CardPitch * Math.Max(0, levelNumber) + CardWidth;
        float x = Margin + MathF.Min(0f, ViewWidth - right);
        return new Vector2(rightToLeft ? -x : x, 0f);
    }
}
