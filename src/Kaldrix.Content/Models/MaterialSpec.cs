using Kaldrix.Engine;

namespace Kaldrix.Content.Models;

/// <summary>Which of the renderer's shaders a material uses.</summary>
public enum ShaderKind
{
    /// <summary>Matcap car paint: "_DiffuseColor", "_DiffuseMap", "_MatCapLookup", "_ReflectionMap", "_ReflectionStrength".</summary>
    CarPaint,

    /// <summary>Lit world surface with fog: colour and "_DiffuseMap".</summary>
    LitWorld,

    /// <summary>Transparent glass: "_DiffuseColor" with alpha as opacity, "_ReflectionStrength".</summary>
    Glass,

    /// <summary>Unlit colour or texture: sky, lamps, neon, particles.</summary>
    Unlit,
}

/// <summary>
/// A material as content describes it: shader, name, colour and named texture and float properties.
/// The renderer makes its own material from it; names matter ("Glass" marks window materials, "Mat" rim
/// materials and "Wheel" tyre materials).
/// </summary>
public sealed record MaterialSpec(string Name, ShaderKind Shader, Color Colour)
{
    public IReadOnlyDictionary<string, Texture2D> Textures { get; init; } = new Dictionary<string, Texture2D>();
    public IReadOnlyDictionary<string, float> Floats { get; init; } = new Dictionary<string, float>();

    /// <summary>Light the surface gives off on its own (lamps, neon), multiplied into its colour.</summary>
    public float Emission { get; init; }

    public static MaterialSpec Lit(string name, Color colour, Texture2D? map = null) =>
        new(name, ShaderKind.LitWorld, colour)
        {
            Textures = map is null ? new Dictionary<string, Texture2D>() : new Dictionary<string, Texture2D> { ["_DiffuseMap"] = map },
        };

    public static MaterialSpec Glow(string name, Color colour, float emission = 1f, Texture2D? map = null) =>
        new(name, ShaderKind.Unlit, colour)
        {
            Emission = emission,
            Textures = map is null ? new Dictionary<string, Texture2D>() : new Dictionary<string, Texture2D> { ["_DiffuseMap"] = map },
        };
}
