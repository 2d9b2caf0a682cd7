using Kaldrix.Content.Data;

namespace Kaldrix.Content.City;

/// <summary>The four looks of the FreeStyle city, loaded as scenes of the same names.</summary>
public enum CityVariant
{
    Day,
    Night,
    Rain,
    Snow,
}

/// <summary>What falls from the sky in a variant.</summary>
public enum CityWeather
{
    None,
    Rain,
    Snow,
}

/// <summary>What a block of the grid holds when it is not ordinary buildings.</summary>
public enum BlockKind
{
    Buildings,
    DriftSquare,
    CarPark,
    Park,
    Plaza,
}

/// <summary>A street of the grid: "x2" runs along z at the third x position, "z0" along x at the first z position.</summary>
public readonly record struct StreetId(bool AlongZ, int Index)
{
    /// <summary>"x3" or "z1".</summary>
    public override string ToString() => (AlongZ ? "x" : "z") + Index;

    public static bool TryParse(string? text, out StreetId id)
    {
        id = default;
        if (text is not { Length: >= 2 } || (text[0] != 'x' && text[0] != 'z')) return false;
        if (!int.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i)) return false;
        id = new StreetId(text[0] == 'x', i);
        return true;
    }
}

/// <summary>A place on a street: the stretch between two junctions (0 = lowest), how far along it and on which side (+1 right of the street's forward direction, −1 left, 0 centre).</summary>
public readonly record struct StreetSpot(StreetId Street, int Segment, float At, int Side);

/// <summary>One look of the city: its sky, weather and how many windows are lit.</summary>
public sealed record CityVariantInfo(CityVariant Variant, AtmosphereInfo Atmosphere, CityWeather Weather, float LitWindows, bool Wet, bool Snow);

/// <summary>The city as content/city.json describes it, checked.</summary>
public sealed record CityInfo(
    int Seed,
    IReadOnlyList<float> StreetsX, IReadOnlyList<float> StreetsZ,
    float NodeSpacing, float CornerRadius, float TwoWayHalfWidth, float OneWayHalfWidth,
    float ParkingWidth, float SidewalkWidth, float KerbHeight, float GreenTime, float BorderWidth,
    IReadOnlyDictionary<StreetId, bool> OneWay, IReadOnlySet<StreetId> Parking,
    IReadOnlyDictionary<(int I, int J), BlockKind> Blocks,
    IReadOnlyList<StreetSpot> Starts, IReadOnlyList<StreetSpot> SpeedCameras,
    IReadOnlyList<StreetSpot> DriftZones, IReadOnlyList<StreetSpot> Drift360Zones,
    IReadOnlyList<StreetSpot> TargetPoints, IReadOnlyList<StreetSpot> Thieves,
    IReadOnlyList<StreetSpot> Places, IReadOnlyList<StreetSpot> Police,
    IReadOnlyDictionary<CityVariant, CityVariantInfo> Variants)
{
    public int CountX => StreetsX.Count;
    public int CountZ => StreetsZ.Count;

    /// <summary>The streets of the outer ring, which must be two-way and without one-way traffic.</summary>
    public bool IsRing(StreetId s) => s.Index == 0 || s.Index == (s.AlongZ ? CountX : CountZ) - 1;

    /// <summary>Junctions along a street: a street along z crosses every z street.</summary>
    public int Crossings(StreetId s) => s.AlongZ ? CountZ : CountX;

    public BlockKind BlockAt(int i, int j) => Blocks.TryGetValue((i, j), out var k) ? k : BlockKind.Buildings;
}
