using Kaldrix.Engine;

namespace Kaldrix.Game.Tests.Ads;

internal static class RealTimeSteps
{
    /// <summary>
    /// Steps until <paramref name="condition"/> holds. The house ads paint their pictures on another
    /// thread in real time, while a headless frame takes no time at all, so each frame waits a little.
    /// </summary>
    public static bool StepUntilAnswered(this GameHost host, Func<bool> condition, double seconds = 30)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(2);
            host.Step();
        }
        return condition();
    }
}
