namespace Kaldrix.Content.Audio;

/// <summary>
/// Chooses which of an exhaust's idle, low and high loops is heard. All three are pitched to the same note,
/// so two of them sounding together partly cancel and reinforce as their phases drift and the engine
/// throbs at a steady speed. Here one loop sounds at a time, the one recorded nearest the engine speed
/// (switch points at the geometric middle between recordings, with a little hysteresis so a speed sitting
/// on a switch point does not flick between loops), and a change of loop is a short equal-power fade in
/// time rather than a long fade across the rev range.
/// </summary>
public sealed class EngineBlend
{
    public const float IdleRpm = 900f;
    public const float LowRpm = 2500f;
    public const float HighRpm = 5500f;

    /// <summary>Seconds a change from one loop to the next takes.</summary>
    public const float FadeSeconds = 0.12f;

    private const float Hysteresis = 0.04f;
    private static readonly float[] SwitchUp = { MathF.Sqrt(IdleRpm * LowRpm), MathF.Sqrt(LowRpm * HighRpm) };

    private readonly float[] _weight = new float[3];
    private int _current = -1;

    /// <summary>The loop now chosen: 0 idle, 1 low, 2 high (-1 before the first update).</summary>
    public int Current => _current;

    /// <summary>Overall engine level for the throttle: well up on the gas, quieter coasting.</summary>
    public float Loudness { get; private set; }

    /// <summary>Gain of loop <paramref name="i"/> (0 idle, 1 low, 2 high), 0..1.</summary>
    public float Gain(int i) => Loudness * MathF.Sqrt(_weight[i]);

    public void Update(float rpm, float load, float dt)
    {
        Loudness = 0.4f + 0.6f * Math.Clamp(load, 0f, 1f);
        int target = Choose(rpm);
        if (_current < 0)
        {
            _current = target;
            _weight[target] = 1f;
            return;
        }
        _current = target;
        float step = dt <= 0f ? 0f : dt / FadeSeconds;
        for (int i = 0; i < _weight.Length; i++)
        {
            float goal = i == target ? 1f : 0f;
            _weight[i] = goal > _weight[i] ? MathF.Min(goal, _weight[i] + step) : MathF.Max(goal, _weight[i] - step);
        }
    }

    private int Choose(float rpm)
    {
        int pick = 0;
        while (pick < SwitchUp.Length && rpm >= SwitchUp[pick]) pick++;
        if (_current < 0 || pick == _current) return pick;
        // Stay on the current loop until the speed is clearly past the switch point.
        if (pick > _current && rpm < SwitchUp[pick - 1] * (1f + Hysteresis)) return Math.Max(_current, pick - 1);
        if (pick < _current && rpm > SwitchUp[pick] * (1f - Hysteresis)) return Math.Min(_current, pick + 1);
        return pick;
    }
}
