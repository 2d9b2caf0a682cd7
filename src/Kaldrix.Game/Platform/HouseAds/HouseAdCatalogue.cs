using System.Globalization;
using Kaldrix.Content;
using Kaldrix.Game.Account;

namespace Kaldrix.Game.Platform.HouseAds;

/// <summary>
/// Chooses what the house ads advertise: cars the player does not own yet and maps still locked, read from
/// the content and the player's progress; when everything is owned, any car.
/// </summary>
public static class HouseAdCatalogue
{
    /// <summary>Creative ids: the prefix, then the car's <c>vehicleId</c> or the map's id.</summary>
    public const string CarPrefix = "car-", MapPrefix = "map-";

    /// <summary>A car or a map for an interstitial.</summary>
    public static HouseAdCreative PickInterstitial(Random random)
    {
        var cars = UnownedCars();
        var maps = LockedMaps();
        int total = cars.Count + maps.Count;
        if (total == 0) return ForCar(random.Next(ContentLibrary.Cars.Cars.Count), random);
        int pick = random.Next(total);
        return pick < cars.Count ? ForCar(cars[pick], random) : ForMap(maps[pick - cars.Count]);
    }

    /// <summary>A car on one of the maps, for a rewarded clip.</summary>
    public static HouseAdCreative PickRewarded(Random random)
    {
        var cars = UnownedCars();
        int car = cars.Count > 0 ? cars[random.Next(cars.Count)] : random.Next(ContentLibrary.Cars.Cars.Count);
        return ForCar(car, random);
    }

    /// <summary>The ad for garage car <paramref name="index"/>, set on a random map.</summary>
    public static HouseAdCreative ForCar(int index, Random random)
    {
        var car = ContentLibrary.Cars[index];
        int track = random.Next(ContentLibrary.Tracks.Tracks.Count);
        string price = car.Price == 0 ? "Free in the garage" : Coins(car.Price) + " coins";
        return new HouseAdCreative(CarPrefix + car.VehicleId, HouseAdSubject.Car, index, track,
            "NEW IN THE GARAGE", car.VehicleName, $"{car.Maker}  ·  power {car.CarPower}  ·  {price}", "SEE IT IN THE GARAGE");
    }

    /// <summary>The ad for map <paramref name="index"/> of the level list.</summary>
    public static HouseAdCreative ForMap(int index)
    {
        var track = ContentLibrary.Tracks.Tracks[index];
        string laps = track.Laps == 1 ? "1 lap" : track.Laps.ToString(CultureInfo.InvariantCulture) + " laps";
        return new HouseAdCreative(MapPrefix + track.Id, HouseAdSubject.Map, -1, index,
            "NEW MAP TO DRIFT", track.DisplayName, $"{laps}  ·  unlock for {Coins(track.Price)} coins", "SEE IT IN THE MAP LIST");
    }

    private static string Coins(int coins) => coins.ToString("N0", CultureInfo.InvariantCulture);

    private static List<int> UnownedCars()
    {
        var owned = AccountControl.instance?.allCars;
        var list = new List<int>();
        var cars = ContentLibrary.Cars.Cars;
        for (int i = 0; i < cars.Count; i++)
            if (!cars[i].StartsOwned && !(owned is not null && i < owned.Length && owned[i])) list.Add(i);
        return list;
    }

    private static List<int> LockedMaps()
    {
        var bought = AccountControl.instance?.allLevels;
        var list = new List<int>();
        var tracks = ContentLibrary.Tracks.Tracks;
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i].Locked && !(bought is not null && i < bought.Length && bought[i])) list.Add(i);
        return list;
    }
}
