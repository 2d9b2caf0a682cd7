namespace Kaldrix.Game.Platform.HouseAds;

/// <summary>What a house ad advertises.</summary>
public enum HouseAdSubject
{
    Car,
    Map,
}

/// <summary>
/// One house ad: a garage car or a map of the game, with the texts its card shows. <see cref="TrackIndex"/>
/// is the map advertised, or the map a car ad is set on.
/// </summary>
public sealed record HouseAdCreative(string Id, HouseAdSubject Subject, int CarIndex, int TrackIndex,
    string Headline, string Title, string Detail, string CallToAction);
