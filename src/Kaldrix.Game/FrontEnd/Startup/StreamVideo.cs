/*
 * Runs the intro as one coroutine: set up the player, wait until it is prepared, show its texture,
 * play, then wait for playback to end. Update only stops the player on a key or click; the
 * coroutine then sees isPlaying turn false and calls Finish, so a skip and a natural end share one
 * path.
 */
using System.Collections;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;

namespace Kaldrix.Game.FrontEnd.Startup;

/// <summary>Plays the intro clip, then shows the title screen and lets the menu music start. A key or click skips it.</summary>
public sealed class StreamVideo : Behaviour
{
    public Image? image { get; set; }
    public VideoClip? videoToPlay { get; set; }
    public GameObject? fadeBackground { get; set; }
    public VideoPlayer? videoPlayer { get; set; }
    public AudioSource? audioSource { get; set; }
    public AudioMixer? MasterMixer { get; set; }

    /// <summary>True once the title screen is showing.</summary>
    public bool Finished { get; private set; }

    protected override void Start()
    {
        if (MasterMixer is { } mixer)
            foreach (var (key, parameter, _) in VolumeDefaults.Table)
                mixer.SetFloat(parameter, Preferences.Game.GetFloat(key));
        StartCoroutine(PlayVideo());
    }

    protected override void Update()
    {
        // The isPlaying test means a press while the clip is still being prepared is ignored.
        if (videoPlayer is { isPlaying: true } player && (GameInput.AnyKeyDown || GameInput.GetMouseButtonDown(0))) player.Stop();
    }

    private IEnumerator PlayVideo()
    {
        // Without a player or a clip the title screen must still appear, so Finish runs at once.
        if (videoPlayer is not { } player || videoToPlay is null)
        {
            Finish();
            yield break;
        }

        player.playOnAwake = false;
        if (audioSource is not null)
        {
            audioSource.PlayOnAwake = false;
            audioSource.Pause();
        }
        // Has to come before Prepare, which does nothing while clip is null and would leave the
        // wait for isPrepared endless.
        player.clip = videoToPlay;
        player.EnableAudioTrack(0, true);
        // Play looks at the track flag and the source only when it is called, so both are set
        // before it.
        if (audioSource is not null) player.SetTargetAudioSource(0, audioSource);
        player.Prepare();

        while (!player.isPrepared) yield return Wait.Frame;

        // The player's texture is null until preparation has run, hence the wait first.
        if (image is not null && player.texture is { } texture)
        {
            image.Sprite = Sprite.Whole(texture);
            image.Color = Color.White;
        }
        player.Play();

        while (player.isPlaying) yield return Wait.Frame;
        Finish();
    }

    private void Finish()
    {
        fadeBackground?.SetActive(true);
        videoPlayer?.GameObject.SetActive(false);
        if (AccountControl.instance?.menuMusic is { } music) music.Enabled = true;
        Finished = true;
    }
}
