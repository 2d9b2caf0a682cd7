namespace Kaldrix.Engine;

/// <summary>Names of the material properties the shaders read.</summary>
public static class MaterialProperty
{
    public const string MainColor = "_Color";
    public const string MainTexture = "_MainTex";
    public const string DiffuseColor = "_DiffuseColor";
    public const string DiffuseMap = "_DiffuseMap";
    public const string ReflectionStrength = "_ReflectionStrength";
    public const string MatCapLookup = "_MatCapLookup";
    public const string ReflectionMap = "_ReflectionMap";
    public const string ShadowTex = "_ShadowTex";

    /// <summary>Strength of the sun's highlight on world surfaces (0 to 1).</summary>
    public const string Glossiness = "_Glossiness";

    /// <summary>Light a surface gives off by itself, added after lighting (neon, lamps).</summary>
    public const string EmissionColor = "_EmissionColor";
}
