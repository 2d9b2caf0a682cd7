using Kaldrix.Content.Data;

namespace Kaldrix.Content;

/// <summary>
/// The game's data files, read once per run from the content folder and validated. A broken file throws a
/// <see cref="ContentException"/> whose message names the file, the entry and the field.
/// </summary>
public static class ContentLibrary
{
    private static readonly object Gate = new();
    private static CarCatalogue? _cars;
    private static PartsInfo? _parts;
    private static TrackCatalogue? _tracks;

    public static CarCatalogue Cars
    {
        get { lock (Gate) return _cars ??= CarCatalogue.Load(ContentPaths.Cars); }
    }

    public static PartsInfo Parts
    {
        get { lock (Gate) return _parts ??= PartsLoader.Load(ContentPaths.Parts); }
    }

    public static TrackCatalogue Tracks
    {
        get { lock (Gate) return _tracks ??= TrackCatalogue.Load(ContentPaths.TracksFolder); }
    }

    /// <summary>Reads and checks every data file; call at start-up so a fault shows before any scene is built.</summary>
    /// <returns>Null when all is well, else the message to show.</returns>
    public static string? Validate()
    {
        var problems = new List<ContentProblem>();
        foreach (var load in new Action[] { () => _ = Cars, () => _ = Parts, () => _ = Tracks, () => _ = City.CityLibrary.Plan })
        {
            try { load(); }
            catch (ContentException e) { problems.AddRange(e.Problems); }
        }
        return problems.Count == 0 ? null : new ContentException(problems).Message;
    }

    /// <summary>Reads and checks the data files of another content folder without keeping them.</summary>
    public static string? Validate(string root)
    {
        var problems = new List<ContentProblem>();
        foreach (var load in new Action[]
                 {
                     () => CarCatalogue.Load(Path.Combine(root, "cars.json")),
                     () => PartsLoader.Load(Path.Combine(root, "parts.json")),
                     () => TrackCatalogue.Load(Path.Combine(root, "tracks")),
                     () => City.CityLibrary.Load(Path.Combine(root, "city.json")),
                 })
        {
            try { load(); }
            catch (ContentException e) { problems.AddRange(e.Problems); }
        }
        return problems.Count == 0 ? null : new ContentException(problems).Message;
    }

    /// <summary>Forgets what was read, so the next use reads the files again (tests and tools).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            _cars = null;
            _parts = null;
            _tracks = null;
        }
    }
}
