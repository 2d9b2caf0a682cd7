/*
 * Composes the preference key strings for one car up front and keeps them in get-only properties.
 * The CarKeys constructor passes each prefix with the vehicle id through PrefKeys.PerCar, then
 * creates one DecalKeys per decal number, which does the same through PrefKeys.PerDecal. Callers
 * read a property for a per-car key, or go through Decal(n) and then a property for a per-decal
 * key. Nothing here reads or writes the stored values themselves.
 */
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Vehicles;

/// <summary>
/// The per-car and per-decal keys of one <c>vehicleId</c>, built once, so setters that run every frame
/// write without building strings.
/// </summary>
public sealed class CarKeys
{
    public CarKeys(string vehicleId)
    {
        // Runs before any key is composed, so a null id stops construction; an empty string passes
        // this check.
        ArgumentNullException.ThrowIfNull(vehicleId);
        VehicleId = vehicleId;
        // Captures vehicleId, so the assignments below differ only in their prefix. They are all
        // plain strings, so the compiler would not catch a prefix paired with the wrong property.
        string K(string prefix) => PrefKeys.PerCar(prefix, vehicleId);
        BodyColor = K(PrefKeys.BodyColor);
        BodyRef = K(PrefKeys.BodyRef);
        BodyPaint = K(PrefKeys.BodyPaint);
        Pattern = K(PrefKeys.Pattern);
        GlassColor = K(PrefKeys.GlassColor);
        GlassRef = K(PrefKeys.GlassRef);
        RimColor = K(PrefKeys.RimColor);
        RimRef = K(PrefKeys.RimRef);
        RimPaint = K(PrefKeys.RimPaint);
        RimTex = K(PrefKeys.RimTex);
        Wheel = K(PrefKeys.Wheel);
        SmokeColor = K(PrefKeys.SmokeColor);
        SmokeColorRandom = K(PrefKeys.SmokeColorRandom);
        LightColor = K(PrefKeys.LightColor);
        LightTimer = K(PrefKeys.LightTimer);
        LightMode = K(PrefKeys.LightMode);
        LightFlasher = K(PrefKeys.LightFlasher);
        Plate = K(PrefKeys.Plate);
        SupFront = K(PrefKeys.SupFront);
        SupRear = K(PrefKeys.SupRear);
        CamberFront = K(PrefKeys.CamberFront);
        CamberRear = K(PrefKeys.CamberRear);
        DisFront = K(PrefKeys.DisFront);
        DisRear = K(PrefKeys.DisRear);
        Spoiller = K(PrefKeys.Spoiller);
        Roof = K(PrefKeys.Roof);
        Hood = K(PrefKeys.Hood);
        Exhaust = K(PrefKeys.Exhaust);
        ExhaustCharger = K(PrefKeys.ExhaustCharger);
        ExtraSpeed = K(PrefKeys.ExtraSpeed);
        ExtraBrake = K(PrefKeys.ExtraBrake);
        ExtraNitro = K(PrefKeys.ExtraNitro);
        Decals = K(PrefKeys.Decals);
        // Decal numbers start at 1 and array slots at 0, so decal n sits in slot n - 1: with five
        // decals, decal 1 is in slot 0 and decal 5 in slot 4. The loop fills every slot only while
        // FirstDecal is 1; a higher start would leave null entries at the front.
        var decals = new DecalKeys[PrefKeys.MaxDecals];
        for (int n = PrefKeys.FirstDecal; n <= PrefKeys.MaxDecals; n++) decals[n - 1] = new DecalKeys(n, vehicleId);
        _decals = decals;
    }

    private readonly DecalKeys[] _decals;

    /// <summary>
    /// Every key is fixed to this id at construction, so another car needs its own CarKeys.
    /// </summary>
    public string VehicleId { get; }
    public string BodyColor { get; }
    public string BodyRef { get; }
    public string BodyPaint { get; }
    public string Pattern { get; }
    public string GlassColor { get; }
    public string GlassRef { get; }
    public string RimColor { get; }
    public string RimRef { get; }
    public string RimPaint { get; }
    public string RimTex { get; }
    public string Wheel { get; }
    public string SmokeColor { get; }
    public string SmokeColorRandom { get; }
    public string LightColor { get; }
    public string LightTimer { get; }
    public string LightMode { get; }
    public string LightFlasher { get; }
    public string Plate { get; }
    public string SupFront { get; }
    public string SupRear { get; }
    public string CamberFront { get; }
    public string CamberRear { get; }
    public string DisFront { get; }
    public string DisRear { get; }
    public string Spoiller { get; }
    public string Roof { get; }
    public string Hood { get; }
    public string Exhaust { get; }
    public string ExhaustCharger { get; }
    public string ExtraSpeed { get; }
    public string ExtraBrake { get; }
    public string ExtraNitro { get; }
    public string Decals { get; }

    /// <summary>The keys of decal <paramref name="n"/>, 1 to 5.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="n"/> is not 1 to 5.</exception>
    public DecalKeys Decal(int n)
    {
        // Both bounds are checked before indexing, so 0 is reported as a bad n instead of failing
        // as array index -1.
        ArgumentOutOfRangeException.ThrowIfLessThan(n, PrefKeys.FirstDecal);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, PrefKeys.MaxDecals);
        // Returns the instance made in the constructor, so repeated calls allocate nothing.
        return _decals[n - 1];
    }
}

/// <summary>The six keys of one stored decal: decal number + prefix + vehicleId.</summary>
public sealed class DecalKeys
{
    public DecalKeys(int n, string vehicleId)
    {
        Color = PrefKeys.PerDecal(n, PrefKeys.DColor, vehicleId);
        RefStrength = PrefKeys.PerDecal(n, PrefKeys.RefStrength, vehicleId);
        // The property name differs from its prefix here: Picture is built from CurDecals.
        Picture = PrefKeys.PerDecal(n, PrefKeys.CurDecals, vehicleId);
        Position = PrefKeys.PerDecal(n, PrefKeys.DPos, vehicleId);
        Rotation = PrefKeys.PerDecal(n, PrefKeys.DRot, vehicleId);
        Size = PrefKeys.PerDecal(n, PrefKeys.DSize, vehicleId);
    }

    public string Color { get; }
    public string RefStrength { get; }
    public string Picture { get; }
    public string Position { get; }
    public string Rotation { get; }
    public string Size { get; }
}
