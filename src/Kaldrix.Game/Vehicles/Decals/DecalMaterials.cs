using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles.Decals;

/// <summary>The material a decal template starts with: car paint drawn over the body, blended.</summary>
public static class DecalMaterials
{
    public const string Name = "Decal";

    public static Material Create(Texture2D? matcap = null)
    {
        var m = new Material(ShaderNames.CarPaint, Name) { RenderQueue = RenderQueue.Decal, MainColor = Color.Black };
        m.SetFloat(MaterialProperty.ReflectionStrength, 0.3f);
        if (matcap is not null) m.SetTexture(MaterialProperty.MatCapLookup, matcap);
        return m;
    }

    /// <summary>An inactive template object carrying a projector with <paramref name="material"/>.</summary>
    public static GameObject Template(Material material)
    {
        var template = new GameObject("DecalTemplate");
        template.SetActive(false);
        template.AddComponent<DecalProjector>().material = material;
        return template;
    }
}
