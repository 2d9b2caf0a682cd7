using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.App;

/// <summary>Opens the preference stores for a run, keeps them saved while it goes and closes them at exit.</summary>
public static class GamePreferences
{
    /// <summary>
    /// Opens the stores in the run's data directory, saves them on every scene change, ticks them at the end
    /// of every frame and writes the command line's selections before the first scene reads them.
    /// </summary>
    public static void Open(GameHost host, AppOptions options)
    {
        OpenStores(options);
        host.SceneManager.SceneActivated += static _ => Preferences.Flush();
        var time = host.Time;
        host.AddEndOfFrameHook(() => Preferences.Tick(time.RealtimeSinceStartupAsDouble));
        WriteSelections(Preferences.Game, options);
    }

    private static string? _openFor;

    /// <summary>Opens the stores of the run's data directory, unless they are open for it already.</summary>
    public static void OpenStores(AppOptions options)
    {
        string dir = options.DataDir ?? "";
        if (Preferences.IsOpen && _openFor == dir) return;
        Preferences.Open(options.DataDir);
        _openFor = dir;
    }

    /// <summary>Stores --mode, --car and --level as the menu would have stored them, and --quality as the title screen would.</summary>
    public static void WriteSelections(PreferenceStore store, AppOptions options)
    {
        if (options.Quality is { } quality) store.SetInt(PrefKeys.QualitySettings, quality + 1);
        if (options.Mode is { } mode) store.SetString(PrefKeys.GameMode, mode);
        if (options.Car is { } car) store.SetInt(PrefKeys.CurrentVehicle, car);
        if (options.Level is { } level) store.SetInt(PrefKeys.CurrentLevelNumber, level);
    }

    /// <summary>Saves and closes the stores; safe to call when they were never opened.</summary>
    public static void Close()
    {
        Preferences.Close();
        _openFor = null;
    }
}
