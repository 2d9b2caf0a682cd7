using Kaldrix.Engine.Audio;

namespace Kaldrix.Game.Account;

// Menu music: a random clip of the music list, restarted whenever it falls silent at normal speed.
public sealed partial class AccountControl
{
    /// <summary>Level of the music source itself, before the music slider.</summary>
    public const float MusicVolume = 0.7f;

    /// <summary>Menu music clips.</summary>
    public AudioClip[] musicClips = [];

    /// <summary>Plays the menu music.</summary>
    public AudioSource? menuMusic;

    /// <summary>Mixer group of the sounds the car-physics package creates on cars.</summary>
    public AudioMixerGroup? audioMixer;

    /// <summary>Starts a random clip of <see cref="musicClips"/> on <see cref="menuMusic"/>.</summary>
    public void PlayRandomMusic()
    {
        if (menuMusic is null || musicClips.Length == 0) return;
        menuMusic.Clip = musicClips[RandomSource.Next(musicClips.Length)];
        menuMusic.Play();
    }

    /// <summary>
    /// Gives the controller its music source (on the mixer's music group, so the music slider reaches it)
    /// and the game's music tracks, once; <paramref name="enabled"/> switches the source on (the start-up
    /// scene keeps it off until the intro ends).
    /// </summary>
    public AudioSource EnsureMenuMusic(bool enabled)
    {
        if (menuMusic is null)
        {
            var music = GameObject.AddComponent<AudioSource>();
            music.Loop = false;
            music.PlayOnAwake = false;
            music.Enabled = enabled;
            // Under the engines and the effects, as background music sits.
            music.Volume = MusicVolume;
            menuMusic = music;
        }
        else if (enabled && !menuMusic.Enabled) menuMusic.Enabled = true;
        menuMusic.OutputGroup = GameObject.Host?.Audio.Mixer.Music;
        if (musicClips.Length == 0) musicClips = [.. Kaldrix.Content.Audio.MenuMusic.Clips];
        return menuMusic;
    }

    private void StartMenuMusic() => PlayRandomMusic();

    private void KeepMusicPlaying()
    {
        if (menuMusic is not null && !menuMusic.IsPlaying) PlayRandomMusic();
    }
}
