using Kaldrix.Engine.Diagnostics;

namespace Kaldrix.Engine.Storage;

/// <summary>Where the game keeps its files, and the names of the preference files inside that folder.</summary>
public static class StoragePaths
{
    /// <summary>Environment variable that points the game at another data directory.</summary>
    public const string DataDirectoryVariable = "KALDRIX_DATA_DIR";

    /// <summary>Folder created under the XDG data directory.</summary>
    public const string AppFolderName = "kaldrix";

    /// <summary>File of the game's own preferences.</summary>
    public const string GameStoreFileName = "prefs.bin";

    /// <summary>File of the engine's settings (quality, window).</summary>
    public const string EngineStoreFileName = "engine-settings.bin";

    /// <summary>
    /// The data directory: <paramref name="explicitDirectory"/> (the --data-dir setting) if given, else
    /// $KALDRIX_DATA_DIR, else $XDG_DATA_HOME/kaldrix, else ~/.local/share/kaldrix.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="explicitDirectory"/> is not a usable path.</exception>
    public static string ResolveDataDirectory(string? explicitDirectory = null) =>
        ResolveDataDirectory(explicitDirectory, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// <see cref="ResolveDataDirectory(string?)"/> with the environment and home directory given, for hosts
    /// and tests that must not depend on the real ones.
    /// </summary>
    public static string ResolveDataDirectory(string? explicitDirectory, Func<string, string?> environment, string homeDirectory)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(explicitDirectory))
        {
            if (!TryFullPath(explicitDirectory, out string full))
            {
                throw new ArgumentException($"The data directory '{explicitDirectory}' is not a valid path.", nameof(explicitDirectory));
            }

            return full;
        }

        string? fromVariable = environment(DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable))
        {
            if (TryFullPath(fromVariable, out string full))
            {
                return full;
            }

            Log.Warning($"Storage: ignoring {DataDirectoryVariable}='{fromVariable}', which is not a valid path.");
        }

        // The XDG rules say a relative path in these variables is invalid and must be ignored.
        string? xdgDataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)
            && TryFullPath(Path.Combine(xdgDataHome, AppFolderName), out string xdg))
        {
            return xdg;
        }

        if (string.IsNullOrWhiteSpace(homeDirectory) || !Path.IsPathFullyQualified(homeDirectory))
        {
            string fallback = Path.Combine(Path.GetTempPath(), AppFolderName);
            Log.Warning($"Storage: no home directory; keeping data in '{fallback}'.");
            return fallback;
        }

        return Path.GetFullPath(Path.Combine(homeDirectory, ".local", "share", AppFolderName));
    }

    /// <summary>Path of the game's preference file in <paramref name="dataDirectory"/>.</summary>
    public static string GameStorePath(string dataDirectory) => Path.Combine(dataDirectory, GameStoreFileName);

    /// <summary>Path of the engine's settings file in <paramref name="dataDirectory"/>.</summary>
    public static string EngineStorePath(string dataDirectory) => Path.Combine(dataDirectory, EngineStoreFileName);

    private static bool TryFullPath(string path, out string full)
    {
        full = "";
        if (path.Contains('\0'))
        {
            return false;
        }

        try
        {
            full = Path.GetFullPath(path);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
