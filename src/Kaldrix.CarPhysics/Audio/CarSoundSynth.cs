using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

namespace Kaldrix.CarPhysics;

/// <summary>
/// The car's sounds, synthesised once per process: engine loops as summed harmonics of the firing
/// frequency (brighter on load), and noise loops shaped by resonant filters for tyres, wind, turbo and
/// nitro. Loops are built to join seamlessly: tones complete whole cycles, noise is cross-faded.
/// </summary>
public static class CarSoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Engine speeds the engine loops are tuned to; playback pitch is RPM over these.</summary>
    public const float LowRecordedRpm = 1980f;
    public const float HighRecordedRpm = 5520f;

    private static readonly Lazy<CarSoundSet> Shared = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The clips every car shares.</summary>
    public static CarSoundSet Clips => Shared.Value;

    private static CarSoundSet Create() => new(
        EngineLow: Engine("EngineLowOn", LowRecordedRpm, brightness: 0.8f, seed: 1),
        EngineLowOff: Engine("EngineLowOff", LowRecordedRpm, brightness: 1.7f, seed: 2),
        EngineHigh: Engine("EngineHighOn", HighRecordedRpm, brightness: 0.7f, seed: 3),
        EngineHighOff: Engine("EngineHighOff", HighRecordedRpm, brightness: 1.5f, seed: 4),
        Skid: Noise("Skid", 1.0f, centreHz: 1150f, resonance: 0.996f, tone: 940f, seed: 5),
        Wind: Noise("Wind", 1.5f, centreHz: 260f, resonance: 0.97f, tone: 0f, seed: 6),
        Turbo: Noise("Turbo", 1.0f, centreHz: 3100f, resonance: 0.998f, tone: 2900f, seed: 7),
        Nitro: Noise("Nitro", 1.0f, centreHz: 1900f, resonance: 0.9f, tone: 0f, seed: 8),
        Crash: Crash("Crash", seed: 9),
        Tick: Tick("IndicatorTick"));

    /// <summary>
    /// One second of a four-cylinder engine at <paramref name="rpm"/>: harmonics n of the firing
    /// frequency with amplitude 1/n^brightness, a half-order rumble and a little breath.
    /// </summary>
    public static AudioClip Engine(string name, float rpm, float brightness, int seed)
    {
        int n = SampleRate;
        // Half the firing frequency a whole number of hertz: every partial closes its cycle in 1 s.
        float half = MathF.Round(rpm / 60f);
        float firing = half * 2f;
        var samples = new float[n];
        var random = new Random(seed);
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float s = 0.35f * MathF.Sin(2f * MathF.PI * half * t);
            for (int h = 1; h <= 14; h++)
            {
                float f = firing * h;
                if (f > SampleRate * 0.45f) break;
                s += MathF.Pow(h, -brightness) * MathF.Sin(2f * MathF.PI * f * t + h * 0.7f);
            }
            s *= 1f + 0.15f * MathF.Sin(2f * MathF.PI * half * t);
            s += (random.NextSingle() - 0.5f) * 0.05f;
            samples[i] = s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Normalise(samples, peak, 0.8f);
        return AudioClip.Create(name, samples, 1, SampleRate);
    }

    /// <summary>Noise through a resonator at <paramref name="centreHz"/>, with an optional tone, cross-faded into a loop.</summary>
    public static AudioClip Noise(string name, float seconds, float centreHz, float resonance, float tone, int seed)
    {
        int n = (int)(seconds * SampleRate);
        int fade = n / 8;
        var raw = new float[n + fade];
        var random = new Random(seed);
        float w = 2f * MathF.PI * centreHz / SampleRate;
        float a1 = 2f * resonance * MathF.Cos(w), a2 = -resonance * resonance;
        float y1 = 0f, y2 = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            float x = random.NextSingle() * 2f - 1f;
            float y = (1f - resonance) * x + a1 * y1 + a2 * y2;
            y2 = y1;
            y1 = y;
            float s = y * 8f;
            if (tone > 0f) s += 0.25f * MathF.Sin(2f * MathF.PI * tone * i / SampleRate + 0.3f * MathF.Sin(2f * MathF.PI * 6f * i / SampleRate));
            raw[i] = s;
        }
        var samples = new float[n];
        for (int i = 0; i < n; i++) samples[i] = raw[i];
        // The tail beyond the loop fades into the head, so the seam is inaudible.
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            samples[i] = raw[n + i] * (1f - k) + raw[i] * k;
        }
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        Normalise(samples, peak, 0.7f);
        return AudioClip.Create(name, samples, 1, SampleRate);
    }

    /// <summary>A thump and a crunch that decay over half a second.</summary>
    public static AudioClip Crash(string name, int seed)
    {
        int n = SampleRate / 2;
        var samples = new float[n];
        var random = new Random(seed);
        float lp = 0f, peak = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * 9f);
            lp += 0.25f * ((random.NextSingle() * 2f - 1f) - lp);
            float s = env * (0.7f * lp + 0.6f * MathF.Sin(2f * MathF.PI * 70f * t) * MathF.Exp(-t * 14f));
            samples[i] = s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Normalise(samples, peak, 0.9f);
        return AudioClip.Create(name, samples, 1, SampleRate);
    }

    /// <summary>A short relay click.</summary>
    public static AudioClip Tick(string name)
    {
        int n = SampleRate / 40;
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            samples[i] = 0.6f * MathF.Exp(-t * 400f) * MathF.Sin(2f * MathF.PI * 2400f * t);
        }
        return AudioClip.Create(name, samples, 1, SampleRate);
    }

    private static void Normalise(float[] samples, float peak, float level)
    {
        if (peak <= 0f) return;
        float k = level / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }
}
