/*
 * Converts the parts JSON into a PartsInfo whose list sizes, names, styles and number ranges have
 * been checked. Load and Parse both deserialise through JsonFiles and then enter FromFile, which
 * walks the lists with the generic List helper and passes one ProblemList through each step. A
 * faulty value is recorded and replaced by a usable fallback, so reading goes on and one exception
 * can report many faults. The fallbacks do not escape, because FromFile throws before it builds
 * the result if anything was recorded.
 */
using Kaldrix.Engine;

namespace Kaldrix.Content.Data;

/// <summary>Reads parts.json and checks every list against the sizes the customisation code indexes.</summary>
public static class PartsLoader
{
    /// <summary>Smallest list sizes: random draws and load defaults index up to these.</summary>
    public const int MinRims = 40, MinSpoilers = 10, MinRoofs = 12, MinHoods = 12, MinPatterns = 8,
        MinTyres = 5, MinPaints = 8, MinRandomColours = 1, EngineClipCount = 7, MinExhausts = 6, MinDecals = 24;

    /// <summary>The seven computer-car engine loops in the order the car controller takes them.</summary>
    public static readonly string[] EngineClipNames = { "idle", "low", "lowOff", "medium", "mediumOff", "high", "highOff" };

    /// <summary>
    /// "none" must stay first in the three attachment arrays: Style falls back to element 0, and
    /// AttachmentInfo.IsEmpty compares with this exact text.
    /// </summary>
    public static readonly string[] SpoilerStyles = { "none", "lip", "ducktail", "wing", "gt", "swan", "twin", "whale", "drag", "fin" };
    public static readonly string[] RoofStyles = { "none", "scoop", "rack", "lightbar", "fin", "wing", "vents", "basket", "antenna", "shark", "visor", "rails", "pod" };
    public static readonly string[] HoodStyles = { "none", "scoop", "bulge", "vents", "louvres", "ram", "twinScoop", "panel", "strakes", "blower", "nacaDucts", "cowl", "splitter" };
    /// <summary>
    /// "plain" must stay first: it is the fallback for a bad style, so a misspelt style on pattern
    /// 0 gives one fault and not a second one from the default-map check.
    /// </summary>
    public static readonly string[] PatternStyles = { "plain", "racingStripes", "pinstripe", "checker", "flames", "camo", "carbon", "fade", "tiger", "dots", "sideStripe", "chevrons" };
    public static readonly string[] TyreStyles = { "street", "sport", "slick", "offroad", "whitewall", "rain" };
    public static readonly string[] PaintStyles = { "gloss", "metallic", "pearl", "matte", "chrome", "candy", "satin", "chameleon" };
    public static readonly string[] DecalShapes = { "star", "bolt", "flame", "number", "ring", "arrow", "wing", "heart", "crown", "skull", "stripes", "wave", "diamond", "target", "leaf", "paw", "cross", "sun", "moon", "gear", "crescent", "checkers", "triangle", "hex" };

    /// <summary>
    /// A syntax or type fault throws inside JsonFiles, so the content checks in FromFile run only
    /// on JSON that deserialised.
    /// </summary>
    public static PartsInfo Load(string path) =>
        FromFile(JsonFiles.Read<PartsFile>(path, ContentPaths.Display(path)), ContentPaths.Display(path));

    /// <summary>
    /// Takes the same checks as Load but needs no file on disk; displayName is only used to label
    /// faults.
    /// </summary>
    public static PartsInfo Parse(string json, string displayName = "parts.json") =>
        FromFile(JsonFiles.Parse<PartsFile>(json, displayName), displayName);

