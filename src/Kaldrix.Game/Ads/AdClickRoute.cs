using Kaldrix.Content;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Platform;
using Kaldrix.Game.Platform.HouseAds;

namespace Kaldrix.Game.Ads;

/// <summary>
/// Where a followed house ad takes the player: a car ad to that car in the garage, a map ad to that map
/// in the Drift map list. Ads of other networks go nowhere.
/// </summary>
public static class AdClickRoute
{
    // The mode buttons' number of Drift.
    private const int DriftSelection = 0;

    /// <summary>Opens what <paramref name="info"/> advertised; false when it names nothing of the game.</summary>
    public static bool TryOpen(MainMenu menu, AdInfo info)
    {
        if (info.NetworkName != HouseAdsService.NetworkName) return false;
        string id = info.CreativeId;
        if (id.StartsWith(HouseAdCatalogue.CarPrefix, StringComparison.Ordinal)
            && ContentLibrary.Cars.ById(id[HouseAdCatalogue.CarPrefix.Length..]) is { } car
            && car.Index < menu.vehicleSetting.Count)
        {
            menu.CurrentPanel((int)Panels.SelectVehicle);
            menu.CurrentVehicle(car.Index);
            return true;
        }
        if (id.StartsWith(HouseAdCatalogue.MapPrefix, StringComparison.Ordinal)
            && ContentLibrary.Tracks.ById(id[HouseAdCatalogue.MapPrefix.Length..]) is { } plan
            && plan.Info.MapIndex >= 0 && plan.Info.MapIndex < menu.levelSetting.Count)
        {
            menu.SelectGameMode(DriftSelection);
            menu.ScrollLevelsTo(plan.Info.MapIndex);
            return true;
        }
        return false;
    }
}
