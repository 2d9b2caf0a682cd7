using Kaldrix.Content.Data;

namespace Kaldrix.Content.Audio;

/// <summary>
/// Engine and charger sounds as float samples: the engine is a sum of harmonics of the firing frequency,
/// brighter under load, with a little rasp noise; loops are a whole number of firing cycles so they repeat
/// without a click.
/// </summary>
public static class EngineSynth
{
    public const int SampleRate = 22050;

    /// <summary>A looping engine note at <paramref name="rpm"/> for an engine of <paramref name="cylinders"/>.</summary>
    public static float[] Engine(float rpm, float load, int cylinders, float tone, float rasp, int seed, float seconds = 1f)
    {
        // Four-stroke: each cylinder fires once every two turns.
        float firing = rpm / 60f * cylinders / 2f;
        // An even number of firing cycles, so the sub-harmonic at half the firing rate also ends where it
        // began and the loop wraps without a step.
        int cycles = 2 * Math.Max(1, (int)MathF.Round(firing * seconds / 2f));
        int length = (int)MathF.Round(cycles * SampleRate / firing);
        float period = length / (float)cycles;
        var samples = new float[length];
        int harmonics = 10;
        float brightness = 0.35f + 0.5f * load + 0.3f * tone;
        uint noise = (uint)(seed * 2654435761u) | 1u;
        float sub = 0.6f - tone * 0.3f;
        for (int i = 0; i < length; i++)
        {
            float phase = i / period * MathF.Tau;
            float v = sub * MathF.Sin(phase * 0.5f);
            for (int h = 1; h <= harmonics; h++)
                v += MathF.Pow(brightness, h - 1) / h * MathF.Sin(phase * h + h * 0.7f);
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float n = (noise & 0xFFFF) / 32768f - 1f;
            // Rasp: noise bursts locked to each firing pulse.
            float pulse = MathF.Pow(0.5f + 0.5f * MathF.Cos(phase), 6);
            v += n * rasp * (0.15f + 0.45f * load) * pulse;
            samples[i] = v;
        }
        Normalise(samples, 0.55f + 0.3f * load);
        return samples;
    }

    /// <summary>The whine of a belt-driven supercharger: a high tone with its octave.</summary>
    public static float[] Supercharger(float pitch = 1800f, float seconds = 1f)
    {
        int cycles = Math.Max(1, (int)MathF.Round(pitch * seconds));
        int length = (int)MathF.Round(cycles * SampleRate / pitch);
        var s = new float[length];
        for (int i = 0; i < length; i++)
        {
            float p = i * MathF.Tau * cycles / length;
            s[i] = MathF.Sin(p) * 0.6f + MathF.Sin(p * 2) * 0.25f + MathF.Sin(p * 3) * 0.08f;
        }
        Normalise(s, 0.4f);
        return s;
    }

    /// <summary>A turbo's whistle: airy filtered noise over a faint high tone.</summary>
    public static float[] Turbo(int seed, float pitch = 3200f, float seconds = 1f)
    {
        int cycles = Math.Max(1, (int)MathF.Round(pitch * seconds));
        int length = (int)MathF.Round(cycles * SampleRate / pitch);
        var s = new float[length];
        uint n = (uint)seed * 747796405u | 1u;
        float low = 0f;
        for (int i = 0; i < length; i++)
        {
            n ^= n << 13; n ^= n >> 17; n ^= n << 5;
            float white = (n & 0xFFFF) / 32768f - 1f;
            low += (white - low) * 0.35f;
            float p = i * MathF.Tau * cycles / length;
            s[i] = (white - low) * 0.5f + MathF.Sin(p) * 0.3f;
        }
        Normalise(s, 0.35f);
        return s;
    }

    public static float[] ForClip(EngineClipInfo clip, int index) =>
        Engine(clip.Rpm, clip.Load, 4, 0.5f, clip.Load > 0.5f ? 0.4f : 0.15f, 101 + index);

    private static void Normalise(float[] s, float peak)
    {
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
