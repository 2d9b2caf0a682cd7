using System.Diagnostics;
using Kaldrix.Content.Cars;
using Kaldrix.Content.Data;
using Kaldrix.Content.Tracks;
using Kaldrix.Engine;

namespace Kaldrix.Content;

/// <summary>
/// The figures behind `kaldrix --bench content`: how long reading the data takes, how long each track
/// scene takes to build from nothing (generation, objects and colliders, on this thread) and again from
/// the run's cache, and how long all cars take. The first scene of a run also pays for compiling the code.
/// </summary>
public static class ContentBench
{
    public sealed record Result(string Item, double FirstMs, double CachedMs);

    /// <summary>Any track scene should be ready within this many milliseconds on one core.</summary>
    public const double TargetSceneMs = 1500;

    public static IReadOnlyList<Result> Run(TextWriter output)
    {
        var results = new List<Result>();
        var sw = Stopwatch.StartNew();
        ContentLibrary.Reset();
        _ = ContentLibrary.Cars;
        _ = ContentLibrary.Parts;
        _ = ContentLibrary.Tracks;
        results.Add(new Result("data files", sw.Elapsed.TotalMilliseconds, 0));
        output.WriteLine($"{"data files (read and validate)",-34} {sw.Elapsed.TotalMilliseconds,8:0} ms");

        TrackWorldCache.Clear();
        double warm = BuildScene(TrackCatalogue.FirstScene);
        output.WriteLine($"{"first scene of the run (with JIT)",-34} {warm,8:0} ms");
        foreach (var plan in ContentLibrary.Tracks.Plans)
        {
            TrackWorldCache.Clear();
            double first = BuildScene(plan.Info.Scene);
            double cached = BuildScene(plan.Info.Scene);
            results.Add(new Result(plan.Info.Id, first, cached));
            output.WriteLine($"{"scene " + plan.Info.Scene + " " + plan.Info.Id,-34} {first,8:0} ms   cached {cached,6:0} ms");
        }

        double worst = results.Skip(1).Max(r => r.FirstMs);
        output.WriteLine($"slowest track scene from nothing: {worst:0} ms (target under {TargetSceneMs:0} ms on one core): {(worst < TargetSceneMs ? "met" : "MISSED")}");

        CarModelFactory.Clear();
        sw.Restart();
        _ = CarAssets.Shared;
        double assets = sw.Elapsed.TotalMilliseconds;
        output.WriteLine($"{"shared car assets",-34} {assets,8:0} ms");
        var host = HeadlessHost.Create();
        host.MakeCurrent();
        sw.Restart();
        for (int i = 0; i < CarCatalogue.CarCount; i++) CarModelFactory.Model(i);
        double models = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        for (int i = 0; i < CarCatalogue.CarCount; i++) CarModelFactory.Create(i);
        double objects = sw.Elapsed.TotalMilliseconds;
        results.Add(new Result("all cars", assets + models, objects));
        output.WriteLine($"{"all 35 car models",-34} {models,8:0} ms   objects {objects,6:0} ms");
        return results;
    }

    private static double BuildScene(int scene)
    {
        var host = HeadlessHost.Create();
        host.MakeCurrent();
        ContentScenes.RegisterAll(host.SceneManager);
        var sw = Stopwatch.StartNew();
        host.SceneManager.LoadSceneNow(scene);
        return sw.Elapsed.TotalMilliseconds;
    }
}
