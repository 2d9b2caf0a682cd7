using Kaldrix.Engine;

namespace Kaldrix.Content.Data;

/// <summary>Rim designs; the rim generator draws each differently.</summary>
public enum RimStyle { Spokes, Split, Mesh, Dish, Star, Turbine, Multi, Deep }

/// <summary>One rim model of the shared wheel list.</summary>
public sealed record RimInfo(string Name, RimStyle Style, int Spokes, float SpokeWidth, float Dish, float Twist);

/// <summary>Which attach point a body part goes on.</summary>
public enum AttachmentKind { Spoiler, Roof, Hood }

/// <summary>One spoiler, roof or hood part; style "none" is the empty entry that removes the part.</summary>
public sealed record AttachmentInfo(string Name, AttachmentKind Kind, string Style, float Height, float Length)
{
    public bool IsEmpty => Style == "none";
}

/// <summary>A body pattern texture; "plain" is white so the paint shows unchanged.</summary>
public sealed record PatternInfo(string Name, string Style, Color32 Accent);

/// <summary>A tyre texture.</summary>
public sealed record TyreInfo(string Name, string Style);

/// <summary>A matcap paint with its matching reflection map.</summary>
public sealed record PaintInfo(string Name, string Style, Color32 Tint);

/// <summary>An engine loop for computer and remote cars.</summary>
public sealed record EngineClipInfo(string Name, float Rpm, float Load);

/// <summary>An exhaust sound object with supercharger and turbo children.</summary>
public sealed record ExhaustInfo(string Name, int Cylinders, float Tone, float Rasp);

/// <summary>A decal picture.</summary>
public sealed record DecalInfo(string Name, string Shape, int Variant);

/// <summary>Every shared customisation asset list, read from parts.json and validated.</summary>
public sealed record PartsInfo(
    IReadOnlyList<RimInfo> Rims,
    IReadOnlyList<AttachmentInfo> Spoilers,
    IReadOnlyList<AttachmentInfo> Roofs,
    IReadOnlyList<AttachmentInfo> Hoods,
    IReadOnlyList<PatternInfo> Patterns,
    IReadOnlyList<TyreInfo> Tyres,
    IReadOnlyList<PaintInfo> Paints,
    IReadOnlyList<Color32> RandomColours,
    IReadOnlyList<EngineClipInfo> EngineClips,
    IReadOnlyList<ExhaustInfo> Exhausts,
    IReadOnlyList<DecalInfo> Decals);
