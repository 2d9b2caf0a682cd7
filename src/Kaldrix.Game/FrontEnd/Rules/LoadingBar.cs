using Kaldrix.Engine;

namespace Kaldrix.Game.FrontEnd;

/// <summary>
/// The loading bar shared by the start-up, menu and level scenes: it shows how much of the new scene is
/// built, and the scene comes in as soon as it is.
/// </summary>
public static class LoadingBar
{
    /// <summary>A load's progress once its scene is built (activation brings it to 1).</summary>
    public const float BuiltProgress = 0.9f;

    /// <summary>The fill for a load at <paramref name="progress"/>: the built share, never going back.</summary>
    public static float Advance(float fill, float progress) => MathF.Max(fill, Mathf.Clamp01(progress / BuiltProgress));

    /// <summary>The new scene may activate once it is built.</summary>
    public static bool AllowsActivation(float progress) => progress >= BuiltProgress;
}
