namespace Kaldrix.Online.Laps;

/// <summary>A ghost (one car's best lap) or a replay (a whole run of every car).</summary>
public enum RecordingKind : byte
{
    Ghost = 1,
    Replay = 2,
}

/// <summary>
/// A recording of a Drift or Race run on one track: one car for a ghost, every car for a replay. Times
/// are seconds since the recording began; samples are taken every <see cref="SampleInterval"/>.
/// </summary>
public sealed class LapRecording
{
    /// <summary>Samples a second of every recording this game writes.</summary>
    public const int DefaultSampleRate = 25;

    public RecordingKind Kind { get; init; } = RecordingKind.Ghost;

    /// <summary>Build index of the track's scene.</summary>
    public int Scene { get; init; }

    /// <summary>"Drift" or "Race".</summary>
    public string Mode { get; init; } = "Race";

    public int SampleRate { get; init; } = DefaultSampleRate;

    public float SampleInterval => 1f / SampleRate;

    /// <summary>The lap time a ghost claims, seconds; 0 for a replay. Set again when a lap buffer is reused.</summary>
    public float LapTime { get; set; }

    /// <summary>The recorded cars; a ghost has exactly one, a replay lists the player's car last.</summary>
    public List<CarRecording> Cars { get; init; } = [];
}
