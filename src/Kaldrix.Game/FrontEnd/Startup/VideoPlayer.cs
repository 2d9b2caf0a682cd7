using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

namespace Kaldrix.Game.FrontEnd.Startup;

/// <summary>
/// Plays a <see cref="VideoClip"/> into a texture: <see cref="Prepare"/> makes the texture and the first
/// frame over the next frame, <see cref="Play"/> starts it, and it stops by itself at the clip's end.
/// Its sound goes to a target audio source when audio track 0 is enabled.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private bool _preparing;
    private bool _audioTrack;

    public VideoClip? clip { get; set; }
    public bool playOnAwake { get; set; } = true;
    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }

    /// <summary>Seconds played.</summary>
    public float time { get; private set; }

    /// <summary>The texture frames are painted into; made by <see cref="Prepare"/>.</summary>
    public Texture2D? texture { get; private set; }

    /// <summary>Source that plays the clip's sound.</summary>
    public AudioSource? targetAudioSource { get; private set; }

    /// <summary>Raised once when the clip reached its end or was stopped.</summary>
    public event Action<VideoPlayer>? loopPointReached;

    public void EnableAudioTrack(int track, bool enabled)
    {
        if (track == 0) _audioTrack = enabled;
    }

    public void SetTargetAudioSource(int track, AudioSource source)
    {
        if (track == 0) targetAudioSource = source;
    }

    /// <summary>Starts preparing; <see cref="isPrepared"/> turns true on a later frame.</summary>
    public void Prepare()
    {
        if (clip is null || isPrepared) return;
        _preparing = true;
    }

    public void Play()
    {
        if (clip is null) return;
        if (!isPrepared) PrepareNow();
        isPlaying = true;
        if (_audioTrack && targetAudioSource is { } source && clip.Audio is { } audio)
        {
            source.Clip = audio;
            source.Play();
        }
    }

    /// <summary>Ends playback at once (a skipped intro).</summary>
    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        targetAudioSource?.Stop();
        loopPointReached?.Invoke(this);
    }

    protected override void Start()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void Update()
    {
        if (_preparing)
        {
            PrepareNow();
            return;
        }
        if (!isPlaying || clip is null || texture is null) return;
        time += Time.UnscaledDeltaTime;
        if (time >= clip.Length)
        {
            time = clip.Length;
            Stop();
            return;
        }
        clip.Paint(time, texture);
        texture.Apply();
    }

    private void PrepareNow()
    {
        _preparing = false;
        if (clip is null) return;
        texture ??= new Texture2D(clip.Width, clip.Height, clip.Name);
        clip.Paint(0f, texture);
        texture.Apply();
        isPrepared = true;
    }
}
