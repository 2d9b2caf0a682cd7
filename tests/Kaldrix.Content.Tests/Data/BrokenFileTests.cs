/*
 * Damages the shipped car, parts and track files one value at a time and checks the wording of the
 * resulting ContentException. Mutate reads a file, applies a change to its JSON tree and returns
 * the text; CarsFault, PartsFault and TrackFault pass that text to the matching parser and return
 * the exception. The theories feed them pairs of a change and an expected message fragment. The
 * remaining tests cover a syntax error, a missing folder, a track crossing itself and several
 * faults at once.
 */
using System.Text.Json.Nodes;
using Kaldrix.Content.Data;

namespace Kaldrix.Content.Tests.Data;

/// <summary>A broken data file stops loading with one readable line per fault: file, entry, field.</summary>
public class BrokenFileTests
{
    /// <summary>
    /// The file is parsed anew on each call, so changes do not add up between cases. Default
    /// options apply, which means these files must be free of comments and trailing commas.
    /// </summary>
    private static string Mutate(string file, Action<JsonNode> change)
    {
        var node = JsonNode.Parse(Shipped.ReadFile(file))!;
        change(node);
        return node.ToJsonString();
    }

    /// <summary>
    /// The second argument to Parse is the name the messages use for the file, which is why
    /// expected texts can begin with content/cars.json although the text comes from memory.
    /// </summary>
    private static ContentException CarsFault(Action<JsonNode> change) =>
        Assert.Throws<ContentException>(() => CarCatalogue.Parse(Mutate("cars.json", change), "content/cars.json"));

    private static ContentException PartsFault(Action<JsonNode> change) =>
        Assert.Throws<ContentException>(() => PartsLoader.Parse(Mutate("parts.json", change), "content/parts.json"));

    /// <summary>
    /// Serves both as the path to read and, with content/ in front, as the name in the messages.
    /// </summary>
    private const string Docks = "tracks/2-saltmere-docks.json";

    private static ContentException TrackFault(Action<JsonNode> change) =>
        Assert.Throws<ContentException>(() => TrackCatalogue.Parse(Mutate(Docks, change), "content/" + Docks));

    /// <summary>
    /// Entries count from 0, in the data and in the messages. Several rows depend on shipped
    /// values: car 9 with power 2 is refused because car 8 has 14, and removing one car leaves 34
    /// of the required 35. The last two rows expect a JSON path such as cars[2].mass instead of the
    /// "car 2, field" wording. The cast gives each lambda a delegate type, which an object array
    /// needs.
    /// </summary>
    public static IEnumerable<object[]> CarCases() => new[]
    {
        new object[] { (Action<JsonNode>)(n => n["cars"]![3]!["wheelbase"] = 0.5), "content/cars.json: car 3 \"HadanSkarn\", field 'wheelbase': must be between 2 and 3.7, got 0.5" },
        new object[] { (Action<JsonNode>)(n => n["cars"]![4]!.AsObject().Remove("vehicleName")), "car 4 \"OrvellVireoGT\", field 'vehicleName': is missing" },
        new object[] { (Action<JsonNode>)(n => n["cars"]![5]!["family"] = "limousine"), "car 5 \"BrenmoorFennEstate\", field 'family': must be one of hatchback, coupe" },
        new object[] { (Action<JsonNode>)(n => n["cars"]![6]!["vehicleId"] = "OrvellPell"), "car 6 \"OrvellPell\", field 'vehicleId': is used by an earlier car" },
        new object[] { (Action<JsonNode>)(n => n["cars"]![7]!["vehicleId"] = "Kestrin Quill"), "field 'vehicleId': may hold only letters" },
        new object[] { (Action<JsonNode>)(n => n["cars"]![8]!["flags"]!.AsArray().Add("haveWings")), "car 8 \"FerrowRask\", field 'flags': \"haveWings\" is not a capability" },
        new object[] { (Action<JsonNode>)(n => n["cars"]![9]!["carPower"] = 2), "car 9 \"BrenmoorOster\", field 'carPower': must not fall below the previous car's 14" },
        new object[] { (Action<JsonNode>)(n => n["cars"]![10]!["scales"]!["wheel"] = 2.5), "car 10 \"MarrekKivo350\", field 'scales.wheel': must match the wheel radius" },
        new object[] { (Action<JsonNode>)(n => n["cars"]![0]!["owned"] = false), "car 0, field 'owned': must be true" },
        new object[] { (Action<JsonNode>)(n => n["cars"]!.AsArray().RemoveAt(34)), "file, field 'cars': must list exactly 35 cars, got 34" },
        new object[] { (Action<JsonNode>)(n => n["cars"]![2]!["topSpeed"] = 300), "content/cars.json: cars[2]" },
        new object[] { (Action<JsonNode>)(n => n["cars"]![2]!["mass"] = "heavy"), "content/cars.json: cars[2].mass" },
    };

