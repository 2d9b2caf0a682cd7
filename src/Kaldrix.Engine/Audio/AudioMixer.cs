namespace Kaldrix.Engine.Audio;

/// <summary>
/// The game's mixer: "Master" with the child groups "SFX", "Car" and "Music", and the exposed decibel
/// parameters the settings screens write.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDb = -80f;
    public const float MaxDb = 20f;

    // Exposed parameter name → group it drives.
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly AudioMixerGroup[] _groups;

    internal AudioMixer()
    {
        Master = new AudioMixerGroup("Master", null);
        Sfx = new AudioMixerGroup("SFX", Master);
        Car = new AudioMixerGroup("Car", Master);
        Music = new AudioMixerGroup("Music", Master);
        _groups = [Master, Sfx, Car, Music];
        _exposed["SFXVol"] = Sfx;
        _exposed["carVol"] = Car;
        _exposed["musicVol"] = Music;
    }

    public AudioMixerGroup Master { get; }
    public AudioMixerGroup Sfx { get; }
    public AudioMixerGroup Car { get; }
    public AudioMixerGroup Music { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Sets an exposed parameter in decibels (clamped to −80…20); false when no parameter has that name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!_exposed.TryGetValue(name, out var group)) return false;
        group.VolumeDb = decibels;
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        if (_exposed.TryGetValue(name, out var group))
        {
            decibels = group.VolumeDb;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>Returns an exposed parameter to 0 dB.</summary>
    public bool ClearFloat(string name) => SetFloat(name, 0f);

    /// <summary>The group of that name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (string.Equals(g.Name, name, StringComparison.Ordinal)) return g;
        return null;
    }

    /// <summary>Groups whose name starts with <paramref name="prefix"/>, ignoring case; every group for an empty prefix.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string prefix) =>
        Array.FindAll(_groups, g => g.Name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase));

    internal static float ClampDb(float db) => float.IsNaN(db) ? MinDb : Math.Clamp(db, MinDb, MaxDb);

    /// <summary>Linear gain of a level: 10^(dB/20), and exactly 0 at −80 dB or below.</summary>
    public static float DbToGain(float db) => db <= MinDb || float.IsNaN(db) ? 0f : MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);

    /// <summary>Level of a linear gain, −80 dB for silence.</summary>
    public static float GainToDb(float gain) => gain <= 0f ? MinDb : ClampDb(20f * MathF.Log10(gain));
}
