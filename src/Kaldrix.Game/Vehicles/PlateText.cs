using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles;

/// <summary>The licence plate: holds its text and redraws the plate's picture when the text changes.</summary>
public sealed class PlateText : Behaviour
{
    /// <summary>The text on the plate.</summary>
    public string text = "";

    /// <summary>The plate surface's material; its main texture is the drawn plate.</summary>
    public Material? material;

    private string? _drawn;
    private Texture2D? _picture;

    /// <summary>The plate's picture as last drawn.</summary>
    public Texture2D? Picture => _picture;

    protected override void LateUpdate()
    {
        if (material is null || string.Equals(_drawn, text, StringComparison.Ordinal)) return;
        _drawn = text;
        _picture ??= new Texture2D(PlateFont.PictureWidth, PlateFont.PictureHeight, "Plate") { Repeat = false };
        PlateFont.Draw(_picture, text);
        material.MainTexture = _picture;
    }

    protected override void OnCloned(Component template)
    {
        _drawn = null;
        _picture = null;
        if (material is null) return;
        // The copied renderers still hold the template's material: swap in the copy's own, or the copy
        // would paint a material nothing draws and show the template's never-drawn blank plate. The
        // plate on the other end of the car shows the same picture.
        var shared = material;
        material = new Material(shared);
        var car = Transform.Parent?.GameObject ?? GameObject;
        foreach (var renderer in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var materials = renderer.Materials;
            if (Array.IndexOf(materials, shared) < 0) continue;
            materials = (Material?[])materials.Clone();
            for (int i = 0; i < materials.Length; i++)
                if (ReferenceEquals(materials[i], shared)) materials[i] = material;
            renderer.Materials = materials;
        }
    }
}
