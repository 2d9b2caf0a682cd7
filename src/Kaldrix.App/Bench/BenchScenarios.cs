/*
 * Maps each benchmark name, matched with its exact case, to a function that returns an exit code;
 * listing, checking and running all read one table, so a new entry shows up in all three.
 */
namespace Kaldrix.App.Bench;

/// <summary>The named scenarios of <c>kaldrix --bench</c>.</summary>
public static class BenchScenarios
{
    private static readonly Dictionary<string, Func<AppOptions, int>> Scenarios = new(StringComparer.Ordinal)
    {
        ["render"] = RenderBench.Run,
        ["race-frame"] = RenderBench.RunRaceFrame,
        ["race"] = RaceBench.Run,
        ["content"] = static _ => { Kaldrix.Content.ContentBench.Run(Console.Out); return 0; },
        ["cars"] = static _ => { Kaldrix.CarPhysics.CarStepMeasurement.Report(Console.Out); return 0; },
        ["startup"] = StartupBench.Run,
        ["feel"] = FeelBench.Run,
    };

    public static IEnumerable<string> Names => Scenarios.Keys;

    public static bool Exists(string name) => Scenarios.ContainsKey(name);

    /// <summary>
    /// An unknown name throws KeyNotFoundException, so check it with Exists first.
    /// </summary>
    public static int Run(string name, AppOptions options) => Scenarios[name](options);
}
