namespace Kaldrix.Engine.Animation;

/// <summary>
/// A value easing from one number to another over a duration, advanced by the owner each frame
/// (hover lifts, counters). A plain value: copying it copies its progress.
/// </summary>
public struct Tween
{
    private float _from, _to, _duration, _elapsed;
    private CurveInterpolation _ease;

    public Tween(float value)
    {
        _from = _to = value;
        _duration = 0f;
        _elapsed = 0f;
        _ease = CurveInterpolation.Linear;
    }

    public readonly float Target => _to;
    public readonly bool IsDone => _elapsed >= _duration;

    public readonly float Value
    {
        get
        {
            if (_duration <= 0f || _elapsed >= _duration) return _to;
            float t = _elapsed / _duration;
            return _ease switch
            {
                CurveInterpolation.Smooth => Mathf.SmoothStep(_from, _to, t),
                CurveInterpolation.Step => _from,
                _ => _from + (_to - _from) * t,
            };
        }
    }

    /// <summary>Starts moving from the current value to <paramref name="to"/>.</summary>
    public void Start(float to, float duration, CurveInterpolation ease = CurveInterpolation.Smooth)
    {
        _from = Value;
        _to = to;
        _duration = MathF.Max(0f, duration);
        _elapsed = 0f;
        _ease = ease;
    }

    public void Advance(float dt)
    {
        if (dt > 0f) _elapsed = MathF.Min(_duration, _elapsed + dt);
    }
}
