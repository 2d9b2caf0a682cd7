namespace Kaldrix.Engine.Storage;

/// <summary>
/// The two preference stores of one run: the game's and the engine's settings, in separate files of one
/// data directory.
/// </summary>
public sealed class PreferenceStores : IDisposable
{
    private PreferenceStores(PreferenceStore game, PreferenceStore engine, string? dataDirectory)
    {
        Game = game;
        Engine = engine;
        DataDirectory = dataDirectory;
    }

    /// <summary>The game's store: settings, progress, customisation, account.</summary>
    public PreferenceStore Game { get; }

    /// <summary>The engine's own settings store (quality, window).</summary>
    public PreferenceStore Engine { get; }

    /// <summary>The folder holding both files, or null for stores in memory.</summary>
    public string? DataDirectory { get; }

    /// <summary>Opens both stores in <paramref name="dataDirectory"/>, creating it if needed.</summary>
    public static PreferenceStores Open(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        string full = Path.GetFullPath(dataDirectory);
        return new PreferenceStores(
            PreferenceStore.Open(StoragePaths.GameStorePath(full)),
            PreferenceStore.Open(StoragePaths.EngineStorePath(full)),
            full);
    }

    /// <summary>Two stores that are never saved, for headless runs and tests.</summary>
    public static PreferenceStores InMemory() => new(PreferenceStore.InMemory(), PreferenceStore.InMemory(), null);

    /// <summary>Frame hook for both stores; see <see cref="PreferenceStore.Tick"/>.</summary>
    public void Tick(double realTimeNow)
    {
        Game.Tick(realTimeNow);
        Engine.Tick(realTimeNow);
    }

    /// <summary>Saves both stores now (scene change, exit). Returns true if both are saved.</summary>
    public bool Flush()
    {
        bool game = Game.Flush();
        bool engine = Engine.Flush();
        return game && engine;
    }

    /// <summary>
    /// Erases both stores together: both are emptied in memory before either is saved, so no read in
    /// between sees one erased and the other not.
    /// </summary>
    public void DeleteAllBoth()
    {
        Game.ClearInMemory();
        Engine.ClearInMemory();
        Flush();
    }

    /// <summary>Saves both stores.</summary>
    public void Dispose() => Flush();
}
