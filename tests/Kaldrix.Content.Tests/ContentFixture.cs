/*
 * Gives the tests one way in to the content library's shared catalogues, the raw text of its data
 * files and the scene numbers.
 */
using Kaldrix.Content.Data;

namespace Kaldrix.Content.Tests;

/// <summary>The shipped data files, read once for all tests.</summary>
public static class Shipped
{
    public static CarCatalogue Cars => ContentLibrary.Cars;
    public static PartsInfo Parts => ContentLibrary.Parts;
    public static TrackCatalogue Tracks => ContentLibrary.Tracks;

    public static string ReadFile(string relative) => File.ReadAllText(Path.Combine(ContentPaths.Root, relative));

    /// <summary>
    /// Makes one theory row per scene, counting up from FirstScene.
    /// </summary>
    public static IEnumerable<object[]> Scenes() =>
        Enumerable.Range(TrackCatalogue.FirstScene, TrackCatalogue.TrackCount).Select(s => new object[] { s });
}
