/*
 * Mirrors the voices of the host's audio model onto raylib sounds, matching them by voice id. Each
 * UpdateModel pass starts voices that have no entry yet, pushes gain, pitch and pan to the rest,
 * and drops entries whose voice has left the model. Start uploads a clip on first use and caches
 * the sound on the clip, so later voices only make aliases of it. SweepClips and ReleaseModel
 * unload those shared sounds, in ReleaseModel after the aliases that play from them.
 */
using Kaldrix.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kaldrix.Engine.Raylib;

public sealed partial class RaylibAudioDevice
{
    private readonly Dictionary<long, Playing> _playing = new();
    private readonly List<long> _ended = new();
    /// <summary>
    /// The weak reference lets an unused clip be collected. The sound is kept beside it because the
    /// handle stored on the clip is lost with the clip, and the sweep still needs something to
    /// unload.
    /// </summary>
    private readonly List<(WeakReference<AudioClip> Clip, Sound Sound)> _clips = new();
    private long _frame;

    /// <summary>Voices sounding now (for diagnostics and tests).</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>One voice's sound on the device: an alias of its clip's sound with its own volume, pitch and pan.</summary>
    private sealed class Playing
    {
        public Sound Alias;
        public long SeenFrame;
        public bool Paused;
        public bool Loop;
    }

    /// <summary>A clip uploaded as a sound; voices play aliases of it.</summary>
    private sealed class ClipSound
    {
        public Sound Sound;
    }

    partial void UpdateModel(GameHost host)
    {
        _frame++;
        var voices = host.Audio.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (!_playing.TryGetValue(voice.Id, out var p))
            {
                // A new voice that is paused gets no entry and is looked at again next pass. A
                // silent one-shot is skipped the same way, but a silent loop does start.
                if (voice.Paused || voice.Gain <= 0f && !voice.Loop) continue;
                p = Start(voice);
                if (p is null) continue;
                // A one-shot that has run out keeps its entry while the model still lists the
                // voice; without the entry it would be started again.
                _playing[voice.Id] = p;
            }
            p.SeenFrame = _frame;
            p.Loop = voice.Loop;
            // raylib pans 1 to the left and 0 to the right; the model's −1 is left.
            RL.SetSoundVolume(p.Alias, Math.Clamp(voice.Gain, 0f, 1f));
            RL.SetSoundPitch(p.Alias, Math.Max(0.01f, voice.Pitch));
            // A pan of −1 gives 1, −0.5 gives 0.75, 0 gives 0.5 and 1 gives 0.
            RL.SetSoundPan(p.Alias, Math.Clamp(0.5f - voice.Pan * 0.5f, 0f, 1f));
            if (voice.Paused != p.Paused)
            {
                p.Paused = voice.Paused;
                if (p.Paused) RL.PauseSound(p.Alias);
                else RL.ResumeSound(p.Alias);
            }
            // Sounds do not loop by themselves on this device; a looping voice that ran out starts again.
            if (!p.Paused && p.Loop && !RL.IsSoundPlaying(p.Alias)) RL.PlaySound(p.Alias);
        }
        // Voices met in this pass carry the current frame number, so an older stamp means the
        // model no longer lists the voice.
        foreach (var (id, p) in _playing)
            if (p.SeenFrame != _frame) _ended.Add(id);
        foreach (long id in _ended)
        {
            var p = _playing[id];
            RL.StopSound(p.Alias);
            RL.UnloadSoundAlias(p.Alias);
            _playing.Remove(id);
        }
        _ended.Clear();
        if (_frame % 600 == 0) SweepClips();
    }

    private Playing? Start(AudioVoice voice)
    {
        var clip = voice.Clip;
        if (clip.FrameCount == 0) return null;
        if (clip.BackendHandle is not ClipSound cs)
        {
            cs = new ClipSound { Sound = Upload(clip) };
            clip.BackendHandle = cs;
            _clips.Add((new WeakReference<AudioClip>(clip), cs.Sound));
        }
        var alias = RL.LoadSoundAlias(cs.Sound);
        RL.SetSoundVolume(alias, Math.Clamp(voice.Gain, 0f, 1f));
        RL.SetSoundPitch(alias, Math.Max(0.01f, voice.Pitch));
        RL.PlaySound(alias);
        return new Playing { Alias = alias, Loop = voice.Loop };
    }

    private static unsafe Sound Upload(AudioClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // Loading copies the samples, so the pinned array may move afterwards.
            return RL.LoadSoundFromWave(wave);
        }
    }

    private void SweepClips()
    {
        // Walking backwards keeps RemoveAt from shifting entries that are still to be visited.
        for (int i = _clips.Count - 1; i >= 0; i--)
        {
            if (_clips[i].Clip.TryGetTarget(out _)) continue;
            RL.UnloadSound(_clips[i].Sound);
            _clips.RemoveAt(i);
        }
    }

    partial void ReleaseModel()
    {
        foreach (var p in _playing.Values)
        {
            RL.StopSound(p.Alias);
            RL.UnloadSoundAlias(p.Alias);
        }
        _playing.Clear();
        foreach (var (_, sound) in _clips) RL.UnloadSound(sound);
        _clips.Clear();
    }
}
