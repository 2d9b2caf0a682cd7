namespace Kaldrix.Engine.Audio;

/// <summary>A bus of the mixer: its own level in decibels, multiplied with its parent's.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's level, clamped to −80…20 dB; −80 dB is silence.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = AudioMixer.ClampDb(value);
    }

    /// <summary>The group's own linear gain.</summary>
    public float Gain => AudioMixer.DbToGain(_volumeDb);

    /// <summary>Linear gain through this group and every parent up to the master.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent) gain *= g.Gain;
            return gain;
        }
    }

    public override string ToString() => Name;
}
