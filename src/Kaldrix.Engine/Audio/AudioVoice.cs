namespace Kaldrix.Engine.Audio;

/// <summary>
/// One sound the backend should be playing this frame, with everything already mixed in: the gain is
/// the source volume × the group chain × the listener volume × distance attenuation. Instances are
/// reused; a backend tells voices apart by <see cref="Id"/>, which is new for each start.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice() { }

    /// <summary>Unique for each start of a sound; a backend keeps its stream per id.</summary>
    public long Id { get; internal set; }
    public AudioSource Source { get; internal set; } = null!;
    public AudioClip Clip { get; internal set; } = null!;
    public bool IsOneShot { get; internal set; }
    public bool Loop { get; internal set; }

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time { get; internal set; }

    /// <summary>Playback rate: 1 is the clip's own pitch.</summary>
    public float Pitch { get; internal set; }

    /// <summary>Final linear gain, 0 for silence.</summary>
    public float Gain { get; internal set; }

    /// <summary>Stereo position, −1 left to 1 right.</summary>
    public float Pan { get; internal set; }

    /// <summary>True while held by a source pause or the listener pause; the position does not advance.</summary>
    public bool Paused { get; internal set; }

    public AudioMixerGroup Group { get; internal set; } = null!;

    internal float VolumeScale;
    internal bool SourcePaused;
    internal bool Fresh;
    internal bool Ended;
}
