namespace Kaldrix.Engine.Audio;

/// <summary>
/// Plays clips through a mixer group. The audio model advances playback by real frame time × pitch;
/// a non-looping sound stops at its end. <see cref="PlayOneShot"/> sounds overlap the main clip.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _pitch = 1f;
    private float _volume = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _panStereo;
    internal AudioVoice? MainVoice;
    private float _pausedTime;
    private bool _paused;

    /// <summary>The main clip; changing it stops what is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>Playback rate, 0 to 3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    public bool Mute { get; set; }

    /// <summary>0 plays flat (2D), 1 fully positioned (3D).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>Stereo position of the flat part, −1 left to 1 right.</summary>
    public float PanStereo
    {
        get => _panStereo;
        set => _panStereo = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>Within this distance (metres) the sound is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Beyond this distance (metres) the sound stops fading (logarithmic) or is silent (linear).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 500f;
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>The mixer group it plays into; null means the master group.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Starts the clip when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Keeps playing while the listener is paused (interface sounds on the pause screen).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Plays at its own level whatever the listener volume.</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>True while the main clip plays (also while the listener is paused); false when paused or stopped.</summary>
    public bool IsPlaying => MainVoice is not null && !_paused;

    /// <summary>Position of the main clip in seconds; setting it seeks.</summary>
    public float Time
    {
        get => MainVoice?.Time ?? (_paused ? _pausedTime : 0f);
        set
        {
            float t = _clip is null || !float.IsFinite(value) ? 0f : Math.Clamp(value, 0f, _clip.Length);
            if (MainVoice is not null) MainVoice.Time = t;
            else _pausedTime = t;
        }
    }

    /// <summary>Starts the main clip from the beginning.</summary>
    public void Play()
    {
        var audio = GameObject.Host?.Audio;
        if (audio is null || _clip is null || !IsActiveAndEnabled) return;
        StopMain();
        _paused = false;
        MainVoice = audio.StartVoice(this, _clip, oneShot: false, volumeScale: 1f);
    }

    public void Stop()
    {
        StopMain();
        _paused = false;
        _pausedTime = 0f;
        GameObject.Host?.Audio.EndVoicesOf(this);
    }

    public void Pause()
    {
        if (MainVoice is null || _paused) return;
        _paused = true;
        MainVoice.SourcePaused = true;
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (MainVoice is not null) MainVoice.SourcePaused = false;
    }

    /// <summary>Plays a clip once on top of whatever the source plays, at the source's settings × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var audio = GameObject.Host?.Audio;
        if (audio is null || clip is null || !IsActiveAndEnabled) return;
        audio.StartVoice(this, clip, oneShot: true, volumeScale: float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f);
    }

    private void StopMain()
    {
        if (MainVoice is null) return;
        MainVoice.Ended = true;
        MainVoice = null;
    }

    internal void OnMainVoiceEnded(AudioVoice voice)
    {
        if (ReferenceEquals(MainVoice, voice)) MainVoice = null;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnCloned(Component template)
    {
        MainVoice = null;
        _paused = false;
    }
}
