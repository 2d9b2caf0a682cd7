using Kaldrix.CarPhysics;
using Kaldrix.Content.Cars;
using Kaldrix.Engine;
using Kaldrix.Game.Vehicles.Decals;

namespace Kaldrix.Game.Vehicles.Garage;

/// <summary>
/// Fills a scene's <see cref="VPM"/> from the content's shared customisation assets (paints, reflection
/// maps, patterns, tyres, decal pictures, exhausts, the decal template) and the shared parts catalogue
/// with its rims, spoilers, roofs and hoods.
/// </summary>
public static class SharedCarAssets
{
    /// <summary>Creates the scene's holder and returns it; the part templates wait inactive under one object.</summary>
    public static VPM Share()
    {
        var assets = CarAssets.Shared;
        var holder = new GameObject("Shared Car Parts");
        holder.SetActive(false);
        var vpm = new GameObject("VPM").AddComponent<VPM>();
        vpm.CarPaints.AddRange(assets.CarPaints);
        vpm.CarCubePaints.AddRange(assets.CarCubePaints);
        vpm.patterns.AddRange(assets.Patterns);
        vpm.wheelTextures.AddRange(assets.WheelTextures);
        foreach (var sprite in assets.DecalSprites) vpm.decaleSprites.Add(sprite.Texture);
        vpm.randomColors.AddRange(assets.RandomColors);
        vpm.AISounds.AddRange(assets.AISoundClips);
        foreach (var exhaust in assets.Exhausts) vpm.exhausts.Add(exhaust.Instantiate(holder.Transform));
        var template = DecalMaterials.Template(DecalMaterials.Create(assets.CarPaints.Count > 0 ? assets.CarPaints[0] : null));
        template.Transform.SetParent(holder.Transform, false);
        vpm.decalTemplate = template;
        DrivableCars.FillPartsCatalogue(PartsCatalogue.Instance, holder.Transform, assets);
        return vpm;
    }
}
