using Kaldrix.Engine.Storage;
using Kaldrix.Online.Laps;

namespace Kaldrix.Game.Replays;

/// <summary>
/// Where ghosts and replays live beside the save, and how they are written: a temporary file made
/// durable, then renamed over the old one, so a crash leaves either the old file or the new one.
/// </summary>
public static class RecordingFiles
{
    public const string Extension = ".kdlr";

    /// <summary>The data folder of the open save; null when the stores are only in memory.</summary>
    public static string? DataDirectory => Preferences.IsOpen ? Preferences.Current.DataDirectory : null;

    /// <summary>The player's best-lap ghost of a track and mode.</summary>
    public static string? GhostPath(int scene, string mode) =>
        DataDirectory is { } d ? Path.Combine(d, "ghosts", $"scene-{scene}-{mode.ToLowerInvariant()}{Extension}") : null;

    /// <summary>The last run's replay of a track.</summary>
    public static string? ReplayPath(int scene) =>
        DataDirectory is { } d ? Path.Combine(d, "replays", $"scene-{scene}{Extension}") : null;

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> atomically; false (nothing changed) on failure.</summary>
    public static bool TryWriteAtomically(string path, byte[] bytes, out string error)
    {
        string? folder = Path.GetDirectoryName(path);
        string temp = path + ".tmp";
        try
        {
            if (!string.IsNullOrEmpty(folder)) CreatePrivateFolder(folder);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception ignored) when (ignored is IOException or UnauthorizedAccessException) { }
            error = e.Message;
            return false;
        }
    }

    /// <summary>Reads a recording file; null with the reason when it is missing, unreadable or not valid.</summary>
    public static LapRecording? TryRead(string path, RecordingKind kind, out string error)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"There is no file '{path}'.";
                return null;
            }
            int max = kind == RecordingKind.Ghost ? LapRecordingCodec.MaxGhostBytes : LapRecordingCodec.MaxReplayBytes;
            if (info.Length > max)
            {
                error = $"'{path}' is too large for a {(kind == RecordingKind.Ghost ? "ghost" : "replay")} ({info.Length / 1024} KiB; at most {max / 1024} KiB).";
                return null;
            }
            var recording = LapRecordingCodec.TryRead(File.ReadAllBytes(path), kind, out error);
            if (recording is null) error = $"'{path}': {error}";
            return recording;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"'{path}' cannot be read: {e.Message}";
            return null;
        }
    }

    private static void CreatePrivateFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
