using Kaldrix.Engine.Storage;
using Kaldrix.Online.Laps;

namespace Kaldrix.Game.Replays;

/// <summary>
/// Where ghosts and replays live beside the save (written through <see cref="AtomicFile"/>), and how they
/// are read back and checked.
/// </summary>
public static class RecordingFiles
{
    public const string Extension = ".kdlr";

    /// <summary>The player's best-lap ghost of a track and mode.</summary>
    public static string? GhostPath(int scene, string mode) =>
        Preferences.DataDirectory is { } d ? Path.Combine(d, "ghosts", $"scene-{scene}-{mode.ToLowerInvariant()}{Extension}") : null;

    /// <summary>The last run's replay of a track.</summary>
    public static string? ReplayPath(int scene) =>
        Preferences.DataDirectory is { } d ? Path.Combine(d, "replays", $"scene-{scene}{Extension}") : null;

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
}