    private static PartsInfo FromFile(PartsFile f, string displayName)
    {
        var p = new ProblemList(displayName);
        // Holds keys of the form "list/name", so a name must be unique within its list but may
        // recur in another. Ordinal comparison makes "GT" and "gt" two different names.
        var names = new HashSet<string>(StringComparer.Ordinal);

        // The entry argument is the label List builds, such as "rims 3", so a fault points at the
        // zero-based position in the JSON array.
        var rims = List(p, "rims", f.Rims, MinRims, (e, entry) => new RimInfo(
            Name(p, entry, e.Name, names, "rims"),
            p.Enum<RimStyle>(entry, "style", e.Style),
            p.Range(entry, "spokes", e.Spokes, 3, 24),
            p.Range(entry, "spokeWidth", e.SpokeWidth, 0.05f, 1f),
            p.Range(entry, "dish", e.Dish, 0f, 0.06f),
            p.Range(entry, "twist", e.Twist, -45f, 45f)));

        var spoilers = Attachments(p, "spoilers", f.Spoilers, MinSpoilers, AttachmentKind.Spoiler, SpoilerStyles, names);
        var roofs = Attachments(p, "roofs", f.Roofs, MinRoofs, AttachmentKind.Roof, RoofStyles, names);
        var hoods = Attachments(p, "hoods", f.Hoods, MinHoods, AttachmentKind.Hood, HoodStyles, names);

        var patterns = List(p, "patterns", f.Patterns, MinPatterns, (e, entry) => new PatternInfo(
            Name(p, entry, e.Name, names, "patterns"), Style(p, entry, e.Style, PatternStyles), p.Colour(entry, "colour", e.Colour ?? "#ffffff")));
        // The Count test guards the index, since a missing or empty list has already been reported
        // and comes back empty.
        if (patterns.Count > 0 && patterns[0].Style != "plain") p.Add("patterns 0", "style", "must be \"plain\": pattern 0 is the default body map");

        var tyres = List(p, "tyres", f.Tyres, MinTyres, (e, entry) => new TyreInfo(
            Name(p, entry, e.Name, names, "tyres"), Style(p, entry, e.Style, TyreStyles)));
        var paints = List(p, "paints", f.Paints, MinPaints, (e, entry) => new PaintInfo(
            Name(p, entry, e.Name, names, "paints"), Style(p, entry, e.Style, PaintStyles), p.Colour(entry, "colour", e.Colour ?? "#ffffff")));

        var colours = new List<Color32>();
        if (f.RandomColours is null) p.Add("randomColours", "", "is missing");
        else
        {
            if (f.RandomColours.Count < MinRandomColours) p.Add("randomColours", "", $"needs at least {MinRandomColours} colour");
            // There is no field name here because the element is the colour itself; the label
            // "randomColours 2" says which one.
            for (int i = 0; i < f.RandomColours.Count; i++) colours.Add(p.Colour($"randomColours {i}", "", f.RandomColours[i]));
        }

        // Uses RequireText and not the Name helper: the order check below pins each clip to a
        // distinct name, so a duplicate is caught there.
        var clips = List(p, "engineClips", f.EngineClips, EngineClipCount, (e, entry) => new EngineClipInfo(
            p.RequireText(entry, "name", e.Name), p.Range(entry, "rpm", e.Rpm, 500f, 9000f), p.Range(entry, "load", e.Load, 0f, 1f)));
        // List has already reported too few clips, so together the two checks allow exactly seven.
        if (clips.Count > EngineClipCount) p.Add("engineClips", "", $"must hold exactly {EngineClipCount} clips, got {clips.Count}");
        // Stops at the shorter of the two lengths, so a short or overlong list does not index past
        // either array. Swapping "low" and "lowOff" gives two faults, at positions 1 and 2.
        for (int i = 0; i < Math.Min(clips.Count, EngineClipCount); i++)
            if (clips[i].Name != EngineClipNames[i]) p.Add($"engineClips {i}", "name", $"must be \"{EngineClipNames[i]}\" (clips go in the order {string.Join(", ", EngineClipNames)})");

        var exhausts = List(p, "exhausts", f.Exhausts, MinExhausts, (e, entry) => new ExhaustInfo(
            Name(p, entry, e.Name, names, "exhausts"), p.Range(entry, "cylinders", e.Cylinders, 2, 12),
            p.Range(entry, "tone", e.Tone, 0f, 1f), p.Range(entry, "rasp", e.Rasp, 0f, 1f)));
        // The style helper is reused with the field name "shape", so the message names the key
        // that decals really have.
        var decals = List(p, "decals", f.Decals, MinDecals, (e, entry) => new DecalInfo(
            Name(p, entry, e.Name, names, "decals"), Style(p, entry, e.Shape, DecalShapes, "shape"), p.Range(entry, "variant", e.Variant, 0, 9)));

        // Must come before the result is built: until here the lists may hold fallback values in
        // place of faulty ones.
        p.ThrowIfAny();
        return new PartsInfo(rims, spoilers, roofs, hoods, patterns, tyres, paints, colours, clips, exhausts, decals);
    }

