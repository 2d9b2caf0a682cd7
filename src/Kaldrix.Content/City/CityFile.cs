/*
 * Mirrors the layout of the city JSON with nullable properties, so a field left out reads as null
 * and not as zero or false. CityLibrary.Read walks these entries, reports what is missing or out
 * of range, fills in defaults for some optional fields and copies the result into a CityInfo. No
 * checks happen here, so values must not be used before that step.
 */
using Kaldrix.Content.Data;

namespace Kaldrix.Content.City;

/// <summary>The shape of content/city.json as written; <see cref="CityLibrary"/> checks it into a <see cref="CityInfo"/>.</summary>
internal sealed class CityFile
{
    public int? Seed { get; set; }
    public List<float>? StreetsX { get; set; }
    public List<float>? StreetsZ { get; set; }
    public float? NodeSpacing { get; set; }
    public float? CornerRadius { get; set; }
    public float? TwoWayHalfWidth { get; set; }
    public float? OneWayHalfWidth { get; set; }
    public float? ParkingWidth { get; set; }
    public float? SidewalkWidth { get; set; }
    public float? KerbHeight { get; set; }
    public float? GreenTime { get; set; }
    public float? BorderWidth { get; set; }
    public List<OneWayEntry>? OneWay { get; set; }
    public List<string>? Parking { get; set; }
    public List<BlockEntry>? Blocks { get; set; }
    public List<SpotEntry>? Starts { get; set; }
    public List<SpotEntry>? SpeedCameras { get; set; }
    public List<SpotEntry>? DriftZones { get; set; }
    public List<SpotEntry>? Drift360Zones { get; set; }
    public List<SpotEntry>? TargetPoints { get; set; }
    public List<SpotEntry>? Thieves { get; set; }
    public List<SpotEntry>? Places { get; set; }
    public List<SpotEntry>? Police { get; set; }
    /// <summary>
    /// Keyed by the CityVariant name, such as "Night"; a missing variant and an unknown key are
    /// both reported.
    /// </summary>
    public Dictionary<string, VariantEntry>? Variants { get; set; }
}

internal sealed class OneWayEntry
{
    public string? Street { get; set; }
    public bool? Forward { get; set; }
}

internal sealed class BlockEntry
{
    /// <summary>
    /// Grid indices [i, j]. Five x streets enclose four blocks, so i then runs 0..3.
    /// </summary>
    public int[]? Block { get; set; }
    public string? Kind { get; set; }
}

/// <summary>A place on a street: which street, which stretch between junctions, how far along it (0..1) and which side.</summary>
internal sealed class SpotEntry
{
    public string? Street { get; set; }
    public int? Segment { get; set; }
    /// <summary>
    /// Null becomes 0.5, the middle of the stretch; accepted values run from 0.1 to 0.9.
    /// </summary>
    public float? At { get; set; }
    public int? Side { get; set; }
}

internal sealed class VariantEntry
{
    public AtmosphereEntry? Atmosphere { get; set; }
    public string? Weather { get; set; }
    public float? LitWindows { get; set; }
    public bool? Wet { get; set; }
    public bool? Snow { get; set; }
}
