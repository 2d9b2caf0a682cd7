using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.FrontEnd;

/// <summary>The three stored volumes, their mixer parameters and their first-start values.</summary>
public static class VolumeDefaults
{
    /// <summary>Mixer parameter of the sound effects.</summary>
    public const string SfxParameter = "SFXVol";

    /// <summary>Mixer parameter of the engine sounds.</summary>
    public const string CarParameter = "carVol";

    /// <summary>Mixer parameter of the music.</summary>
    public const string MusicParameter = "musicVol";

    /// <summary>The engine's volume outside the garage: silent.</summary>
    public const float Silent = -80f;

    /// <summary>(store key, mixer parameter, value written when absent).</summary>
    public static readonly (string Key, string Parameter, float Default)[] Table =
    [
        (PrefKeys.AudioValue, SfxParameter, PrefKeys.DefaultAudioValue),
        (PrefKeys.EngineValue, CarParameter, PrefKeys.DefaultEngineValue),
        (PrefKeys.MusicValue, MusicParameter, PrefKeys.DefaultMusicValue),
    ];

    /// <summary>Applies each stored volume through <paramref name="setParameter"/>, writing the default first when a key is absent.</summary>
    public static void Apply(PreferenceStore store, Action<string, float> setParameter)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(setParameter);
        foreach (var (key, parameter, fallback) in Table)
        {
            if (!store.HasKey(key)) store.SetFloat(key, fallback);
            setParameter(parameter, store.GetFloat(key));
        }
    }
}
