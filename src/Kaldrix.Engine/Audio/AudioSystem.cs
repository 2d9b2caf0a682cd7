using System.Numerics;

namespace Kaldrix.Engine.Audio;

/// <summary>
/// The audio model of one game: the mixer, the listener state and the voices playing. At the end of
/// each frame it advances every voice and works out its final gain, pan and pitch into
/// <see cref="Voices"/>, which the audio backend plays as told.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioVoice> _voices = new(32);
    private readonly Stack<AudioVoice> _pool = new();
    private readonly List<AudioListener> _listeners = new(2);
    private float _listenerVolume = 1f;
    private long _nextId = 1;

    internal AudioSystem(GameHost host) => Host = host;

    public GameHost Host { get; }
    public AudioMixer Mixer { get; } = new();

    /// <summary>Pauses every source that does not ignore the listener pause.</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>Volume 0 to 1 applied to every source after the mixer.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>The listener 3D sounds are heard from: the first enabled one.</summary>
    public AudioListener? ActiveListener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>Every enabled listener, the active one first; a scene should have just one.</summary>
    public IReadOnlyList<AudioListener> Listeners => _listeners;

    /// <summary>What to play this frame, valid after the frame until the next one ends.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Id = _nextId++;
        v.Source = source;
        v.Clip = clip;
        v.IsOneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Time = 0f;
        v.SourcePaused = false;
        v.Ended = false;
        v.Fresh = true;
        Mix(v, ListenerPosition(out var right), right);
        _voices.Add(v);
        return v;
    }

    internal void EndVoicesOf(AudioSource source)
    {
        foreach (var v in _voices)
            if (ReferenceEquals(v.Source, source)) v.Ended = true;
    }

    /// <summary>Advances playback by the frame's real time and mixes every voice.</summary>
    internal void EndFrame()
    {
        float dt = Host.Time.UnscaledDeltaTime;
        Vector3 listener = ListenerPosition(out var right);
        int write = 0;
        for (int read = 0; read < _voices.Count; read++)
        {
            var v = _voices[read];
            if (!v.Ended && Advance(v, dt))
            {
                Mix(v, listener, right);
                _voices[write++] = v;
                continue;
            }
            if (!v.IsOneShot) v.Source.OnMainVoiceEnded(v);
            v.Source = null!;
            v.Clip = null!;
            _pool.Push(v);
        }
        _voices.RemoveRange(write, _voices.Count - write);
    }

    /// <summary>Moves the voice on; false when it has finished or its source no longer plays.</summary>
    private bool Advance(AudioVoice v, float dt)
    {
        var s = v.Source;
        if (s.IsDestroyed || !s.IsActiveAndEnabled) return false;
        v.Paused = v.SourcePaused || (ListenerPaused && !s.IgnoreListenerPause);
        v.Loop = !v.IsOneShot && s.Loop;
        v.Pitch = s.Pitch;
        if (v.Fresh)
        {
            // A sound started this frame is heard from its first sample.
            v.Fresh = false;
            return true;
        }
        if (v.Paused) return true;
        float length = v.Clip.Length;
        float t = v.Time + dt * v.Pitch;
        if (t >= length)
        {
            if (!v.Loop || length <= 0f) return false;
            t %= length;
        }
        v.Time = t;
        return true;
    }

    private void Mix(AudioVoice v, Vector3 listener, Vector3 right)
    {
        var s = v.Source;
        var group = s.OutputGroup ?? Mixer.Master;
        v.Group = group;
        v.Pitch = s.Pitch;
        float gain = s.Mute ? 0f : s.Volume * v.VolumeScale * group.EffectiveGain;
        if (!s.IgnoreListenerVolume) gain *= _listenerVolume;

        var ears = ActiveListener;
        // The listener's own sounds (the followed car's) are heard flat, wherever the view is.
        float blend = ears is { HeardAsOwn: { GameObject.IsDestroyed: false } own } && s.Transform.IsChildOf(own) ? 0f : s.SpatialBlend;
        float pan = s.PanStereo * (1f - blend);
        if (blend > 0f && ears is not null)
        {
            Vector3 offset = s.Transform.Position - listener;
            float distance = offset.Length();
            gain *= 1f - blend + blend * Attenuation(distance, s.MinDistance, s.MaxDistance, s.RolloffMode);
            // Inside its minimum distance a sound is all around: its side fades to the middle as it comes closer.
            float side = s.MinDistance > 0f ? MathF.Min(1f, distance / s.MinDistance) : 1f;
            if (distance > 1e-4f) pan += blend * side * Vector3.Dot(offset / distance, right);
        }
        v.Gain = gain;
        v.Pan = Math.Clamp(pan, -1f, 1f);
    }

    private Vector3 ListenerPosition(out Vector3 right)
    {
        var l = ActiveListener;
        if (l is null)
        {
            right = Vector3.UnitX;
            return Vector3.Zero;
        }
        right = l.Transform.Right;
        return l.Transform.Position;
    }

    /// <summary>Distance gain of a fully 3D sound: 1 up to the minimum distance, then by the roll-off to the maximum.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        if (distance <= minDistance) return 1f;
        if (maxDistance <= minDistance) return mode == AudioRolloffMode.Linear ? 0f : 1f;
        float d = MathF.Min(distance, maxDistance);
        return mode switch
        {
            AudioRolloffMode.Linear => 1f - (d - minDistance) / (maxDistance - minDistance),
            _ => minDistance <= 0f ? 0f : minDistance / d,
        };
    }
}
