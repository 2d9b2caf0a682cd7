/*
 * Holds the raw values of cars.json between deserialising and checking. CarsFile lists the
 * CarEntry objects, each with nested handling, scales and style entries; CarCatalogue reads them,
 * reports faults and copies the values into the immutable CarInfo records. No rule is enforced
 * here, so a value may be absent or out of range.
 */
namespace Kaldrix.Content.Data;

// The shape of cars.json as written; nullable so that a missing field can be named.
internal sealed class CarsFile
{
    /// <summary>
    /// Null means the list is missing and stops loading at once; an empty list goes on and fails
    /// the count check instead.
    /// </summary>
    public List<CarEntry>? Cars { get; set; }
}

internal sealed class CarEntry
{
    public string? VehicleId { get; set; }
    public string? VehicleName { get; set; }
    public string? Maker { get; set; }
    public string? Family { get; set; }
    public float? Length { get; set; }
    public float? Width { get; set; }
    public float? Height { get; set; }
    public float? Wheelbase { get; set; }
    public float? Track { get; set; }
    public float? WheelRadius { get; set; }
    public float? RideHeight { get; set; }
    public float? FrontOverhang { get; set; }
    public float? Mass { get; set; }
    public int? CarPower { get; set; }
    public int? Price { get; set; }
    /// <summary>
    /// Null is accepted and read as false.
    /// </summary>
    public bool? Owned { get; set; }
    public string? Colour { get; set; }
    public HandlingEntry? Handling { get; set; }
    /// <summary>
    /// Null is a fault, but an empty list is valid and means no capabilities.
    /// </summary>
    public List<string>? Flags { get; set; }
    public ScalesEntry? Scales { get; set; }
    public StyleEntry? Style { get; set; }
}

internal sealed class HandlingEntry
{
    public float? TyreGrip { get; set; }
    public float? BrakeTorque { get; set; }
    public float? FrontWeight { get; set; }
    public float? ComHeight { get; set; }
    public float? Spring { get; set; }
    public float? Damper { get; set; }
}

internal sealed class ScalesEntry
{
    /// <summary>
    /// Must agree with WheelRadius to within 5%, so change the two together.
    /// </summary>
    public float? Wheel { get; set; }
    public float? Spoiler { get; set; }
    public float? Roof { get; set; }
    public float? Hood { get; set; }
}

internal sealed class StyleEntry
{
    public float? NoseDrop { get; set; }
    public float? CabinStart { get; set; }
    public float? CabinLength { get; set; }
    public float? RoofRake { get; set; }
    public float? BeltLine { get; set; }
    public float? Tumblehome { get; set; }
    public float? ArchFlare { get; set; }
    public string? Lamps { get; set; }
    public string? Grille { get; set; }
    /// <summary>
    /// Null is read as no details.
    /// </summary>
    public List<string>? Details { get; set; }
}
