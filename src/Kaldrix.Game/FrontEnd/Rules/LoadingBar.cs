using Kaldrix.Engine;

namespace Kaldrix.Game.FrontEnd;

/// <summary>The loading bar shared by the start-up and menu scenes: it runs a little ahead of the load and lets the scene in once it passes it.</summary>
public static class LoadingBar
{
    /// <summary>How far ahead of the load's progress the bar aims.</summary>
    public const float Lead = 0.2f;

    /// <summary>Fill per second at most.</summary>
    public const float Speed = 0.5f;

    /// <summary>The new fill after one frame of <paramref name="deltaTime"/> seconds.</summary>
    public static float Advance(float fill, float progress, float deltaTime)
    {
        float target = progress + Lead;
        return fill < target ? Mathf.MoveTowards(fill, target, Speed * deltaTime) : fill;
    }

    /// <summary>The new scene may activate once the bar is past the load's progress.</summary>
    public static bool AllowsActivation(float fill, float progress) => fill > progress;
}