    /// <summary>
    /// Reads one of the three attachment lists, then enforces that entry 0, and no other, is the
    /// empty part. The list name doubles as the fault label and as the prefix for the
    /// duplicate-name check.
    /// </summary>
    private static List<AttachmentInfo> Attachments(ProblemList p, string list, List<AttachmentEntry>? entries, int min,
        AttachmentKind kind, string[] styles, HashSet<string> names)
    {
        // Missing height and length become 0 before Range sees them, so they are optional; a value
        // that is given must still lie within the limits.
        var result = List(p, list, entries, min, (e, entry) => new AttachmentInfo(
            Name(p, entry, e.Name, names, list), kind, Style(p, entry, e.Style, styles),
            p.Range(entry, "height", e.Height ?? 0f, 0f, 1f), p.Range(entry, "length", e.Length ?? 0f, 0f, 2f)));
        // Runs after conversion, on styles that may be fallbacks. A misspelt style on entry 3 has
        // become "none" by now, so it is reported a second time here, while on entry 0 the
        // fallback passes.
        for (int i = 0; i < result.Count; i++)
        {
            if (i == 0 && !result[i].IsEmpty) p.Add($"{list} 0", "style", "must be \"none\": entry 0 removes the part");
            if (i > 0 && result[i].IsEmpty) p.Add($"{list} {i}", "style", "only entry 0 may be \"none\"");
        }
        return result;
    }

    /// <summary>
    /// Converts a list through the read callback, which receives the entry and its label. A missing
    /// list is reported and returned empty, never null, so callers can loop over it without a test.
    /// </summary>
    private static List<TInfo> List<TEntry, TInfo>(ProblemList p, string list, List<TEntry>? entries, int min, Func<TEntry, string, TInfo> read)
    {
        var result = new List<TInfo>();
        if (entries is null) { p.Add(list, "", "is missing"); return result; }
        // Only reports; the entries present are still read, so their own faults appear in the same
        // exception.
        if (entries.Count < min) p.Add(list, "", $"needs at least {min} entries, got {entries.Count}");
        for (int i = 0; i < entries.Count; i++) result.Add(read(entries[i], $"{list} {i}"));
        return result;
    }

    /// <summary>
    /// Returns the name even when it is a duplicate, and "" when it is missing. The empty case
    /// skips the set, so two unnamed entries are not also reported as duplicates.
    /// </summary>
    private static string Name(ProblemList p, string entry, string? name, HashSet<string> names, string list)
    {
        string n = p.RequireText(entry, "name", name);
        if (n.Length > 0 && !names.Add(list + "/" + n)) p.Add(entry, "name", $"\"{n}\" appears twice in {list}");
        return n;
    }

    /// <summary>
    /// Checks a style against its allowed texts. The match is case-sensitive, unlike
    /// ProblemList.Enum, and the value is stored as written. A missing or unknown style yields the
    /// first allowed one, so allowed must not be empty.
    /// </summary>
    private static string Style(ProblemList p, string entry, string? style, string[] allowed, string field = "style")
    {
        if (style is null) { p.Add(entry, field, "is missing"); return allowed[0]; }
        if (Array.IndexOf(allowed, style) < 0) { p.Add(entry, field, $"\"{style}\" is not one of {string.Join(", ", allowed)}"); return allowed[0]; }
        return style;
    }
}
