using System.Collections.Concurrent;
using Kaldrix.Content.Models;

namespace Kaldrix.Content.Tracks;

/// <summary>Generated track worlds kept for the rest of the run, so reloading a level costs only object creation.</summary>
public static class TrackWorldCache
{
    private static readonly ConcurrentDictionary<(string Id, string Step), ModelNode> Parts = new();

    public static ModelNode Get(TrackWorldGenerator generator, string step, Func<ModelNode> make) =>
        Parts.GetOrAdd((generator.Plan.Info.Id, step), _ => make());

    public static void Clear() => Parts.Clear();
}
