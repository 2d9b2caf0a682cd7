using System.Globalization;

namespace Kaldrix.Game.FrontEnd;

/// <summary>The counting coin text shown after a coin change.</summary>
public static class CoinAnimation
{
    /// <summary>Number of text updates.</summary>
    public const int Steps = 20;

    /// <summary>Real seconds between two updates.</summary>
    public const float StepSeconds = 0.03f;

    /// <summary>The text of update <paramref name="k"/> (1 to <see cref="Steps"/>): coin + integer part of (value / 20 × k).</summary>
    public static string TextAt(int coin, int value, int k)
    {
        float part = value / (float)Steps;
        return (coin + (int)(part * k)).ToString(CultureInfo.InvariantCulture);
    }
}
