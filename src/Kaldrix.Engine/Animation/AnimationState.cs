namespace Kaldrix.Engine.Animation;

/// <summary>A named state of an animator: a duration, whether it loops, and the tracks it plays.</summary>
public sealed class AnimationState
{
    private readonly List<AnimationTrack> _tracks = new();
    private float _speed = 1f;

    internal AnimationState(string name, float duration, bool loop)
    {
        Name = name;
        Duration = duration;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds from start to end; 0 for a state that only sets values.</summary>
    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>Multiplies the animator's speed in this state.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Adds a track; returns the state for chaining.</summary>
    public AnimationState Track(string path, AnimatedProperty property, Curve curve)
    {
        _tracks.Add(new AnimationTrack(path, property, curve));
        return this;
    }

    /// <summary>Adds a track with its own setter.</summary>
    public AnimationState Track(string path, Curve curve, Action<GameObject, float> setter)
    {
        _tracks.Add(new AnimationTrack(path, AnimatedProperty.Custom, curve, setter));
        return this;
    }

    public override string ToString() => Name;
}
