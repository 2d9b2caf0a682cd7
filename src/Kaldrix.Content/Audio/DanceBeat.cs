namespace Kaldrix.Content.Audio;

/// <summary>
/// The car dance's music: two bars of a 120 BPM groove — kick on every beat, snare on two and four,
/// off-beat hats, a plucked bass and a chord stab — synthesised once and looping without a seam.
/// </summary>
public static class DanceBeat
{
    public const int SampleRate = 22050;
    public const float Bpm = 120f;
    private const int Beats = 8;

    private static readonly Lazy<Engine.Audio.AudioClip> Loop = new(() => Engine.Audio.AudioClip.Create("dance-beat", Samples(), 1, SampleRate));

    /// <summary>The loop as a clip.</summary>
    public static Engine.Audio.AudioClip Clip => Loop.Value;

    /// <summary>Seconds of one loop.</summary>
    public static float Seconds => Beats * 60f / Bpm;

    /// <summary>The loop's samples, −1 to 1.</summary>
    public static float[] Samples()
    {
        float beat = 60f / Bpm;
        int n = (int)(Seconds * SampleRate);
        var s = new float[n];
        var random = new Random(7);
        // Bass roots per beat (A minor, then F, C, G), an octave below the stab.
        float[] bass = [55f, 55f, 43.65f, 43.65f, 65.41f, 65.41f, 49f, 49f];
        for (int b = 0; b < Beats; b++)
        {
            int at = (int)(b * beat * SampleRate);
            Add(s, at, 0.35f, (t, _) => Kick(t));
            if (b % 2 == 1) Add(s, at, 0.25f, (t, r) => Snare(t, r), random);
            Add(s, at + (int)(beat * 0.5f * SampleRate), 0.06f, (t, r) => Hat(t, r), random);
            float root = bass[b];
            Add(s, at, 0.45f, (t, _) => Pluck(t, root));
            Add(s, at + (int)(beat * 0.75f * SampleRate), 0.2f, (t, _) => Pluck(t, root * 2f));
            if (b % 4 == 2) Add(s, at + (int)(beat * 0.5f * SampleRate), 0.35f, (t, _) => Stab(t, root * 4f));
        }
        float peak = 0f;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0f)
            for (int i = 0; i < n; i++) s[i] = 0.6f * s[i] / peak;
        return s;
    }

    /// <summary>Adds a voice of <paramref name="seconds"/> at sample <paramref name="start"/>, wrapping past the end so the loop is seamless.</summary>
    private static void Add(float[] s, int start, float seconds, Func<float, Random?, float> voice, Random? random = null)
    {
        int length = (int)(seconds * SampleRate);
        for (int i = 0; i < length; i++) s[(start + i) % s.Length] += voice(i / (float)SampleRate, random);
    }

    private static float Kick(float t)
    {
        // A sine whose pitch falls fast from 150 to 45 Hz, with a click at the start.
        float phase = 2f * MathF.PI * (45f * t + (105f / 30f) * (1f - MathF.Exp(-30f * t)));
        return MathF.Sin(phase) * MathF.Exp(-9f * t) + 0.3f * MathF.Exp(-400f * t);
    }

    private static float Snare(float t, Random? r) =>
        (0.7f * (r!.NextSingle() * 2f - 1f) + 0.4f * MathF.Sin(2f * MathF.PI * 190f * t)) * MathF.Exp(-22f * t);

    private static float Hat(float t, Random? r) => (r!.NextSingle() * 2f - 1f) * MathF.Exp(-60f * t);

    private static float Pluck(float t, float hz)
    {
        // A saw softened by its own decay: bright at the attack, round in the tail.
        float v = 0f;
        for (int h = 1; h <= 6; h++) v += MathF.Sin(2f * MathF.PI * hz * h * t) / h * MathF.Exp(-h * 6f * t);
        return 0.5f * v * MathF.Exp(-5f * t);
    }

    private static float Stab(float t, float root)
    {
        float v = 0f;
        foreach (float ratio in (ReadOnlySpan<float>)[1f, 1.189f, 1.498f])
            v += MathF.Sin(2f * MathF.PI * root * ratio * t) + 0.3f * MathF.Sin(4f * MathF.PI * root * ratio * t);
        return 0.25f * v * MathF.Exp(-7f * t);
    }
}
