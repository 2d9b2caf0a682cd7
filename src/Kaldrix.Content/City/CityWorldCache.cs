using System.Collections.Concurrent;
using Kaldrix.Content.Models;

namespace Kaldrix.Content.City;

/// <summary>Generated city parts kept for the rest of the run, so loading a variant again costs only object creation.</summary>
public static class CityWorldCache
{
    private static readonly ConcurrentDictionary<(CityVariant Variant, string Step), ModelNode> Parts = new();

    public static ModelNode Get(CityWorldGenerator generator, string step, Func<ModelNode> make) =>
        Parts.GetOrAdd((generator.Variant.Variant, step), _ => make());

    public static void Clear() => Parts.Clear();
}
