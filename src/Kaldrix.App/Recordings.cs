using System.Globalization;
using Kaldrix.Game.Replays;
using Kaldrix.Online.Laps;

namespace Kaldrix.App;

/// <summary>The command line's ghost and replay files, read and checked before anything starts.</summary>
public static class Recordings
{
    /// <summary>
    /// Reads --ghost and --replay; a replay also chooses the scene and mode it was driven in. False with
    /// the reason when a file is missing, damaged or of the wrong kind.
    /// </summary>
    public static bool TryLoad(ref AppOptions options, out string error)
    {
        error = "";
        if (options.Ghost is { } ghostPath)
        {
            var ghost = RecordingFiles.TryRead(ghostPath, RecordingKind.Ghost, out error);
            if (ghost is null) return false;
            GhostDriver.Chosen = ghost;
        }
        if (options.Replay is { } replayPath)
        {
            var replay = RecordingFiles.TryRead(replayPath, RecordingKind.Replay, out error);
            if (replay is null) return false;
            ReplayDirector.Pending = replay;
            ReplayDirector.QuitAtEnd = options.Headless || options.FrameLimit is null;
            if (options.ReplayCamera is { } camera) ReplayDirector.StartCamera = Enum.Parse<ReplayCamera>(camera);
            if (options.ReplayAt is { } at) ReplayDirector.StartAt = (float)at;
            options = options with { Scene = replay.Scene.ToString(CultureInfo.InvariantCulture), Mode = replay.Mode };
        }
        return true;
    }
}
