/*
 * Turns cars.json into a fixed, checked list of cars that can be looked up by index, id or network
 * template name. Load and Parse both deserialise to a CarsFile and pass it to FromFile, which has
 * ReadCar convert each entry and then applies the rules that span several cars. Faults gather in
 * one shared ProblemList instead of stopping at the first, so an author sees them together. The
 * private constructor runs only after that list has been checked, so a catalogue is built only
 * from data that passed.
 */
using System.Text.RegularExpressions;

namespace Kaldrix.Content.Data;

/// <summary>The 35 cars of the garage in garage order, read from cars.json and validated.</summary>
public sealed partial class CarCatalogue
{
    /// <summary>Templates 0..34 are what the race scene and the network address.</summary>
    public const int CarCount = 35;

    /// <summary>Body families a full garage must show at least.</summary>
    public const int MinimumFamilies = 6;

    /// <summary>Outer radius of a rim model at scale 1; a car's wheel scale is its wheel radius over this.</summary>
    public const float RimModelRadius = 0.22f;

    private readonly Dictionary<string, CarInfo> _byId;

    private CarCatalogue(IReadOnlyList<CarInfo> cars)
    {
        Cars = cars;
        // ToDictionary throws on a repeated key; FromFile has already rejected duplicate ids by
        // the time this runs.
        _byId = cars.ToDictionary(c => c.VehicleId, StringComparer.Ordinal);
    }

    public IReadOnlyList<CarInfo> Cars { get; }

    /// <summary>
    /// The index is the zero-based garage position, 0..34; anything outside throws.
    /// </summary>
    public CarInfo this[int index] => Cars[index];

    /// <summary>
    /// Matches case exactly and gives null for an unknown id.
    /// </summary>
    public CarInfo? ById(string vehicleId) => _byId.GetValueOrDefault(vehicleId);

    /// <summary>The car of a network template name "Car1".."Car35", or null.</summary>
    public CarInfo? ByTemplateName(string name)
    {
        if (!name.StartsWith("Car", StringComparison.Ordinal)) return null;
        // NumberStyles.None accepts digits only, so "Car+5" and "Car 5" fail here.
        if (!int.TryParse(name.AsSpan(3), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number)) return null;
        // Rebuilding the name rejects leading zeros: "Car07" parses to 7 but differs from "Car7",
        // so it gives null. "Car35" passes and gives Cars[34].
        return number >= 1 && number <= Cars.Count && name == "Car" + number ? Cars[number - 1] : null;
    }

    /// <summary>
    /// The file is opened by its real path, while fault messages carry the shorter display path.
    /// </summary>
    public static CarCatalogue Load(string path) =>
        FromFile(JsonFiles.Read<CarsFile>(path, ContentPaths.Display(path)), ContentPaths.Display(path));

    /// <summary>
    /// Applies the same checks as Load to text already in memory; displayName serves only to label
    /// faults.
    /// </summary>
    public static CarCatalogue Parse(string json, string displayName = "cars.json") =>
        FromFile(JsonFiles.Parse<CarsFile>(json, displayName), displayName);

    /// <summary>
    /// The pattern needs at least one character, so FromFile tests the length first and leaves an
    /// empty id to RequireText in ReadCar.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex IdPattern();

    /// <summary>
    /// Checks run in three stages: the list itself, each entry in order, then the garage as a
    /// whole. Only a missing list ends the work early.
    /// </summary>
    private static CarCatalogue FromFile(CarsFile file, string displayName)
    {
        var p = new ProblemList(displayName);
        if (file.Cars is null)
        {
            // Without a list there is nothing to walk, so the fault is thrown at once; the
            // null-forgiving use of file.Cars below relies on that.
            p.Add("file", "cars", "is missing");
            p.ThrowIfAny();
        }
        var entries = file.Cars!;
        // A wrong count is only recorded, so the entries present are still checked and their
        // faults reported in the same run.
        if (entries.Count != CarCount) p.Add("file", "cars", $"must list exactly {CarCount} cars, got {entries.Count}");

        var cars = new List<CarInfo>(entries.Count);
        // Both sets compare ordinally, so ids or names that differ only in case count as
        // different.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // The label carries the index even when the id is missing, so the entry can still be
            // found in the file.
            string entry = e.VehicleId is { Length: > 0 } id ? $"car {i} \"{id}\"" : $"car {i}";
            // ReadCar returns a car even for a faulty entry, which keeps positions in the list
            // equal to the indices in the file.
            var car = ReadCar(p, entry, i, e);
            if (car.VehicleId.Length > 0 && !IdPattern().IsMatch(car.VehicleId))
                p.Add(entry, "vehicleId", "may hold only letters, digits and '_' (it ends every per-car preference key)");
            if (car.VehicleId.Length > 0 && !ids.Add(car.VehicleId)) p.Add(entry, "vehicleId", "is used by an earlier car");
            if (car.VehicleName.Length > 0 && !names.Add(car.VehicleName)) p.Add(entry, "vehicleName", "is used by an earlier car");
            // Equal power is allowed: 40, 40, 38 reports only the third car. The comparison is
            // with the entry just before, not with the highest so far.
            if (i > 0 && cars.Count > 0 && car.CarPower < cars[^1].CarPower)
                p.Add(entry, "carPower", $"must not fall below the previous car's {cars[^1].CarPower}: later cars are faster");
            cars.Add(car);
        }

