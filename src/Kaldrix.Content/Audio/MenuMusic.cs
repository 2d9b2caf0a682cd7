namespace Kaldrix.Content.Audio;

/// <summary>
/// The menu's music: three synth tracks between 100 and 120 BPM, each eight bars of drums, a plucked bass,
/// a soft chord pad and an arpeggio over a four-chord loop, synthesised once and seamless when repeated
/// (every note that rings past the end is folded back onto the start).
/// </summary>
public static class MenuMusic
{
    public const int SampleRate = 22050;

    /// <summary>One track: its tempo, the chord roots (Hz) of its four two-bar chords and their qualities.</summary>
    public sealed record Track(string Name, float Bpm, float[] Roots, bool[] Minor, int Seed, float Swing);

    public static readonly Track[] Tracks =
    [
        new("Night Shift", 112f, [110f, 87.31f, 130.81f, 98f], [true, false, false, false], 11, 0f),
        new("Harbour Lights", 104f, [98f, 123.47f, 82.41f, 110f], [false, true, true, false], 23, 0.08f),
        new("Redline Sunset", 120f, [73.42f, 87.31f, 65.41f, 98f], [true, false, false, true], 37, 0f),
    ];

    private const int Bars = 8;
    private const int BeatsPerBar = 4;

    private static readonly Lazy<Engine.Audio.AudioClip[]> LazyClips = new(() =>
        Tracks.Select(t => Engine.Audio.AudioClip.Create("music-" + t.Name.ToLowerInvariant().Replace(' ', '-'), Samples(t), 1, SampleRate)).ToArray());

    /// <summary>The tracks as looping clips, in the order of <see cref="Tracks"/>.</summary>
    public static IReadOnlyList<Engine.Audio.AudioClip> Clips => LazyClips.Value;

    /// <summary>Seconds of one pass of a track.</summary>
    public static float Seconds(Track t) => Bars * BeatsPerBar * 60f / t.Bpm;

    public static float[] Samples(Track t)
    {
        float beat = 60f / t.Bpm;
        int n = (int)MathF.Round(Seconds(t) * SampleRate);
        var s = new float[n];
        var random = new Random(t.Seed);
        int At(float beats) => (int)(beats * beat * SampleRate);
        for (int bar = 0; bar < Bars; bar++)
        {
            int chord = bar / 2 % t.Roots.Length;
            float root = t.Roots[chord];
            float third = t.Minor[chord] ? 1.1892f : 1.2599f;
            float[] notes = [1f, third, 1.4983f, 2f];
            float b0 = bar * BeatsPerBar;
            for (int k = 0; k < BeatsPerBar; k++)
            {
                float b = b0 + k;
                Add(s, At(b), 0.4f, (x, _) => Kick(x), 0.8f);
                if (k % 2 == 1) Add(s, At(b), 0.3f, (x, r) => Snare(x, r!), 0.45f, random);
                Add(s, At(b + 0.5f + t.Swing), 0.08f, (x, r) => Hat(x, r!), 0.18f, random);
                Add(s, At(b + 0.25f), 0.05f, (x, r) => Hat(x, r!), 0.07f, random);
                // Bass: root on the beat, the octave on the off-beat.
                Add(s, At(b), beat * 0.9f, (x, _) => Pluck(x, root * 0.5f, 5f), 0.55f);
                Add(s, At(b + 0.5f), beat * 0.45f, (x, _) => Pluck(x, root, 8f), 0.3f);
                // Arpeggio in sixteenths up the chord, two octaves above the root.
                for (int q = 0; q < 4; q++)
                {
                    float hz = root * 4f * notes[(k * 4 + q) % notes.Length];
                    Add(s, At(b + q * 0.25f), beat * 0.3f, (x, _) => Bell(x, hz), 0.11f);
                }
            }
            if (bar % 2 == 0)
                foreach (float ratio in notes.AsSpan(0, 3))
                {
                    float hz = root * 2f * ratio;
                    Add(s, At(b0), beat * BeatsPerBar * 2f, (x, _) => Pad(x, hz, beat * BeatsPerBar * 2f), 0.12f);
                }
        }
        Normalise(s, 0.7f);
        return s;
    }

    /// <summary>Adds a voice of <paramref name="seconds"/> at <paramref name="start"/>, wrapping past the end.</summary>
    private static void Add(float[] s, int start, float seconds, Func<float, Random?, float> voice, float level, Random? random = null)
    {
        int length = (int)(seconds * SampleRate);
        for (int i = 0; i < length; i++) s[(start + i) % s.Length] += level * voice(i / (float)SampleRate, random);
    }

    private static float Kick(float t)
    {
        float phase = MathF.Tau * (48f * t + (110f / 28f) * (1f - MathF.Exp(-28f * t)));
        return MathF.Sin(phase) * MathF.Exp(-8f * t);
    }

    private static float Snare(float t, Random r) =>
        (0.7f * (r.NextSingle() * 2f - 1f) + 0.35f * MathF.Sin(MathF.Tau * 185f * t)) * MathF.Exp(-20f * t);

    private static float Hat(float t, Random r) => (r.NextSingle() * 2f - 1f) * MathF.Exp(-70f * t);

    private static float Pluck(float t, float hz, float decay)
    {
        float v = 0f;
        for (int h = 1; h <= 5; h++) v += MathF.Sin(MathF.Tau * hz * h * t) / h * MathF.Exp(-h * 4f * t);
        return v * MathF.Exp(-decay * t);
    }

    private static float Bell(float t, float hz) =>
        (MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * hz * 2.01f * t)) * MathF.Exp(-14f * t);

    private static float Pad(float t, float hz, float length)
    {
        // Slow swell and release with two detuned voices.
        float env = MathF.Min(1f, t / 0.6f) * MathF.Min(1f, (length - t) / 0.8f);
        return env * (MathF.Sin(MathF.Tau * hz * t) + MathF.Sin(MathF.Tau * hz * 1.004f * t) + 0.25f * MathF.Sin(MathF.Tau * hz * 2f * t)) * 0.5f;
    }

    private static void Normalise(float[] s, float peak)
    {
        float max = 1e-6f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
