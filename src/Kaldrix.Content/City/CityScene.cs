using Kaldrix.Engine;

namespace Kaldrix.Content.City;

/// <summary>
/// On the root "City" object of a built city: its plan and look, and the objects the FreeStyle level hands
/// to its controllers (start points, objective volumes, the rain), so nothing has to be searched by name.
/// </summary>
public sealed class CityScene : Component
{
    public CityPlan Plan { get; internal set; } = null!;
    public CityVariant Variant { get; internal set; }

    /// <summary>Start places "Start1".."StartN" on the road, in the plan's order.</summary>
    public IReadOnlyList<GameObject> StartPoints { get; internal set; } = Array.Empty<GameObject>();

    public IReadOnlyList<GameObject> PolicePoints { get; internal set; } = Array.Empty<GameObject>();

    /// <summary>The volumes of one group under "Zones" (see <see cref="ZoneGroups"/>), in the plan's order.</summary>
    public IReadOnlyList<GameObject> Zones(string group) => _zones.TryGetValue(group, out var list) ? list : Array.Empty<GameObject>();

    internal readonly Dictionary<string, GameObject[]> _zones = new();

    /// <summary>The falling rain or snow that follows the camera; null in dry weather.</summary>
    public GameObject? Precipitation { get; internal set; }
}
