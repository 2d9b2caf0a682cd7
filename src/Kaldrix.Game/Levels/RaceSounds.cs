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
