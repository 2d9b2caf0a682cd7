/*
 * Checks how the audio model arrives at gain, pan and playing time, without listening to any
 * sound. Most tests build sources through the Source helper, call Play, step the headless host and
 * then read the source's time or the list of voices. The step is needed because voices are worked
 * out there, and the step that starts a voice does not advance its time. Mixer, listener and
 * sources all hang on the one host that the test instance owns and disposes.
 */
using System.Numerics;
using Kaldrix.Engine.Audio;

namespace Kaldrix.Engine.Tests.Audio;

public sealed class AudioModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so mixer levels and voices from one case do
    /// not reach the next.
    /// </summary>
    private readonly GameHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A silent mono clip will do, since times and gains are read but no samples. The sample count
    /// is cut to a whole number: 0.1 s at 1000 Hz gives 100.
    /// </summary>
    private static AudioClip Clip(float seconds, int frequency = 1000) =>
        AudioClip.Create("tone", new float[(int)(seconds * frequency)], 1, frequency);

    private AudioSource Source(AudioClip clip, Vector3 position = default)
    {
        var go = new GameObject("speaker", _host);
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        // Cleared before the first step, so that a voice starts from an explicit Play and nothing
        // else.
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// Gain is 10^(dB / 20), so -6.0206 dB gives 0.5 and +20 dB gives 10. At the -80 dB floor the
    /// formula's 0.0001 also rounds to 0 at three decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(20f, 10f)]
    [InlineData(40f, 10f)] // clamped to +20
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Exposed_parameters_turn_decibels_into_gain(float db, float gain)
    {
        Assert.True(_host.Audio.Mixer.SetFloat("SFXVol", db));
        Assert.Equal(gain, _host.Audio.Mixer.Sfx.Gain, 3);
        Assert.True(_host.Audio.Mixer.GetFloat("SFXVol", out float stored));
        // The clamped value is what gets stored: 40 reads back as 20, and -200 as -80.
        Assert.Equal(Math.Clamp(db, -80f, 20f), stored);
    }

    [Fact]
    public void Unknown_parameters_are_refused()
    {
        // Names are case-sensitive: "SFXVol" is accepted elsewhere in this class.
        Assert.False(_host.Audio.Mixer.SetFloat("sfxvol", 0f));
        Assert.False(_host.Audio.Mixer.GetFloat("Nope", out _));
    }

    [Fact]
    public void A_voice_gain_multiplies_volume_group_chain_and_listener()
    {
        var mixer = _host.Audio.Mixer;
        mixer.Master.VolumeDb = -6.0206f;
        mixer.SetFloat("carVol", -6.0206f);
        _host.Audio.ListenerVolume = 0.5f;
        var source = Source(Clip(1f));
        source.OutputGroup = mixer.Car;
        source.Volume = 0.8f;
        source.Play();
        _host.Step();

        var voice = Assert.Single(_host.Audio.Voices);
        // Master and car are each at half, so the group chain gives 0.25 and the whole product is
        // 0.8 × 0.25 × 0.5 = 0.1.
        Assert.Equal(0.8f * 0.25f * 0.5f, voice.Gain, 3);
        Assert.Same(mixer.Car, voice.Group);
    }

    [Fact]
    public void A_non_looping_source_stops_at_its_end_and_a_looping_one_wraps()
    {
        var once = Source(Clip(0.1f));
        var loop = Source(Clip(0.1f));
        loop.Loop = true;
        once.Play();
        loop.Play();

        _host.StepFrames(5, 0.02); // 0.08 s of playing after the starting frame
        Assert.True(once.IsPlaying);
        // Two more steps bring the playing time to 0.12 s, past the clip's 0.1 s.
        _host.StepFrames(2, 0.02);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.Time, 0f, 0.1f);
        Assert.Single(_host.Audio.Voices);
    }

    [Fact]
    public void Listener_pause_holds_playback_except_for_sources_that_ignore_it()
    {
        var music = Source(Clip(10f));
        var click = Source(Clip(10f));
        click.IgnoreListenerPause = true;
        music.Play();
        click.Play();
        // Eleven steps give 1 s of playing, because the first one only starts the voices.
        _host.StepFrames(11, 0.1);
        float before = music.Time;

        AudioListener.Paused = true;
        _host.StepFrames(5, 0.1);
        // Compared without tolerance: a held source may not move at all.
        Assert.Equal(before, music.Time);
        Assert.True(music.IsPlaying);
        Assert.Equal(before + 0.5f, click.Time, 3);

        AudioListener.Paused = false;
        _host.Step(0.1);
        // Playback goes on from where it was held, and the 0.5 s of pause is not caught up.
        Assert.Equal(before + 0.1f, music.Time, 3);
    }

    [Fact]
    public void Pitch_scales_playback_speed_in_real_time_even_when_the_game_is_paused()
    {
        var source = Source(Clip(10f));
        source.Pitch = 2f;
        source.Play();
        _host.Time.TimeScale = 0f;
        _host.StepFrames(6, 0.1);
        // Five of the six steps count: 5 × 0.1 s × pitch 2 = 1 s, although game time stands still.
        Assert.Equal(1f, source.Time, 3);
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 3f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 10f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 0.05f)] // stops falling at the maximum distance
    [InlineData(AudioRolloffMode.Linear, 5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 52.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 200f, 0f)]
    public void Distance_attenuates_between_min_and_max(AudioRolloffMode mode, float distance, float expected)
    {
        // With 5 as minimum and 100 as maximum, logarithmic is 5 / distance (5 / 10 = 0.5, held at
        // 5 / 100 = 0.05) and linear is (100 - distance) / 95, so 52.5 gives 0.5.
        Assert.Equal(expected, AudioSystem.Attenuation(distance, 5f, 100f, mode), 4);
    }

    [Fact]
    public void A_3d_source_is_attenuated_and_panned_from_the_active_listener()
    {
        new GameObject("ears", _host).AddComponent<AudioListener>();
        var source = Source(Clip(1f), new Vector3(10f, 0f, 0f));
        source.SpatialBlend = 1f;
        source.MinDistance = 5f;
        source.Play();
        _host.Step();

        var voice = Assert.Single(_host.Audio.Voices);
        // The listener sits at the origin and the source 10 to its right, so the gain is 5 / 10
        // and the pan is fully right.
        Assert.Equal(0.5f, voice.Gain, 3);
        Assert.Equal(1f, voice.Pan, 3);
    }

    [Theory]
    [InlineData(-10f, false, 0.5f, -1f)] // beyond the minimum distance on the left
    [InlineData(2.5f, false, 1f, 0.5f)] // inside it, drawing to the middle as it comes closer
    [InlineData(10f, true, 1f, 0f)] // the listener's own car: its set level, centred, wherever it is
    public void A_3d_source_is_heard_by_its_side_and_distance_unless_it_is_the_listeners_own(float x, bool own, float gain, float pan)
    {
        var car = new GameObject("car", _host);
        car.Transform.Position = new Vector3(x, 0f, 0f);
        var ears = new GameObject("ears", _host).AddComponent<AudioListener>();
        // The source hangs below the car, so being the listener's own has to reach children of
        // this transform. Without it, x = 10 would give gain 0.5 and pan 1.
        if (own) ears.HeardAsOwn = car.Transform;
        var source = Source(Clip(1f));
        source.Transform.SetParent(car.Transform, false);
        source.SpatialBlend = 1f;
        source.MinDistance = 5f;
        source.Play();
        _host.Step();

        var voice = Assert.Single(_host.Audio.Voices);
        Assert.Equal(gain, voice.Gain, 3);
        // Inside the minimum distance the pan shrinks with x: 2.5 / 5 = 0.5.
        Assert.Equal(pan, voice.Pan, 3);
    }

    [Fact]
    public void Disabling_a_source_ends_its_voices_including_one_shots()
    {
        var source = Source(Clip(1f));
        source.Play();
        source.PlayOneShot(Clip(1f), 0.5f);
        _host.Step();
        // The clip and the one-shot each hold a voice of their own.
        Assert.Equal(2, _host.Audio.Voices.Count);

        source.Enabled = false;
        _host.Step();
        Assert.Empty(_host.Audio.Voices);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Clips_with_a_ragged_sample_count_are_refused()
    {
        // Three samples cannot be divided over two channels. The valid clip has 44100 / 2 = 22050
        // samples per channel, which is 0.5 s.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("bad", new float[3], 2, 44100));
        Assert.Equal(0.5f, AudioClip.Create("ok", new float[44100], 2, 44100).Length);
    }
}