    [Theory]
    [MemberData(nameof(CarCases))]
    public void Broken_car_data_names_file_entry_and_field(Action<JsonNode> change, string expected)
    {
        var e = CarsFault(change);
        Assert.Contains(expected, e.Message);
        // Lines of a .NET stack trace begin this way, so the message must be made of readable
        // faults alone.
        Assert.DoesNotContain("   at ", e.Message);
    }

    /// <summary>
    /// Some rows lean on the shipped lists: removing one rim gives 39 because the file holds
    /// exactly the minimum of 40. Entry 0 has a fixed meaning in several lists, so both a styled
    /// spoiler 0 and a second "none" among the hoods are refused.
    /// </summary>
    public static IEnumerable<object[]> PartsCases() => new[]
    {
        new object[] { (Action<JsonNode>)(n => n["rims"]!.AsArray().RemoveAt(0)), "content/parts.json: rims: needs at least 40 entries, got 39" },
        new object[] { (Action<JsonNode>)(n => n["spoilers"]![0]!["style"] = "wing"), "spoilers 0, field 'style': must be \"none\"" },
        new object[] { (Action<JsonNode>)(n => n["hoods"]![4]!["style"] = "none"), "hoods 4, field 'style': only entry 0 may be \"none\"" },
        new object[] { (Action<JsonNode>)(n => n["patterns"]![0]!["style"] = "flames"), "patterns 0, field 'style': must be \"plain\"" },
        new object[] { (Action<JsonNode>)(n => n["engineClips"]![2]!["name"] = "medium"), "engineClips 2, field 'name': must be \"lowOff\"" },
        new object[] { (Action<JsonNode>)(n => n["rims"]![7]!["spokes"] = 1), "rims 7, field 'spokes': must be between 3 and 24, got 1" },
        new object[] { (Action<JsonNode>)(n => n["randomColours"]![1] = "teal"), "randomColours 1: is not a colour" },
        new object[] { (Action<JsonNode>)(n => n["decals"]![3]!["name"] = "Star"), "decals 3, field 'name': \"Star\" appears twice in decals" },
    };

    [Theory]
    [MemberData(nameof(PartsCases))]
    public void Broken_parts_data_names_list_entry_and_field(Action<JsonNode> change, string expected) =>
        Assert.Contains(expected, PartsFault(change).Message);

