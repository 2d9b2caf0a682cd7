/*
 * Holds a track's settings as loose, settable values, the raw counterpart of TrackInfo and its
 * records. TrackFile is the root and reaches the entry types through its lists and its Targets and
 * Atmosphere properties. Every property is nullable, so a value never set stays null and differs
 * from a real 0 or false; nothing here checks ranges or fills defaults.
 */
namespace Kaldrix.Content.Data;

// The shape of one tracks/*.json file as written.
internal sealed class TrackFile
{
    public int? Scene { get; set; }
    public string? Id { get; set; }
    public string? DisplayName { get; set; }
    public string? Theme { get; set; }
    public int? Laps { get; set; }
    public int? Price { get; set; }
    public bool? Locked { get; set; }
    public float? RoadWidth { get; set; }
    public float? KerbWidth { get; set; }
    public float? RunoffWidth { get; set; }
    public string? Runoff { get; set; }
    public string? Barrier { get; set; }
    public float? NodeSpacing { get; set; }
    public int? Seed { get; set; }
    /// <summary>
    /// The type does not enforce a length for each point, while TrackInfo.CentreLine needs three
    /// components.
    /// </summary>
    public List<float[]>? CentreLine { get; set; }
    public List<GridEntry>? Grid { get; set; }
    public List<DriftStartEntry>? DriftStarts { get; set; }
    public TargetsEntry? Targets { get; set; }
    public AtmosphereEntry? Atmosphere { get; set; }
    public List<LandmarkEntry>? Landmarks { get; set; }
}

internal sealed class GridEntry
{
    public string? Role { get; set; }
    public float? Back { get; set; }
    public float? Side { get; set; }
}

internal sealed class DriftStartEntry
{
    public float? At { get; set; }
    public float? Side { get; set; }
}

internal sealed class TargetsEntry
{
    public float? NormalTime { get; set; }
    public float? NormalScore { get; set; }
    public int? NormalPoint { get; set; }
    public int? LevelRank { get; set; }
}

internal sealed class AtmosphereEntry
{
    public string? SkyTop { get; set; }
    public string? SkyHorizon { get; set; }
    public string? Fog { get; set; }
    public float? FogStart { get; set; }
    public float? FogEnd { get; set; }
    public float[]? SunDirection { get; set; }
    public string? Sun { get; set; }
    public string? Ambient { get; set; }
    public string? Ground { get; set; }
    /// <summary>
    /// A colour in AtmosphereInfo, unlike TrackFile.Runoff, which corresponds to a RunoffSurface.
    /// </summary>
    public string? Runoff { get; set; }
    public bool? Night { get; set; }
}

internal sealed class LandmarkEntry
{
    public string? Kind { get; set; }
    /// <summary>
    /// Corresponds to a Vector2, so two components, whereas DriftStartEntry.At is a single distance
    /// along the line.
    /// </summary>
    public float[]? At { get; set; }
    public float? Rotation { get; set; }
    public float? Scale { get; set; }
}
