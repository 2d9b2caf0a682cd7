using System.Numerics;

namespace Kaldrix.Game.FrontEnd;

/// <summary>Where the strip of level cards scrolls when the level panel opens.</summary>
public static class LevelStrip
{
    /// <summary>Strip x with level 0 selected.</summary>
    public const float StartX = 1300f;

    /// <summary>Distance between two cards.</summary>
    public const float CardPitch = 250f;

    /// <summary>Anchored position (1300 − 250 × level, 0).</summary>
    public static Vector2 PositionFor(int levelNumber) => new(StartX - CardPitch * levelNumber, 0f);
}
