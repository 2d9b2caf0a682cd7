using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles;

/// <summary>
/// The material step of a wheel change: in the fitted wheel's renderers every material named with
/// "Mat" becomes the rim material, and every material named with "Wheel" (before that replacement)
/// gets the tyre texture.
/// </summary>
public static class WheelMaterials
{
    public const string RimMarker = "Mat";
    public const string TyreMarker = "Wheel";

    public static void Apply(Transform wheelModel, Material? rim, Texture2D? tyre)
    {
        ArgumentNullException.ThrowIfNull(wheelModel);
        foreach (var renderer in wheelModel.GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            var materials = renderer.Materials;
            for (int i = 0; i < materials.Length; i++)
            {
                if (materials[i] is not { } m) continue;
                bool isTyre = m.Name.Contains(TyreMarker, StringComparison.Ordinal);
                if (rim is not null && m.Name.Contains(RimMarker, StringComparison.Ordinal)) materials[i] = rim;
                if (isTyre && tyre is not null)
                {
                    // The model's material is shared with its template; the tyre texture goes on a copy.
                    var tyreMaterial = ReferenceEquals(materials[i], m) ? new Material(m) : materials[i]!;
                    tyreMaterial.MainTexture = tyre;
                    materials[i] = tyreMaterial;
                }
            }
            renderer.Materials = materials;
        }
    }
}
