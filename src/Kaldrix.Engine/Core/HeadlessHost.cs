namespace Kaldrix.Engine;

/// <summary>
/// A game with no window, no sound and a clock that advances exactly one frame per call, so any scene
/// runs in tests frame by frame and the same way every time.
/// </summary>
public static class HeadlessHost
{
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    public static GameHost Create()
    {
        var host = new GameHost(new ManualClock());
        host.SceneManager.SliceBudgetSeconds = 0;
        return host;
    }

    /// <summary>Advances the clock by one frame and runs it.</summary>
    public static void Step(this GameHost host, double frameSeconds = DefaultFrameSeconds)
    {
        if (host.Clock is not ManualClock clock) throw new InvalidOperationException("Only a host with a manual clock can be stepped.");
        clock.Advance(frameSeconds);
        host.RunFrame();
    }

    public static void StepFrames(this GameHost host, int frames, double frameSeconds = DefaultFrameSeconds)
    {
        for (int i = 0; i < frames; i++) host.Step(frameSeconds);
    }

    /// <summary>Runs frames until game time has advanced by <paramref name="seconds"/> (or real time, when paused).</summary>
    public static void StepSeconds(this GameHost host, double seconds, double frameSeconds = DefaultFrameSeconds)
    {
        int frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-9);
        host.StepFrames(frames, frameSeconds);
    }

    /// <summary>Steps until the condition holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public static bool StepUntil(this GameHost host, Func<bool> condition, int maxFrames = 10_000, double frameSeconds = DefaultFrameSeconds)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            host.Step(frameSeconds);
        }
        return condition();
    }
}