        if (cars.Count > 0 && !cars[0].StartsOwned) p.Add("car 0", "owned", "must be true: a new player starts with car 0");
        int families = cars.Select(c => c.Family).Distinct().Count();
        // Checked only for a full garage, since a short list would add a misleading family fault
        // to the count fault.
        if (cars.Count == CarCount && families < MinimumFamilies)
            p.Add("file", "family", $"the garage shows {families} body families, at least {MinimumFamilies} are needed");
        p.ThrowIfAny();
        return new CarCatalogue(cars);
    }

    /// <summary>
    /// Converts one entry, adding faults to p and carrying on with substitute values, so its result
    /// may be used only once p is known to be empty.
    /// </summary>
    private static CarInfo ReadCar(ProblemList p, string entry, int index, CarEntry e)
    {
        string id = p.RequireText(entry, "vehicleId", e.VehicleId);
        string name = p.RequireText(entry, "vehicleName", e.VehicleName);
        string maker = p.RequireText(entry, "maker", e.Maker);
        var family = p.Enum<CarFamily>(entry, "family", e.Family);

        float length = p.Range(entry, "length", e.Length, 3.2f, 5.8f);
        float width = p.Range(entry, "width", e.Width, 1.5f, 2.2f);
        float height = p.Range(entry, "height", e.Height, 1.0f, 2.1f);
        float wheelbase = p.Range(entry, "wheelbase", e.Wheelbase, 2.0f, 3.7f);
        float track = p.Range(entry, "track", e.Track, 1.2f, 1.9f);
        float wheelRadius = p.Range(entry, "wheelRadius", e.WheelRadius, 0.26f, 0.46f);
        float rideHeight = p.Range(entry, "rideHeight", e.RideHeight, 0.06f, 0.4f);
        float frontOverhang = p.Range(entry, "frontOverhang", e.FrontOverhang, 0.3f, 0.7f);
        // The two overhangs together must be at least 2.2 wheel radii. A 4.4 m car with 0.33 m
        // wheels allows a wheelbase up to 4.4 - 0.726 = 3.674 m.
        if (wheelbase > length - 2.2f * wheelRadius)
            p.Add(entry, "wheelbase", $"leaves no room for the wheels inside a {length:0.##} m body");
        if (track > width - 0.1f) p.Add(entry, "track", $"must be at least 0.1 m narrower than the width {width:0.##}");

        float mass = p.Range(entry, "mass", e.Mass, 600f, 3500f);
        int power = p.Range(entry, "carPower", e.CarPower, 1, 80);
        int price = p.Range(entry, "price", e.Price, 0, 10_000_000);
        // Ownership is optional: a missing value means the car is not owned and is no fault.
        bool owned = e.Owned ?? false;
        var colour = p.Colour(entry, "colour", e.Colour);

        var flags = new bool[CarCapabilities.Names.Length];
        if (e.Flags is null) p.Add(entry, "flags", "is missing");
        else
            foreach (var f in e.Flags)
            {
                // The position in Names becomes the position in flags, and matching is
                // case-sensitive. Listing a flag twice changes nothing.
                int k = Array.IndexOf(CarCapabilities.Names, f);
                if (k < 0) p.Add(entry, "flags", $"\"{f}\" is not a capability ({string.Join(", ", CarCapabilities.Names)})");
                else flags[k] = true;
            }
        // Arguments are positional, so the order of Names must match the record's parameters;
        // reordering one alone would silently swap capabilities.
        var caps = new CarCapabilities(flags[0], flags[1], flags[2], flags[3], flags[4], flags[5], flags[6], flags[7], flags[8]);

        AttachmentScales scales;
        if (e.Scales is null)
        {
            p.Add(entry, "scales", "is missing");
            // Placeholder that lets the remaining fields be checked; the fault just recorded keeps
            // it out of any catalogue.
            scales = new AttachmentScales(1.5f, 0.8f, 1f, 1f);
        }
        else
        {
            scales = new AttachmentScales(
                p.Range(entry, "scales.wheel", e.Scales.Wheel, 0.5f, 3f),
                p.Range(entry, "scales.spoiler", e.Scales.Spoiler, 0.3f, 2f),
                p.Range(entry, "scales.roof", e.Scales.Roof, 0.3f, 2f),
                p.Range(entry, "scales.hood", e.Scales.Hood, 0.3f, 2f));
            // A 0.33 m wheel needs 0.33 / 0.22 = 1.5, and the 5% tolerance accepts about 1.425 to
            // 1.575.
            float expected = wheelRadius / RimModelRadius;
            if (MathF.Abs(scales.WheelSize - expected) > 0.05f * expected)
                p.Add(entry, "scales.wheel", $"must match the wheel radius: {wheelRadius:0.###} m needs about {expected:0.##}, got {scales.WheelSize:0.##}");
        }

        CarStyle style;
        var s = e.Style;
        if (s is null)
        {
            p.Add(entry, "style", "is missing");
            style = new CarStyle(0.5f, 0.35f, 0.4f, 0.5f, 0.55f, 0.1f, 0f, LampStyle.Round, GrilleStyle.Bars, false, false, false, false, false, false, false);
        }
        else
        {
            // Details are optional, so a missing list counts as empty, unlike flags, which must be
            // present.
            var details = s.Details ?? new List<string>();
            foreach (var d in details)
                if (Array.IndexOf(DetailNames, d) < 0)
                    p.Add(entry, "style.details", $"\"{d}\" is not a detail ({string.Join(", ", DetailNames)})");
            style = new CarStyle(
                p.Range(entry, "style.noseDrop", s.NoseDrop, 0f, 1f),
                p.Range(entry, "style.cabinStart", s.CabinStart, 0.15f, 0.6f),
                p.Range(entry, "style.cabinLength", s.CabinLength, 0.2f, 0.7f),
                p.Range(entry, "style.roofRake", s.RoofRake, 0f, 1f),
                p.Range(entry, "style.beltLine", s.BeltLine, 0.35f, 0.75f),
                p.Range(entry, "style.tumblehome", s.Tumblehome, 0f, 0.3f),
                p.Range(entry, "style.archFlare", s.ArchFlare, 0f, 0.12f),
                p.Enum<LampStyle>(entry, "style.lamps", s.Lamps),
                p.Enum<GrilleStyle>(entry, "style.grille", s.Grille),
                details.Contains("hoodScoop"), details.Contains("bullbar"), details.Contains("roofRack"),
                details.Contains("ducktail"), details.Contains("sideSkirts"), details.Contains("twinExhaust"),
                details.Contains("louvres"));
            // Each value can be in range while the sum is not: 0.5 + 0.5 = 1.0 is reported.
            if (style.CabinStart + style.CabinLength > 0.95f)
                p.Add(entry, "style.cabinLength", "runs past the tail: cabinStart + cabinLength must stay below 0.95");
        }

        var handling = CarHandling.Default;
        if (e.Handling is not { } h)
        {
            p.Add(entry, "handling", "is missing");
        }
        else
        {
            handling = new CarHandling(
                p.Range(entry, "handling.tyreGrip", h.TyreGrip, 0.5f, 1.6f),
                p.Range(entry, "handling.brakeTorque", h.BrakeTorque, 100f, 10000f),
                p.Range(entry, "handling.frontWeight", h.FrontWeight, 0.3f, 0.7f),
                p.Range(entry, "handling.comHeight", h.ComHeight, 0.25f, 1.2f),
                p.Range(entry, "handling.spring", h.Spring, 10000f, 250000f),
                p.Range(entry, "handling.damper", h.Damper, 500f, 25000f));
            // A spring too soft for the car leaves it sitting on its bump stops.
            float sag = mass * 9.81f / 4f / handling.Spring;
            // Sag is a quarter of the car's weight over one corner's spring rate, ignoring
            // frontWeight. For 1400 kg on 35000 N/m that is 3433.5 / 35000, about 98 mm, and it
            // may use at most half the travel.
            if (sag > 0.5f * Kaldrix.CarPhysics.CarSpec.DefaultSuspensionDistance)
                p.Add(entry, "handling.spring", $"lets the {mass:0} kg car sink {sag * 1000:0} mm of its {Kaldrix.CarPhysics.CarSpec.DefaultSuspensionDistance * 1000:0} mm travel at rest");
        }

        // The index comes from the position in the file, so moving an entry changes the car's
        // template name and its model seed.
        return new CarInfo(index, id, name, maker, family,
            new CarDimensions(length, width, height, wheelbase, track, wheelRadius, rideHeight, frontOverhang),
            style, caps, scales, power, price, owned, mass, colour) { Handling = handling };
    }

    /// <summary>Optional body details a car may list under style.details.</summary>
    public static readonly string[] DetailNames = { "hoodScoop", "bullbar", "roofRack", "ducktail", "sideSkirts", "twinExhaust", "louvres" };
}
