using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles;

/// <summary>How a paint record reaches a car-paint material through the scene's <see cref="VPM"/> lists.</summary>
public static class CarPaint
{
    /// <summary>
    /// Colour, reflection strength and finish <paramref name="paint"/> (matcap and reflection map); a finish
    /// outside the lists keeps the material's own textures.
    /// </summary>
    public static void Apply(Material material, Color color, float reflection, int paint)
    {
        ArgumentNullException.ThrowIfNull(material);
        // The paint program multiplies the main colour into "_DiffuseColor"; the paint lives in the
        // latter alone, so a car looks the same whether the loader or the shop painted it last.
        if (material.MainColor != Color.White) material.MainColor = Color.White;
        material.SetColor(MaterialProperty.DiffuseColor, color);
        material.SetFloat(MaterialProperty.ReflectionStrength, reflection);
        if (VPM.manage is not { } vpm) return;
        if (VPM.Pick(vpm.CarPaints, paint) is { } matcap && !ReferenceEquals(material.GetTexture(MaterialProperty.MatCapLookup), matcap))
            material.SetTexture(MaterialProperty.MatCapLookup, matcap);
        if (VPM.Pick(vpm.CarCubePaints, paint) is { } reflectionMap && !ReferenceEquals(material.GetTexture(MaterialProperty.ReflectionMap), reflectionMap))
            material.SetTexture(MaterialProperty.ReflectionMap, reflectionMap);
    }

    /// <summary>Body pattern <paramref name="pattern"/> as the diffuse map; outside the list the map is cleared.</summary>
    public static void ApplyPattern(Material material, int pattern)
    {
        ArgumentNullException.ThrowIfNull(material);
        var map = VPM.manage is { } vpm ? VPM.Pick(vpm.patterns, pattern) : null;
        if (!ReferenceEquals(material.GetTexture(MaterialProperty.DiffuseMap), map)) material.SetTexture(MaterialProperty.DiffuseMap, map);
    }
}
