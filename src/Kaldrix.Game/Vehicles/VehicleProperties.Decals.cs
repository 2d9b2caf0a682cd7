using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Vehicles.Decals;

namespace Kaldrix.Game.Vehicles;

// Rebuilding the stored decals when a car is created, and the garage's refresh after loading.
public sealed partial class VehicleProperties
{
    /// <summary>
    /// Rebuilds decals 1 to <see cref="currentDecals"/> on the body from their keys; higher numbers left
    /// over from earlier decals are never read. The loader calls it after reading the record.
    /// </summary>
    public void RebuildStoredDecals()
    {
        var target = body ?? Transform;
        if (VPM.manage?.decalTemplate is not { } template) return;
        var store = Preferences.Game;
        var sprites = VPM.manage.decaleSprites;
        int count = Math.Clamp(currentDecals, 0, PlayerData.PrefKeys.MaxDecals);
        for (int n = PlayerData.PrefKeys.FirstDecal; n <= count; n++)
        {
            var keys = RecordKeys.Decal(n);
            var decal = DecalePaint.CreateDecal(template, target);
            var projector = decal.GetComponent<DecalProjector>()!;
            projector.Color = Color.FromVector4(store.GetColor(keys.Color));
            projector.ReflectionStrength = store.GetFloat(keys.RefStrength);
            projector.Picture = VPM.Pick(sprites, store.GetInt(keys.Picture));
            decal.Transform.LocalPosition = store.GetVector3(keys.Position);
            decal.Transform.LocalEulerAngles = store.GetVector3(keys.Rotation);
            var size = store.GetVector2(keys.Size, default);
            projector.aspectRatio = size.X;
            projector.orthographicSize = size.Y;
        }
    }

    /// <summary>In the garage, after loading: the shop's controls follow the record and the painter the decal count.</summary>
    public void RefreshGarageShop()
    {
        if (mainmenu is not { } shop) return;
        shop.CurrentCustomizePanelSet();
        if (shop.decalPaint is { } painter) painter.decaleNum = currentDecals;
    }
}
