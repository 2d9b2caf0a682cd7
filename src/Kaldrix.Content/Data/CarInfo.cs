using Kaldrix.Engine;

namespace Kaldrix.Content.Data;

/// <summary>Outer measurements of a car, metres.</summary>
/// <param name="FrontOverhang">Share of the overhangs (length − wheelbase) in front of the front axle.</param>
public sealed record CarDimensions(
    float Length, float Width, float Height, float Wheelbase, float Track,
    float WheelRadius, float RideHeight, float FrontOverhang)
{
    /// <summary>Distance from the body's centre to the front axle along z.</summary>
    public float FrontAxleZ => Length / 2f - (Length - Wheelbase) * FrontOverhang;
    public float RearAxleZ => FrontAxleZ - Wheelbase;
}

/// <summary>Shape and detail choices that make one car of a family look unlike its siblings.</summary>
public sealed record CarStyle(
    float NoseDrop, float CabinStart, float CabinLength, float RoofRake, float BeltLine, float Tumblehome,
    float ArchFlare, LampStyle Lamps, GrilleStyle Grille,
    bool HoodScoop, bool Bullbar, bool RoofRack, bool Ducktail, bool SideSkirts, bool TwinExhaust, bool Louvres);

/// <summary>Which customisation a model supports; each gates a shop category.</summary>
public sealed record CarCapabilities(
    bool HaveBodyColor, bool HavePattern, bool HaveDecals, bool HaveWinColor, bool HaveRimColor,
    bool HaveRim, bool HaveSpoiller, bool HaveRoof, bool HaveHood)
{
    /// <summary>The names used in cars.json, in declaration order.</summary>
    public static readonly string[] Names =
    {
        "haveBodyColor", "havePattern", "haveDecals", "haveWinColor", "haveRimColor",
        "haveRim", "haveSpoiller", "haveRoof", "haveHood",
    };
}

/// <summary>
/// How a car drives besides its engine: its tyres' grip (against the handling preset's), its brakes as
/// built (N·m, before upgrades), the weight on the front axle, the centre-of-mass height (m) and the spring
/// (N/m) and damper (N·s/m) of each corner, matched to its mass.
/// </summary>
public sealed record CarHandling(float TyreGrip, float BrakeTorque, float FrontWeight, float ComHeight, float Spring, float Damper)
{
    public static readonly CarHandling Default = new(1f, 2000f, 0.5f, 0f, 35000f, 3500f);
}

/// <summary>Uniform scales of the parts fitted to a model.</summary>
public sealed record AttachmentScales(float WheelSize, float SpoillerSize, float RoofSize, float HoodSize);

/// <summary>One drivable car as the garage lists it; <see cref="Index"/> is its template number.</summary>
public sealed record CarInfo(
    int Index, string VehicleId, string VehicleName, string Maker, CarFamily Family,
    CarDimensions Dimensions, CarStyle Style, CarCapabilities Capabilities, AttachmentScales Scales,
    int CarPower, int Price, bool StartsOwned, float Mass, Color32 ShowroomColour)
{
    /// <summary>Tyres, brakes, balance and suspension.</summary>
    public CarHandling Handling { get; init; } = CarHandling.Default;

    /// <summary>Network template name: "Car" followed by the 1-based number.</summary>
    public string TemplateName => "Car" + (Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Seed of every random choice made while building this car's model.</summary>
    public int Seed => 7919 * (Index + 1) + 104729;
}
