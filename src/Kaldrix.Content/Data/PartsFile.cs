/*
 * Mirrors the customisation part lists as they stand in JSON, before any check; PartsLoader turns
 * these entries into the validated records of PartsInfo. Fields are nullable so the loader can
 * tell an absent value from a zero, then either report it or apply a default.
 */
namespace Kaldrix.Content.Data;

// The shape of parts.json as written.
internal sealed class PartsFile
{
    public List<RimEntry>? Rims { get; set; }
    public List<AttachmentEntry>? Spoilers { get; set; }
    public List<AttachmentEntry>? Roofs { get; set; }
    public List<AttachmentEntry>? Hoods { get; set; }
    public List<StyledEntry>? Patterns { get; set; }
    public List<StyledEntry>? Tyres { get; set; }
    public List<StyledEntry>? Paints { get; set; }
    /// <summary>
    /// Hex strings, converted one by one by the loader; a bad one is reported by its position.
    /// </summary>
    public List<string>? RandomColours { get; set; }
    public List<EngineClipEntry>? EngineClips { get; set; }
    public List<ExhaustEntry>? Exhausts { get; set; }
    public List<DecalEntry>? Decals { get; set; }
}

internal sealed class RimEntry
{
    public string? Name { get; set; }
    public string? Style { get; set; }
    public int? Spokes { get; set; }
    public float? SpokeWidth { get; set; }
    public float? Dish { get; set; }
    public float? Twist { get; set; }
}

/// <summary>
/// Shared by spoilers, roofs and hoods. Height and Length may be left out and then count as 0,
/// which suits the "none" entry.
/// </summary>
internal sealed class AttachmentEntry
{
    public string? Name { get; set; }
    public string? Style { get; set; }
    public float? Height { get; set; }
    public float? Length { get; set; }
}

/// <summary>
/// Shared by patterns, tyres and paints. The loader reads Colour for patterns and paints, with
/// white as the default, and does not read it for tyres.
/// </summary>
internal sealed class StyledEntry
{
    public string? Name { get; set; }
    public string? Style { get; set; }
    public string? Colour { get; set; }
}

internal sealed class EngineClipEntry
{
    public string? Name { get; set; }
    public float? Rpm { get; set; }
    public float? Load { get; set; }
}

internal sealed class ExhaustEntry
{
    public string? Name { get; set; }
    public int? Cylinders { get; set; }
    public float? Tone { get; set; }
    public float? Rasp { get; set; }
}

internal sealed class DecalEntry
{
    public string? Name { get; set; }
    public string? Shape { get; set; }
    public int? Variant { get; set; }
}
