using Kaldrix.Engine;

namespace Kaldrix.Game.Gameplay.Dance;

/// <summary>One dance direction: the button that plays it, the key's colour and its arrow's turn on screen.</summary>
public readonly record struct DanceDirection(int KeyMode, string Button, Color Color, float Rotation);

/// <summary>The car dance's numbers and its table of directions.</summary>
public static class DanceRules
{
    public const int Left = 1, Right = 2, Down = 3, Up = 4;

    /// <summary>Key directions by <c>KeyMode</c> (index 0 is unused).</summary>
    public static readonly DanceDirection[] Directions =
    {
        default,
        new(Left, "DanceLeft", new Color(1f, 0.92156863f, 0.015686275f), 180f),
        new(Right, "DanceRight", new Color(1f, 0f, 0f), 0f),
        new(Down, "DanceDown", new Color(0f, 1f, 0f), 270f),
        new(Up, "DanceUp", new Color(0f, 1f, 1f), 90f),
    };

    /// <summary>A key that passed its window unhit turns this grey.</summary>
    public static readonly Color MissedGrey = new(0.5f, 0.5f, 0.5f);

    /// <summary>The hit window, in the key's normalised pass time, both ends excluded.</summary>
    public const float WindowOpen = 0.45f, WindowClose = 0.55f;

    /// <summary>A hit adds this much to the dance bar (0 to 100).</summary>
    public const float HitValue = 9f;

    /// <summary>A hit pays this share of the new bar value, truncated.</summary>
    public const float HitPayShare = 0.5f;

    /// <summary>The bar above this completes the dance.</summary>
    public const float CompleteValue = 95f;

    public const float MaxValue = 100f;

    /// <summary>The bar decays toward 0 with this factor per second.</summary>
    public const float DecayRate = 0.15f;

    /// <summary>A streak beyond this many hits (or misses) plays a sound and starts again.</summary>
    public const int StreakLength = 5;

    /// <summary>Dance zones reappear after this many draws at most.</summary>
    public const int ZoneTries = 50;

    /// <summary>Hit keys grow toward this scale (and shrink back) with this factor per second.</summary>
    public const float HitScale = 2f;
    public const float ScaleRate = 2f;

    /// <summary>Seconds one key takes to cross the panel.</summary>
    public const float PassSeconds = 2.4f;

    /// <summary>Seconds until the next key at a bar value: 0.995 s empty, 0.52 s at 95.</summary>
    public static float SpawnInterval(float danceValue) => 1f - (danceValue + 1f) / 200f;

    /// <summary>What one hit pays at the bar value after the hit.</summary>
    public static int HitPay(float danceValueAfterHit) => (int)(danceValueAfterHit * HitPayShare);

    /// <summary>The pass time lies inside the hit window.</summary>
    public static bool InWindow(float t) => t > WindowOpen && t < WindowClose;

    /// <summary>The direction pressed: the one button held alone, else 0 (two at once count as none).</summary>
    public static int Pressed(bool left, bool right, bool down, bool up)
    {
        int count = (left ? 1 : 0) + (right ? 1 : 0) + (down ? 1 : 0) + (up ? 1 : 0);
        if (count != 1) return 0;
        return left ? Left : right ? Right : down ? Down : Up;
    }
}
