using Kaldrix.Engine.Audio;

namespace Kaldrix.Content.Traffic;

/// <summary>
/// Synthesised traffic sounds: a two-note car horn, the chase's start whoop and four siren tones (wail,
/// yelp, hi-lo and a fast piercer), each a loop that joins up without a click.
/// </summary>
public static class TrafficSounds
{
    public const int SampleRate = 22050;

    private static AudioClip? _horn, _start;
    private static AudioClip[]? _sirens;

    public static AudioClip Horn => _horn ??= AudioClip.Create("Horn", HornSamples(), 1, SampleRate);
    public static AudioClip StartTone => _start ??= AudioClip.Create("SirenStart", StartSamples(), 1, SampleRate);

    /// <summary>Wail, yelp, hi-lo, piercer.</summary>
    public static AudioClip[] Sirens => _sirens ??=
    [
        AudioClip.Create("SirenWail", Sweep(4f, 1, 620f, 1450f, sine: true), 1, SampleRate),
        AudioClip.Create("SirenYelp", Sweep(2f, 6, 700f, 1500f, sine: true), 1, SampleRate),
        AudioClip.Create("SirenHiLo", HiLo(2f, 2, 960f, 770f), 1, SampleRate),
        AudioClip.Create("SirenPiercer", Sweep(2f, 16, 900f, 1600f, sine: false), 1, SampleRate),
    ];

    /// <summary>Two detuned notes a major third apart through a buzzy reed, 0.45 s with a soft attack and release.</summary>
    public static float[] HornSamples()
    {
        const float seconds = 0.45f;
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        float p1 = 0f, p2 = 0f, p3 = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t * 60f) * MathF.Min(1f, (seconds - t) * 25f);
            p1 += 415f / SampleRate;
            p2 += 523f / SampleRate;
            p3 += 418f / SampleRate;
            float v = Reed(p1) + Reed(p2) * 0.9f + Reed(p3) * 0.5f;
            samples[i] = 0.22f * env * v;
        }
        return samples;
    }

    /// <summary>A rising whoop, 0.7 s.</summary>
    public static float[] StartSamples()
    {
        const float seconds = 0.7f;
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = 500f + 1100f * MathF.Sqrt(t / seconds);
            phase += f / SampleRate;
            float env = MathF.Min(1f, t * 40f) * MathF.Min(1f, (seconds - t) * 12f);
            samples[i] = 0.3f * env * Siren(phase, sine: true);
        }
        return samples;
    }

    /// <summary><paramref name="cycles"/> up-and-down sweeps in <paramref name="seconds"/>, a whole loop.</summary>
    private static float[] Sweep(float seconds, int cycles, float low, float high, bool sine)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n * cycles;
            float tri = 1f - MathF.Abs(2f * (u - MathF.Floor(u)) - 1f);
            float f = low + (high - low) * tri;
            phase += f / SampleRate;
            samples[i] = 0.3f * Siren(phase, sine);
        }
        return Join(samples);
    }

    private static float[] HiLo(float seconds, int cycles, float high, float low)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n * cycles;
            float f = u - MathF.Floor(u) < 0.5f ? high : low;
            phase += f / SampleRate;
            samples[i] = 0.3f * Siren(phase, sine: true);
        }
        return Join(samples);
    }

    /// <summary>A bright tone: a sine with a little of its odd harmonics, or a square-ish one.</summary>
    private static float Siren(float phase, bool sine)
    {
        float x = 2f * MathF.PI * phase;
        float s = MathF.Sin(x);
        return sine ? 0.8f * s + 0.2f * MathF.Sin(3f * x) : MathF.Tanh(3f * s) * 0.8f;
    }

    private static float Reed(float phase)
    {
        float x = phase - MathF.Floor(phase);
        return MathF.Tanh(4f * (x < 0.5f ? 4f * x - 1f : 3f - 4f * x));
    }

    /// <summary>Fades the last few milliseconds into the first so the loop point does not click.</summary>
    private static float[] Join(float[] samples)
    {
        int fade = Math.Min(samples.Length / 4, SampleRate / 100);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            int end = samples.Length - fade + i;
            samples[end] = samples[end] * (1f - k) + samples[i] * k;
        }
        return samples;
    }
}
