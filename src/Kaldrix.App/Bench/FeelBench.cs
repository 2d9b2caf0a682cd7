/*
 * Prints handling figures to the console in two stages and then repeats the main ones as JSON. The
 * first stage runs a battery of scripted drivers once and derives the summary, the per-strategy
 * table and the optional per-driver list from that single set of outcomes. The second measures
 * each chosen car twice, with upgrade levels at zero and at full, and collects the rounded results
 * while printing them. Two environment variables change the output: one replaces the whole run
 * with a single traced driver, the other only adds lines.
 */
using System.Globalization;
using System.Text.Json;
using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Content.Cars;
using Kaldrix.Game.Vehicles;

namespace Kaldrix.App.Bench;

/// <summary>
/// How the cars feel, in figures: the drift probe battery on the proving ground's car with the Drift
/// preset (scripted keyboard drivers), then five cars across the line-up on the race preset, stock and
/// fully upgraded. The last line is one JSON object.
/// </summary>
public static class FeelBench
{
    /// <summary>Cars measured: the cheapest, three between, and the top of the line-up.</summary>
    private static readonly int[] LineUp = { 0, 8, 17, 26, 34 };

    /// <summary>
    /// Level passed for all three upgrade arguments of the tuning in the upgraded measurement; the
    /// stock one passes 0 for each.
    /// </summary>
    public const int FullUpgrade = 10;

