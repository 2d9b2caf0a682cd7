namespace Kaldrix.Engine.Storage;

/// <summary>
/// The process-wide preference stores. The host opens them once at start-up, ticks them every frame,
/// flushes them on scene change and closes them at exit; game code reads <see cref="Game"/>.
/// </summary>
public static class Preferences
{
    private static PreferenceStores? _current;

    /// <summary>The open stores.</summary>
    /// <exception cref="InvalidOperationException">No stores have been opened yet.</exception>
    public static PreferenceStores Current =>
        _current ?? throw new InvalidOperationException("Preferences are not open yet; call Preferences.Open at start-up.");

    /// <summary>The folder of the open save; null when no stores are open or they live only in memory.</summary>
    public static string? DataDirectory => _current?.DataDirectory;

    /// <summary>Whether stores are open.</summary>
    public static bool IsOpen => _current is not null;

    /// <summary>The game's store.</summary>
    public static PreferenceStore Game => Current.Game;

    /// <summary>The engine's settings store.</summary>
    public static PreferenceStore Engine => Current.Engine;

    /// <summary>
    /// Opens the stores in the data directory resolved from <paramref name="dataDirectoryOverride"/> (the
    /// --data-dir setting) and the environment; see <see cref="StoragePaths.ResolveDataDirectory(string?)"/>.
    /// Any stores open before are saved first.
    /// </summary>
    public static PreferenceStores Open(string? dataDirectoryOverride = null) =>
        Use(PreferenceStores.Open(StoragePaths.ResolveDataDirectory(dataDirectoryOverride)));

    /// <summary>Makes <paramref name="stores"/> the current stores (a temp directory or in-memory stores in tests).</summary>
    public static PreferenceStores Use(PreferenceStores stores)
    {
        ArgumentNullException.ThrowIfNull(stores);
        if (_current is not null && !ReferenceEquals(_current, stores))
        {
            _current.Flush();
        }

        _current = stores;
        return stores;
    }

    /// <summary>Frame hook; does nothing before the stores are open.</summary>
    public static void Tick(double realTimeNow) => _current?.Tick(realTimeNow);

    /// <summary>Saves both stores now; does nothing before they are open.</summary>
    public static void Flush() => _current?.Flush();

    /// <summary>Erases the game's and the engine's store at the same moment.</summary>
    public static void DeleteAllBoth() => Current.DeleteAllBoth();

    /// <summary>Saves and forgets the current stores (exit).</summary>
    public static void Close()
    {
        _current?.Dispose();
        _current = null;
    }
}