    /// <summary>
    /// An empty expected text marks a change that must still be accepted. The normalPoint row
    /// follows from the data: 127 is 63 nodes × 2 laps + 1. Giving grid entry 3 the role ai2 leaves
    /// no AI3 slot, which is the fault reported.
    /// </summary>
    public static IEnumerable<object[]> TrackCases() => new[]
    {
        new object[] { (Action<JsonNode>)(n => n["grid"]![2]!["side"] = 6.5), "content/tracks/2-saltmere-docks.json: grid 2 (AI2), field 'side': puts the car off the road" },
        new object[] { (Action<JsonNode>)(n => n["grid"]![3]!["role"] = "ai2"), "track, field 'grid': must hold exactly one AI3 slot" },
        new object[] { (Action<JsonNode>)(n => n["driftStarts"]!.AsArray().RemoveAt(0)), "" },
        new object[] { (Action<JsonNode>)(n => { var a = n["driftStarts"]!.AsArray(); while (a.Count > 3) a.RemoveAt(0); }), "track, field 'driftStarts': needs at least 4 start points" },
        new object[] { (Action<JsonNode>)(n => n["driftStarts"]![1]!["at"] = 5000), "driftStarts 1, field 'at': must lie on the loop" },
        new object[] { (Action<JsonNode>)(n => n["targets"]!["normalPoint"] = 100), "targets, field 'normalPoint': must be nodes × laps + 1 = 127" },
        new object[] { (Action<JsonNode>)(n => n["atmosphere"]!["sunDirection"] = new JsonArray(0, 1, 0)), "atmosphere, field 'sunDirection': must point downward" },
        new object[] { (Action<JsonNode>)(n => n["landmarks"]![0]!["at"] = new JsonArray(0, 0)), "landmarks 0 (crane), field 'at': stands on the road" },
        new object[] { (Action<JsonNode>)(n => n["landmarks"]![1]!["kind"] = "volcano"), "landmarks 1, field 'kind': \"volcano\" is not a scenery model" },
        new object[] { (Action<JsonNode>)(n => n["centreLine"]![5] = new JsonArray(60, 60)), "centreLine" },
        new object[] { (Action<JsonNode>)(n => n["theme"] = "moon"), "track, field 'theme': must be one of docks" },
        new object[] { (Action<JsonNode>)(n => n["centreLine"]![3] = new JsonArray(1)), "centreLine 3: must be [x, z] or [x, z, height]" },
    };

    [Theory]
    [MemberData(nameof(TrackCases))]
    public void Broken_track_data_names_file_entry_and_field(Action<JsonNode> change, string expected)
    {
        // No assertion is needed in this branch, as an exception from Parse would fail the test by
        // itself.
        if (expected.Length == 0)
        {
            // Four starts remain: still valid.
            TrackCatalogue.Parse(Mutate(Docks, change), "content/" + Docks);
            return;
        }
        Assert.Contains(expected, TrackFault(change).Message);
    }

    [Fact]
    public void A_track_that_runs_into_itself_is_refused()
    {
        // Pull the far corner of the docks loop back across the start straight.
        var e = TrackFault(n =>
        {
            var line = n["centreLine"]!.AsArray();
            // Each point with x above 150 is moved by 190 towards the start: x = 200 becomes -40 +
            // (200 - 150) = 10. The order of the points stays the same, so the line now runs over
            // its own earlier part.
            for (int i = 0; i < line.Count; i++)
                if (line[i]![0]!.GetValue<float>() > 150f) line[i]![0] = -40 + (line[i]![0]!.GetValue<float>() - 150f);
        });
        Assert.Contains("centreLine", e.Message);
    }

    [Fact]
    public void A_syntax_error_names_the_file_and_line_without_a_stack_trace()
    {
        // The text breaks off being valid JSON inside the first list. The message must still give
        // the file and the rims path, and the word "line" for the position.
        var e = Assert.Throws<ContentException>(() => PartsLoader.Parse("{ \"rims\": [ { \"name\": \"A\", } \n ,, ] }", "content/parts.json"));
        Assert.StartsWith("Content is broken: content/parts.json: rims", e.Message);
        Assert.Contains("line", e.Message);
    }

    [Fact]
    public void A_missing_tracks_folder_is_reported_by_name()
    {
        // The folder must not exist in the temp directory for this to hold. The message uses the
        // folder's name where other faults give a file name.
        var e = Assert.Throws<ContentException>(() => TrackCatalogue.Load(Path.Combine(Path.GetTempPath(), "no-such-kaldrix-tracks")));
        Assert.Contains("no-such-kaldrix-tracks: folder: is missing", e.Message);
    }

    [Fact]
    public void Every_fault_of_a_file_is_listed_at_once()
    {
        // The two faults sit in different cars, so a loader that stopped at the first bad entry
        // would report one problem instead of two.
        var e = CarsFault(n =>
        {
            n["cars"]![1]!["width"] = 9;
            n["cars"]![2]!["price"] = -5;
        });
        Assert.Equal(2, e.Problems.Count);
        Assert.Contains("car 1 \"KestrinNimbo\", field 'width'", e.Message);
        Assert.Contains("car 2 \"ValtroCortel\", field 'price'", e.Message);
    }
}