    public static int Run(AppOptions options)
    {
        // Fixes the decimal point whatever the machine's locale; the trace value below also
        // depends on it, since its fields are split at commas.
        var inv = CultureInfo.InvariantCulture;
        // A non-empty value returns before the battery and the cars, so a traced run prints no
        // JSON line.
        if (Environment.GetEnvironmentVariable("KALDRIX_FEEL_TRACE") is { Length: > 0 } which)
        {
            // speed,hand,strategy,target,throttle: one driver's run, step by step.
            var f = which.Split(',');
            // The first five fields are required, and the strategy must match an enum name in its
            // exact case; a missing or malformed field throws. A sixth number is optional and
            // counts as 0 when left out.
            var d = new ProbeDriver(float.Parse(f[0], inv), float.Parse(f[1], inv), Enum.Parse<ProbeStrategy>(f[2]), float.Parse(f[3], inv), float.Parse(f[4], inv), f.Length > 5 ? float.Parse(f[5], inv) : 0f);
            var o = FeelProbe.RunOne(d, CarSpec.MidClass, CarBehaviors.Drift, Console.Out);
            Console.WriteLine(o);
            return Program.ExitOk;
        }
        var drivers = FeelProbe.Battery();
        var outcomes = FeelProbe.Run(drivers, CarSpec.MidClass, CarBehaviors.Drift);
        var summary = FeelSummary.Of(outcomes);
        Console.WriteLine(string.Create(inv, $"feel: {outcomes.Length} keyboard drivers, Drift preset, proving ground car"));
        Console.WriteLine(string.Create(inv, $"  hold 30-50 deg for 5 s   {summary.HoldFraction:P0}"));
        Console.WriteLine(string.Create(inv, $"  spin                     {summary.SpinFraction:P0}"));
        Console.WriteLine(string.Create(inv, $"  straighten               {summary.StraightenFraction:P0}"));
        Console.WriteLine(string.Create(inv, $"  hands-off longest slide  {summary.HandsOffMaxSlideSeconds:0.0} s (spun {summary.HandsOffSpinFraction:P0}, straightened {summary.HandsOffStraightenFraction:P0})"));
        // The two-part format always shows a sign and multiplies by 100: 0.034 prints as +3.4%,
        // -0.034 as -3.4%.
        Console.WriteLine(string.Create(inv, $"  held slide speed change  {summary.HeldSlideSpeedChange:+0.0%;-0.0%} ({summary.HeldSlides} slides held near 40 deg)"));
        // Groups appear in the order their strategy first occurs in the outcomes, and none is
        // empty, so the average has at least one value.
        foreach (var group in outcomes.GroupBy(o => o.Driver.Strategy))
            Console.WriteLine(string.Create(inv, $"    {group.Key,-26} hold {group.Count(o => o.LongestHoldSeconds >= FeelProbe.HoldSeconds),3}/{group.Count(),-3} spin {group.Count(o => o.Spun),3} straight {group.Count(o => o.Straightened),3}  mean slide {group.Average(o => o.SlideSeconds):0.0} s"));

        // The value is a case-sensitive prefix of strategy names, so one value can list several
        // strategies; the figures above and the JSON stay the same.
        if (Environment.GetEnvironmentVariable("KALDRIX_FEEL_LIST") is { Length: > 0 } list)
            foreach (var o in outcomes.Where(o => o.Driver.Strategy.ToString().StartsWith(list, StringComparison.Ordinal)))
                Console.WriteLine(string.Create(inv, $"    {o.Driver} spun {o.Spun} straight {o.Straightened} slide {o.SlideSeconds:0.0} hold {o.LongestHoldSeconds:0.0} v {o.EntrySpeed:0}->{o.EndSpeed:0}"));
        var cars = new List<object>();
        foreach (int index in LineUp)
        {
            // The line-up holds positions in the content's car list, so reordering that list
            // changes which cars are measured, and a list shorter than 35 entries makes the last
            // index throw.
            var info = ContentLibrary.Cars[index];
            var spec = DrivableCars.Spec(info);
            // The tuning is applied in a callback because it needs the brake torque of the very
            // car being measured.
            var stock = CarMeasurements.Measure(spec, CarBehaviors.SemiArcade, car => EngineTuning.For(info.CarPower, 0, 0, 0, car.stockBrakeTorque).Apply(car));
            var full = CarMeasurements.Measure(spec, CarBehaviors.SemiArcade, car => EngineTuning.For(info.CarPower, FullUpgrade, FullUpgrade, FullUpgrade, car.stockBrakeTorque).Apply(car));
            Console.WriteLine(string.Create(inv, $"  {info.VehicleName,-20} {Line(stock)}"));
            Console.WriteLine(string.Create(inv, $"  {"  full upgrades",-20} {Line(full)}"));
            cars.Add(new Dictionary<string, object>
            {
                ["car"] = info.VehicleName,
                ["price"] = info.Price,
                ["zeroTo100"] = Round(stock.ZeroTo100),
                ["zeroTo200"] = Round(stock.ZeroTo200),
                ["topSpeed"] = Round(stock.TopSpeed),
                ["brake100"] = Round(stock.Brake100),
                ["lateralG"] = Round(stock.LateralG, 3),
                ["upgraded"] = new Dictionary<string, object?>
                {
                    ["zeroTo100"] = Round(full.ZeroTo100),
                    ["zeroTo200"] = Round(full.ZeroTo200),
                    ["topSpeed"] = Round(full.TopSpeed),
                    ["brake100"] = Round(full.Brake100),
                    ["lateralG"] = Round(full.LateralG, 3),
                },
            });
        }

        // Keys here and in the car entries are the names a reader of the output looks up. Figures
        // that can be non-finite must go through Round, because the serializer throws on NaN and
        // infinity by default.
        var json = new Dictionary<string, object>
        {
            ["drivers"] = outcomes.Length,
            ["holdFraction"] = Round(summary.HoldFraction, 3),
            ["spinFraction"] = Round(summary.SpinFraction, 3),
            ["straightenFraction"] = Round(summary.StraightenFraction, 3),
            ["handsOffMaxSlideSeconds"] = Round(summary.HandsOffMaxSlideSeconds),
            ["heldSlideSpeedChange"] = Round(summary.HeldSlideSpeedChange, 3),
            ["cars"] = cars,
        };
        // Default serializer options write no line breaks, which keeps the whole object on the
        // last line.
        Console.WriteLine(JsonSerializer.Serialize(json));
        return Program.ExitOk;
    }

    /// <summary>
    /// Fixed column widths line the stock and upgraded rows up under each other. A speed never
    /// reached shows as NaN here, where the JSON has null.
    /// </summary>
    private static string Line(CarFigures f) => string.Create(CultureInfo.InvariantCulture,
        $"0-100 {f.ZeroTo100,5:0.00} s  0-200 {f.ZeroTo200,5:0.0} s  top {f.TopSpeed,5:0} km/h  100-0 {f.Brake100,4:0.0} m  lateral {f.LateralG:0.00} g");

    /// <summary>NaN (a speed never reached) becomes null in the JSON.</summary>
    private static object Round(float v, int digits = 2) => float.IsFinite(v) ? Math.Round((double)v, digits) : null!;
}
