using Kaldrix.Engine.Audio;

namespace Kaldrix.Game.Account;

// Menu music: a random clip of the music list, restarted whenever it falls silent at normal speed.
public sealed partial class AccountControl
{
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

    private void StartMenuMusic() => PlayRandomMusic();

    private void KeepMusicPlaying()
    {
        if (menuMusic is not null && !menuMusic.IsPlaying) PlayRandomMusic();
    }
}
