using Kaldrix.Engine.Audio;
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Levels;

/// <summary>The race's synthesised clips: countdown beeps, the GO chord, call-out arpeggios and the respawn buzz.</summary>
public static class RaceSounds
{
    private const int Rate = 22050;
    private static AudioClip? _beep, _go, _buzz;
    private static AudioClip[]? _positive;

    /// <summary>Gives a race controller its clips (made once per run).</summary>
    public static void Assign(GameUI ui)
    {
        _beep ??= Tone("countdown", [660f], 0.18f);
        _go ??= Tone("go", [880f, 1108.7f, 1318.5f], 0.45f);
        _buzz ??= Tone("respawn", [110f, 116.5f], 0.35f, square: true);
        _positive ??= [Arpeggio("callout-1", 523.3f), Arpeggio("callout-2", 587.3f), Arpeggio("callout-3", 659.3f)];
        var s = ui.sounds;
        s.countDown3 = s.countDown2 = s.countDown1 = _beep;
        s.countStart = _go;
        s.positiveSounds = _positive;
        s.negativeSounds = [_buzz];
    }

    private static AudioClip? _engine;
    private static AudioClip[]? _crash;

    /// <summary>Two crash thumps: filtered noise bursts over a low knock.</summary>
    public static AudioClip[] CrashClips() => _crash ??= [Crash("crash-1", 70f, 1), Crash("crash-2", 55f, 2)];

    /// <summary>
    /// One second of engine at 3000 RPM: the firing frequency of a four-cylinder (100 Hz) and its
    /// harmonics, loop-clean because every partial fits a whole number of cycles.
    /// </summary>
    public static AudioClip EngineClip()
    {
        if (_engine is not null) return _engine;
        int n = Rate;
        var samples = new float[n];
        float[] weights = [1f, 0.55f, 0.35f, 0.22f, 0.12f, 0.08f];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0f;
            for (int h = 0; h < weights.Length; h++) v += weights[h] * MathF.Sin(2f * MathF.PI * 100f * (h + 1) * t + h);
            // A slow firing-order wobble keeps it from sounding like a pure organ tone.
            v *= 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 25f * t);
            samples[i] = 0.18f * v;
        }
        return _engine = AudioClip.Create("engine", samples, 1, Rate);
    }

    private static AudioClip Crash(string name, float knockHz, int seed)
    {
        var random = new Random(seed);
        int n = (int)(0.5f * Rate);
        var samples = new float[n];
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            low += 0.25f * ((random.NextSingle() * 2f - 1f) - low);
            float knock = MathF.Sin(2f * MathF.PI * knockHz * t) * MathF.Exp(-12f * t);
            samples[i] = 0.5f * (0.7f * low * MathF.Exp(-7f * t) + 0.6f * knock);
        }
        return AudioClip.Create(name, samples, 1, Rate);
    }

    private static AudioClip Tone(string name, float[] hz, float seconds, bool square = false)
    {
        int n = (int)(seconds * Rate);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-4f * t / seconds);
            float v = 0f;
            foreach (float f in hz)
            {
                float w = MathF.Sin(2f * MathF.PI * f * t);
                v += square ? MathF.Sign(w) * 0.5f : w;
            }
            samples[i] = 0.35f * env * v / hz.Length;
        }
        return AudioClip.Create(name, samples, 1, Rate);
    }

    private static AudioClip Arpeggio(string name, float root)
    {
        float[] steps = [1f, 1.25f, 1.5f, 2f];
        const float note = 0.08f;
        int per = (int)(note * Rate);
        var samples = new float[per * steps.Length + per * 2];
        for (int k = 0; k < steps.Length; k++)
            for (int i = 0; i < per * 3 && k * per + i < samples.Length; i++)
            {
                float t = i / (float)Rate;
                samples[k * per + i] += 0.25f * MathF.Exp(-9f * t) * MathF.Sin(2f * MathF.PI * root * steps[k] * t);
            }
        return AudioClip.Create(name, samples, 1, Rate);
    }
}
