namespace Kaldrix.Engine.Animation;

/// <summary>How a curve moves from one key to the next.</summary>
public enum CurveInterpolation
{
    Linear,

    /// <summary>Eases in and out: h = 3t² − 2t³ between the keys.</summary>
    Smooth,

    /// <summary>Holds a key's value until the next key.</summary>
    Step,
}

/// <summary>A key of a <see cref="Curve"/>: a value at a time, and how to reach the next key.</summary>
public readonly record struct Keyframe(float Time, float Value, CurveInterpolation Interpolation = CurveInterpolation.Linear);

/// <summary>
/// A value over time given by keys. Before the first key it holds the first value, after the last
/// key the last value.
/// </summary>
public sealed class Curve
{
    private readonly Keyframe[] _keys;

    public Curve(params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => _keys;
    public float StartTime => _keys[0].Time;
    public float EndTime => _keys[^1].Time;

    public static Curve Constant(float value) => new(new Keyframe(0f, value));

    public static Curve Linear(float startTime, float startValue, float endTime, float endValue) =>
        new(new Keyframe(startTime, startValue), new Keyframe(endTime, endValue));

    public static Curve Smooth(float startTime, float startValue, float endTime, float endValue) =>
        new(new Keyframe(startTime, startValue, CurveInterpolation.Smooth), new Keyframe(endTime, endValue, CurveInterpolation.Smooth));

    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        int i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        float span = b.Time - a.Time;
        float t = span <= 0f ? 1f : (time - a.Time) / span;
        return a.Interpolation switch
        {
            CurveInterpolation.Step => a.Value,
            CurveInterpolation.Smooth => Mathf.SmoothStep(a.Value, b.Value, t),
            _ => a.Value + (b.Value - a.Value) * t,
        };
    }
}
